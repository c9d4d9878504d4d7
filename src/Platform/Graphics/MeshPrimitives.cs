/*
 * Builds three fixed meshes in code and hands them out by property or by name. Each builder fills
 * lists of positions, normals and indices, with indices counted from the vertices already added,
 * then copies them into a Mesh. A mesh is built on first request and that one instance goes to
 * every caller, so changing its arrays changes it for all who draw it.
 */
using System.Numerics;

namespace Platform.Graphics;

/// <summary>The shapes the 3D scenes are built of, one unit across and centred on the origin, with normals.</summary>
public static class MeshPrimitives
{
    private static readonly Lazy<Mesh> box = new(MakeBox), sphere = new(() => MakeSphere(16, 24)), cylinder = new(() => MakeCylinder(24));

    /// <summary>A unit cube: 24 vertices so that each face is lit flat.</summary>
    public static Mesh Box => box.Value;
    /// <summary>A sphere of diameter 1.</summary>
    public static Mesh Sphere => sphere.Value;
    /// <summary>A cylinder of diameter 1 and height 1 along y.</summary>
    public static Mesh Cylinder => cylinder.Value;

    /// <summary>
    /// Case is ignored, and an unknown name gives the box rather than an error; null throws.
    /// </summary>
    public static Mesh ByName(string name) => name.ToLowerInvariant() switch
    {
        "sphere" => Sphere,
        "cylinder" => Cylinder,
        _ => Box,
    };

    private static Mesh MakeBox()
    {
        var v = new List<Vector3>();
        var n = new List<Vector3>();
        var t = new List<int>();
        Vector3[] axes = { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };
        foreach (var normal in axes)
        {
            // The helper axis must not be parallel to the normal, or the cross product is zero and
            // the face collapses to a line.
            var u = MathF.Abs(normal.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var w = Vector3.Cross(normal, u);
            int b = v.Count;
            foreach (var (su, sw) in new[] { (-1, -1), (1, -1), (1, 1), (-1, 1) })
            {
                // For normal +X, u is +Y and w is +Z, so the first corner is (0.5, -0.5, -0.5).
                v.Add((normal + u * su + w * sw) * 0.5f);
                n.Add(normal);
            }
            t.AddRange(new[] { b, b + 1, b + 2, b, b + 2, b + 3 });
        }
        return new Mesh { name = "Box", vertices = v.ToArray(), normals = n.ToArray(), triangles = t.ToArray() };
    }

    private static Mesh MakeSphere(int rings, int segments)
    {
        var v = new List<Vector3>();
        var t = new List<int>();
        for (int r = 0; r <= rings; r++)
        {
            float phi = MathF.PI * r / rings;
            // The last column repeats the first one's positions, so a + 1 below needs no
            // wrap-around.
            for (int s = 0; s <= segments; s++)
            {
                float th = 2 * MathF.PI * s / segments;
                v.Add(new Vector3(MathF.Sin(phi) * MathF.Cos(th), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(th)) * 0.5f);
            }
        }
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < segments; s++)
            {
                // With 24 segments a ring has 25 vertices: r = 1, s = 2 gives a = 27 and b = 52,
                // directly below it.
                int a = r * (segments + 1) + s, b = a + segments + 1;
                t.AddRange(new[] { a, b, a + 1, a + 1, b, b + 1 });
            }
        // Centred on the origin, each position normalized is its own outward normal.
        return new Mesh { name = "Sphere", vertices = v.ToArray(), normals = v.Select(Vector3.Normalize).ToArray(), triangles = t.ToArray() };
    }

    private static Mesh MakeCylinder(int segments)
    {
        var v = new List<Vector3>();
        var n = new List<Vector3>();
        var t = new List<int>();
        for (int s = 0; s <= segments; s++)
        {
            float th = 2 * MathF.PI * s / segments;
            var d = new Vector3(MathF.Cos(th), 0, MathF.Sin(th));
            v.Add(d * 0.5f + new Vector3(0, -0.5f, 0));
            v.Add(d * 0.5f + new Vector3(0, 0.5f, 0));
            n.Add(d);
            n.Add(d);
        }
        for (int s = 0; s < segments; s++)
        {
            // Side vertices come in pairs, bottom even and top odd.
            int a = s * 2;
            t.AddRange(new[] { a, a + 1, a + 2, a + 2, a + 1, a + 3 });
        }
        foreach (float y in new[] { -0.5f, 0.5f })
        {
            // Caps get their own rim vertices because their normals point along y, not outward.
            // With 24 segments the centres are 50 and 76.
            int c = v.Count;
            v.Add(new Vector3(0, y, 0));
            n.Add(new Vector3(0, MathF.Sign(y), 0));
            for (int s = 0; s <= segments; s++)
            {
                float th = 2 * MathF.PI * s / segments;
                v.Add(new Vector3(MathF.Cos(th) * 0.5f, y, MathF.Sin(th) * 0.5f));
                n.Add(new Vector3(0, MathF.Sign(y), 0));
            }
            for (int s = 0; s < segments; s++) t.AddRange(new[] { c, c + 1 + s, c + 2 + s });
        }
        return new Mesh { name = "Cylinder", vertices = v.ToArray(), normals = n.ToArray(), triangles = t.ToArray() };
    }
}
