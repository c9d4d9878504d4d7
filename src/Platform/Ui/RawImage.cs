using Platform.Graphics;

namespace Platform.Ui;

/// <summary>A texture shown whole or in part: <see cref="uvRect"/> in 0..1 texture space (y up). A negative scale
/// on the element mirrors the picture.</summary>
public class RawImage : Graphic
{
    /// <summary>How the picture meets a rectangle of another shape.</summary>
    public enum ScaleMode
    {
        /// <summary>Stretched to the rectangle.</summary>
        Stretch,
        /// <summary>Whole and in its own proportions, centred; the rest of the rectangle is left as it is (letterbox).</summary>
        Fit,
        /// <summary>Covering the rectangle in its own proportions, centred; what overflows is cut off.</summary>
        Fill,
    }

    public Texture2D? texture;
    public RectF uvRect = new(0, 0, 1, 1);
    public ScaleMode scaleMode = ScaleMode.Stretch;

    public Texture2D? mainTexture => texture ?? MaterialOrNull?.GetTexture("_MainTex");

    public override void SetNativeSize()
    {
        if (mainTexture is { } t) rectTransform.sizeDelta = new System.Numerics.Vector2(t.width * uvRect.width, t.height * uvRect.height);
    }

    protected override void OnDraw(UiDrawContext ctx)
    {
        var c = DrawColor(ctx);
        var tex = mainTexture;
        if (c.a <= 0) return;
        if (tex == null) { FillLocalRect(ctx, rectTransform.rect, c); return; }
        var uv = uvRect;
        var src = new RectF(uv.x * tex.width, (1 - uv.yMax) * tex.height, uv.width * tex.width, uv.height * tex.height);
        var dest = rectTransform.rect;
        if (scaleMode != ScaleMode.Stretch && src.width > 0 && src.height > 0 && dest.width > 0 && dest.height > 0)
            (src, dest) = Proportioned(src, dest, scaleMode);
        DrawTextureLocal(ctx, tex, src, dest, c);
    }

    /// <summary>The source and destination rectangles that keep the source's proportions in <paramref name="dest"/>.</summary>
    public static (RectF src, RectF dest) Proportioned(RectF src, RectF dest, ScaleMode mode)
    {
        float srcAspect = src.width / src.height, destAspect = dest.width / dest.height;
        if (Math.Abs(srcAspect - destAspect) < 1e-4f) return (src, dest);
        if (mode == ScaleMode.Fit)
        {
            if (srcAspect > destAspect)
            {
                float h = dest.width / srcAspect;
                return (src, new RectF(dest.x, dest.y + (dest.height - h) / 2, dest.width, h));
            }
            float w = dest.height * srcAspect;
            return (src, new RectF(dest.x + (dest.width - w) / 2, dest.y, w, dest.height));
        }
        if (srcAspect > destAspect)
        {
            float w = src.height * destAspect;
            return (new RectF(src.x + (src.width - w) / 2, src.y, w, src.height), dest);
        }
        float hh = src.width / destAspect;
        return (new RectF(src.x, src.y + (src.height - hh) / 2, src.width, hh), dest);
    }
}
