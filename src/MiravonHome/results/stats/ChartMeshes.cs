using System.Numerics;

namespace MiravonHome.Results;

/// <summary>The meshes of the score charts: the curve's ribbon and the weekly curve's filled area.</summary>
public static class ChartMeshes
{
    /// <summary>
    /// A ribbon of <paramref name="width"/> along the points: two vertices per point (left and right of the direction),
    /// two triangles per step, texture coordinates running 0 to 1 along it. Fewer than two points give an empty mesh,
    /// never a division by zero.
    /// </summary>
    public static (Vector3[] vertices, Vector2[] uv, int[] triangles) Ribbon(IReadOnlyList<Vector2> points, float width)
    {
        int n = points.Count;
        if (n < 2) return (Array.Empty<Vector3>(), Array.Empty<Vector2>(), Array.Empty<int>());
        var v = new Vector3[2 * n];
        var uv = new Vector2[2 * n];
        var tris = new int[6 * (n - 1)];
        for (int i = 0; i < n; i++)
        {
            var dir = Vector2.Zero;
            if (i < n - 1) dir += points[i + 1] - points[i];
            if (i > 0) dir += points[i] - points[i - 1];
            dir = dir == Vector2.Zero ? Vector2.UnitX : Vector2.Normalize(dir);
            var left = new Vector2(-dir.Y, dir.X);
            v[2 * i] = new Vector3(points[i] + left * width * 0.5f, 0);
            v[2 * i + 1] = new Vector3(points[i] - left * width * 0.5f, 0);
            float t = (float)i / (n - 1);
            uv[2 * i] = new Vector2(0, t);
            uv[2 * i + 1] = new Vector2(1, t);
            if (i < n - 1)
            {
                int k = 6 * i;
                tris[k] = 2 * i; tris[k + 1] = 2 * i + 2; tris[k + 2] = 2 * i + 1;
                tris[k + 3] = 2 * i + 1; tris[k + 4] = 2 * i + 2; tris[k + 5] = 2 * i + 3;
            }
        }
        return (v, uv, tris);
    }

    /// <summary>
    /// The area under the samples: a quad per step from the base line (y = 0) to the curve, four vertices each —
    /// bottom, top, next top, next bottom — coloured from <paramref name="bottom"/> at the base to a blend toward
    /// <paramref name="top"/> by height over <paramref name="height"/>; triangles (0, 1, 2) and (2, 3, 0) of each quad.
    /// </summary>
    public static (Vector3[] vertices, Color[] colors, int[] triangles) Area(IReadOnlyList<Vector2> v, int quads, float height, Color bottom, Color top)
    {
        quads = Math.Clamp(quads, 0, Math.Max(0, v.Count - 1));
        var verts = new Vector3[4 * quads];
        var cols = new Color[4 * quads];
        var tris = new int[6 * quads];
        Color At(float y) => Color.Lerp(bottom, top, height > 0 ? Math.Clamp(y / height, 0, 1) : 0);
        for (int k = 0; k < quads; k++)
        {
            int b = 4 * k;
            verts[b] = new Vector3(v[k].X, 0, 0);
            verts[b + 1] = new Vector3(v[k], 0);
            verts[b + 2] = new Vector3(v[k + 1], 0);
            verts[b + 3] = new Vector3(v[k + 1].X, 0, 0);
            cols[b] = bottom;
            cols[b + 1] = At(v[k].Y);
            cols[b + 2] = At(v[k + 1].Y);
            cols[b + 3] = bottom;
            int t = 6 * k;
            tris[t] = b; tris[t + 1] = b + 1; tris[t + 2] = b + 2;
            tris[t + 3] = b + 2; tris[t + 4] = b + 3; tris[t + 5] = b;
        }
        return (verts, cols, tris);
    }
}
