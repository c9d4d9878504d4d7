using Platform.Graphics;

namespace Platform.Ui;

/// <summary>A texture shown whole or in part: <see cref="uvRect"/> in 0..1 texture space (y up). A negative scale
/// on the element mirrors the picture.</summary>
public class RawImage : Graphic
{
    public Texture2D? texture;
    public RectF uvRect = new(0, 0, 1, 1);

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
        DrawTextureLocal(ctx, tex, src, rectTransform.rect, c);
    }
}
