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

    [Theory]
    // Kept from the last swap: shown again as they are. Two swaps old (buffers taking turns): not the frame on screen.
    [InlineData(1, true)]
    [InlineData(2, false)]
    public void A_still_screen_due_its_refresh_is_shown_again_from_its_kept_pixels_without_a_call_drawn(int age, bool presented)
    {
        var window = new KeptPixelsBackend { Age = age };
        var b = FrameSkipper.Wrap(window);
        var skipper = FrameSkipper.Of(b)!;
        var box = new RectF(800, 500, 60, 60);
        Boxes(b, box);
        int calls = window.Calls;
        Boxes(b, box);
        Assert.Equal(1, window.Ended);
        window.Present = true;
        Boxes(b, box);
        Assert.Equal(presented ? 2 : 1, window.Ended);
        Assert.Equal(presented ? 1 : 0, window.KeptFrames);
        Assert.Equal(presented ? 1 : 0, skipper.Presented);
        Assert.Equal(calls, window.Calls);
        Assert.Equal(1, window.WholeFrames);
        Assert.Equal(1, skipper.Drawn);
        if (!presented) return;
        Assert.Empty(window.Regions);
        // A change on a refresh's frame is drawn where it changed, as on any other.
        Boxes(b, box with { x = 820 });
        Assert.Equal(1, window.WholeFrames);
        Assert.Equal(2, window.KeptFrames);
        Assert.Single(skipper.LastRegions);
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

    private static readonly RectF Screen = new(0, 0, 1920, 1080);
    private static readonly RectF CardRect = new(100, 100, 800, 600);

    /// <summary>A page: a background over the whole screen, a card with rounded corners over it and a strip on the card.</summary>
    private static void Card(IGraphicsBackend b, RectF strip, Color stripColor, float cardAlpha = 1)
    {
        b.BeginFrame(Color.black);
        b.FillRect(Screen, new Color(0.2f, 0.2f, 0.3f, 1));
        b.FillRoundedRect(CardRect, 24, new Color(1, 1, 1, cardAlpha));
        b.FillRect(strip, stripColor);
        b.EndFrame();
    }

    private static float AreaOf(RectF r) => r.width * r.height;

    private static bool Overlapping(RectF a, RectF b) => a.x < b.xMax && b.x < a.xMax && a.y < b.yMax && b.y < a.yMax;

    [Fact]
    public void A_region_mostly_under_an_opaque_card_is_drawn_there_from_the_card_on_uncleared_and_around_it_from_the_background()
    {
        var window = new KeptPixelsBackend();
        var b = FrameSkipper.Wrap(window);
        var skipper = FrameSkipper.Of(b)!;
        // A translucent strip along the card's top edge, across its rounded corner: most of it lies where the card
        // is opaque.
        var strip = new RectF(100, 100, 400, 60);
        Card(b, strip, new Color(1, 0, 0, 0.5f));
        Card(b, strip, new Color(0, 1, 0, 0.5f));
        Assert.Equal(1, window.KeptFrames);
        var region = Assert.Single(skipper.LastRegions);

        // The pieces tile the region exactly: within it, apart, and as large as it together.
        Assert.True(window.Regions.Count >= 2, "pieces " + string.Join(", ", window.Regions));
        Assert.All(window.Regions, p => Assert.True(Within(p, region), "piece " + p + " in " + region));
        for (int i = 0; i < window.Regions.Count; i++)
            for (int j = i + 1; j < window.Regions.Count; j++)
                Assert.False(Overlapping(window.Regions[i], window.Regions[j]), window.Regions[i] + " and " + window.Regions[j]);
        Assert.Equal(AreaOf(region), window.Regions.Sum(AreaOf));

        // Where the card covers the piece, neither a clear nor the background under the card is drawn; elsewhere the
        // background is (and it covers its piece, so that no clear is needed there either).
        int covered = 0;
        for (int i = 0; i < window.Regions.Count; i++)
        {
            var drawn = window.DrawnInPieces.Where(d => d.Piece == i).Select(d => d.Rect).ToList();
            Assert.False(window.Cleared[i], "piece " + window.Regions[i] + " cleared");
            Assert.Contains(strip, drawn);
            if (!drawn.Contains(Screen))
            {
                covered++;
                Assert.Contains(CardRect, drawn);
                Assert.True(Within(window.Regions[i], RectF.MinMax(100, 124, 900, 676)) || Within(window.Regions[i], RectF.MinMax(124, 100, 876, 700)),
                    "piece " + window.Regions[i] + " is where the card is opaque");
            }
        }
        Assert.Equal(1, covered);
    }

    [Theory]
    [InlineData(1f, false)]
    [InlineData(0.9f, true)]
    public void Under_an_opaque_card_the_background_is_not_drawn_again_under_a_translucent_one_it_is(float cardAlpha, bool backgroundDrawn)
    {
        var window = new KeptPixelsBackend();
        var b = FrameSkipper.Wrap(window);
        Card(b, new RectF(400, 400, 20, 20), Color.red, cardAlpha);
        Card(b, new RectF(420, 400, 20, 20), Color.red, cardAlpha);
        Assert.Equal(1, window.KeptFrames);
        Assert.Equal(backgroundDrawn, window.Drawn.Contains(Screen));
        Assert.Contains(CardRect, window.Drawn);
        Assert.DoesNotContain(true, window.Cleared);
    }

    private static Texture2D Picture(byte alpha = 255)
    {
        var px = new byte[2 * 2 * 4];
        for (int i = 0; i < px.Length; i += 4) (px[i], px[i + 1], px[i + 2], px[i + 3]) = (200, 120, 40, 255);
        px[7] = alpha;
        return new Texture2D(2, 2, px);
    }

    /// <summary>A background over the whole screen and three pictures side by side over it, a third of the screen each.</summary>
    private static void Pictures(IGraphicsBackend b, Texture2D left, Texture2D middle, Texture2D right, float height = 1080,
        float middleTint = 1, float middleRotation = 0, float middleSourceWidth = 2, bool background = true)
    {
        b.BeginFrame(Color.black);
        if (background) b.FillRect(Screen, new Color(0.2f, 0.2f, 0.3f, 1));
        b.DrawTexture(left, new RectF(0, 0, 2, 2), new RectF(0, 0, 640, height), Vector2.Zero, 0, Color.white);
        b.DrawTexture(middle, new RectF(0, 0, middleSourceWidth, 2), new RectF(640, 0, 640, height), Vector2.Zero, middleRotation, new Color(1, 1, 1, middleTint));
        b.DrawTexture(right, new RectF(0, 0, 2, 2), new RectF(1280, 0, 640, height), Vector2.Zero, 0, Color.white);
        b.EndFrame();
    }

    [Theory]
    [InlineData("opaque", 255, 1f, 0f, 2f, true)]
    [InlineData("mirrored", 255, 1f, 0f, -2f, true)]
    [InlineData("one pixel translucent", 254, 1f, 0f, 2f, false)]
    [InlineData("tinted translucent", 255, 0.99f, 0f, 2f, false)]
    [InlineData("turned", 255, 1f, 90f, 2f, false)]
    public void Opaque_pictures_side_by_side_hide_the_background_under_them_and_the_window_is_not_cleared(
        string middle, byte alpha, float tint, float rotation, float sourceWidth, bool middleHides)
    {
        var window = new KeptPixelsBackend();
        var b = FrameSkipper.Wrap(window);
        Pictures(b, Picture(), Picture(alpha), Picture(), middleTint: tint, middleRotation: rotation, middleSourceWidth: sourceWidth);
        Assert.Equal(1, window.WholeFrames);
        // Every pixel is painted opaque (by the pictures, or the background where a picture does not hide it): no clear.
        Assert.False(window.WholeCleared, middle);
        Assert.DoesNotContain(true, window.Cleared);
        Assert.Equal(!middleHides, window.Drawn.Contains(Screen));
        Assert.Contains(new RectF(0, 0, 640, 1080), window.Drawn);
        Assert.Contains(new RectF(1280, 0, 640, 1080), window.Drawn);
        // The pieces tile the screen: apart, and as large as it together.
        for (int i = 0; i < window.Regions.Count; i++)
            for (int j = i + 1; j < window.Regions.Count; j++)
                Assert.False(Overlapping(window.Regions[i], window.Regions[j]), window.Regions[i] + " and " + window.Regions[j]);
        Assert.Equal(AreaOf(Screen), window.Regions.Sum(AreaOf));
        if (middleHides)
            // Each picture is a piece of its own, drawn in it (beside it only where the pieces meet).
            foreach (var x in new[] { 0f, 640f, 1280f })
            {
                var picture = new RectF(x, 0, 640, 1080);
                int piece = window.Regions.IndexOf(picture);
                Assert.True(piece >= 0, "no piece " + picture + " in " + string.Join(", ", window.Regions));
                Assert.Contains((piece, picture), window.DrawnInPieces);
            }
    }

    [Theory]
    [InlineData(1080f, false)]
    [InlineData(1000f, true)]
    public void A_whole_frame_is_cleared_first_only_where_its_calls_leave_pixels_unpainted(float height, bool cleared)
    {
        var window = new KeptPixelsBackend();
        var b = FrameSkipper.Wrap(window);
        Pictures(b, Picture(), Picture(), Picture(), height, background: false);
        Assert.Equal(cleared, window.WholeCleared);
        Assert.DoesNotContain(true, window.Cleared);
        Assert.Equal(cleared ? 0 : 1, FrameSkipper.Of(b)!.WholeUncleared);
    }

    [Theory]
    [InlineData(true, 400f, 420f)]
    [InlineData(false, 566f, 574f)]
    public void A_picture_turned_about_its_centre_changes_the_place_its_visible_pixels_reach(bool round, float least, float most)
    {
        // A disk (or a full square) of 100 x 100 pixels shown 400 px wide at the screen's centre, turned by 45 degrees.
        var px = new byte[100 * 100 * 4];
        for (int y = 0; y < 100; y++)
            for (int x = 0; x < 100; x++)
            {
                bool inside = !round || (x + 0.5f - 50) * (x + 0.5f - 50) + (y + 0.5f - 50) * (y + 0.5f - 50) <= 50 * 50;
                px[(y * 100 + x) * 4 + 3] = inside ? (byte)255 : (byte)0;
            }
        var dial = new Texture2D(100, 100, px);
        var window = new KeptPixelsBackend();
        var b = FrameSkipper.Wrap(window);
        void Turned(float angle)
        {
            b.BeginFrame(Color.black);
            b.FillRect(Screen, new Color(0.2f, 0.2f, 0.3f, 1));
            b.DrawTexture(dial, new RectF(0, 0, 100, 100), new RectF(960, 540, 400, 400), new Vector2(200, 200), angle, Color.white);
            b.EndFrame();
        }
        Turned(0);
        Turned(45);
        var region = Assert.Single(FrameSkipper.Of(b)!.LastRegions);
        // Within the region wherever the picture can show pixels; no wider than that reach allows.
        Assert.True(Within(new RectF(960 - least / 2, 540 - least / 2, least, least), region), "region " + region);
        Assert.True(region.width <= most && region.height <= most, "region " + region);
    }

    /// <summary>A graph of <paramref name="points"/> segments in its clip, a panel beside it and a bar filled to <paramref name="fill"/>.</summary>
    private static void Graph(IGraphicsBackend b, int points, float fill)
    {
        b.BeginFrame(Color.black);
        b.PushClip(new RectF(100, 100, 800, 500));
        for (int i = 0; i < points; i++) b.DrawLine(new Vector2(100 + i * 10, 300), new Vector2(110 + i * 10, 310), 4, Color.white);
        b.PopClip();
        b.FillRect(new RectF(1200, 200, 300, 300), Color.green);
        b.FillRoundedRect(new RectF(100, 900, 1600 * fill, 40), 20, Color.blue);
        b.EndFrame();
    }

    [Fact]
    public void A_clipped_list_that_grows_and_a_bar_that_fills_change_only_their_own_places()
    {
        var window = new KeptPixelsBackend();
        var b = FrameSkipper.Wrap(window);
        var skipper = FrameSkipper.Of(b)!;
        Graph(b, 30, 0.5f);
        Graph(b, 31, 0.51f);
        Assert.Equal(1, window.KeptFrames);
        var panel = new RectF(1200, 200, 300, 300);
        Assert.DoesNotContain(skipper.LastRegions, r => Overlapping(r, panel));
        Assert.DoesNotContain(panel, window.Drawn);
        var inGraph = Assert.Single(skipper.LastRegions, r => Overlapping(r, new RectF(100, 100, 800, 500)));
        Assert.True(Within(inGraph, new RectF(100, 100, 800, 500)) && inGraph.width < 40, "graph's region " + inGraph);
        // The bar's end moved 16 px: the band it swept with its round end, not the whole bar.
        var atBar = Assert.Single(skipper.LastRegions, r => Overlapping(r, new RectF(100, 900, 1600, 40)));
        Assert.True(atBar.xMin >= 900 - 20 - 4 && atBar.xMax <= 916 + 4 && atBar.width < 50, "bar's region " + atBar);
    }

    [Fact]
    public void A_change_beyond_the_screen_draws_nothing_and_leaves_the_frame_on_screen()
    {
        var window = new KeptPixelsBackend();
        var b = FrameSkipper.Wrap(window);
        var skipper = FrameSkipper.Of(b)!;
        void Page(float x)
        {
            b.BeginFrame(Color.black);
            b.FillRect(new RectF(10, 10, 100, 100), Color.red);
            b.FillRect(new RectF(x, 500, 100, 100), Color.green);
            b.EndFrame();
        }
        Page(-600);
        Page(-300);
        Page(-300);
        Assert.Equal((1, 0), (window.WholeFrames, window.KeptFrames));
        Assert.Equal((1, 2), (skipper.Drawn, skipper.Skipped));
        // The frame beyond the screen is the one compared with next: moving back on screen is a change again.
        Page(200);
        Assert.Equal(1, window.KeptFrames);
        Assert.Contains(new RectF(200, 500, 100, 100), window.Drawn);
    }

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

    [Fact]
    public void A_frame_with_the_world_in_it_is_drawn_where_it_changed_and_one_in_a_resized_window_whole()
    {
        Platform.Scenes.Runtime.CreateHeadless();
        var window = new KeptPixelsBackend();
        var b = FrameSkipper.Wrap(window);
        new Platform.Scenes.GameObject("View").AddComponent<SpriteView>().clearBackground = false;
        Boxes(b, new RectF(800, 500, 60, 60));
        Boxes(b, new RectF(820, 500, 60, 60));
        Assert.Equal((1, 1), (window.WholeFrames, window.KeptFrames));

        b.BeginFrame(Color.black);
        WorldDrawing.DrawAll(b);
        b.FillRect(new RectF(0, 0, 100, 100), Color.red);
        b.FillRoundedRect(new RectF(840, 500, 60, 60), 8, Color.green);
        b.FillRect(new RectF(1800, 1000, 100, 60), Color.red);
        b.EndFrame();
        // The world's sprites are compared like any other call: only the moved box is drawn again.
        Assert.Equal((1, 2), (window.WholeFrames, window.KeptFrames));
        Assert.All(window.Regions, r => Assert.True(r.xMin >= 790 && r.xMax <= 910, r.ToString()));

        Boxes(b, new RectF(800, 500, 60, 60));
        Boxes(b, new RectF(820, 500, 60, 60));
        int kept = window.KeptFrames, whole = window.WholeFrames;
        Assert.Equal((1, 4), (whole, kept));
        window.Resized = (1366, 768);
        Boxes(b, new RectF(800, 500, 60, 60));
        Assert.Equal((whole + 1, kept), (window.WholeFrames, window.KeptFrames));
    }
}
