using System.Numerics;

namespace Platform.Graphics;

/// <summary>What a recorded draw call asks for (one per method of <see cref="IGraphicsBackend"/> that draws).</summary>
internal enum DrawOp : byte
{
    FillRect, FillRoundedRect, RectOutline, RoundedRectOutline, Gradient, Circle, Ring, Line, Triangle, Texture,
    Text, Glyph, PushClip, PopClip, Shaded, Scene3D, ColorTriangle,
}

/// <summary>
/// One draw call kept by value: the operation, its arguments in fixed fields, the texture's pixel revision and the
/// clip in force. A frame is a list of these, compared field by field with the frame on screen and replayed without
/// reflection or boxing.
/// </summary>
internal struct DrawCommand
{
    public DrawOp Op;
    public bool Flag;
    public bool HasClip;
    public bool HasBounds;
    public int Int;
    public RectF A, B;
    public Vector2 P, Q, R;
    public float F1, F2, F3;
    public Color C1, C2, C3;
    public object? Ref;
    public string? Text;
    public RectF Clip;
    /// <summary>Where on screen the call can change pixels (clipped), once asked for.</summary>
    public RectF Bounds;

    public readonly bool SameAs(in DrawCommand o)
    {
        if (Op != o.Op || Flag != o.Flag || HasClip != o.HasClip || Int != o.Int) return false;
        if (HasClip && !Clip.Equals(o.Clip)) return false;
        if (!A.Equals(o.A) || !B.Equals(o.B) || P != o.P || Q != o.Q || R != o.R) return false;
        if (F1 != o.F1 || F2 != o.F2 || F3 != o.F3 || C1 != o.C1 || C2 != o.C2 || C3 != o.C3) return false;
        if (!string.Equals(Text, o.Text, StringComparison.Ordinal)) return false;
        if (ReferenceEquals(Ref, o.Ref)) return true;
        // A shaded draw is built anew by its widget each frame: the same values draw the same pixels.
        return Ref is ShadedDraw s && o.Ref is ShadedDraw t && s.Equals(t);
    }

    /// <summary>Makes the recorded call on <paramref name="b"/>.</summary>
    public readonly void Replay(IGraphicsBackend b)
    {
        switch (Op)
        {
            case DrawOp.FillRect: b.FillRect(A, C1); break;
            case DrawOp.FillRoundedRect: b.FillRoundedRect(A, F1, C1); break;
            case DrawOp.RectOutline: b.DrawRectOutline(A, F1, C1); break;
            case DrawOp.RoundedRectOutline: b.DrawRoundedRectOutline(A, F1, F2, C1); break;
            case DrawOp.Gradient: b.FillGradient(A, C1, C2, Flag); break;
            case DrawOp.Circle: b.FillCircle(P, F1, C1); break;
            case DrawOp.Ring: b.FillRing(P, F1, F2, F3, A.x, C1); break;
            case DrawOp.Line: b.DrawLine(P, Q, F1, C1); break;
            case DrawOp.Triangle: b.FillTriangle(P, Q, R, C1); break;
            case DrawOp.ColorTriangle: b.FillTriangle(P, Q, R, C1, C2, C3); break;
            case DrawOp.Texture: b.DrawTexture((Texture2D)Ref!, A, B, P, F1, C1); break;
            case DrawOp.Text: b.DrawText((FontHandle)Ref!, Text!, P, F1, F2, C1); break;
            case DrawOp.Glyph: b.DrawGlyph((FontHandle)Ref!, Int, P, F1, F2, C1); break;
            case DrawOp.PushClip: b.PushClip(A); break;
            case DrawOp.PopClip: b.PopClip(); break;
            case DrawOp.Shaded: b.DrawShaded((ShadedDraw)Ref!); break;
            case DrawOp.Scene3D: b.DrawScene3D((Scene3DFrame)Ref!); break;
        }
    }

    /// <summary>
    /// A rectangle that holds every pixel the call can touch, generously (antialiasing, outlines drawn across the
    /// edge, glyphs that reach past their advance), cut to the clip; the whole screen when it can't be told.
    /// </summary>
    public readonly RectF ComputeBounds(IGraphicsBackend measure, RectF screen)
    {
        const float aa = 2;
        RectF r;
        switch (Op)
        {
            case DrawOp.FillRect: case DrawOp.FillRoundedRect: case DrawOp.Gradient:
                r = Grow(Normal(A), aa); break;
            case DrawOp.RectOutline: r = Grow(Normal(A), aa + Math.Abs(F1)); break;
            case DrawOp.RoundedRectOutline: r = Grow(Normal(A), aa + Math.Abs(F2)); break;
            case DrawOp.Circle: r = Around(P, Math.Abs(F1) + aa); break;
            case DrawOp.Ring: r = Around(P, Math.Max(Math.Abs(F1), Math.Abs(F2)) + aa); break;
            case DrawOp.Line: r = Grow(Box(P, Q, Q), Math.Abs(F1) + aa); break;
            case DrawOp.Triangle: case DrawOp.ColorTriangle: r = Grow(Box(P, Q, R), aa); break;
            case DrawOp.Texture: r = Grow(TextureBounds(), aa); break;
            case DrawOp.Text:
            {
                var m = measure.MeasureText((FontHandle)Ref!, Text!, F1, F2);
                // Glyph quads carry padding and may reach left of the pen and below the line.
                r = Grow(new RectF(P.X, P.Y, m.X, m.Y), F1 * 0.5f + aa);
                break;
            }
            case DrawOp.Glyph: r = Around(new Vector2(P.X + F1 / 2, P.Y + F1 / 2), F1 * 1.5f + aa); break;
            case DrawOp.Shaded:
            {
                var s = (ShadedDraw)Ref!;
                r = Normal(s.Rect);
                if (s.Triangles is { Length: > 0 } t)
                {
                    float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
                    foreach (var v in t) { x0 = Math.Min(x0, v.X); y0 = Math.Min(y0, v.Y); x1 = Math.Max(x1, v.X); y1 = Math.Max(y1, v.Y); }
                    r = Union(r, RectF.MinMax(x0, y0, x1, y1));
                }
                r = Grow(r, aa);
                break;
            }
            case DrawOp.PushClip: case DrawOp.PopClip:
                return default;
            default:
                r = screen; break;
        }
        if (!float.IsFinite(r.x) || !float.IsFinite(r.y) || !float.IsFinite(r.width) || !float.IsFinite(r.height)) r = screen;
        if (HasClip) r = r.Intersect(Grow(Clip, 1));
        return r;
    }

    private readonly RectF TextureBounds()
    {
        var d = B;
        if (F1 == 0) return Normal(new RectF(d.x - P.X, d.y - P.Y, d.width, d.height));
        // Rotated about the origin (a point of the destination) placed at the destination's corner.
        float rad = F1 * MathF.PI / 180, c = MathF.Cos(rad), s = MathF.Sin(rad);
        var at = new Vector2(d.x, d.y);
        var o = P;
        Vector2 Corner(float x, float y)
        {
            float dx = x - o.X, dy = y - o.Y;
            return at + new Vector2(dx * c - dy * s, dx * s + dy * c);
        }
        var a = Corner(0, 0); var b = Corner(d.width, 0); var e = Corner(0, d.height); var f = Corner(d.width, d.height);
        return Union(Box(a, b, e), Box(f, f, f));
    }

    private static RectF Normal(RectF r) => RectF.MinMax(Math.Min(r.x, r.xMax), Math.Min(r.y, r.yMax), Math.Max(r.x, r.xMax), Math.Max(r.y, r.yMax));
    private static RectF Grow(RectF r, float by) => new(r.x - by, r.y - by, r.width + 2 * by, r.height + 2 * by);
    private static RectF Around(Vector2 c, float radius) => new(c.X - radius, c.Y - radius, 2 * radius, 2 * radius);

    private static RectF Box(Vector2 a, Vector2 b, Vector2 c) =>
        RectF.MinMax(Math.Min(a.X, Math.Min(b.X, c.X)), Math.Min(a.Y, Math.Min(b.Y, c.Y)), Math.Max(a.X, Math.Max(b.X, c.X)), Math.Max(a.Y, Math.Max(b.Y, c.Y)));

    internal static RectF Union(RectF a, RectF b)
    {
        if (a.width <= 0 || a.height <= 0) return b;
        if (b.width <= 0 || b.height <= 0) return a;
        return RectF.MinMax(Math.Min(a.x, b.x), Math.Min(a.y, b.y), Math.Max(a.xMax, b.xMax), Math.Max(a.yMax, b.yMax));
    }
}
