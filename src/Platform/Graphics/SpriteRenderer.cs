using System.Numerics;
using Platform.Scenes;
using Platform.Ui;

namespace Platform.Graphics;

/// <summary>
/// Draws a sprite in the world layer at its object's position, rotation and scale: the sprite's pixels at its own
/// pixels-per-unit make its world size (or <see cref="size"/> when set), placed by the sprite's pivot. Higher
/// <see cref="sortingOrder"/> draws on top. <see cref="mainTextureScale"/> repeats the texture across the sprite and
/// <see cref="mainTextureOffset"/> shifts it (in texture units, y up), which is how a texture scrolls.
/// </summary>
public sealed class SpriteRenderer : Component, IWorldDrawable
{
    public Sprite? sprite;
    public Color color = Color.white;
    public int sortingOrder { get; set; }
    public bool flipX, flipY;
    /// <summary>World size of the drawn sprite; zero uses the sprite's own size.</summary>
    public Vector2 size;
    public Vector2 mainTextureScale = Vector2.One;
    public Vector2 mainTextureOffset;

    protected internal override void OnEnable() => WorldDrawing.Add(this);
    protected internal override void OnDisable() => WorldDrawing.Remove(this);
    protected internal override void OnDestroy() => WorldDrawing.Remove(this);

    /// <summary>The sprite's world size before the object's scale.</summary>
    public Vector2 localSize => size != Vector2.Zero ? size
        : sprite is { } s ? new Vector2(s.rect.width, s.rect.height) / s.pixelsPerUnit : Vector2.Zero;

    public void DrawWorld(IGraphicsBackend backend, SpriteView view)
    {
        if (sprite is not { } s || color.a <= 0) return;
        var scale = transform.lossyScale;
        var world = localSize * new Vector2(scale.X, scale.Y);
        float k = view.pixelsPerUnit;
        float w = MathF.Abs(world.X) * k, h = MathF.Abs(world.Y) * k;
        if (w < 0.01f || h < 0.01f) return;
        var at = view.WorldToScreenPoint(transform.position);
        var src = s.SourceRect;
        // Texture units: the offset moves the picture (y up), the scale repeats it.
        var source = new RectF(src.x + mainTextureOffset.X * src.width, src.y - mainTextureOffset.Y * src.height,
            src.width * mainTextureScale.X, src.height * mainTextureScale.Y);
        bool mirrorX = flipX ^ (world.X < 0), mirrorY = flipY ^ (world.Y < 0);
        if (mirrorX) source = source with { width = -source.width };
        if (mirrorY) source = source with { height = -source.height };
        var pivot = mirrorX ? new Vector2(1 - s.pivot.X, s.pivot.Y) : s.pivot;
        if (mirrorY) pivot = new Vector2(pivot.X, 1 - pivot.Y);
        var origin = new Vector2(pivot.X * w, (1 - pivot.Y) * h);
        backend.DrawTexture(s.texture, source, new RectF(at.X, at.Y, w, h), origin, -transform.eulerZ, color);
    }
}
