using System.Numerics;
using Platform.Graphics;

namespace Platform.Tests.Graphics;

public class ScaledPictureTests
{
    [Theory]
    // Cart's rock wall (a 300 px tile repeated, scrolled far from its origin), its track piece and Cars' verge.
    [InlineData(0, -5410.0713f, 1100, 700, -435.3f, 540.25f, 1980, 1260, 990, 630, 300, 300)]
    [InlineData(0, 0, 480, 614, 960, 385.66357f, 858.6f, 1098.2926f, 429.3f, 549.1463f, 480, 614)]
    [InlineData(0, 12.37f, 600, 2700, 300.5f, -0.5f, 432, 1944, 0, 0, 600, 300)]
    // A picture shrunk, and one at a half pixel on both edges.
    [InlineData(10, 20, 200, 100, 100.5f, 7.5f, 150, 75, 0, 0, 256, 128)]
    public void A_copy_covers_the_pixels_the_scaled_picture_covered_and_shows_the_same_texels_on_them(
        float sx, float sy, float sw, float sh, float dx, float dy, float dw, float dh, float ox, float oy, int tw, int th)
    {
        var source = new RectF(sx, sy, sw, sh);
        var dest = new RectF(dx, dy, dw, dh);
        var origin = new Vector2(ox, oy);
        var size = ScaledPicture.CopySize(source, dest, 0, tw, th);
        Assert.NotNull(size);
        var (cw, ch) = size.Value;

        Assert.True(ScaledPicture.Snap(source, dest, origin, tw, th, cw, ch, out var part, out var pixels));

        // The window fills a pixel whose centre lies in the quad: the copy's pixels are exactly those.
        float x = dx - ox, y = dy - oy;
        int firstX = FirstCentreAtOrAfter(x), endX = FirstCentreAtOrAfter(x + dw);
        int firstY = FirstCentreAtOrAfter(y), endY = FirstCentreAtOrAfter(y + dh);
        Assert.Equal(RectF.MinMax(firstX, firstY, endX, endY), pixels);

        // At the centre of the first, a middle and the last pixel, the copy's texel is the picture's point scaled.
        double kx = (double)cw / tw, ky = (double)ch / th;
        foreach (int px in new[] { firstX, (firstX + endX) / 2, endX - 1 })
        {
            double picture = sx + (px + 0.5 - x) * sw / dw;
            double copy = part.x + (px + 0.5 - pixels.x) * part.width / pixels.width;
            Assert.InRange(copy / kx - picture, -0.01, 0.01);
        }
        foreach (int py in new[] { firstY, (firstY + endY) / 2, endY - 1 })
        {
            double picture = sy + (py + 0.5 - y) * sh / dh;
            double copy = part.y + (py + 0.5 - pixels.y) * part.height / pixels.height;
            Assert.InRange(copy / ky - picture, -0.01, 0.01);
        }
    }

    private static int FirstCentreAtOrAfter(float edge)
    {
        int i = (int)MathF.Floor(edge) - 1;
        while (i + 0.5f < edge) i++;
        return i;
    }

    [Fact]
    public void A_picture_that_covers_no_pixel_centre_is_not_drawn_from_its_copy()
    {
        var source = new RectF(0, 0, 200, 200);
        Assert.False(ScaledPicture.Snap(source, new RectF(10.6f, 10, 0.3f, 300), Vector2.Zero, 200, 200, 300, 300, out _, out _));
    }

    [Theory]
    // Scaled upright pictures big enough get a copy of the drawn size (the texture's whole, scaled alike).
    [InlineData(0, 0, 300, 300, 0, 0, 540, 540, 0, 300, 300, 540, 540)]
    [InlineData(0, 0, 1100, 700, 0, 0, 1980, 1260, 0, 300, 300, 540, 540)]
    [InlineData(0, 0, 600, 300, 0, 0, 432, 216, 0, 600, 300, 432, 216)]
    // Turned, mirrored, small, hardly scaled or too large a copy: filtered as drawn.
    [InlineData(0, 0, 300, 300, 0, 0, 540, 540, 15, 300, 300, -1, -1)]
    [InlineData(300, 0, -300, 300, 0, 0, 540, 540, 0, 300, 300, -1, -1)]
    [InlineData(0, 0, 64, 64, 0, 0, 80, 80, 0, 64, 64, -1, -1)]
    [InlineData(0, 0, 400, 400, 0, 0, 404, 404, 0, 400, 400, -1, -1)]
    [InlineData(0, 0, 2000, 2000, 0, 0, 2400, 2400, 0, 2000, 2000, -1, -1)]
    public void Only_steady_upright_scaled_pictures_are_copied(float sx, float sy, float sw, float sh, float dx, float dy, float dw, float dh,
        float rotation, int tw, int th, int cw, int ch)
    {
        var size = ScaledPicture.CopySize(new RectF(sx, sy, sw, sh), new RectF(dx, dy, dw, dh), rotation, tw, th);
        (int, int)? expected = cw < 0 ? null : (cw, ch);
        Assert.Equal(expected, size);
    }
}
