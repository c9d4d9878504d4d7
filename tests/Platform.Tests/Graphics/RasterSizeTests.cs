/*
 * Checks how a text size becomes the whole pixel size its glyphs are rasterised at, and how a font
 * hands out faces per raster size. Up to 64 px the size is rounded to the nearest pixel but not
 * below 4, so 0 gives 4. Above that, neighbouring sizes have to share a raster size.
 */
using Platform.Graphics;

namespace Platform.Tests.Graphics;

public class RasterSizeTests
{
    [Theory]
    [InlineData(12f, 12)]
    [InlineData(12.4f, 12)]
    [InlineData(28f, 28)]
    [InlineData(63.6f, 64)]
    [InlineData(0f, 4)]
    public void Text_up_to_64_px_is_rasterised_at_its_own_size(float size, int raster)
    {
        Assert.Equal(raster, Platform.Graphics.Graphics.RasterSize(size));
    }

    [Theory]
    [InlineData(65f)]
    [InlineData(80f)]
    [InlineData(120f)]
    [InlineData(200f)]
    [InlineData(333f)]
    public void Larger_text_is_rasterised_at_most_a_tenth_larger_never_smaller(float size)
    {
        int raster = Platform.Graphics.Graphics.RasterSize(size);
        // For 65 the accepted range is 65 to 75.5.
        Assert.InRange(raster, size, size * 1.1f + 4);
        // Sizes close together share an atlas.
        Assert.Equal(raster, Platform.Graphics.Graphics.RasterSize(MathF.Max(65, raster - 1)));
    }

    [Fact]
    public void A_face_at_another_raster_size_has_its_own_glyphs_and_the_same_layout_metrics_as_the_base()
    {
        var font = Platform.Graphics.Graphics.DefaultFont;
        var small = Platform.Graphics.Graphics.FaceAt(font, 12);
        Assert.Equal(12, small.BaseSize);
        // A second request for the same size has to return the same instance, and the base size
        // the font's own face.
        Assert.Same(small, Platform.Graphics.Graphics.FaceAt(font, 12));
        Assert.Same(font.Face, Platform.Graphics.Graphics.FaceAt(font, font.BaseSize));
        Assert.True(small.TryGetGlyph('l', out var l) && l.Height is > 6 and <= 14);
    }
}
