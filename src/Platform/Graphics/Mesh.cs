using System.Numerics;

namespace Platform.Graphics;

/// <summary>
/// Triangles built at run time: vertices (z is ignored by the 2D backends) and triangle indices, three per triangle.
/// <see cref="version"/> changes with every change, so that whoever draws the mesh knows when to rebuild its copy.
/// </summary>
public sealed class Mesh
{
    private Vector3[] m_Vertices = Array.Empty<Vector3>();
    private int[] m_Triangles = Array.Empty<int>();
    private Vector3[] m_Normals = Array.Empty<Vector3>();
    private Color[] m_Colors = Array.Empty<Color>();

    public string name { get; set; } = "";
    public int version { get; private set; }

    public Vector3[] vertices
    {
        get => m_Vertices;
        set { m_Vertices = value ?? Array.Empty<Vector3>(); version++; }
    }

    /// <summary>Indices into <see cref="vertices"/>; a trailing partial triangle or an index out of range is not drawn.</summary>
    public int[] triangles
    {
        get => m_Triangles;
        set { m_Triangles = value ?? Array.Empty<int>(); version++; }
    }

    /// <summary>One normal per vertex for the 3D drawing's light; none (or too few) lights each face by its own normal.</summary>
    public Vector3[] normals
    {
        get => m_Normals;
        set { m_Normals = value ?? Array.Empty<Vector3>(); version++; }
    }

    /// <summary>One colour per vertex, blended across each triangle; none (or too few) draws the mesh in its graphic's colour.</summary>
    public Color[] colors
    {
        get => m_Colors;
        set { m_Colors = value ?? Array.Empty<Color>(); version++; }
    }

    public bool HasVertexColors => m_Colors.Length >= m_Vertices.Length && m_Vertices.Length > 0;

    public int vertexCount => m_Vertices.Length;

    public void Clear()
    {
        m_Vertices = Array.Empty<Vector3>();
        m_Triangles = Array.Empty<int>();
        m_Normals = Array.Empty<Vector3>();
        m_Colors = Array.Empty<Color>();
        version++;
    }

    public void SetVertices(IReadOnlyList<Vector3> v) => vertices = v.ToArray();
    public void SetTriangles(IReadOnlyList<int> t) => triangles = t.ToArray();

    /// <summary>The drawable triangles as corner triples.</summary>
    public IEnumerable<(Vector2 a, Vector2 b, Vector2 c)> Triangles()
    {
        int n = m_Vertices.Length;
        for (int i = 0; i + 2 < m_Triangles.Length; i += 3)
        {
            int a = m_Triangles[i], b = m_Triangles[i + 1], c = m_Triangles[i + 2];
            if ((uint)a >= n || (uint)b >= n || (uint)c >= n) continue;
            yield return (Flat(m_Vertices[a]), Flat(m_Vertices[b]), Flat(m_Vertices[c]));
        }
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);
}
