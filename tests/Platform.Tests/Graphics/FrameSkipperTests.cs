using System.Numerics;
using Platform.Graphics;

namespace Platform.Tests.Graphics;

public class FrameSkipperTests
{
    private static readonly RectF Box = new(10, 20, 100, 50);

    private static void Frame(IGraphicsBackend b, Color fill, Texture2D? tex = null, string? text = null)
    {
        b.BeginFrame(Color.black);
        b.PushClip(new RectF(0, 0, 400, 300));
        b.FillRoundedRect(Box, 8, fill);
        if (tex != null) b.DrawTexture(tex, new RectF(0, 0, 2, 2), Box, Vector2.Zero, 0, Color.white);
        if (text != null) b.DrawText(Platform.Graphics.Graphics.DefaultFont, text, new Vector2(5, 5), 24, 0, Color.white);
        b.DrawLine(new Vector2(0, 0), new Vector2(50, 50), 2, fill);
        b.PopClip();
        b.EndFrame();
    }

    [Fact]
    public void A_frame_like_the_one_on_screen_is_not_drawn_again_and_a_changed_one_is()
    {
        var inner = new HeadlessBackend();
        var b = FrameSkipper.Wrap(inner);
        var skipper = FrameSkipper.Of(b)!;
        Frame(b, Color.red, text: "Still");
        Frame(b, Color.red, text: "Still");
        Frame(b, Color.red, text: "Still");
        Assert.Equal(1, inner.FramesDrawn);
        Assert.Equal((1, 2), (skipper.Drawn, skipper.Skipped));
        // The recorded frame reaches the backend whole and in order.
        Assert.Equal(new[] { DrawKind.RoundedRect, DrawKind.Text, DrawKind.Line }, inner.LastFrame.Select(c => c.Kind));
        Assert.Equal(new RectF(0, 0, 400, 300), inner.LastFrame[0].Clip);

        Frame(b, Color.red, text: "Moved");
        Frame(b, Color.green, text: "Moved");
        Assert.Equal(3, inner.FramesDrawn);
        Assert.Equal(Color.green, inner.LastFrame[0].Color);
    }

    [Fact]
    public void New_pixels_in_the_same_texture_are_drawn()
    {
        var inner = new HeadlessBackend();
        var b = FrameSkipper.Wrap(inner);
        var video = new Texture2D(2, 2);
        Frame(b, Color.red, video);
        Frame(b, Color.red, video);
        Assert.Equal(1, inner.FramesDrawn);
        video.Pixels[0] = 255;
        video.Apply();
        Frame(b, Color.red, video);
        Assert.Equal(2, inner.FramesDrawn);
    }

    [Fact]
    public void A_screenshot_draws_the_frame_even_when_it_is_unchanged_and_queries_answer_inside_a_frame()
    {
        var inner = new HeadlessBackend(640, 480);
        var b = FrameSkipper.Wrap(inner);
        Frame(b, Color.red);
        b.BeginFrame(Color.black);
        b.FillRoundedRect(Box, 8, Color.red);
        Assert.Equal(640, b.ScreenWidth);
        Assert.True(b.MeasureText(Platform.Graphics.Graphics.DefaultFont, "Wide text", 24, 0).X > 50);
        Assert.False(b.SaveScreenshot("/nonexistent/shot.png")); // headless: no pixels, but the frame was drawn for it
        b.EndFrame();
        Assert.Equal(2, inner.FramesDrawn);
        Assert.Single(inner.LastFrame);
    }

    [Fact]
    public void With_a_shortest_interval_a_change_waits_for_it_and_is_then_drawn()
    {
        var inner = new HeadlessBackend();
        var b = FrameSkipper.Wrap(inner);
        var skipper = FrameSkipper.Of(b)!;
        double now = 0;
        skipper.Clock = () => now;
        skipper.MinInterval = TimeSpan.FromSeconds(1.0 / 30);
        Frame(b, Color.red);
        now += 1.0 / 60;
        Frame(b, Color.green);
        Assert.Equal(1, inner.FramesDrawn);
        now += 1.0 / 60;
        Frame(b, Color.green);
        Assert.Equal(2, inner.FramesDrawn);
        Assert.Equal(Color.green, inner.LastFrame[0].Color);
    }

    /// <summary>Three boxes far apart, the middle one as the case says; the first frame draws them whole.</summary>
    private static void Boxes(IGraphicsBackend b, RectF middle, bool extra = false, RectF? clip = null)
    {
        b.BeginFrame(Color.black);
        b.FillRect(new RectF(0, 0, 100, 100), Color.red);
        if (clip is { } c) b.PushClip(c);
        b.FillRoundedRect(middle, 8, Color.green);
        if (clip != null) b.PopClip();
        if (extra) b.FillRect(new RectF(900, 600, 50, 50), Color.blue);
        b.FillRect(new RectF(1800, 1000, 100, 60), Color.red);
        b.EndFrame();
    }

    public static TheoryData<string, RectF, bool, RectF?, RectF> Changes => new()
    {
        // what changed, the middle box, an added box, a clip; a rectangle the region must cover
        { "moved", new RectF(820, 500, 60, 60), false, null, RectF.MinMax(800, 500, 880, 560) },
        { "added", new RectF(800, 500, 60, 60), true, null, new RectF(900, 600, 50, 50) },
        { "clip", new RectF(800, 500, 60, 60), false, new RectF(800, 500, 30, 60), new RectF(800, 500, 60, 60) },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_is_drawn_again_only_in_a_region_that_covers_it_before_and_after(string change, RectF middle, bool extra, RectF? clip, RectF covered)
    {
        var window = new KeptPixelsBackend();
        var b = FrameSkipper.Wrap(window);
        var skipper = FrameSkipper.Of(b)!;
        Boxes(b, new RectF(800, 500, 60, 60));
        Assert.Equal(1, window.WholeFrames);
        Boxes(b, middle, extra, clip);
        Assert.True(window.KeptFrames == 1, change + ": drawn in regions");
        var region = Assert.Single(skipper.LastRegions);
        Assert.All(window.Regions, piece => Assert.True(Within(piece, region), change + ": piece " + piece + " in " + region));
        Assert.True(region.xMin <= covered.xMin && region.yMin <= covered.yMin && region.xMax >= covered.xMax && region.yMax >= covered.yMax,
            change + ": region " + region + " covers " + covered);
        // the corner boxes are neither inside the region nor drawn again
        Assert.True(region.xMin > 100 && region.xMax < 1800, change + ": region " + region);
        Assert.DoesNotContain(new RectF(0, 0, 100, 100), window.Drawn);
        Assert.Equal(1, skipper.DrawnInRegions);
    }

    private static bool Within(RectF inner, RectF outer) =>
        inner.xMin >= outer.xMin && inner.yMin >= outer.yMin && inner.xMax <= outer.xMax && inner.yMax <= outer.yMax;

    [Fact]
    public void Without_kept_pixels_or_when_the_window_asks_a_changed_frame_is_drawn_whole()
    {
        var window = new KeptPixelsBackend();
        var b = FrameSkipper.Wrap(window);
        FrameSkipper.Of(b)!.RedrawRegions = false;
        Boxes(b, new RectF(800, 500, 60, 60));
        Boxes(b, new RectF(820, 500, 60, 60));
        Assert.Equal((2, 0), (window.WholeFrames, window.KeptFrames));
        FrameSkipper.Of(b)!.RedrawRegions = true;
        window.Redraw = true;
        Boxes(b, new RectF(820, 500, 60, 60));
        Assert.Equal((3, 0), (window.WholeFrames, window.KeptFrames));
    }
}
