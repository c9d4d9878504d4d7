using System.Numerics;

namespace Platform.Graphics;

/// <summary>One drawing request as the headless backend recorded it, with the clip in force at the time.</summary>
public sealed record DrawCall(DrawKind Kind, RectF Rect, Color Color, RectF? Clip)
{
    public string? Text { get; init; }
    public float Size { get; init; }
    public Texture2D? Texture { get; init; }
    /// <summary>The texture rectangle of a <see cref="DrawKind.Texture"/> call (texture pixels, y down; negative sizes mirror)
    /// and the point of the destination it turns about.</summary>
    public RectF? Source { get; init; }
    public Vector2 Origin { get; init; }
    public FontHandle? Font { get; init; }
    public Vector2[]? Points { get; init; }
    /// <summary>The shader, its property values and the mesh of a <see cref="DrawKind.Shaded"/> call.</summary>
    public ShadedDraw? Shaded { get; init; }
    /// <summary>The lit scene of a <see cref="DrawKind.Scene3D"/> call.</summary>
    public Scene3DFrame? Scene3D { get; init; }
}
