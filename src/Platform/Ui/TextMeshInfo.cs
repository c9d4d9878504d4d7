using System.Numerics;

namespace Platform.Ui;

/// <summary>The geometry of a text: four vertices per character, which effects may move before drawing.</summary>
public sealed class TextMeshInfo
{
    public Vector3[] vertices = Array.Empty<Vector3>();
    public int vertexCount => vertices.Length;
}
