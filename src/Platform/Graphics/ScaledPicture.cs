using System.Numerics;

namespace Platform.Graphics;

/// <summary>
/// A picture drawn scaled and upright at the same size frame after frame (a game's scrolling tiles and sprites over
/// the whole window) can be scaled once into a copy of the drawn size and then drawn from that copy texel for pixel,
/// with nearest sampling, on the whole pixels the scaled picture would have covered. The copy holds the same
/// bilinear filtering the draw would have done, worked out once: a software renderer spends about half of a
/// full-window picture's time filtering it. The picture then moves by whole pixels. This is the arithmetic of it;
/// the window keeps the copies.
/// </summary>
internal static class ScaledPicture
{
    /// <summary>Frames in a row a picture must be drawn at one size, its pixels unchanged, before it is copied at that size.</summary>
    public const int StableFrames = 3;

    /// <summary>The least pixels a draw must cover: a small sprite costs less to filter than its copy's upkeep.</summary>
    public const float MinArea = 96 * 96;

    /// <summary>The largest copy made, in pixels.</summary>
    public const long MaxCopyPixels = 2048L * 2048;

    /// <summary>A scale closer to 1 than this is left to the filter (or drawn texel for pixel already).</summary>
    private const float NearOne = 0.02f;

    /// <summary>The size of the copy a draw would be made from; null when the draw is left to the filter (turned,
    /// mirrored, small, hardly scaled, or too large a copy).</summary>
    public static (int width, int height)? CopySize(RectF source, RectF dest, float rotation, int textureWidth, int textureHeight)
    {
        if (rotation != 0 || source.width <= 0 || source.height <= 0 || dest.width <= 0 || dest.height <= 0) return null;
        if (dest.width * dest.height < MinArea) return null;
        float sx = dest.width / source.width, sy = dest.height / source.height;
        if (MathF.Abs(sx - 1) < NearOne && MathF.Abs(sy - 1) < NearOne) return null;
        int w = (int)MathF.Round(textureWidth * sx), h = (int)MathF.Round(textureHeight * sy);
        if (w < 1 || h < 1 || (long)w * h > MaxCopyPixels) return null;
        return (w, h);
    }

    /// <summary>
    /// Where a draw from a copy of <paramref name="copyWidth"/> × <paramref name="copyHeight"/> goes: the whole pixels
    /// whose centres the scaled picture covers (so it covers what it covered before, and no more), and the part of
    /// the copy that lands on them. False when it covers no pixel centre.
    /// </summary>
    public static bool Snap(RectF source, RectF dest, Vector2 origin, int textureWidth, int textureHeight, int copyWidth, int copyHeight,
        out RectF copySource, out RectF pixels)
    {
        float x = dest.x - origin.X, y = dest.y - origin.Y;
        float l = MathF.Ceiling(x - 0.5f), r = MathF.Ceiling(x + dest.width - 0.5f);
        float t = MathF.Ceiling(y - 0.5f), b = MathF.Ceiling(y + dest.height - 0.5f);
        pixels = RectF.MinMax(l, t, r, b);
        copySource = default;
        if (r <= l || b <= t) return false;
        // Texels of the picture per window pixel, and copy texels per picture texel.
        double ux = (double)source.width / dest.width, uy = (double)source.height / dest.height;
        double kx = (double)copyWidth / textureWidth, ky = (double)copyHeight / textureHeight;
        copySource = new RectF((float)((source.x + (l - x) * ux) * kx), (float)((source.y + (t - y) * uy) * ky),
            (float)((r - l) * ux * kx), (float)((b - t) * uy * ky));
        return true;
    }
}
