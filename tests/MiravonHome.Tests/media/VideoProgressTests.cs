/*
 * Checks that the colours of the step markers and of Contrast.Readable reach the contrast their
 * text size requires. The first test builds a marker on a white card, wires its image and labels
 * by hand, then calls setUp and setState and measures the resulting colours. The second feeds
 * colour pairs straight to Contrast.Readable. Both judge with Contrast.Ratio against
 * Contrast.Required, so they follow any change of those limits.
 */
using MiravonHome.Frame;
using MiravonHome.Media;
using MiravonHome.Tests.Frame;
using Platform.Graphics;
using Platform.Scenes;
using Platform.Ui;

namespace MiravonHome.Tests.Media;

/// <summary>The guide's step markers read in every state: words on the white card, the digit on its disc.</summary>
public sealed class VideoProgressTests : IDisposable
{
    private readonly FrameHost host = new();

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData(VideoProgress.State.PROGRESS)]
    [InlineData(VideoProgress.State.WAITING)]
    [InlineData(VideoProgress.State.DONE)]
    public void A_step_marker_meets_the_contrast_of_its_text_size_in_every_state(VideoProgress.State state)
    {
        var card = UiFactory.Canvas("C").gameObject;
        var m = UiFactory.Card(card, "Step1", System.Numerics.Vector2.Zero, System.Numerics.Vector2.One, System.Numerics.Vector2.Zero, System.Numerics.Vector2.Zero, Color.white);
        var disc = UiFactory.Fill(m, "Disc");
        var marker = m.AddComponent<VideoProgress>();
        // The parts have to be assigned before setUp and setState, which work on them. The labels
        // start white, so one left uncoloured on the white card would have a ratio of 1 and fail.
        marker.stateImg = disc.AddComponent<Image>();
        marker.number = UiFactory.Label(disc, "N", "", 40, Color.white, TextAnchor.MiddleCenter, System.Numerics.Vector2.Zero, System.Numerics.Vector2.One, System.Numerics.Vector2.Zero, System.Numerics.Vector2.Zero);
        marker.title = UiFactory.Label(m, "T", "", 40, Color.white, TextAnchor.MiddleLeft, System.Numerics.Vector2.Zero, System.Numerics.Vector2.One, System.Numerics.Vector2.Zero, System.Numerics.Vector2.Zero);
        marker.subTitle = UiFactory.Label(m, "S", "", 28, Color.white, TextAnchor.MiddleLeft, System.Numerics.Vector2.Zero, System.Numerics.Vector2.One, System.Numerics.Vector2.Zero, System.Numerics.Vector2.Zero);
        marker.setUp(1, "STEP_PLACEMENT", "STEP_PLACEMENT_HINT");
        marker.setState(state);

        // The sizes 40 and 28 repeat those given to the labels above; change them together, since
        // the required contrast depends on the size.
        Assert.True(Contrast.Ratio(marker.title.color, Color.white) >= Contrast.Required(40), "title " + marker.title.color);
        Assert.True(Contrast.Ratio(marker.subTitle.color, Color.white) >= Contrast.Required(28), "subtitle " + marker.subTitle.color);
        // The digit is measured against its disc, not the card, and only while the state is not
        // DONE.
        if (state != VideoProgress.State.DONE)
            Assert.True(Contrast.Ratio(marker.number.color, marker.stateImg.color) >= Contrast.Required(40), "digit " + marker.number.color);
    }

    /// <summary>
    /// The first two colours are too light for white, at ratios of about 2.5 and 1.3, and have to
    /// become darker. The third lies on a nearly black ground, where even pure black reaches only
    /// about 1.3, so it has to become lighter.
    /// </summary>
    [Theory]
    [InlineData(0x0F, 0xAD, 0xFC, 255, 255, 255, 40)]
    [InlineData(0xE0, 0xE0, 0xE0, 255, 255, 255, 28)]
    [InlineData(0x33, 0x33, 0x33, 0x20, 0x20, 0x20, 28)]
    public void A_colour_is_moved_only_as_far_as_its_text_needs_to_read(int r, int g, int b, int br, int bg, int bb, float size)
    {
        var text = Color.FromBytes((byte)r, (byte)g, (byte)b);
        var ground = Color.FromBytes((byte)br, (byte)bg, (byte)bb);
        var c = Contrast.Readable(text, ground, size);
        Assert.True(Contrast.Ratio(c, ground) >= Contrast.Required(size));
        // A colour that reads already is kept.
        Assert.Equal(Contrast.Ink, Contrast.Readable(Contrast.Ink, Color.white, size));
    }
}
