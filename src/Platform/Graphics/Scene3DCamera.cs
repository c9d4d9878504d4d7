using System.Numerics;

namespace Platform.Graphics;

/// <summary>Where a 3D frame is seen from (world coordinates, x right, y up, z forward) and its vertical field of view.</summary>
public readonly record struct Scene3DCamera(Vector3 Position, Vector3 Target, Vector3 Up, float FieldOfView, float Near, float Far);
