using Platform.Graphics;

namespace Platform.Tests.Graphics;

public class FontFaceTests
{
    private static FontFace SystemFace(int size = 32) => new(SystemFonts.Chain(), size);

    [Fact]
    public void The_system_chain_is_DejaVu_Sans_then_Droid_Sans_Fallback_as_single_font_files()
    {
        var chain = SystemFonts.Chain();
        Assert.Equal(2, chain.Count);
        Assert.StartsWith("DejaVuSans", Path.GetFileName(chain[0]));
        Assert.StartsWith("DroidSansFallback", Path.GetFileName(chain[1]));
        Assert.All(chain, f => Assert.EndsWith(".ttf", f));
    }

    [Theory]
    [InlineData('é')]
    [InlineData('Ω')]
    [InlineData('ć')]
    [InlineData('中')]
    [InlineData('リ')]
    public void Latin_Greek_and_CJK_glyphs_have_real_metrics(char ch)
    {
        using var face = SystemFace();
        Assert.True(face.TryGetGlyph(ch, out var m));
        Assert.Equal(ch, m.Codepoint);
        Assert.True(m.Advance > 0 && m.Width > 0 && m.Height > 0);
    }

    [Fact]
    public void CJK_glyphs_are_added_on_demand_once()
    {
        using var face = SystemFace();
        int before = face.GlyphCount, version = face.Version;
        Assert.True(face.Ensure("康复训练"));
        Assert.Equal(before + 4, face.GlyphCount);
        Assert.True(face.Version > version);
        Assert.False(face.Ensure("训练康复"));
        Assert.Equal(before + 4, face.GlyphCount);
    }

    [Fact]
    public void Rasterised_atlas_holds_ink_for_accented_Greek_and_CJK_glyphs()
    {
        using var face = SystemFace(48);
        face.Ensure("è Ω 中");
        var image = face.BuildAtlas();
        try
        {
            foreach (var ch in new[] { 'è', 'Ω', '中' })
            {
                int gi = face.GlyphIndex(ch);
                var r = face.AtlasRect(gi);
                Assert.True(r.Width > 0 && r.Height > 0, "no atlas cell for " + ch);
                Assert.True(Ink(image, r) > 20, "blank glyph " + ch);
            }
        }
        finally { Raylib_cs.Raylib.UnloadImage(image); }
    }

    private static int Ink(Raylib_cs.Image image, Raylib_cs.Rectangle r)
    {
        int n = 0;
        for (int y = (int)r.Y; y < (int)(r.Y + r.Height); y++)
            for (int x = (int)r.X; x < (int)(r.X + r.Width); x++)
                if (Raylib_cs.Raylib.GetImageColor(image, x, y).A > 128) n++;
        return n;
    }

    [Fact]
    public void Measure_scales_with_size_adds_spacing_between_glyphs_and_stacks_lines()
    {
        using var face = SystemFace();
        var one = face.Measure("Abc", 20, 0);
        var two = face.Measure("Abc", 40, 0);
        Assert.Equal(one.X * 2, two.X, 2);
        Assert.Equal(one.X + 2 * 3, face.Measure("Abc", 20, 3).X, 2);
        var lines = face.Measure("Abc\nA", 20, 0);
        Assert.Equal(one.X, lines.X, 2);
        Assert.Equal(20 + 20 * FontFace.LineHeightFactor, lines.Y, 2);
        Assert.Equal(face.Advance('A', 20) + face.Advance('中', 20), face.Measure("A中", 20, 0).X, 2);
    }

    [Fact]
    public void A_codepoint_no_font_has_is_measured_as_a_question_mark()
    {
        using var face = SystemFace();
        Assert.True(face.TryGetGlyph(0x10FFFD, out var m));
        Assert.Equal('?', m.Codepoint);
        Assert.Equal(face.Advance('?', 20), face.Advance(0x10FFFD, 20), 3);
    }

    [Fact]
    public void Without_any_font_file_text_still_has_estimated_sizes()
    {
        using var face = new FontFace(Array.Empty<string>(), 32);
        Assert.False(face.HasGlyphs);
        var m = face.Measure("Hello 中", 16, 0);
        Assert.True(m.X > 0);
        Assert.Equal(16, m.Y);
    }

    [Fact]
    public void A_missing_font_file_is_warned_about_and_the_system_font_is_used()
    {
        var warnings = new List<string>();
        void Log(string m, string s, Platform.Scenes.LogType t) { if (t == Platform.Scenes.LogType.Warning) warnings.Add(m); }
        Platform.Scenes.Debug.logMessageReceivedThreaded += Log;
        try
        {
            var backend = new HeadlessBackend();
            var font = backend.LoadFont("/nonexistent/font.ttf", 24);
            Assert.Contains(warnings, w => w.Contains("/nonexistent/font.ttf"));
            Assert.True(font.Face.HasGlyphs);
            Assert.True(backend.MeasureText(font, "Καλημέρα", 24, 0).X > 0);
        }
        finally { Platform.Scenes.Debug.logMessageReceivedThreaded -= Log; }
    }

    /// <summary>
    /// At one size a Chinese character is as large as the Latin text beside it, on the same baseline: the fallback
    /// file is rasterised at the size that gives it the first file's em (Droid Sans Fallback's ascent-to-descent
    /// height is a larger share of its em than DejaVu Sans's, so at one nominal size its ideographs came out an
    /// eighth smaller).
    /// </summary>
    [Theory]
    [InlineData(28)]
    [InlineData(40)]
    public void A_Chinese_character_stands_taller_than_a_Latin_capital_on_its_baseline(int size)
    {
        using var face = SystemFace(size);
        face.Ensure("中国");
        Assert.True(face.TryGetGlyph('中', out var cjk));
        Assert.True(face.TryGetGlyph('H', out var latin));
        // an ideograph fills about 0.87 em, a DejaVu capital 0.73 em
        Assert.InRange(cjk.Height / latin.Height, 1.12f, 1.3f);
        float em = size / 1.164f;
        Assert.InRange(cjk.Advance, 0.95f * em, 1.05f * em);
        // the ideograph's foot sits a little under the capital's, never a line's fraction off
        Assert.InRange(cjk.OffsetY + cjk.Height - (latin.OffsetY + latin.Height), -0.02f * em, 0.15f * em);
    }
}
