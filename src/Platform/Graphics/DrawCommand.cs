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
        // A shaded draw (and a 3D frame) is built anew each frame: the same values draw the same pixels.
        if (Ref is Scene3DFrame f && o.Ref is Scene3DFrame g) return f.SameAs(g);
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
        if (HasClip) r = r.Intersect(Outer(Clip));
        return r;
    }

    /// <summary>
    /// True when the call paints a part of <paramref name="area"/> opaque in every pixel (an opaque fill; of a rounded
    /// one, the larger of the two bands between its corners), given in <paramref name="inside"/> in whole pixels.
    /// </summary>
    public readonly bool OpaqueCore(RectF area, out RectF inside)
    {
        inside = default;
        RectF a, b = default;
        switch (Op)
        {
            case DrawOp.FillRect when C1.a >= 1:
            case DrawOp.Gradient when C1.a >= 1 && C2.a >= 1:
                a = Normal(A);
                break;
            case DrawOp.FillRoundedRect when C1.a >= 1:
            {
                var n = Normal(A);
                // As the window rounds it: the radius at most half the shorter side.
                float r = F1 <= 0 ? 0 : Math.Min(F1, Math.Min(n.width, n.height) / 2);
                a = new RectF(n.x, n.y + r, n.width, n.height - 2 * r);
                b = new RectF(n.x + r, n.y, n.width - 2 * r, n.height);
                break;
            }
            // A picture opaque in every pixel, drawn upright and untinted by alpha: its filtered pixels are opaque too.
            case DrawOp.Texture when C1.a >= 1 && F1 == 0 && B.width > 0 && B.height > 0 && A.width != 0 && A.height != 0
                                     && Ref is Texture2D t && t.Opaque:
                a = new RectF(B.x - P.X, B.y - P.Y, B.width, B.height);
                break;
            default:
                return false;
        }
        a = Inner(a).Intersect(area);
        b = Inner(b).Intersect(area);
        if (HasClip)
        {
            var clip = Inner(Clip);
            a = a.Intersect(clip);
            b = b.Intersect(clip);
        }
        inside = a.width * a.height >= b.width * b.height ? a : b;
        return inside.width > 0 && inside.height > 0;
    }

    /// <summary>
    /// Where the pixels of a fill differ when only one of its edges moved (a bar that grows, a panel sliding open):
    /// the band the edge swept, with the rounded corners at that end. False for any other change.
    /// </summary>
    public static bool MovedEdge(in DrawCommand was, in DrawCommand now, out RectF strip)
    {
        strip = default;
        if (was.Op != now.Op || was.Op is not (DrawOp.FillRect or DrawOp.FillRoundedRect)) return false;
        if (was.C1 != now.C1 || was.F1 != now.F1 || was.HasClip != now.HasClip || was.HasClip && !was.Clip.Equals(now.Clip)) return false;
        var p = Normal(was.A);
        var q = Normal(now.A);
        if (p == q) return false;
        float r = 0;
        if (was.Op == DrawOp.FillRoundedRect && was.F1 > 0)
        {
            float mp = Math.Min(p.width, p.height), mq = Math.Min(q.width, q.height);
            // A side shorter than the corners' size changes their radius: the whole fill changes.
            if (mp != mq) return false;
            r = Math.Min(was.F1, mp / 2);
        }
        const float aa = 2;
        if (p.y == q.y && p.yMax == q.yMax)
        {
            if (p.x == q.x) strip = RectF.MinMax(Math.Min(p.xMax, q.xMax) - r - aa, p.y - aa, Math.Max(p.xMax, q.xMax) + aa, p.yMax + aa);
            else if (p.xMax == q.xMax) strip = RectF.MinMax(Math.Min(p.x, q.x) - aa, p.y - aa, Math.Max(p.x, q.x) + r + aa, p.yMax + aa);
            else return false;
        }
        else if (p.x == q.x && p.xMax == q.xMax)
        {
            if (p.y == q.y) strip = RectF.MinMax(p.x - aa, Math.Min(p.yMax, q.yMax) - r - aa, p.xMax + aa, Math.Max(p.yMax, q.yMax) + aa);
            else if (p.yMax == q.yMax) strip = RectF.MinMax(p.x - aa, Math.Min(p.y, q.y) - aa, p.xMax + aa, Math.Max(p.y, q.y) + r + aa);
            else return false;
        }
        else return false;
        if (was.HasClip) strip = strip.Intersect(Outer(was.Clip));
        return true;
    }

    /// <summary>The whole pixels a clip lets through (the window's scissor rounds outwards).</summary>
    private static RectF Outer(RectF r) => RectF.MinMax(MathF.Floor(r.x), MathF.Floor(r.y), MathF.Ceiling(r.xMax), MathF.Ceiling(r.yMax));

    /// <summary>The whole pixels inside a rectangle.</summary>
    private static RectF Inner(RectF r)
    {
        float x0 = MathF.Ceiling(r.x), y0 = MathF.Ceiling(r.y), x1 = MathF.Floor(r.xMax), y1 = MathF.Floor(r.yMax);
        return x1 <= x0 || y1 <= y0 ? default : RectF.MinMax(x0, y0, x1, y1);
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
        // All four corners: a box of one point has no size, and a union passes over it.
        var box = RectF.MinMax(Math.Min(Math.Min(a.X, b.X), Math.Min(e.X, f.X)), Math.Min(Math.Min(a.Y, b.Y), Math.Min(e.Y, f.Y)),
            Math.Max(Math.Max(a.X, b.X), Math.Max(e.X, f.X)), Math.Max(Math.Max(a.Y, b.Y), Math.Max(e.Y, f.Y)));
        // A whole picture scaled alike both ways and turned about its centre (a dial, a wheel) reaches only as far as
        // its visible pixels do: the circle round them, not the corners of its transparent square.
        if (Ref is Texture2D t && A.x == 0 && A.y == 0 && A.width == t.width && A.height == t.height && d.width > 0 && d.height > 0
            && MathF.Abs(o.X - d.width / 2) < 0.01f && MathF.Abs(o.Y - d.height / 2) < 0.01f)
        {
            float sx = d.width / A.width, sy = d.height / A.height;
            if (MathF.Abs(sx - sy) <= 0.001f * sx)
            {
                // A texel more: filtering carries a visible pixel half a texel beyond its edge.
                float r = (t.VisibleRadius + 1) * Math.Max(sx, sy);
                box = box.Intersect(new RectF(d.x - r, d.y - r, 2 * r, 2 * r));
            }
        }
        return box;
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
