/*
 * Loads the start scene without a display, in a landscape and a portrait window, and reads the
 * texts back from the draw calls the headless backend recorded for one frame. It checks their
 * wording and order, their horizontal extent and the font behind them.
 */
using Fixtures;
using MiravonHome.Frame;
using Platform.Graphics;
using Platform.Scenes;

namespace MiravonHome.Tests.Frame;

public class StartSceneTests
{
    [Theory]
    [InlineData(1280, 800)]
    [InlineData(480, 800)]
    public void The_start_screen_draws_name_version_and_the_sample_inside_the_screen_with_real_glyphs(int width, int height)
    {
        using var folder = new TempDataFolder(product: "Zuvo");
        var rt = Runtime.CreateHeadless();
        var backend = new HeadlessBackend(width, height);
        // The backend is static, so the finally block puts a default one in its place even when an
        // assertion fails.
        Graphics.Backend = backend;
        try
        {
            StartScene.Register(rt.Scenes);
            rt.Scenes.LoadSceneNow(StartScene.Name);
            backend.BeginFrame(Color.black);
            rt.Step();
            backend.EndFrame();

            var texts = backend.LastFrame.Where(c => c.Kind == DrawKind.Text).ToList();
            Assert.Equal(new[] { "Zuvo", "Version 1.0.0", StartScene.SampleText }, texts.Select(t => t.Text));
            Assert.All(texts, t => Assert.True(t.Rect.xMin >= 0 && t.Rect.xMax <= width + 0.5f, t.Text + " leaves the screen"));
            Assert.All(texts, t => Assert.Same(Graphics.DefaultFont, t.Font));
            // Accented Latin, Greek and CJK all come from a font file, none falls back to the '?' glyph.
            var face = Graphics.DefaultFont.Face;
            foreach (var cp in FontFace.Codepoints(StartScene.SampleText).Where(c => c != ' '))
            {
                Assert.True(face.TryGetGlyph(cp, out var m), "no glyph for U+" + cp.ToString("X4"));
                // A glyph being found is not enough: its own code point must match, or a
                // substitute glyph would pass.
                Assert.Equal(cp, m.Codepoint);
            }
        }
        finally { Graphics.Backend = new HeadlessBackend(); }
    }
}
