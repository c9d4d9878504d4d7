/*
 * Checks the recording backend directly and through the static graphics facade. Draw calls made
 * between BeginFrame and EndFrame are read back from LastFrame, so each frame is ended before its
 * record is asserted. The facade's backend is shared by the whole process, so the test that swaps
 * it puts the earlier one back in a finally block.
 */
using System.Numerics;
using Platform.Graphics;
using GraphicsFacade = Platform.Graphics.Graphics;

namespace Platform.Tests.Graphics;

public class HeadlessBackendTests
{
    [Fact]
    public void Draw_calls_are_recorded_per_frame_with_the_intersected_clip()
    {
        var g = new HeadlessBackend(800, 600);
        var font = g.LoadFont(FontHandle.SystemFont, 32);
        g.BeginFrame(Color.black);
        g.FillRect(new RectF(0, 0, 10, 10), Color.red);
        g.PushClip(new RectF(0, 0, 100, 100));
        // The two clips overlap from (50, 50) to (100, 100), so the text is recorded with a 50 by
        // 50 clip. One pop brings the outer clip back for the circle.
        g.PushClip(new RectF(50, 50, 100, 100));
        g.DrawText(font, "Ciao Ω 中", new Vector2(60, 60), 20, 0, Color.white);
        g.PopClip();
        g.FillCircle(new Vector2(5, 5), 2, Color.blue);
        g.PopClip();
        g.PopClip(); // one too many is harmless
        g.EndFrame();

        Assert.Equal(3, g.LastFrame.Count);
        Assert.Null(g.LastFrame[0].Clip);
        Assert.Equal(new RectF(50, 50, 50, 50), g.LastFrame[1].Clip);
        Assert.Equal(new RectF(0, 0, 100, 100), g.LastFrame[2].Clip);
        Assert.Equal(new[] { "Ciao Ω 中" }, g.LastFrameTexts);
        Assert.Equal(g.MeasureText(font, "Ciao Ω 中", 20, 0).X, g.LastFrame[1].Rect.width);

        // An empty frame replaces the earlier record but still counts as drawn.
        g.BeginFrame(Color.black);
        g.EndFrame();
        Assert.Empty(g.LastFrame);
        Assert.Equal(2, g.FramesDrawn);
    }

    [Fact]
    public void Headless_has_no_window_and_no_screenshot()
    {
        var g = new HeadlessBackend(1024, 768);
        Assert.False(g.HasWindow);
        Assert.Equal(1024, g.ScreenWidth);
        g.BeginFrame(Color.black);
        g.EndFrame();
        var path = Path.Combine(Path.GetTempPath(), "headless-" + Guid.NewGuid() + ".png");
        Assert.False(g.SaveScreenshot(path));
        Assert.False(File.Exists(path));
    }

    [Fact]
    public void The_facade_reloads_its_default_font_when_the_backend_changes()
    {
        var before = GraphicsFacade.Backend;
        try
        {
            var a = new HeadlessBackend();
            GraphicsFacade.Backend = a;
            var fa = GraphicsFacade.DefaultFont;
            // Repeated reads give one cached font, and only assigning another backend may replace
            // it.
            Assert.Same(fa, GraphicsFacade.DefaultFont);
            GraphicsFacade.Backend = new HeadlessBackend();
            Assert.NotSame(fa, GraphicsFacade.DefaultFont);
            Assert.Equal(FontHandle.SystemFont, GraphicsFacade.DefaultFont.Path);
        }
        finally { GraphicsFacade.Backend = before; }
    }
}
