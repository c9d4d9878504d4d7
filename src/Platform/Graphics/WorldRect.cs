using System.Numerics;
using Platform.Scenes;

namespace Platform.Graphics;

/// <summary>
/// A flat rectangle of one colour in the world layer, <see cref="size"/> world units (times its object's scale)
/// centred on its object's position, axis-aligned whatever the object's rotation. Drawn as a shape, not a texture:
/// an opaque one costs a software renderer about half of what a picture of the same size does. Higher
/// <see cref="sortingOrder"/> draws on top.
/// </summary>
public sealed class WorldRect : Component, IWorldDrawable
{
    public Vector2 size = Vector2.One;
    public Color color = Color.white;
    public int sortingOrder { get; set; }

    protected internal override void OnEnable() => WorldDrawing.Add(this);
    protected internal override void OnDisable() => WorldDrawing.Remove(this);
    protected internal override void OnDestroy() => WorldDrawing.Remove(this);

    public void DrawWorld(IGraphicsBackend backend, SpriteView view)
    {
        if (color.a <= 0) return;
        var scale = transform.lossyScale;
        float k = view.pixelsPerUnit;
        float w = MathF.Abs(size.X * scale.X) * k, h = MathF.Abs(size.Y * scale.Y) * k;
        if (w < 0.01f || h < 0.01f) return;
        var at = view.WorldToScreenPoint(transform.position);
        backend.FillRect(new RectF(at.X - w / 2, at.Y - h / 2, w, h), color);
    }
}
