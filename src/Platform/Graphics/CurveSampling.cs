using System.Numerics;

namespace Platform.Graphics;

/// <summary>Smooth curves through or near a row of points: cubic Hermite segments and a single Bezier curve.</summary>
public static class CurveSampling
{
    /// <summary>
    /// Cubic Hermite segments with Catmull-Rom tangents (one-sided at the ends), <paramref name="perSegment"/>
    /// samples per segment from t = 0, the last segment reaching its end point: (n − 1) × perSegment samples. A single
    /// point gives that point; none gives none.
    /// </summary>
    public static Vector2[] Hermite(IReadOnlyList<Vector2> p, int perSegment)
    {
        int n = p.Count;
        if (n == 0) return Array.Empty<Vector2>();
        if (n == 1 || perSegment < 1) return new[] { p[0] };
        var v = new Vector2[(n - 1) * perSegment];
        for (int i = 0; i < n - 1; i++)
        {
            Vector2 p0 = p[i], p1 = p[i + 1];
            Vector2 m0 = i == 0 ? p[1] - p[0] : (p[i + 1] - p[i - 1]) / 2;
            Vector2 m1 = i < n - 2 ? (p[i + 2] - p[i]) / 2 : p[i + 1] - p[i];
            bool last = i == n - 2;
            for (int j = 0; j < perSegment; j++)
            {
                float t = last ? (perSegment == 1 ? 1 : (float)j / (perSegment - 1)) : (float)j / perSegment;
                float t2 = t * t, t3 = t2 * t;
                v[i * perSegment + j] = (2 * t3 - 3 * t2 + 1) * p0 + (t3 - 2 * t2 + t) * m0 + (3 * t2 - 2 * t3) * p1 + (t3 - t2) * m1;
            }
        }
        return v;
    }

    /// <summary>The point at <paramref name="t"/> of the Bezier curve whose control points are <paramref name="points"/> (repeated linear interpolation).</summary>
    public static Vector2 DeCasteljau(IReadOnlyList<Vector2> points, float t)
    {
        if (points.Count == 0) return Vector2.Zero;
        var work = points.ToArray();
        for (int level = work.Length - 1; level > 0; level--)
            for (int i = 0; i < level; i++) work[i] = Vector2.Lerp(work[i], work[i + 1], t);
        return work[0];
    }

    /// <summary>
    /// (number of points) × smoothness samples (smoothness rounded, at least 1) of the single Bezier curve through
    /// the control points, from its first point to its last.
    /// </summary>
    public static Vector2[] SmoothCurve(IReadOnlyList<Vector2> points, float smoothness)
    {
        int s = Math.Max(1, (int)MathF.Round(smoothness));
        int m = points.Count * s;
        var samples = new Vector2[m];
        for (int i = 0; i < m; i++) samples[i] = DeCasteljau(points, m == 1 ? 0 : (float)i / (m - 1));
        return samples;
    }
}
