/*
 * Checks how text is laid out and drawn: markup tags, alignment, wrapping, best fit, caret places,
 * capitals and effects. Tests either read the layout from textInfo, which needs no Step, or run a
 * frame and look at the glyph calls kept by the recording backend. With that backend a glyph is
 * half its size wide, so expected positions can be counted in characters. Text coordinates run
 * upwards while recorded screen positions run downwards, which flips the sign of vertical offsets.
 */
using System.Numerics;
using Platform.Graphics;
using Platform.Ui;

namespace Platform.Tests.Ui;

public class TextTests
{
    private static Text MakeText(UiTestKit kit, string s, float w = 600, float h = 300)
    {
        var r = kit.Box(kit.Root, "text", Vector2.Zero, Vector2.Zero, Vector2.Zero, new(w, h), new(100, 100));
        var t = r.gameObject.AddComponent<Text>();
        t.fontSize = 20;
        t.color = Color.black;
        t.text = s;
        return t;
    }

    [Fact]
    public void Color_tags_colour_their_characters_and_are_not_shown()
    {
        var kit = new UiTestKit(record: true);
        var t = MakeText(kit, "a<color=#FF0000>bc</color>d<color=green>e</color><b>f</b><bogus>");
        kit.Rt.Step();
        var glyphs = kit.Backend!.Calls.Where(c => c.Kind == "Glyph").ToList();
        // Known tags vanish from the output, while the unknown one is drawn as plain characters.
        Assert.Equal("abcdef<bogus>", string.Concat(glyphs.Select(g => (char)g.Codepoint)));
        Assert.Equal(Color.black, glyphs[0].Color);
        Assert.Equal(Color.red, glyphs[1].Color);
        Assert.Equal(Color.red, glyphs[2].Color);
        Assert.Equal(Color.black, glyphs[3].Color);
        Assert.Equal(Color.green, glyphs[4].Color);
        // Character 5 is the f, as tags take no index.
        Assert.True(t.textInfo.characterInfo[5].bold);
    }

    [Fact]
    public void Align_tags_and_alignment_place_the_lines()
    {
        var kit = new UiTestKit(record: true);
        // the recording backend gives every glyph half its size: 10 units at size 20
        var t = MakeText(kit, "left\n<align=right>right</align>\n<align=center>mid</align>");
        var ti = t.textInfo;
        Assert.Equal(3, ti.lineCount);
        var rect = t.rectTransform.rect;
        Assert.Equal(rect.xMin, ti.characterInfo[0].topLeft.X, 2);
        // Line breaks do take an index, so the second line starts at 5 and the third at 11.
        int r = "left\n".Length;
        Assert.Equal(rect.xMax - 50, ti.characterInfo[r].topLeft.X, 2);
        int m = "left\nright\n".Length;
        Assert.Equal(rect.center.X - 15, ti.characterInfo[m].topLeft.X, 2);
        // The glyph is centred in its 24 high line, so its top lies 2 under the top of the rect.
        Assert.Equal(rect.yMax, ti.characterInfo[0].topLeft.Y + (20 * 1.2f - 20) / 2, 2);

        t.text = "xx";
        t.alignment = TextAnchor.LowerRight;
        ti = t.textInfo;
        Assert.Equal(rect.xMax - 20, ti.characterInfo[0].topLeft.X, 2);
        Assert.True(ti.characterInfo[0].bottomRight.Y < rect.yMin + 5);
    }

    [Fact]
    public void Quoted_align_tags_left_open_set_each_following_line()
    {
        var kit = new UiTestKit(record: true);
        // a status overlay opens a new alignment on every line and never closes one
        var t = MakeText(kit, "<align=\"right\">Devices\n<align=\"right\">2\n<align=\"flush\"> -- Polar --\n<align=\"right\">[<color=#00D4A1>OK</color>]");
        var ti = t.textInfo;
        Assert.Equal(4, ti.lineCount);
        var rect = t.rectTransform.rect;
        // Finds the right edge through the line's last character; tags are not counted, so the
        // indexes hold for marked-up lines too.
        float LineRight(int line) { var l = ti.lineInfo[line]; return ti.characterInfo[l.firstCharacterIndex + l.characterCount - 1].bottomRight.X; }
        float LineLeft(int line) => ti.characterInfo[ti.lineInfo[line].firstCharacterIndex].topLeft.X;
        Assert.Equal(rect.xMax, LineRight(0), 1);
        Assert.Equal(rect.xMax, LineRight(1), 1);
        // The flush line is checked at its left edge, to show that the right alignment opened
        // before it no longer applies.
        Assert.Equal(rect.xMin, LineLeft(2), 1);
        Assert.Equal(rect.xMax, LineRight(3), 1);
        kit.Rt.Step();
        var glyphs = kit.Backend!.Calls.Where(c => c.Kind == "Glyph").ToList();
        Assert.DoesNotContain(glyphs, g => g.Codepoint == '<');
        // The capital O occurs only in the coloured word, so the first match is the right glyph.
        Assert.Equal(Color.FromBytes(0x00, 0xD4, 0xA1, 0xFF), glyphs.First(g => g.Codepoint == 'O').Color);
    }

    [Fact]
    public void Caret_after_a_final_line_break_starts_the_next_line()
    {
        var kit = new UiTestKit();
        var t = MakeText(kit, "ab\n");
        var (first, h) = t.CaretAt(0);
        // Index 3 lies behind the last character: the caret goes to the left edge, one line height
        // of 24 lower.
        var (end, _) = t.CaretAt(3);
        Assert.Equal(t.rectTransform.rect.xMin, end.X, 2);
        Assert.Equal(first.Y - 20 * 1.2f, end.Y, 2);
        Assert.Equal(20, h, 2);

        // a line break in the middle: before it is the end of its line, an empty line's break starts that line
        t.text = "a\n\nb";
        var (afterA, _) = t.CaretAt(1);
        // Index 2 stands before the second break, on the empty line, so it has that line's start
        // and height.
        var (empty, _) = t.CaretAt(2);
        Assert.Equal(first.Y, afterA.Y, 2);
        Assert.True(afterA.X > t.rectTransform.rect.xMin);
        Assert.Equal(t.rectTransform.rect.xMin, empty.X, 2);
        Assert.Equal(first.Y - 20 * 1.2f, empty.Y, 2);
    }

    [Fact]
    public void Wrapping_truncation_upper_case_and_best_fit()
    {
        var kit = new UiTestKit(record: true);
        var t = MakeText(kit, "aaaa bbbb cccc", w: 60, h: 50);
        var ti = t.textInfo;
        // Six glyphs fit in 60 units, so each word gets its own line; two lines take 48 of the 50
        // units and a third would need 72.
        Assert.Equal(2, ti.lineCount); // the third line does not fit
        Assert.True(ti.truncated);
        // The cut-off characters stay in characterInfo and are only marked invisible, so indexes
        // still match the text.
        Assert.False(ti.characterInfo["aaaa bbbb c".Length - 1].isVisible);
        t.verticalOverflow = VerticalWrapMode.Overflow;
        Assert.Equal(3, t.textInfo.lineCount);
        t.horizontalOverflow = HorizontalWrapMode.Overflow;
        Assert.Equal(1, t.textInfo.lineCount);

        t.text = "Knee";
        t.uppercase = true;
        Assert.Equal('K', t.textInfo.characterInfo[0].character);
        Assert.Equal('E', t.textInfo.characterInfo[3].character);

        t.uppercase = false;
        t.horizontalOverflow = HorizontalWrapMode.Overflow;
        t.resizeTextForBestFit = true;
        t.resizeTextMinSize = 8; t.resizeTextMaxSize = 60;
        // Ten glyphs at size s take 10 * s / 2 units, which reaches 60 at s = 12, inside the
        // allowed 8 to 60.
        t.text = "abcdefghij"; // 10 glyphs of half the size in 60 units: 12 at most
        Assert.Equal(12, t.cachedFontSize);
    }

    [Fact]
    public void Moved_vertices_are_what_is_drawn()
    {
        var kit = new UiTestKit(record: true);
        var t = MakeText(kit, "ab");
        kit.Backend!.Calls.Clear();
        kit.Rt.Step();
        var before = kit.Backend!.Calls.Where(c => c.Kind == "Glyph").Select(c => c.At).ToArray();
        // The layout is brought up to date before the vertices are taken, so that the edits go
        // into the current mesh.
        t.ForceMeshUpdate();
        var v = t.textInfo.meshInfo[0].vertices;
        // Each glyph has four vertices, so 4 to 7 belong to the second one; the first must stay
        // where it was.
        for (int i = 4; i < 8; i++) v[i] += new Vector3(0, 7, 0);
        t.UpdateVertexData();
        kit.Backend.Calls.Clear();
        kit.Rt.Step();
        var after = kit.Backend.Calls.Where(c => c.Kind == "Glyph").Select(c => c.At).ToArray();
        Assert.Equal(before[0], after[0]);
        Assert.Equal(before[1] - new Vector2(0, 7), after[1]); // y up in the text, y down on the screen
    }

    [Theory]
    [InlineData("one\r\ntwo\rthree", 3)]
    [InlineData("one\n\ntwo", 3)]
    public void Line_ends_of_every_kind_break_once(string s, int lines)
    {
        // A carriage return with a line feed counts as one break and a lone carriage return as
        // another, giving three lines; two line feeds keep the empty line between them.
        var kit = new UiTestKit(record: true);
        var t = MakeText(kit, s);
        t.verticalOverflow = VerticalWrapMode.Overflow;
        Assert.Equal(lines, t.textInfo.lineCount);
        Assert.DoesNotContain(t.textInfo.characterInfo, c => c.character == '\r');
    }

    [Theory]
    [InlineData("<size=40>a</size>b", 40)]
    [InlineData("<size=150%>a</size>b", 30)]
    [InlineData("<size=+4>a</size>b", 24)]
    public void Size_tags_change_the_size_of_their_characters_only(string markup, float expected)
    {
        var kit = new UiTestKit(record: true);
        var ti = MakeText(kit, markup).textInfo;
        Assert.Equal(2, ti.characterCount);
        // From the base size of 20, 150% gives 30 and +4 gives 24, while a bare number replaces
        // the size.
        Assert.Equal(expected, ti.characterInfo[0].pointSize);
        Assert.Equal(20, ti.characterInfo[1].pointSize);
        // both sit on one baseline
        Assert.Equal(ti.characterInfo[0].baseLine, ti.characterInfo[1].baseLine, 2);
        Assert.True(ti.characterInfo[0].topLeft.Y > ti.characterInfo[1].topLeft.Y);
    }

    [Fact]
    public void Shadow_draws_the_text_behind_itself_offset()
    {
        var kit = new UiTestKit(record: true);
        var t = MakeText(kit, "a");
        var sh = t.gameObject.AddComponent<Shadow>();
        sh.effectColor = Color.red;
        sh.effectDistance = new Vector2(2, -3);
        kit.Backend!.Calls.Clear();
        kit.Rt.Step();
        var glyphs = kit.Backend.Calls.Where(c => c.Kind == "Glyph").ToList();
        Assert.Equal(2, glyphs.Count);
        // The shadow comes first in the call order, so the text is painted over it.
        Assert.Equal(Color.red, glyphs[0].Color);
        Assert.Equal(Color.black, glyphs[1].Color);
        // The distance of -3 points down in text coordinates, which is +3 on the screen.
        Assert.Equal(glyphs[1].At + new Vector2(2, 3), glyphs[0].At);
    }

    [Fact]
    public void An_instanced_text_lays_itself_out_and_keeps_out_of_the_original_s_moved_vertices()
    {
        var kit = new UiTestKit();
        var t = MakeText(kit, "ab");
        var v = t.textInfo.meshInfo[0].vertices;
        // Changes the original's mesh in place before copying; the copy must stand 7 lower, as its
        // layout comes from the text and not from these vertices.
        for (int i = 0; i < v.Length; i++) v[i] += new Vector3(0, 7, 0);
        var copy = Platform.Scenes.EngineObject.Instantiate(t, kit.Root, false);
        Assert.NotSame(t.textInfo, copy.textInfo);
        Assert.Equal(t.textInfo.meshInfo[0].vertices[0].Y - 7, copy.textInfo.meshInfo[0].vertices[0].Y, 3);
    }

    [Theory]
    [InlineData("ΕΠΑΝΑΛΉΨΕΙΣ", "ΕΠΑΝΑΛΗΨΕΙΣ")]
    [InlineData("ΧΡΌΝΟΣ: 12", "ΧΡΟΝΟΣ: 12")]
    [InlineData("ΠΡΟΪΌΝ", "ΠΡΟΪΟΝ")]
    [InlineData("Άσκηση σε παύση", "Άσκηση σε παύση")]
    [InlineData("Ή ΌΧΙ", "Ή ΟΧΙ")]
    [InlineData("CAFÉ", "CAFÉ")]
    public void Greek_words_drawn_in_capitals_carry_no_accents_whoever_capitalised_them(string shown, string drawn)
    {
        var kit = new UiTestKit(record: true);
        // The uppercase setting stays off, so the accents go by what the string holds: words
        // wholly in capitals lose them, while mixed-case words, the single letter Ή and Latin
        // words keep theirs.
        MakeText(kit, shown);
        kit.Rt.Step();
        var glyphs = kit.Backend!.Calls.Where(c => c.Kind == "Glyph").Select(g => (char)g.Codepoint);
        // Spaces are removed on both sides, so the result does not depend on whether they are
        // drawn.
        Assert.Equal(drawn.Replace(" ", ""), string.Concat(glyphs).Replace(" ", ""));
    }

    [Theory]
    [InlineData("训练", 4)]
    [InlineData("ab", 2)]
    public void Bold_cjk_is_drawn_twice_because_the_bold_face_has_no_cjk_glyphs(string shown, int glyphCalls)
    {
        var kit = new UiTestKit(record: true);
        var t = MakeText(kit, shown);
        // The recording backend's LoadFont only wraps the path in a handle and opens no file.
        t.font = new Font("Latin", "/nonexistent-regular.ttf") { bold = new Font("Latin-Bold", "/nonexistent-bold.ttf") };
        t.fontStyle = FontStyle.Bold;
        kit.Rt.Step();
        // Two Chinese characters drawn twice make 4 calls, while the Latin pair is drawn once
        // each.
        Assert.Equal(glyphCalls, kit.Backend!.Calls.Count(c => c.Kind == "Glyph"));
    }
}
