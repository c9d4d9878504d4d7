using System.Numerics;
using Platform.Ui;

namespace Platform.Graphics;

/// <summary>
/// A line through positions measured from its rectangle's lower-left corner, its width blended from
/// <see cref="startWidth"/> to <see cref="endWidth"/> and its colour from the <see cref="colorGradient"/> (or from
/// <see cref="startColor"/> to <see cref="endColor"/> without one), both along the line's length. Joints are rounded.
/// </summary>
public class LineRenderer : Graphic
{
    private Vector2[] positions = Array.Empty<Vector2>();
    public float startWidth = 1, endWidth = 1;
    public Color startColor = Color.white, endColor = Color.white;
    public Gradient? colorGradient;
    /// <summary>Positions in the line's own space (kept for the components that set it; the line is always drawn in its rectangle).</summary>
    public bool useWorldSpace;

    public int positionCount
    {
        get => positions.Length;
        set => Array.Resize(ref positions, Math.Max(0, value));
    }

    public void SetPositions(IReadOnlyList<Vector2> points) => positions = points.ToArray();
    public void SetPositions(IReadOnlyList<Vector3> points) => positions = points.Select(p => new Vector2(p.X, p.Y)).ToArray();
    public void SetPosition(int index, Vector2 p) { if ((uint)index < positions.Length) positions[index] = p; }
    public Vector2 GetPosition(int index) => positions[index];
    public IReadOnlyList<Vector2> Positions => positions;

    /// <summary>Where along the line (0 to 1 of its length) each position stands.</summary>
    public float[] Times()
    {
        var t = new float[positions.Length];
        float total = 0;
        for (int i = 1; i < positions.Length; i++) total += Vector2.Distance(positions[i - 1], positions[i]);
        float run = 0;
        for (int i = 1; i < positions.Length; i++)
        {
            run += Vector2.Distance(positions[i - 1], positions[i]);
            t[i] = total > 0 ? run / total : (float)i / (positions.Length - 1);
        }
        return t;
    }

    public Color ColorAt(float t) =>
        colorGradient?.Evaluate(t) ?? Color.Lerp(startColor, endColor, Math.Clamp(t, 0, 1));

    public float WidthAt(float t) => startWidth + (endWidth - startWidth) * Math.Clamp(t, 0, 1);

    protected override void OnDraw(UiDrawContext ctx)
    {
        if (positions.Length < 2) return;
        var m = transform.WorldMatrix;
        var origin = rectTransform.rect.min;
        var tint = DrawColor(ctx);
        var times = Times();
        Vector2 P(Vector2 p) => ctx.ToScreen(Vector2.Transform(origin + p, m));
        for (int i = 0; i + 1 < positions.Length; i++)
        {
            float mid = (times[i] + times[i + 1]) / 2;
            float w = LocalToPixels(WidthAt(mid));
            if (w <= 0) continue;
            var c = ColorAt(mid) * tint;
            var a = P(positions[i]);
            var b = P(positions[i + 1]);
            ctx.Backend.DrawLine(a, b, w, c);
            if (w > 2) ctx.Backend.FillCircle(b, w / 2, ColorAt(times[i + 1]) * tint);
            if (w > 2 && i == 0) ctx.Backend.FillCircle(a, w / 2, ColorAt(0) * tint);
        }
    }
}
