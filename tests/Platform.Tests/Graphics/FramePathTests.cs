using System.Numerics;
using Platform.Graphics;
using Platform.Scenes;
using Platform.Ui;

namespace Platform.Tests.Graphics;

/// <summary>The UI drawn through the frame skipper as the program's window draws it: a still screen, and the same
/// screen with one live value.</summary>
public class FramePathTests
{
    private sealed class Screen
    {
        public readonly Runtime Rt = Runtime.CreateHeadless();
        public readonly KeptPixelsBackend Window = new();
        public readonly IGraphicsBackend Backend;
        public readonly FrameSkipper Skipper;
        public readonly Text Value;
        public readonly Image Marker;
        public readonly Image Card;
        public readonly Image Fill;

        public Screen()
        {
            Backend = FrameSkipper.Wrap(Window);
            Skipper = FrameSkipper.Of(Backend)!;
            UiSystem.Backend = Backend;
            UiSystem.EnsureAttached();
            var canvas = UiFactory.Canvas();
            var root = canvas.rectTransform;
            var header = UiFactory.Box(root, "Header", new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, 120), Vector2.Zero);
            header.gameObject.AddComponent<Image>().color = Color.white;
            UiFactory.Label(header, "Title", "Exercise", 56, Color.black, TextAnchor.MiddleLeft);
            var card = UiFactory.Box(root, "Card", new Vector2(0, 0), new Vector2(0, 0), Vector2.Zero, new Vector2(600, 400), new Vector2(64, 64));
            Card = card.gameObject.AddComponent<Image>();
            Card.color = new Color(0.9f, 0.9f, 1f, 1);
            UiFactory.Label(card, "Hint", "Lift the leg slowly", 32, Color.black, TextAnchor.UpperLeft);
            var list = UiFactory.Box(root, "List", new Vector2(1, 0), new Vector2(1, 0), new Vector2(1, 0), new Vector2(500, 600), new Vector2(-64, 64));
            list.gameObject.AddComponent<RectMask2D>();
            for (int i = 0; i < 6; i++)
            {
                var row = UiFactory.Box(list, "Row" + i, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, 96), new Vector2(0, -i * 104));
                row.gameObject.AddComponent<Image>().color = Color.white;
                UiFactory.Label(row, "Label", "Row " + i, 28, Color.black, TextAnchor.MiddleLeft);
            }
            var gauge = UiFactory.Box(root, "Gauge", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(300, 300), Vector2.Zero);
            Value = UiFactory.Label(gauge, "Angle", "0°", 80, Color.black, TextAnchor.MiddleCenter);
            var marker = UiFactory.Box(gauge, "Marker", new Vector2(0, 0), new Vector2(0, 0), Vector2.Zero, new Vector2(24, 24), Vector2.Zero);
            Marker = marker.gameObject.AddComponent<Image>();
            Marker.color = Color.red;
            var fill = UiFactory.Box(gauge, "Fill", new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 20), Vector2.Zero);
            Fill = fill.gameObject.AddComponent<Image>();
            Fill.color = Color.green;
        }

        /// <summary>One frame as the program runs it: the backend's frame around the runtime's.</summary>
        public void Frame()
        {
            Backend.BeginFrame(Color.black);
            Rt.Step(1f / 60);
            Backend.EndFrame();
        }
    }

    [Fact]
    public void A_still_screen_is_drawn_once_and_then_not_again_and_its_frames_allocate_nothing()
    {
        var s = new Screen();
        for (int i = 0; i < 10; i++) s.Frame();
        int drawn = s.Skipper.Drawn, calls = s.Window.Calls;
        Assert.True(drawn >= 1 && calls > 10, "the screen was drawn: " + calls + " calls");

        // The least of three runs of frames: a steady frame's own allocation shows in every run, while a one-off of
        // the runtime's (a method promoted by the JIT on a busy machine) shows in one only.
        long perFrame = long.MaxValue;
        for (int run = 0; run < 3; run++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 120; i++) s.Frame();
            perFrame = Math.Min(perFrame, (GC.GetAllocatedBytesForCurrentThread() - before) / 120);
        }

        Assert.Equal(drawn, s.Skipper.Drawn);
        Assert.Equal(calls, s.Window.Calls);
        Assert.Equal(10 + 3 * 120, s.Window.Ended + s.Skipper.Skipped);
        Assert.True(perFrame <= 32, "a still frame allocated " + perFrame + " bytes");
    }

    [Fact]
    public void A_live_gauge_is_drawn_on_every_frame_it_moves_only_where_it_moved_and_without_allocating()
    {
        var s = new Screen();
        s.Fill.type = Image.Type.Filled;
        for (int i = 0; i < 10; i++) s.Frame();
        var card = s.Window.Drawn.Single(r => r.width == 600 && r.height == 400);

        // Some frames of the same movement first, so that every list the frames use has grown to its size.
        for (int i = 0; i < 30; i++)
        {
            s.Marker.rectTransform.anchoredPosition = new Vector2(300 - i, 0);
            s.Fill.fillAmount = i / 30f;
            s.Frame();
        }
        const int frames = 120;
        // Checked after the run: the assertions' own objects must not count as the frames' allocations.
        var drawnEach = new bool[frames];
        var overCard = new bool[frames];
        var regions = new int[frames];
        // The least of three runs of the movement, as for the still screen; the last run's frames are checked.
        long perFrame = long.MaxValue;
        int inRegionsBefore = 0;
        for (int run = 0; run < 3; run++)
        {
            inRegionsBefore = s.Skipper.DrawnInRegions;
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < frames; i++)
            {
                int drawn = s.Skipper.Drawn;
                s.Marker.rectTransform.anchoredPosition = new Vector2(2 + i * 2, 0);
                s.Fill.fillAmount = (i + 1) / (float)frames;
                s.Frame();
                drawnEach[i] = s.Skipper.Drawn == drawn + 1;
                regions[i] = s.Skipper.LastRegions.Count;
                // Drawn over the last frame's pixels, in the gauge's region, not over the card beside it.
                foreach (var r in s.Window.Regions) overCard[i] |= Overlap(r, card);
                overCard[i] |= s.Window.Drawn.Contains(card);
            }
            perFrame = Math.Min(perFrame, (GC.GetAllocatedBytesForCurrentThread() - before) / frames);
        }

        Assert.All(drawnEach, Assert.True);
        Assert.All(regions, n => Assert.InRange(n, 1, FrameSkipper.MaxRegions));
        Assert.All(overCard, Assert.False);
        Assert.Equal(frames, s.Skipper.DrawnInRegions - inRegionsBefore);
        Assert.True(perFrame <= 32, "a live frame allocated " + perFrame + " bytes");
    }

    [Fact]
    public void A_changed_text_is_drawn_again_in_its_own_region()
    {
        var s = new Screen();
        for (int i = 0; i < 10; i++) s.Frame();
        s.Value.text = "42°";
        s.Frame();
        var region = Assert.Single(s.Skipper.LastRegions);
        Assert.NotEmpty(s.Window.Regions);
        var gauge = new RectF(1920 / 2f - 150, 1080 / 2f - 150, 300, 300);
        Assert.True(Overlap(region, gauge) && region.width < 400 && region.height < 400, "region " + region);
    }

    private static bool Overlap(RectF a, RectF b) => a.x < b.xMax && b.x < a.xMax && a.y < b.yMax && b.y < a.yMax;
}
