using System.Numerics;
using Platform.Graphics;

namespace Platform.Ui;

/// <summary>
/// A sprite or a plain colour. Filled images show <see cref="fillAmount"/> of themselves horizontally,
/// vertically or as a pie; sliced images keep the sprite's borders unscaled. The material's "_Fill" replaces the
/// fill amount (as a pie unless the fill method says otherwise), "_Alpha" multiplies the alpha, "_Angle" turns
/// the start of a pie (degrees), "_Color1"/"_Color2" draw a gradient (vertical unless "_Angle" is 0), and
/// "_MainTex" replaces the sprite's texture.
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
        if (MaterialOrNull is { } m && m.TryGetFloat("_Fill", out var f)) amount = Math.Clamp(f, 0, 1);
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
        TryFill(out var amount, out var method);
        if (amount <= 0) return;

        if (tex == null)
        {
            DrawPlain(ctx, r, c, amount, method, mat);
            return;
        }
        var src = sp != null && sp.texture == tex ? sp.SourceRect : new RectF(0, 0, tex.width, tex.height);
        if (preserveAspect && src.height > 0 && r.height > 0) r = FitAspect(r, src.width / src.height);
        if (method is FillMethod.Radial90 or FillMethod.Radial180 or FillMethod.Radial360 && amount < 1)
        {
            // a pie cut of a texture cannot be clipped by rectangles: the cut is drawn in the tint
            DrawPie(ctx, r, c, amount, method, mat);
            return;
        }
        if (amount < 1) (src, r) = CutLinear(src, r, amount, method);
        if (type == Type.Sliced && sp != null && sp.border != Vector4.Zero && sp.texture == tex) DrawSliced(ctx, tex, src, r, sp, c);
        else DrawTextureLocal(ctx, tex, src, r, c);
    }

    private void DrawPlain(UiDrawContext ctx, RectF r, Color c, float amount, FillMethod method, Material? mat)
    {
        if (amount < 1 && method is FillMethod.Radial90 or FillMethod.Radial180 or FillMethod.Radial360)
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

    private void DrawPie(UiDrawContext ctx, RectF r, Color c, float amount, FillMethod method, Material? mat)
    {
        var s = ScreenRectOf(ctx, r);
        float radius = Math.Min(s.width, s.height) / 2;
        float span = method switch { FillMethod.Radial90 => 90, FillMethod.Radial180 => 180, _ => 360 } * amount;
        // screen angles run clockwise from +x; the pie starts at the top (or the material's angle)
        float start = -90 + (mat != null && mat.TryGetFloat("_Angle", out var a) ? -a : 0);
        if (fillClockwise) ctx.Backend.FillRing(s.center, 0, radius, start, start + span, c);
        else ctx.Backend.FillRing(s.center, 0, radius, start - span, start, c);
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
