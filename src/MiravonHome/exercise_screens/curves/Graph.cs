using System.Numerics;

namespace MiravonHome.ExerciseScreens.Curves;

/// <summary>
/// A path of cubic Bezier segments with horizontal tangents at every anchor. Points run anchor, control, control,
/// anchor, …: anchors stand at the indices divisible by 3 and segment i is made of points 3i to 3i+3.
/// </summary>
public class Graph
{
    public List<Vector2> points;

    public Graph(Vector2 startPoint) => points = new List<Vector2> { startPoint };

    public int NumPoints => points.Count;
    /// <summary>(points - 4) / 3 + 1, truncating toward zero: 0 for a lone anchor, 1 for four points.</summary>
    public int NumSegments => (NumPoints - 4) / 3 + 1;
    public Vector2 this[int i] => points[i];

    public void AddSegment(Vector2 anchorPos, float anchorsLenght)
    {
        var last = points[^1];
        points.Add(last + new Vector2(anchorsLenght, 0));
        points.Add(anchorPos - new Vector2(anchorsLenght, 0));
        points.Add(anchorPos);
    }

    public void DeleteSegment(int anchorIndex)
    {
        if (NumSegments <= 1) return;
        if (anchorIndex == 0) points.RemoveRange(0, 3);
        else if (anchorIndex == points.Count - 1) points.RemoveRange(points.Count - 3, 3);
        else points.RemoveRange(anchorIndex - 1, 3);
    }

    public Vector2[] GetPointsInSegment(int i) => new[] { points[i * 3], points[i * 3 + 1], points[i * 3 + 2], points[i * 3 + 3] };

    public void MovePoint(int i, Vector2 pos)
    {
        var delta = pos - points[i];
        points[i] = pos;
        if (i % 3 == 0)
        {
            if (i + 1 < points.Count) points[i + 1] += delta;
            if (i - 1 >= 0) points[i - 1] += delta;
            return;
        }
        bool nextIsAnchor = (i + 1) % 3 == 0;
        int other = nextIsAnchor ? i + 2 : i - 2;
        int anchor = nextIsAnchor ? i + 1 : i - 1;
        if (other < 0 || other >= points.Count) return;
        float dist = (points[anchor] - points[other]).Length();
        var dir = points[anchor] - pos;
        if (dir != Vector2.Zero) points[other] = points[anchor] + Vector2.Normalize(dir) * dist;
    }

    /// <summary>Drops whole segments from the front so that the anchor at <paramref name="index"/> becomes the first point.</summary>
    public void DeleteAllSegmentBeforAnIndex(int index)
    {
        int anchor = index - index % 3;
        while (anchor >= 3 && NumSegments > 1)
        {
            points.RemoveRange(0, 3);
            anchor -= 3;
        }
    }

    public static Vector2 CubicCurve(Vector2 a, Vector2 b, Vector2 c, Vector2 d, float t)
    {
        t = Math.Clamp(t, 0, 1);
        var ab = Vector2.Lerp(a, b, t);
        var bc = Vector2.Lerp(b, c, t);
        var cd = Vector2.Lerp(c, d, t);
        var abc = Vector2.Lerp(ab, bc, t);
        var bcd = Vector2.Lerp(bc, cd, t);
        return Vector2.Lerp(abc, bcd, t);
    }

    /// <summary>
    /// Points spaced <paramref name="spacing"/> apart along the path, the first at its first anchor. Each segment is
    /// walked in steps whose number follows its length (control net and chord), so long segments are not sampled coarser.
    /// </summary>
    public Vector2[] CalculateEvenlySpacedPoints(float spacing, float resolution = 1)
    {
        var result = new List<Vector2> { points[0] };
        var previous = points[0];
        float travelled = 0;
        for (int s = 0; s < NumSegments; s++)
        {
            var p = GetPointsInSegment(s);
            float net = Vector2.Distance(p[0], p[1]) + Vector2.Distance(p[1], p[2]) + Vector2.Distance(p[2], p[3]);
            float chord = Vector2.Distance(p[0], p[3]);
            int divisions = (int)MathF.Ceiling((net / 2 + chord) * resolution * 10);
            if (divisions <= 0) continue;
            float t = 0;
            while (t <= 1)
            {
                t += 1f / divisions;
                var q = CubicCurve(p[0], p[1], p[2], p[3], t);
                travelled += Vector2.Distance(previous, q);
                while (travelled >= spacing)
                {
                    travelled -= spacing;
                    var back = previous - q;
                    var placed = q + (back == Vector2.Zero ? Vector2.Zero : Vector2.Normalize(back)) * travelled;
                    result.Add(placed);
                    previous = placed;
                }
                previous = q;
            }
        }
        return result.ToArray();
    }
}
