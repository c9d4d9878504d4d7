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
}
