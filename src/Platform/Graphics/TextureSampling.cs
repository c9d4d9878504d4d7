namespace Platform.Graphics;

/// <summary>
/// How a drawn part of a texture is sampled past its edges. A part that lies within the texture is clamped: scaled
/// with bilinear filtering, its edge pixels would otherwise blend with the opposite edge (a thin line of the picture's
/// bottom along its top). A part that reaches outside the texture (a sprite's tiling or scrolling) repeats it.
/// </summary>
internal static class TextureSampling
{
    /// <summary>A small tolerance in pixels, so that float offsets of a whole-texture draw still count as inside.</summary>
    private const float Slack = 0.01f;

    public static bool Repeats(RectF source, int width, int height)
    {
        // A negative width or height flips the part; its extent is the same.
        float x0 = MathF.Min(source.x, source.x + source.width), x1 = MathF.Max(source.x, source.x + source.width);
        float y0 = MathF.Min(source.y, source.y + source.height), y1 = MathF.Max(source.y, source.y + source.height);
        return x0 < -Slack || y0 < -Slack || x1 > width + Slack || y1 > height + Slack;
    }
}
