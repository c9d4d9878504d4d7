using Platform.Graphics;
using Platform.Scenes;
using Platform.Ui;

namespace MiravonHome.Tests.Frame;

/// <summary>
/// Reads a laid-out screen's texts as a patient sees them: every shown text whole in its box, its lines broken between
/// words (or between CJK characters), and no two texts drawn over each other.
/// </summary>
public static class TextFit
{
    /// <summary>The texts on screen: active, with something to show, not faded out.</summary>
    public static List<Text> Shown() =>
        GameObject.FindObjectsOfType<Text>().Where(t => t.gameObject.activeInHierarchy && t.enabled && t.color.a > 0.05f
            && !string.IsNullOrWhiteSpace(t.text) && t.fontSize > 2 && !FadedOut(t) && Clip(t) is { width: > 0, height: > 0 }).ToList();

    /// <summary>
    /// The part of the screen the text may draw on: the intersection of the masks it scrolls in (everything when none).
    /// A text scrolled wholly out of its mask is not on screen.
    /// </summary>
    private static RectF Clip(Text t)
    {
        var clip = new RectF(-1e6f, -1e6f, 2e6f, 2e6f);
        for (var tr = t.transform.parent; tr != null; tr = tr.parent)
            if (tr.gameObject.GetComponent<RectMask2D>() is { enabled: true } && tr is RectTransform r)
            {
                var m = r.WorldRect();
                float x = Math.Max(clip.x, m.x), y = Math.Max(clip.y, m.y);
                clip = new RectF(x, y, Math.Max(0, Math.Min(clip.xMax, m.xMax) - x), Math.Max(0, Math.Min(clip.yMax, m.yMax) - y));
            }
        return clip;
    }

    private static bool FadedOut(Text t)
    {
        for (var tr = t.transform; tr != null; tr = tr.parent)
            if (tr.gameObject.GetComponent<CanvasGroup>() is { } g && g.alpha < 0.05f) return true;
        return false;
    }

    /// <summary>What is wrong with the screen's texts, one line each ("" entries never): empty when every text fits.</summary>
    public static List<string> Problems()
    {
        var problems = new List<string>();
        var shown = Shown();
        var ink = new List<(Text text, RectF rect)>();
        foreach (var t in shown)
        {
            var info = t.textInfo;
            var box = t.rectTransform.rect;
            string name = Path(t) + " \"" + Short(t.text) + "\"";
            if (info.truncated) problems.Add(name + ": cut at the bottom of its box");
            else if (t.verticalOverflow != VerticalWrapMode.Overflow && info.height > box.height + 1) problems.Add(name + ": taller than its box");
            if (info.width > box.width + 1) problems.Add(name + $": wider than its box ({info.width:0} > {box.width:0})");
            for (int l = 1; l < info.lineCount; l++)
            {
                int first = info.lineInfo[l].firstCharacterIndex;
                if (first <= 0 || first >= info.characterCount) continue;
                int before = info.characterInfo[first - 1].character, after = info.characterInfo[first].character;
                if (IsWordChar(before) && IsWordChar(after)) problems.Add(name + ": a word broken across lines");
            }
            var inkRect = InkRect(t, info);
            var clip = Clip(t);
            float ix = Math.Max(inkRect.x, clip.x), iy = Math.Max(inkRect.y, clip.y);
            ink.Add((t, new RectF(ix, iy, Math.Max(0, Math.Min(inkRect.xMax, clip.xMax) - ix), Math.Max(0, Math.Min(inkRect.yMax, clip.yMax) - iy))));
        }
        for (int i = 0; i < ink.Count; i++)
            for (int j = i + 1; j < ink.Count; j++)
            {
                var (a, ra) = ink[i];
                var (b, rb) = ink[j];
                if (IsAncestor(a.transform, b.transform) || IsAncestor(b.transform, a.transform)) continue;
                float w = Math.Min(ra.xMax, rb.xMax) - Math.Max(ra.x, rb.x), h = Math.Min(ra.yMax, rb.yMax) - Math.Max(ra.y, rb.y);
                if (w > 2 && h > 2) problems.Add(Path(a) + " \"" + Short(a.text) + "\" overlaps " + Path(b) + " \"" + Short(b.text) + "\"");
            }
        return problems;
    }

    /// <summary>The look's smallest body text at the 1920×1080 reference: a patient reads it from two metres.</summary>
    public const float MinimumSize = 28;

    /// <summary>The shown texts drawn smaller than <see cref="MinimumSize"/> (after any shrinking to fit).</summary>
    public static List<string> TooSmall() =>
        Shown().Where(t => t.textInfo.fontSize < MinimumSize - 0.01f)
            .Select(t => Path(t) + " \"" + Short(t.text) + "\" at " + t.textInfo.fontSize.ToString("0", System.Globalization.CultureInfo.InvariantCulture) + " px").ToList();

    /// <summary>
    /// The smallest body text on screen, in window pixels, for a window of this size: the look's minimum at the scale
    /// the same window has turned to landscape, so a portrait window reads as well as a landscape one.
    /// </summary>
    public static float MinimumOnScreen(System.Numerics.Vector2 screen) =>
        MinimumSize * Math.Min(Math.Max(screen.X, screen.Y) / 1920f, Math.Min(screen.X, screen.Y) / 1080f);

    /// <summary>The shown texts drawn on screen smaller than <see cref="MinimumOnScreen"/> for the present window.</summary>
    public static List<string> TooSmallOnScreen()
    {
        float least = MinimumOnScreen(UiSystem.ScreenSize);
        var found = new List<string>();
        foreach (var t in Shown())
        {
            var local = t.rectTransform.rect;
            float scale = local.height > 0 ? t.rectTransform.WorldRect().height / local.height : 1;
            float px = t.textInfo.fontSize * scale;
            if (px < least - 0.5f)
                found.Add(Path(t) + " \"" + Short(t.text) + "\" at " + px.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture)
                    + " screen px (least " + least.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture) + ")");
        }
        return found;
    }

    /// <summary>The shown texts that reach past the window's edges (a layout wider than a portrait window).</summary>
    public static List<string> OffScreen()
    {
        var screen = UiSystem.ScreenSize;
        var found = new List<string>();
        foreach (var t in Shown())
        {
            var ink = InkRect(t, t.textInfo);
            var clip = Clip(t);
            float x = Math.Max(ink.x, clip.x), y = Math.Max(ink.y, clip.y), xMax = Math.Min(ink.xMax, clip.xMax), yMax = Math.Min(ink.yMax, clip.yMax);
            if (xMax <= x || yMax <= y) continue;
            // Wholly outside the window is parked, not cut: a banner waiting under the edge to pop up, columns slid away.
            if (xMax <= 0 || yMax <= 0 || x >= screen.X || y >= screen.Y) continue;
            if (x < -1 || y < -1 || xMax > screen.X + 1 || yMax > screen.Y + 1)
                found.Add(Path(t) + " \"" + Short(t.text) + "\" reaches past the window's edge");
        }
        return found;
    }

    /// <summary>
    /// Everything a patient would find wrong with the screen as drawn: text cut, broken, overlapping, under the look's
    /// minimum on screen (a layout kept in a band across a portrait window), or past the window's edge.
    /// </summary>
    public static List<string> OnScreenProblems() => Problems().Concat(TooSmallOnScreen()).Concat(OffScreen()).ToList();

    /// <summary>
    /// The shown panels among <paramref name="names"/> (the first active object of each name) that overlap one another
    /// or reach past the window's edges: a portrait arrangement that stacks cards must keep them apart and inside.
    /// </summary>
    public static List<string> PanelsApart(params string[] names)
    {
        var screen = UiSystem.ScreenSize;
        var rects = names.Select(n => (name: n, go: GameObject.FindAll(n).FirstOrDefault(g => g.activeInHierarchy && !g.IsTemplate)))
            .Where(p => p.go?.transform is RectTransform).Select(p => (p.name, rect: ((RectTransform)p.go!.transform).WorldRect())).ToList();
        var found = new List<string>();
        foreach (var (name, r) in rects)
            if (r.x < -1 || r.y < -1 || r.xMax > screen.X + 1 || r.yMax > screen.Y + 1) found.Add(name + " reaches past the window's edge");
        for (int i = 0; i < rects.Count; i++)
            for (int j = i + 1; j < rects.Count; j++)
            {
                var (a, ra) = rects[i];
                var (b, rb) = rects[j];
                float w = Math.Min(ra.xMax, rb.xMax) - Math.Max(ra.x, rb.x), h = Math.Min(ra.yMax, rb.yMax) - Math.Max(ra.y, rb.y);
                if (w > 1 && h > 1) found.Add(a + " overlaps " + b);
            }
        return found;
    }

    // Latin, Greek and Cyrillic letters and digits: a line may not break between two of them; CJK may break anywhere.
    private static bool IsWordChar(int cp) => cp < 0x2E80 && cp != ' ' && (char.IsLetterOrDigit((char)cp) || cp == '\'');

    private static bool IsAncestor(Transform a, Transform b)
    {
        for (var t = b.parent; t != null; t = t.parent) if (t == a) return true;
        return false;
    }

    /// <summary>The part of the text's box the lines take, in screen pixels.</summary>
    private static RectF InkRect(Text t, TextInfo info)
    {
        var world = t.rectTransform.WorldRect();
        var local = t.rectTransform.rect;
        float sx = local.width > 0 ? world.width / local.width : 1, sy = local.height > 0 ? world.height / local.height : 1;
        float w = Math.Min(info.width, local.width) * sx, h = Math.Min(info.height, Math.Max(local.height, info.height)) * sy;
        int a = (int)t.alignment;
        float x = (a % 3) switch { 0 => world.x, 1 => world.x + (world.width - w) / 2, _ => world.xMax - w };
        float y = (a / 3) switch { 0 => world.yMax - h, 1 => world.y + (world.height - h) / 2, _ => world.y };
        return new RectF(x, y, w, h);
    }

    private static string Path(Text t)
    {
        var names = new List<string>();
        for (var tr = t.transform; tr != null && names.Count < 4; tr = tr.parent) names.Insert(0, tr.gameObject.name);
        return string.Join("/", names);
    }

    private static string Short(string s) => s.Length > 40 ? s[..40] + "…" : s;
}
