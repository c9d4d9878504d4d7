using System.Globalization;
using Platform.Graphics;

namespace Platform.Ui;

/// <summary>
/// Splits rich text into styled characters. Tags: &lt;color=#RRGGBB&gt; or a colour name, &lt;size=N&gt; (also +N, -N, N%),
/// &lt;b&gt;, &lt;i&gt;, &lt;align=left|center|right&gt;, &lt;font="Name"&gt;, &lt;br&gt;, each closed by its &lt;/tag&gt;.
/// A tag that is not one of these stays in the text as written.
/// </summary>
internal static class RichTextParser
{
    internal struct StyledChar
    {
        public int cp;
        public Color? color;
        public float sizeScale;
        /// <summary>An absolute size when positive; -1 when none is set; below -1.5 a size relative to the
        /// text's own, +N stored as -2 - N, so that one field carries both kinds of &lt;size&gt;.</summary>
        public float sizeAbs;
        public bool bold;
        public Font? font;
        public TextAnchor? align;
    }

    public static List<StyledChar> Parse(string text, bool rich, bool upper, bool bold)
    {
        // Windows and old Mac line ends both break the line once
        if (text.Contains('\r')) text = text.Replace("\r\n", "\n").Replace('\r', '\n');
        var result = new List<StyledChar>(text.Length);
        var colors = new Stack<Color>();
        var sizes = new Stack<(float abs, float scale)>();
        var fonts = new Stack<Font>();
        var aligns = new Stack<TextAnchor>();
        int boldDepth = 0;
        int i = 0;
        while (i < text.Length)
        {
            char ch = text[i];
            if (rich && ch == '<')
            {
                int close = text.IndexOf('>', i + 1);
                if (close > i && TryTag(text.Substring(i + 1, close - i - 1), colors, sizes, fonts, aligns, ref boldDepth, result))
                {
                    i = close + 1;
                    continue;
                }
            }
            int cp;
            if (char.IsHighSurrogate(ch) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) { cp = char.ConvertToUtf32(ch, text[i + 1]); i += 2; }
            else { cp = ch; i++; }
            if (upper && cp < 0x10000) cp = TextCase.Upper((char)cp);
            var s = sizes.Count > 0 ? sizes.Peek() : (abs: -1f, scale: 1f);
            result.Add(new StyledChar
            {
                cp = cp,
                color = colors.Count > 0 ? colors.Peek() : null,
                sizeAbs = s.abs, sizeScale = s.scale,
                bold = bold || boldDepth > 0,
                font = fonts.Count > 0 ? fonts.Peek() : null,
                align = aligns.Count > 0 ? aligns.Peek() : null,
            });
        }
        DropGreekCapitalAccents(result);
        return result;
    }

    /// <summary>
    /// A Greek word written all in capitals carries no accents, whoever capitalised it (a translation in capitals, a
    /// caller's own upper-casing or the text's upper-case flag); a single capital, as at the start of a word, keeps its own.
    /// </summary>
    private static void DropGreekCapitalAccents(List<StyledChar> chars)
    {
        int i = 0;
        while (i < chars.Count)
        {
            if (!TextCase.IsGreekLetter(chars[i].cp)) { i++; continue; }
            int start = i;
            bool allUpper = true;
            while (i < chars.Count && TextCase.IsGreekLetter(chars[i].cp))
            {
                if (!char.IsUpper((char)chars[i].cp)) allUpper = false;
                i++;
            }
            if (!allUpper || i - start < 2) continue;
            for (int k = start; k < i; k++)
            {
                var c = chars[k];
                c.cp = TextCase.Upper((char)c.cp);
                chars[k] = c;
            }
        }
    }

    private static bool TryTag(string tag, Stack<Color> colors, Stack<(float, float)> sizes, Stack<Font> fonts,
        Stack<TextAnchor> aligns, ref int boldDepth, List<StyledChar> result)
    {
        var t = tag.Trim();
        string lower = t.ToLowerInvariant();
        switch (lower)
        {
            case "b": boldDepth++; return true;
            case "/b": if (boldDepth > 0) boldDepth--; return true;
            case "i": case "/i": case "u": case "/u": case "s": case "/s": return true;
            case "/color": if (colors.Count > 0) colors.Pop(); return true;
            case "/size": if (sizes.Count > 0) sizes.Pop(); return true;
            case "/font": if (fonts.Count > 0) fonts.Pop(); return true;
            case "/align": if (aligns.Count > 0) aligns.Pop(); return true;
            case "br": case "br/": case "br /": result.Add(new StyledChar { cp = '\n', sizeScale = 1, sizeAbs = -1 }); return true;
        }
        int eq = t.IndexOf('=');
        if (eq <= 0) return false;
        string name = t[..eq].Trim().ToLowerInvariant();
        string value = t[(eq + 1)..].Trim().Trim('"', '\'');
        switch (name)
        {
            case "color":
                if (!Color.TryParseHtml(value, out var c)) return false;
                colors.Push(c);
                return true;
            case "size":
                {
                    var inv = CultureInfo.InvariantCulture;
                    if (value.EndsWith('%') && float.TryParse(value[..^1], NumberStyles.Float, inv, out var pct)) { sizes.Push((-1, pct / 100f)); return true; }
                    if (value.EndsWith("em") && float.TryParse(value[..^2], NumberStyles.Float, inv, out var em)) { sizes.Push((-1, em)); return true; }
                    if ((value.StartsWith('+') || value.StartsWith('-')) && float.TryParse(value, NumberStyles.Float, inv, out var rel)) { sizes.Push((-2 - rel, 1)); return true; }
                    if (float.TryParse(value.Replace("px", ""), NumberStyles.Float, inv, out var abs) && abs > 0) { sizes.Push((abs, 1)); return true; }
                    return false;
                }
            case "font":
                {
                    var f = Font.Find(value);
                    if (f == null) return false;
                    fonts.Push(f);
                    return true;
                }
            case "align":
                {
                    TextAnchor? a = value.ToLowerInvariant() switch
                    {
                        "left" or "justified" or "flush" => TextAnchor.UpperLeft,
                        "center" or "centre" => TextAnchor.UpperCenter,
                        "right" => TextAnchor.UpperRight,
                        _ => null,
                    };
                    if (a == null) return false;
                    aligns.Push(a.Value);
                    return true;
                }
        }
        return false;
    }
}
