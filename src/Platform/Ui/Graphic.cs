using System.Numerics;
using Platform.Graphics;
using Platform.Scenes;

namespace Platform.Ui;

/// <summary>
/// Something drawn under a canvas. Its colour is multiplied by the tint that transitions and fades set
/// (<see cref="canvasRenderer"/>) and by the alpha of the canvas groups above it.
/// </summary>
public abstract class Graphic : Component
{
    protected Color m_Color = Color.white;
    public bool raycastTarget = true;
    public bool maskable = true;
    private Material? m_Material;
    private CanvasRenderer? renderer;

    // colour cross-fade
    private Color fadeFrom = Color.white, fadeTo = Color.white;
    private float fadeStart, fadeDuration;
    private bool fadeUnscaled;

    public virtual Color color { get => m_Color; set => m_Color = value; }

    /// <summary>This graphic's own named drawing properties.</summary>
    public virtual Material material { get => m_Material ??= new Material(); set => m_Material = value; }
    internal Material? MaterialOrNull => m_Material;

    public RectTransform rectTransform => RectTransform.Of(gameObject);
    public Canvas? canvas => GetComponentInParent<Canvas>(true);
    public CanvasRenderer canvasRenderer => renderer ??= new CanvasRenderer(this);
    public int depth { get; internal set; } = -1;

    protected internal override void Awake() => RectTransform.Of(gameObject);

    internal Color Tint
    {
        get
        {
            if (fadeDuration <= 0) return fadeTo;
            float now = fadeUnscaled ? Time.unscaledTime : Time.time;
            float t = (now - fadeStart) / fadeDuration;
            if (t >= 1) { fadeDuration = 0; return fadeTo; }
            return Color.Lerp(fadeFrom, fadeTo, t);
        }
        set { fadeFrom = fadeTo = value; fadeDuration = 0; }
    }

    public void CrossFadeColor(Color targetColor, float duration, bool ignoreTimeScale, bool useAlpha, bool useRGB = true)
    {
        var cur = Tint;
        var target = new Color(useRGB ? targetColor.r : cur.r, useRGB ? targetColor.g : cur.g, useRGB ? targetColor.b : cur.b, useAlpha ? targetColor.a : cur.a);
        StartFade(cur, target, duration, ignoreTimeScale);
    }

    public void CrossFadeColor(Color targetColor, float duration, bool ignoreTimeScale, bool useAlpha) =>
        CrossFadeColor(targetColor, duration, ignoreTimeScale, useAlpha, true);

    public void CrossFadeAlpha(float alpha, float duration, bool ignoreTimeScale)
    {
        var cur = Tint;
        StartFade(cur, cur with { a = alpha }, duration, ignoreTimeScale);
    }

    private void StartFade(Color from, Color to, float duration, bool unscaled)
    {
        fadeFrom = from; fadeTo = to; fadeUnscaled = unscaled;
        fadeStart = unscaled ? Time.unscaledTime : Time.time;
        fadeDuration = Math.Max(0, duration);
    }

    public virtual void SetNativeSize() { }

    /// <summary>The colour to draw with now: colour × tint, alpha × groups × "_Alpha" when the material sets it.</summary>
    protected Color DrawColor(UiDrawContext ctx)
    {
        var c = color * Tint;
        float a = c.a * ctx.Alpha;
        if (m_Material != null && m_Material.TryGetFloat("_Alpha", out var ma)) a *= Math.Clamp(ma, 0, 1);
        return c with { a = a };
    }

    internal void DrawNow(UiDrawContext ctx)
    {
        if (GetComponent<Mask>() is { enabled: true, showMaskGraphic: false }) return;
        OnDraw(ctx);
    }

    protected abstract void OnDraw(UiDrawContext ctx);

    /// <summary>True when the screen point (pixels, y up) hits this graphic.</summary>
    public virtual bool Raycast(Vector2 screenPoint) => rectTransform.ContainsScreenPoint(screenPoint);

    // ---- helpers for drawing in local space ----

    /// <summary>Draws a solid local rectangle, following the element's rotation.</summary>
    protected void FillLocalRect(UiDrawContext ctx, RectF local, Color c)
    {
        if (c.a <= 0 || local.width <= 0 || local.height <= 0) return;
        var m = transform.WorldMatrix;
        if (IsAxisAligned(m)) { ctx.Backend.FillRect(ctx.ToScreen(WorldRectOf(local, m)), c); return; }
        var p = LocalQuad(ctx, local, m);
        ctx.Backend.FillTriangle(p[0], p[2], p[1], c);
        ctx.Backend.FillTriangle(p[0], p[3], p[2], c);
    }

    protected Vector2[] LocalQuad(UiDrawContext ctx, RectF local, Matrix3x2 m)
    {
        // screen order: top-left, top-right, bottom-right, bottom-left (y down)
        return new[]
        {
            ctx.ToScreen(Vector2.Transform(new Vector2(local.xMin, local.yMax), m)),
            ctx.ToScreen(Vector2.Transform(new Vector2(local.xMax, local.yMax), m)),
            ctx.ToScreen(Vector2.Transform(new Vector2(local.xMax, local.yMin), m)),
            ctx.ToScreen(Vector2.Transform(new Vector2(local.xMin, local.yMin), m)),
        };
    }

    protected static bool IsAxisAligned(Matrix3x2 m) => MathF.Abs(m.M12) < 1e-5f && MathF.Abs(m.M21) < 1e-5f;

    protected static RectF WorldRectOf(RectF local, Matrix3x2 m)
    {
        var a = Vector2.Transform(local.min, m);
        var b = Vector2.Transform(local.max, m);
        return RectF.MinMax(Math.Min(a.X, b.X), Math.Min(a.Y, b.Y), Math.Max(a.X, b.X), Math.Max(a.Y, b.Y));
    }

    /// <summary>A local rectangle in backend pixels (axis-aligned bounds).</summary>
    protected RectF ScreenRectOf(UiDrawContext ctx, RectF local) => ctx.ToScreen(WorldRectOf(local, transform.WorldMatrix));

    /// <summary>Local length to pixels (uniform scale assumed; the larger axis).</summary>
    protected float LocalToPixels(float length)
    {
        var s = transform.lossyScale;
        return length * Math.Max(MathF.Abs(s.X), MathF.Abs(s.Y));
    }

    /// <summary>Draws part of a texture into a local rectangle; <paramref name="source"/> is in texture pixels, y down.
    /// A negative world scale mirrors the picture.</summary>
    protected void DrawTextureLocal(UiDrawContext ctx, Texture2D tex, RectF source, RectF local, Color tint)
    {
        if (tint.a <= 0 || local.width == 0 || local.height == 0) return;
        var m = transform.WorldMatrix;
        var center = ctx.ToScreen(Vector2.Transform(local.center, m));
        var ls = transform.lossyScale;
        float w = MathF.Abs(local.width * ls.X), h = MathF.Abs(local.height * ls.Y);
        var src = source;
        if (ls.X < 0) src = src with { width = -src.width };
        if (ls.Y < 0) src = src with { height = -src.height };
        float rot = -transform.eulerZ;
        ctx.Backend.DrawTexture(tex, src, new RectF(center.X, center.Y, w, h), new Vector2(w / 2, h / 2), rot, tint);
    }
}
