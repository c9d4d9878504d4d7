using System.Numerics;
using Platform.Graphics;

namespace Platform.Ui;

/// <summary>A part of a texture: its rectangle (pixels, y up from the texture's bottom), pivot and nine-slice borders
/// (left, bottom, right, top, in pixels).</summary>
public sealed class Sprite
{
    public Texture2D texture { get; }
    public RectF rect { get; }
    public Vector2 pivot { get; }
    public float pixelsPerUnit { get; }
    public Vector4 border { get; }
    public string name { get; set; } = "";

    private Sprite(Texture2D texture, RectF rect, Vector2 pivot, float ppu, Vector4 border)
    {
        this.texture = texture; this.rect = rect; this.pivot = pivot; pixelsPerUnit = ppu <= 0 ? 100 : ppu; this.border = border;
    }

    public static Sprite Create(Texture2D texture, RectF rect, Vector2 pivot, float pixelsPerUnit = 100, Vector4 border = default) =>
        new(texture, rect, pivot, pixelsPerUnit, border);

    /// <summary>The whole texture.</summary>
    public static Sprite Create(Texture2D texture, Vector4 border = default) =>
        new(texture, new RectF(0, 0, texture.width, texture.height), new Vector2(0.5f, 0.5f), 100, border);

    /// <summary>The rectangle in texture pixels with y down, as the backend reads it.</summary>
    internal RectF SourceRect => new(rect.x, texture.height - rect.yMax, rect.width, rect.height);
}
