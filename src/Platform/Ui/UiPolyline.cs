using System.Numerics;
using Platform.Graphics;

namespace Platform.Ui;

/// <summary>
/// A line through points in local units, each point with its own thickness and colour (the segment between two
/// points blends them). Joints are rounded. Used for graphs and traced paths.
/// </summary>
public class UiPolyline : Graphic
{
    public readonly List<Vector2> points = new();
    /// <summary>Per-point thickness; the default <see cref="thickness"/> where missing.</summary>
    public readonly List<float> thicknesses = new();
    /// <summary>Per-point colour; the graphic's colour where missing.</summary>
    public readonly List<Color> colors = new();
    public float thickness = 4;
    public bool loop;
    public bool roundJoins = true;
    /// <summary>Points are given in 0..1 of the rectangle instead of local units.</summary>
    public bool relativeToRect;

    public void SetPoints(IEnumerable<Vector2> pts) { points.Clear(); points.AddRange(pts); }

    public void AddPoint(Vector2 p, float? width = null, Color? c = null)
    {
        points.Add(p);
        if (width != null) { while (thicknesses.Count < points.Count - 1) thicknesses.Add(thickness); thicknesses.Add(width.Value); }
        if (c != null) { while (colors.Count < points.Count - 1) colors.Add(color); colors.Add(c.Value); }
    }

    private Vector2 Local(Vector2 p)
    {
        if (!relativeToRect) return p;
        var r = rectTransform.rect;
        return new Vector2(r.x + p.X * r.width, r.y + p.Y * r.height);
    }

    protected override void OnDraw(UiDrawContext ctx)
    {
        int n = points.Count;
        if (n < 2) return;
        var m = transform.WorldMatrix;
        var baseColor = DrawColor(ctx);
        Vector2 P(int i) => ctx.ToScreen(Vector2.Transform(Local(points[i % n]), m));
        float W(int i) => LocalToPixels(i % n < thicknesses.Count ? thicknesses[i % n] : thickness);
        Color C(int i)
        {
            if (i % n >= colors.Count) return baseColor;
            var c = colors[i % n] * Tint;
            return c with { a = c.a * ctx.Alpha };
        }
        int segments = loop ? n : n - 1;
        for (int i = 0; i < segments; i++)
        {
            var a = P(i); var b = P(i + 1);
            float wa = W(i), wb = W(i + 1);
            var ca = C(i); var cb = C(i + 1);
            bool varies = wa != wb || ca != cb;
            int parts = varies ? 4 : 1;
            for (int k = 0; k < parts; k++)
            {
                float t0 = k / (float)parts, t1 = (k + 1) / (float)parts, tm = (t0 + t1) / 2;
                ctx.Backend.DrawLine(Vector2.Lerp(a, b, t0), Vector2.Lerp(a, b, t1), wa + (wb - wa) * tm, Color.Lerp(ca, cb, tm));
            }
            if (roundJoins && (i < segments - 1 || loop)) ctx.Backend.FillCircle(b, wb / 2, cb);
        }
    }
}
