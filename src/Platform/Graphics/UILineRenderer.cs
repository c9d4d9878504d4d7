using System.Numerics;
using Platform.Ui;

namespace Platform.Graphics;

/// <summary>
/// A polyline drawn in its own rectangle, points measured from the rectangle's lower-left corner. The segment from
/// point i to point i+1 is as thick as the mean of the two points' thicknesses, and its colour is
/// <see cref="LowColor"/> blended toward <see cref="HightColor"/> by (y_i + y_(i+1)) / (2 × <see cref="maxYValue"/>),
/// clamped to 0..1, in 8-bit colour. With <see cref="isLimitGraph"/> each segment is drawn level at the height of
/// its first point and ends at (x_(i+1), y_i). The segments are rebuilt only after the points changed.
/// </summary>
public class UILineRenderer : Graphic
{
    private List<Vector2> m_Points = new();
    public List<float> pointThickness = new();
    public bool isLimitGraph;
    public float LineThickness = 2;
    public Color LowColor = Color.white;
    public Color HightColor = Color.white;
    public float maxYValue = 1;

    private List<LineSegment>? segments;
    private bool dirty = true;

    /// <summary>How many times the segments were rebuilt (for checks that nothing is rebuilt needlessly).</summary>
    public int RebuildCount { get; private set; }

    public List<Vector2> Points
    {
        get => m_Points;
        set
        {
            var next = value ?? new List<Vector2>();
            if (ReferenceEquals(next, m_Points) || next.SequenceEqual(m_Points)) return;
            m_Points = next;
            SetVerticesDirty();
        }
    }

    public void SetVerticesDirty() => dirty = true;

    public void AddPoint(Vector2 point, float thickness)
    {
        // thicknesses stay aligned with their points even when the list was replaced without them
        while (pointThickness.Count < m_Points.Count) pointThickness.Add(LineThickness);
        m_Points.Add(point);
        pointThickness.Add(thickness);
        SetVerticesDirty();
    }

    public void Init(float _maxYVal, float _lineThickness)
    {
        maxYValue = _maxYVal;
        LineThickness = _lineThickness;
        SetVerticesDirty();
    }

    public void SetUpColors(Color _lowCol, Color _highCol)
    {
        LowColor = _lowCol;
        HightColor = _highCol;
        SetVerticesDirty();
    }

    private float Thickness(int i) => i < pointThickness.Count ? pointThickness[i] : LineThickness;

    private static byte B(float v) => (byte)Math.Clamp(MathF.Round(v * 255), 0, 255);
    private static Color Bytes(Color c) => Color.FromBytes(B(c.r), B(c.g), B(c.b), B(c.a));

    /// <summary>The colour of a segment whose ends stand at the two heights.</summary>
    public Color SegmentColor(float y0, float y1)
    {
        float t = maxYValue == 0 ? 0 : (y0 + y1) / (2 * maxYValue);
        if (!float.IsFinite(t)) t = 0;
        t = Math.Clamp(t, 0, 1);
        Color lo = Bytes(LowColor), hi = Bytes(HightColor);
        return Bytes(Color.Lerp(lo, hi, t));
    }

    /// <summary>The segments as drawn (rebuilt when the points or settings changed).</summary>
    public IReadOnlyList<LineSegment> Segments
    {
        get
        {
            if (segments != null && !dirty) return segments;
            var list = segments ?? new List<LineSegment>();
            list.Clear();
            for (int i = 0; i + 1 < m_Points.Count; i++)
            {
                var a = m_Points[i];
                var b = m_Points[i + 1];
                var end = isLimitGraph ? new Vector2(b.X, a.Y) : b;
                list.Add(new LineSegment(a, end, (Thickness(i) + Thickness(i + 1)) / 2, SegmentColor(a.Y, b.Y)));
            }
            segments = list;
            dirty = false;
            RebuildCount++;
            return list;
        }
    }

    private static bool Turns(LineSegment a, LineSegment b)
    {
        var u = a.To - a.From;
        var v = b.To - b.From;
        float lu = u.Length(), lv = v.Length();
        if (lu == 0 || lv == 0) return false;
        return Vector2.Dot(u, v) / (lu * lv) < 0.94f; // about 20°
    }

    protected override void OnDraw(UiDrawContext ctx)
    {
        var segs = Segments;
        if (segs.Count == 0) return;
        var m = transform.WorldMatrix;
        var origin = rectTransform.rect.min;
        var tint = DrawColor(ctx);
        Vector2 P(Vector2 p) => ctx.ToScreen(Vector2.Transform(origin + p, m));
        for (int i = 0; i < segs.Count; i++)
        {
            var s = segs[i];
            float w = LocalToPixels(s.Width);
            if (w <= 0) continue;
            var c = s.Color * tint;
            var a = P(s.From);
            var b = P(s.To);
            ctx.Backend.DrawLine(a, b, w, c);
            // a step joins its riser at a right angle, a slope its neighbour at an angle: round joints close the
            // notch a sharp turn leaves; a gentle one leaves none worth a circle
            if (w > 2 && i + 1 < segs.Count && !isLimitGraph && Turns(s, segs[i + 1])) ctx.Backend.FillCircle(b, w / 2, c);
            if (isLimitGraph && i + 1 < segs.Count)
            {
                var rise = P(segs[i + 1].From);
                if (rise != b) ctx.Backend.DrawLine(b, rise, w, c);
            }
        }
    }
}
