using System.Numerics;
using Platform.Graphics;

namespace Platform.Ui;

/// <summary>
/// A sprite or a plain colour. Filled images show <see cref="fillAmount"/> of themselves horizontally,
/// vertically or as a pie; sliced images keep the sprite's borders unscaled. The material's "_Fill" replaces the
/// fill amount (as a pie unless the fill method says otherwise), "_Alpha" multiplies the alpha, "_Angle" turns
/// the start of a pie (degrees), "_Color1"/"_Color2" draw a gradient (vertical unless "_Angle" is 0),
/// "_MainTex" replaces the sprite's texture, and "_Aspect" is the height ÷ width the drawing takes the rectangle
/// to have: the drawing is drawn square when that is the rectangle's true proportion, so a ring or a square sprite
/// fed its rectangle's proportion stays round in a stretched rectangle; 1 stretches it over the whole rectangle.
/// </summary>
public class Image : Graphic, ILayoutElement
{
    public enum Type { Simple, Sliced, Tiled, Filled }
    public enum FillMethod { Horizontal, Vertical, Radial90, Radial180, Radial360 }
    public enum OriginHorizontal { Left, Right }
    public enum OriginVertical { Bottom, Top }

    private Sprite? m_Sprite;
    public Sprite? sprite { get => m_Sprite; set => m_Sprite = value; }
    public Sprite? overrideSprite { get; set; }
    public Type type = Type.Simple;
    public FillMethod fillMethod = FillMethod.Radial360;
    private float m_FillAmount = 1;
    public float fillAmount { get => m_FillAmount; set => m_FillAmount = Math.Clamp(value, 0, 1); }
    public bool fillClockwise = true;
    public int fillOrigin;
    public bool fillCenter = true;
    public bool preserveAspect;
    public float pixelsPerUnitMultiplier = 1;
    /// <summary>Rounds the corners of a plain-colour image (canvas units).</summary>
    public float cornerRadius;
    public float alphaHitTestMinimumThreshold;

    public Sprite? activeSprite => overrideSprite ?? m_Sprite;

    public override void SetNativeSize()
    {
        if (activeSprite is { } s) rectTransform.sizeDelta = new Vector2(s.rect.width, s.rect.height) * (100f / s.pixelsPerUnit);
    }

    // ---- layout ----
    public void CalculateLayoutInputHorizontal() { }
    public void CalculateLayoutInputVertical() { }
    public float minWidth => 0;
    public float minHeight => 0;
    public float preferredWidth => activeSprite is { } s ? s.rect.width * 100f / s.pixelsPerUnit : 0;
    public float preferredHeight => activeSprite is { } s ? s.rect.height * 100f / s.pixelsPerUnit : 0;
    public float flexibleWidth => -1;
    public float flexibleHeight => -1;
    public int layoutPriority => 0;

    private bool TryFill(out float amount, out FillMethod method)
    {
        method = fillMethod;
        amount = type == Type.Filled ? m_FillAmount : 1;
        if (MaterialOrNull is { } m && m.TryGetFloat("_Fill", out var f))
        {
            amount = Math.Clamp(f, 0, 1);
            return true;
        }
        return amount < 1 || type == Type.Filled;
    }

    protected override void OnDraw(UiDrawContext ctx)
    {
        var c = DrawColor(ctx);
        if (c.a <= 0) return;
        var r = rectTransform.rect;
        var mat = MaterialOrNull;
        var tex = mat?.GetTexture("_MainTex");
        var sp = activeSprite;
        if (tex == null && sp != null) tex = sp.texture;
        bool filled = TryFill(out var amount, out var method);
        if (amount <= 0) return;
        if (mat != null && mat.TryGetFloat("_Aspect", out var aspect) && aspect > 0 && float.IsFinite(aspect) && r.height > 0)
        {
            // the proportion of the drawn part: the true one over the assumed one (1 when they agree: square)
            float drawn = r.height / Math.Max(0.0001f, r.width) / aspect;
            if (drawn > 0 && float.IsFinite(drawn)) r = FitAspect(r, 1 / drawn);
        }

        if (tex == null)
        {
            DrawPlain(ctx, r, c, amount, method, mat, filled);
            return;
        }
        var src = sp != null && sp.texture == tex ? sp.SourceRect : new RectF(0, 0, tex.width, tex.height);
        if (preserveAspect && src.height > 0 && r.height > 0) r = FitAspect(r, src.width / src.height);
        if (method is FillMethod.Radial90 or FillMethod.Radial180 or FillMethod.Radial360 && amount < 1)
        {
            // a turned or mirrored pie cut of a texture cannot be drawn in strips: the cut is drawn in the tint
            if (!DrawTexturedPie(ctx, tex, src, r, c, amount, method, mat)) DrawPie(ctx, r, c, amount, method, mat);
            return;
        }
        if (amount < 1) (src, r) = CutLinear(src, r, amount, method);
        if (type == Type.Sliced && sp != null && sp.border != Vector4.Zero && sp.texture == tex) DrawSliced(ctx, tex, src, r, sp, c);
        else DrawTextureLocal(ctx, tex, src, r, c);
    }

    /// <summary>A plain pie is a disc's sector: full, it is the whole disc, not the rectangle around it.</summary>
    private void DrawPlain(UiDrawContext ctx, RectF r, Color c, float amount, FillMethod method, Material? mat, bool filled)
    {
        if (filled && method is FillMethod.Radial90 or FillMethod.Radial180 or FillMethod.Radial360)
        {
            DrawPie(ctx, r, c, amount, method, mat);
            return;
        }
        if (amount < 1) r = CutLinear(default, r, amount, method).dest;
        if (mat != null && mat.TryGetColor("_Color1", out var c1) && mat.TryGetColor("_Color2", out var c2))
        {
            float a = c.a;
            bool vertical = !(mat.TryGetFloat("_Angle", out var ang) && MathF.Abs(ang) < 45);
            var top = c1 * c; var bottom = c2 * c;
            // the backend's vertical gradient runs top to bottom: _Color1 at the top
            ctx.Backend.FillGradient(ScreenRectOf(ctx, r), top with { a = c1.a * a }, bottom with { a = c2.a * a }, vertical);
            return;
        }
        if (cornerRadius > 0) ctx.Backend.FillRoundedRect(ScreenRectOf(ctx, r), LocalToPixels(Math.Min(cornerRadius, Math.Min(r.width, r.height) / 2)), c);
        else FillLocalRect(ctx, r, c);
    }

    /// <summary>The pie's sector in screen degrees (clockwise from +x, y down), lower angle first.</summary>
    private (float from, float to) PieAngles(float amount, FillMethod method, Material? mat)
    {
        float span = method switch { FillMethod.Radial90 => 90, FillMethod.Radial180 => 180, _ => 360 } * amount;
        // the pie starts at the top (or the material's angle)
        float start = -90 + (mat != null && mat.TryGetFloat("_Angle", out var a) ? -a : 0);
        return fillClockwise ? (start, start + span) : (start - span, start);
    }

    private void DrawPie(UiDrawContext ctx, RectF r, Color c, float amount, FillMethod method, Material? mat)
    {
        var s = ScreenRectOf(ctx, r);
        float radius = Math.Min(s.width, s.height) / 2;
        var (from, to) = PieAngles(amount, method, mat);
        ctx.Backend.FillRing(s.center, 0, radius, from, to, c);
    }

    /// <summary>
    /// Draws the part of the texture inside the pie's sector (from the rectangle's centre out to its edges) as
    /// horizontal strips: on each strip the sector covers at most two spans. False when the element is turned or
    /// mirrored, which strips cannot follow.
    /// </summary>
    private bool DrawTexturedPie(UiDrawContext ctx, Texture2D tex, RectF src, RectF r, Color c, float amount, FillMethod method, Material? mat)
    {
        var ls = transform.lossyScale;
        if (!IsAxisAligned(transform.WorldMatrix) || ls.X < 0 || ls.Y < 0) return false;
        var s = ScreenRectOf(ctx, r);
        if (s.width <= 0 || s.height <= 0) return true;
        var (from, to) = PieAngles(amount, method, mat);
        float a0 = ((from % 360) + 360) % 360, a1 = a0 + (to - from);
        var arcs = a1 <= 360 ? new[] { (a0, a1) } : new[] { (a0, 360f), (0f, a1 - 360) };
        float cx = s.center.X, cy = s.center.Y;
        float band = Math.Max(1, s.height / 160f);
        for (float y = s.yMin; y < s.yMax - 0.001f; y += band)
        {
            float h = Math.Min(band, s.yMax - y);
            float dy = y + h / 2 - cy;
            if (MathF.Abs(dy) < 1e-4f) dy = 1e-4f;
            // points of this row below the centre have angles in (0, 180), above it in (180, 360)
            float lo = dy > 0 ? 0 : 180, hi = lo + 180;
            foreach (var (p, q) in arcs)
            {
                float a = Math.Max(p, lo), b = Math.Min(q, hi);
                if (b <= a) continue;
                float xa = RowX(a, dy, cx), xb = RowX(b, dy, cx);
                float x0 = Math.Clamp(Math.Min(xa, xb), s.xMin, s.xMax), x1 = Math.Clamp(Math.Max(xa, xb), s.xMin, s.xMax);
                if (x1 - x0 < 0.01f) continue;
                var part = new RectF(src.x + (x0 - s.xMin) / s.width * src.width, src.y + (y - s.yMin) / s.height * src.height,
                    (x1 - x0) / s.width * src.width, h / s.height * src.height);
                ctx.Backend.DrawTexture(tex, part, new RectF(x0, y, x1 - x0, h), Vector2.Zero, 0, c);
            }
        }
        return true;
    }

    /// <summary>Where the ray from the centre at <paramref name="degrees"/> crosses the row <paramref name="dy"/> below it.</summary>
    private static float RowX(float degrees, float dy, float cx)
    {
        float rad = degrees * MathF.PI / 180, sin = MathF.Sin(rad), cos = MathF.Cos(rad);
        if (MathF.Abs(sin) < 1e-6f) return cos > 0 ? 1e9f : -1e9f;
        return cx + dy * cos / sin;
    }

    private (RectF src, RectF dest) CutLinear(RectF src, RectF r, float amount, FillMethod method)
    {
        if (method == FillMethod.Horizontal)
        {
            float w = r.width * amount, sw = src.width * amount;
            if (fillOrigin == 1) return (src with { x = src.xMax - sw, width = sw }, r with { x = r.xMax - w, width = w });
            return (src with { width = sw }, r with { width = w });
        }
        float h = r.height * amount, sh = src.height * amount;
        // local rects are y up, texture sources y down
        if (fillOrigin == 1) return (src with { height = sh }, r with { y = r.yMax - h, height = h });
        return (src with { y = src.yMax - sh, height = sh }, r with { height = h });
    }

    private static RectF FitAspect(RectF r, float aspect)
    {
        if (r.width / r.height > aspect) { float w = r.height * aspect; return new RectF(r.center.X - w / 2, r.y, w, r.height); }
        float h = r.width / aspect;
        return new RectF(r.x, r.center.Y - h / 2, r.width, h);
    }

    private void DrawSliced(UiDrawContext ctx, Texture2D tex, RectF src, RectF r, Sprite sp, Color c)
    {
        var b = sp.border; // left, bottom, right, top in texture pixels
        float k = 100f / sp.pixelsPerUnit / Math.Max(0.0001f, pixelsPerUnitMultiplier);
        float l = b.X * k, bo = b.Y * k, ri = b.Z * k, t = b.W * k;
        float sx = Math.Min(1, r.width / Math.Max(0.0001f, l + ri)), sy = Math.Min(1, r.height / Math.Max(0.0001f, t + bo));
        l *= sx; ri *= sx; t *= sy; bo *= sy;
        float[] dx = { r.xMin, r.xMin + l, r.xMax - ri, r.xMax };
        float[] dy = { r.yMax, r.yMax - t, r.yMin + bo, r.yMin }; // top to bottom
        float[] sxs = { src.xMin, src.xMin + b.X, src.xMax - b.Z, src.xMax };
        float[] sys = { src.yMin, src.yMin + b.W, src.yMax - b.Y, src.yMax };
        for (int yi = 0; yi < 3; yi++)
            for (int xi = 0; xi < 3; xi++)
            {
                if (xi == 1 && yi == 1 && !fillCenter) continue;
                var d = RectF.MinMax(dx[xi], dy[yi + 1], dx[xi + 1], dy[yi]);
                var s = RectF.MinMax(sxs[xi], sys[yi], sxs[xi + 1], sys[yi + 1]);
                if (d.width <= 0 || d.height <= 0 || s.width <= 0 || s.height <= 0) continue;
                DrawTextureLocal(ctx, tex, s, d, c);
            }
    }
}
