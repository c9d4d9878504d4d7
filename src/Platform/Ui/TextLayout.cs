/*
 * Turns a string into positioned lines and quads. Build parses the text into styled characters,
 * then runs Layout once at the set size or, with bestFit, once per candidate size until one fits.
 * Layout measures the characters, splits them into index ranges, sizes and truncates the lines,
 * and places the quads last, because vertical alignment needs the total height. Its per-character
 * arrays share the index of the parsed list, and nothing is kept between calls.
 */
using System.Numerics;
using Platform.Graphics;

namespace Platform.Ui;

/// <summary>Lays out styled characters in a rectangle: wrapping at blanks, alignment, line spacing, truncation, auto-size.</summary>
internal static class TextLayout
{
    internal sealed class Settings
    {
        public string text = "";
        public Font font = Font.Default;
        public float fontSize = 14;
        public bool bold;
        public bool rich = true;
        public bool upper;
        public TextAnchor alignment = TextAnchor.UpperLeft;
        public bool wrap = true;
        public bool truncate = true;
        public bool bestFit;
        public float minSize = 10, maxSize = 40;
        public float lineSpacing = 1;
        public RectF rect;
    }

    public const float LineHeightFactor = 1.2f;
    /// <summary>Share of a glyph box below the baseline.</summary>
    public const float Descent = 0.22f;

    public static TextInfo Build(Settings s)
    {
        var chars = RichTextParser.Parse(s.text ?? "", s.rich, s.upper, s.bold);
        if (!s.bestFit) return Layout(chars, s, s.fontSize);
        // largest size whose text fits the rectangle
        float hi = Math.Max(s.minSize, s.maxSize), lo = Math.Min(s.minSize, s.maxSize);
        // Steps down by whole units, so limits of 10 and 40.5 try 40, 39 and so on to 10. After
        // truncation the height covers only the kept lines, so truncated is tested as well; width
        // matters only without wrapping.
        for (float size = MathF.Floor(hi); size >= lo; size -= 1)
        {
            var info = Layout(chars, s, size);
            if (!info.truncated && info.height <= s.rect.height + 0.01f && (s.wrap || info.width <= s.rect.width + 0.01f)) return info;
        }
        // No size fitted, so the smallest is used even if it overflows or truncates.
        return Layout(chars, s, lo);
    }

    /// <summary>
    /// A positive sizeAbs is used as it is for base sizes of 1 and above. Below -1.5 it encodes a
    /// change to the base: -5 with a base of 14 gives 14 + (-2 + 5) = 17, and the result is never
    /// under 1. Otherwise sizeScale multiplies the base.
    /// </summary>
    private static float SizeOf(RichTextParser.StyledChar c, float baseSize)
    {
        if (c.sizeAbs > 0) return c.sizeAbs * (baseSize / Math.Max(1, baseSize));
        if (c.sizeAbs < -1.5f) return Math.Max(1, baseSize + (-2 - c.sizeAbs));
        return baseSize * c.sizeScale;
    }

    private static TextInfo Layout(List<RichTextParser.StyledChar> chars, Settings s, float baseSize)
    {
        var info = new TextInfo { fontSize = baseSize };
        int n = chars.Count;
        var ci = new TextCharacterInfo[n];
        var adv = new float[n];
        var sizes = new float[n];
        for (int i = 0; i < n; i++)
        {
            var c = chars[i];
            float size = SizeOf(c, baseSize);
            var font = c.font ?? s.font;
            var drawFont = c.bold && font.bold != null ? font.bold : font;
            sizes[i] = size;
            adv[i] = c.cp switch { '\n' => 0, '\t' => drawFont.Advance(' ', size) * 4, _ => drawFont.Advance(c.cp, size) };
            ci[i] = new TextCharacterInfo
            {
                character = c.cp, index = i, pointSize = size, bold = c.bold, font = drawFont,
                color = c.color ?? Color.white, explicitColor = c.color != null, xAdvance = adv[i],
                isVisible = c.cp != '\n' && c.cp != ' ' && c.cp != '\t' && c.cp != '\r',
            };
        }

        // break into lines
        float maxW = s.wrap ? s.rect.width : float.PositiveInfinity;
        var lines = new List<(int start, int end)>(); // end exclusive, trailing blanks excluded from width
        int lineStart = 0, lastBlank = -1;
        float w = 0;
        for (int i = 0; i < n; i++)
        {
            int cp = chars[i].cp;
            // The range leaves the break out; the placement loop takes it back in.
            if (cp == '\n') { lines.Add((lineStart, i)); lineStart = i + 1; lastBlank = -1; w = 0; continue; }
            if (cp == ' ') lastBlank = i;
            // A blank never triggers a wrap, so it may hang past the edge, and i > lineStart keeps
            // at least one character on a line however narrow the rectangle. With advances of 10
            // and a width of 35, "ab cd" overflows at c (40) and splits into "ab" and "cd"; the
            // blank belongs to neither line.
            if (w + adv[i] > maxW + 0.01f && i > lineStart && cp != ' ')
            {
                if (lastBlank >= lineStart)
                {
                    lines.Add((lineStart, lastBlank));
                    lineStart = lastBlank + 1;
                }
                else
                {
                    lines.Add((lineStart, i));
                    lineStart = i;
                }
                lastBlank = -1;
                w = 0;
                // The characters between the blank and i have moved to the new line, so their
                // advances are summed again.
                for (int k = lineStart; k < i; k++) w += adv[k];
            }
            w += adv[i];
        }
        // Runs for empty text and after a final break too, giving an empty line whose start equals
        // n.
        lines.Add((lineStart, n));

        float baseLine = baseSize * LineHeightFactor * s.lineSpacing;
        var lineInfos = new List<TextLineInfo>();
        var lineMaxSize = new List<float>();
        float total = 0;
        foreach (var (a, b) in lines)
        {
            // Trailing blanks add nothing to the width used for alignment, but their size still
            // counts towards the line height.
            float lw = 0, maxSize = 0;
            int lastVisible = b;
            while (lastVisible > a && chars[lastVisible - 1].cp == ' ') lastVisible--;
            for (int k = a; k < lastVisible; k++) lw += adv[k];
            for (int k = a; k < b; k++) maxSize = Math.Max(maxSize, sizes[k]);
            float lh = Math.Max(baseLine, maxSize * LineHeightFactor * s.lineSpacing);
            var align = s.alignment;
            // The first character's own alignment replaces the horizontal part only; an empty last
            // line has no such character, hence the check on a.
            if (a < n && chars[a].align is { } ra) align = Combine(ra, s.alignment);
            lineMaxSize.Add(maxSize);
            lineInfos.Add(new TextLineInfo { firstCharacterIndex = a, characterCount = b - a, width = lw, lineHeight = lh, alignment = align });
            total += lh;
        }

        // truncate lines below the rectangle
        if (s.truncate && s.rect.height > 0)
        {
            float acc = 0;
            int keep = 0;
            for (; keep < lineInfos.Count; keep++)
            {
                // The first line is kept even when it is too tall.
                if (keep > 0 && acc + lineInfos[keep].lineHeight > s.rect.height + 0.5f) break;
                acc += lineInfos[keep].lineHeight;
            }
            if (keep < lineInfos.Count)
            {
                info.truncated = true;
                int cut = lineInfos[keep].firstCharacterIndex;
                // Cut characters stay in the arrays, so indexes still match the parsed text.
                for (int k = cut; k < n; k++) ci[k].isVisible = false;
                lineInfos.RemoveRange(keep, lineInfos.Count - keep);
                total = acc;
            }
        }

        var r = s.rect;
        int v = (int)s.alignment / 3;
        // Y grows upward, so this is the upper edge of the first line; lines are then placed
        // downwards from it.
        float top = v == 0 ? r.yMax : v == 1 ? r.center.Y + total / 2 : r.yMin + total;
        var verts = new Vector3[n * 4];
        float widest = 0;
        for (int li = 0; li < lineInfos.Count; li++)
        {
            var L = lineInfos[li];
            widest = Math.Max(widest, L.width);
            int h = (int)L.alignment % 3;
            float x = h == 0 ? r.xMin : h == 1 ? r.center.X - L.width / 2 : r.xMax - L.width;
            int end = L.firstCharacterIndex + L.characterCount;
            // the line break that ends the line sits after its last character, so that a caret before it is placed
            if (end < n && chars[end].cp == '\n') end++;
            float maxSz = lineMaxSize[li];
            if (maxSz == 0 && end > L.firstCharacterIndex) maxSz = sizes[end - 1]; // an empty line: its break's size
            // the largest glyph box is centred in the line; every glyph sits on its baseline
            float baseline = top - L.lineHeight + (L.lineHeight - maxSz) / 2 + Descent * maxSz;
            L.top = top;
            // TextLineInfo is a struct, so L is a copy and has to be stored back to keep its top.
            lineInfos[li] = L;
            for (int k = L.firstCharacterIndex; k < end; k++)
            {
                float sz = sizes[k];
                // With a size of 20 and a baseline at 100, the box runs from 95.6 to 115.6.
                float glyphTop = baseline - Descent * sz + sz;
                ci[k].baseLine = baseline;
                ci[k].lineNumber = li;
                ci[k].vertexIndex = k * 4;
                ci[k].topLeft = new Vector3(x, glyphTop, 0);
                ci[k].bottomRight = new Vector3(x + adv[k], glyphTop - sz, 0);
                verts[k * 4] = new Vector3(x, glyphTop - sz, 0);
                verts[k * 4 + 1] = new Vector3(x, glyphTop, 0);
                verts[k * 4 + 2] = new Vector3(x + adv[k], glyphTop, 0);
                verts[k * 4 + 3] = new Vector3(x + adv[k], glyphTop - sz, 0);
                x += adv[k];
            }
            top -= L.lineHeight;
        }
        info.characterInfo = ci;
        info.characterCount = n;
        info.lineInfo = lineInfos.ToArray();
        info.lineCount = lineInfos.Count;
        info.meshInfo[0].vertices = verts;
        info.width = widest;
        info.height = total;
        return info;
    }

    /// <summary>
    /// Both values count row by row, three to a row: vertical 6 with horizontal 4 gives 2 * 3 + 1 =
    /// 7.
    /// </summary>
    private static TextAnchor Combine(TextAnchor horizontal, TextAnchor vertical) =>
        (TextAnchor)(((int)vertical / 3) * 3 + (int)horizontal % 3);
}
