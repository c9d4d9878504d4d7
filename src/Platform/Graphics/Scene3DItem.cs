using System.Numerics;

namespace Platform.Graphics;

/// <summary>One object of a 3D frame: its name, mesh, where it stands and the material it was drawn with (a copy).</summary>
public sealed record Scene3DItem(string Name, string Mesh, Matrix4x4 World, Material3D Material, int FirstVertex, int VertexCount);
