using System.Numerics;
using Platform.Ui;

namespace MiravonHome.Results;

/// <summary>
/// The seven-day dot chart: the days' scores as a smooth curve of dots (a single Bezier curve through the values as
/// control points), a fading column of small dots under each and thin joining segments. Drawn in its own rectangle.
/// </summary>
public class DravonaGraph : Graphic
{
    public static readonly Color DotColour = new(0.18f, 0.53f, 0.68f, 1);
    public const float DotSize = 10;

    /// <summary>The dots: place, size and colour, in the chart's space from its lower-left corner.</summary>
    public readonly List<(Vector2 pos, Color color)> circles = new();
    public readonly List<(Vector2 a, Vector2 b)> connections = new();
    public int[] values = Array.Empty<int>();
    private Vector2 drawnSize = new(-1, -1);

    protected override void Start()
    {
        values = RetrieveData();
        drawnSize = new Vector2(-1, -1);
    }

    /// <summary>The seven days ending on the newest session day, oldest first; the single value 0 without history.</summary>
    public int[] RetrieveData()
    {
        var v = StatsFigures.SevenDays(StatRow.Read());
        return v.Length == 0 ? new[] { 0 } : v;
    }

    public static Vector2[] MakeSmoothCurve(IReadOnlyList<Vector2> arrayToCurve, float smoothness) =>
        CurveSampling.SmoothCurve(arrayToCurve, smoothness);

    /// <summary>Places the samples across the chart, the highest at three quarters of its height; returns the largest value.</summary>
    public float ShowGraph(IReadOnlyList<float> valueList, Vector2 size)
    {
        circles.Clear();
        connections.Clear();
        float maxY = Math.Max(1, valueList.Count == 0 ? 1 : valueList.Max());
        int count = valueList.Count;
        Vector2? previous = null;
        for (int i = 0; i < count; i++)
        {
            float x = count > 1 ? size.X / (count - 1) * i : 0;
            var p = new Vector2(x, size.Y * 0.75f * valueList[i] / maxY);
            CreateCircle(p, maxY);
            if (previous != null) CreateDotConnection(previous.Value, p);
            previous = p;
        }
        return maxY;
    }

    public void CreateCircle(Vector2 anchoredPosition, float maxY)
    {
        circles.Add((anchoredPosition, DotColour));
        for (int offset = 0; offset < (int)(anchoredPosition.Y - 20); offset += 5)
            circles.Add((new Vector2(anchoredPosition.X, offset), DotColour with { a = (offset / maxY + 0.1f) * 0.3f }));
    }

    public void CreateDotConnection(Vector2 posA, Vector2 posB) => connections.Add((posA, posB));

    /// <summary>The chart for a rectangle of the given size.</summary>
    public void Layout(Vector2 size)
    {
        var points = values.Select(v => new Vector2(0, v)).ToArray();
        var samples = MakeSmoothCurve(points, 30);
        ShowGraph(samples.Select(s => s.Y).ToArray(), size);
    }

    protected override void OnDraw(UiDrawContext ctx)
    {
        var r = rectTransform.rect;
        if (r.size != drawnSize)
        {
            Layout(r.size);
            drawnSize = r.size;
        }
        var m = transform.WorldMatrix;
        var tint = DrawColor(ctx);
        Vector2 P(Vector2 p) => ctx.ToScreen(Vector2.Transform(r.min + p, m));
        float radius = LocalToPixels(DotSize / 2);
        // The faint columns first, the curve's dots over them.
        foreach (var (pos, color) in circles)
            if (color.a < 1) ctx.Backend.FillCircle(P(pos + new Vector2(0, DotSize / 2)), radius, color * tint);
        foreach (var (a, b) in connections) ctx.Backend.DrawLine(P(a + new Vector2(0, DotSize / 2)), P(b + new Vector2(0, DotSize / 2)), Math.Max(1, LocalToPixels(2)), DotColour * tint);
        foreach (var (pos, color) in circles)
            if (color.a >= 1) ctx.Backend.FillCircle(P(pos + new Vector2(0, DotSize / 2)), radius, color * tint);
    }
}
