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

    /// <summary>Off a whole pixel by less than this counts as on it.</summary>
    private const float PixelSlack = 0.001f;

    /// <summary>
    /// True when a draw puts every texel of the part on exactly one window pixel: upright, the part's size in texels
    /// the destination's in pixels, both starting on whole ones. Bilinear filtering then samples each texel at its
    /// centre and gives its colour as it is, so nearest sampling draws the same pixels for less (a software renderer
    /// spends up to half of a picture's time on the filtering). Mirrored parts are left to the filter.
    /// </summary>
    public static bool OneToOne(RectF source, RectF dest, System.Numerics.Vector2 origin, float rotation)
    {
        // A mirrored part is left to the filter.
        if (rotation != 0 || source.width <= 0 || source.height <= 0 || dest.width < 1 || dest.height < 1) return false;
        if (MathF.Abs(source.width - dest.width) > PixelSlack || MathF.Abs(source.height - dest.height) > PixelSlack) return false;
        return Whole(source.x) && Whole(source.y) && Whole(dest.x - origin.X) && Whole(dest.y - origin.Y);
    }

    private static bool Whole(float v) => MathF.Abs(v - MathF.Round(v)) <= PixelSlack;
}
