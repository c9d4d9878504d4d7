using Platform.Graphics;

namespace Platform.Tests.Graphics;

public class TextureSamplingTests
{
    [Theory]
    // Whole pictures, parts, flipped ones and float offsets of a whole one are clamped.
    [InlineData(0, 0, 320, 180, false)]
    [InlineData(10, 20, 100, 50, false)]
    [InlineData(0, 180, 320, -180, false)]
    [InlineData(320, 0, -320, 180, false)]
    [InlineData(0.004f, 0, 320, 180.004f, false)]
    // Tiled or scrolled sprites reach outside the texture and repeat it.
    [InlineData(0, 0, 640, 180, true)]
    [InlineData(0, -45, 320, 180, true)]
    [InlineData(-1, 0, 320, 180, true)]
    [InlineData(0, 90, 320, 180, true)]
    [InlineData(0, 180, 320, -360, true)]
    public void A_part_within_the_texture_is_clamped_and_one_reaching_outside_repeats(float x, float y, float w, float h, bool repeats) =>
        Assert.Equal(repeats, TextureSampling.Repeats(new RectF(x, y, w, h), 320, 180));

    [Theory]
    // Texel for pixel, on whole pixels: an icon at its size, a part of an atlas, a picture turned about a whole origin.
    [InlineData(0, 0, 96, 96, 100, 40, 96, 96, 0, 0, 0, true)]
    [InlineData(32, 64, 16, 16, 7, 9, 16, 16, 0, 0, 0, true)]
    [InlineData(0, 0, 50, 50, 125, 125, 50, 50, 25, 25, 0, true)]
    [InlineData(0, 0, 96, 96, 100.0004f, 40, 96, 96, 0, 0, 0, true)]
    // Scaled, between pixels, from between texels, turned or mirrored: the filter decides the pixels.
    [InlineData(0, 0, 96, 96, 100, 40, 72, 72, 0, 0, 0, false)]
    [InlineData(0, 0, 96, 96, 100.5f, 40, 96, 96, 0, 0, 0, false)]
    [InlineData(0, -5410.07f, 1100, 700, 0, 0, 1100, 700, 0, 0, 0, false)]
    [InlineData(0, 0, 50, 50, 125, 125, 50, 50, 25.5f, 25, 0, false)]
    [InlineData(0, 0, 96, 96, 100, 40, 96, 96, 0, 0, 30, false)]
    [InlineData(96, 0, -96, 96, 100, 40, 96, 96, 0, 0, 0, false)]
    [InlineData(0, 0, 96, 96, 100, 40, 96, 97, 0, 0, 0, false)]
    public void Nearest_sampling_is_chosen_only_where_every_texel_lands_on_one_pixel(
        float sx, float sy, float sw, float sh, float dx, float dy, float dw, float dh, float ox, float oy, float rotation, bool oneToOne) =>
        Assert.Equal(oneToOne, TextureSampling.OneToOne(new RectF(sx, sy, sw, sh), new RectF(dx, dy, dw, dh), new System.Numerics.Vector2(ox, oy), rotation));
}
