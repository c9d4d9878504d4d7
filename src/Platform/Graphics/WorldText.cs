using System.Numerics;
using Platform.Scenes;

namespace Platform.Graphics;

/// <summary>
/// Text in the flat world layer, centred on its object's position and <see cref="characterSize"/> world units tall
/// (times the object's scale); it stays upright whatever its object's rotation. Higher <see cref="sortingOrder"/>
/// draws on top.
/// </summary>
public sealed class WorldText : Component, IWorldDrawable
{
    public string text = "";
    public float characterSize = 1;
    public Color color = Color.white;
    public int sortingOrder { get; set; }

    protected internal override void OnEnable() => WorldDrawing.Add(this);
    protected internal override void OnDisable() => WorldDrawing.Remove(this);
    protected internal override void OnDestroy() => WorldDrawing.Remove(this);

    public void DrawWorld(IGraphicsBackend backend, SpriteView view)
    {
        if (string.IsNullOrEmpty(text) || color.a <= 0) return;
        float size = characterSize * MathF.Abs(transform.lossyScale.Y) * view.pixelsPerUnit;
        if (size < 2) return;
        var at = view.WorldToScreenPoint(transform.position);
        var font = Graphics.DefaultFont;
        backend.EnsureGlyphs(font, text);
        var extent = backend.MeasureText(font, text, size, 0);
        backend.DrawText(font, text, new Vector2(at.X - extent.X / 2, at.Y - extent.Y / 2), size, 0, color);
    }
}
