using System.Numerics;
using System.Runtime.InteropServices;
using Platform.Scenes;
using Raylib_cs;

namespace Platform.Graphics;

/// <summary>Metrics of one glyph at a font's base size, in pixels.</summary>
public readonly record struct GlyphMetrics(int Codepoint, float Advance, float OffsetX, float OffsetY, float Width, float Height);

/// <summary>
/// The glyphs of a font drawn from a chain of files: each codepoint is taken from the first file that has it
/// (DejaVu Sans, then Droid Sans Fallback for CJK), rasterised with LoadFontData and packed into one atlas with
/// GenImageFontAtlas. Both calls are pure CPU work, so headless runs measure text with the very same metrics as
/// the window. Glyphs outside the start set (CJK above all) are added when a text first needs them.
/// </summary>
public sealed unsafe class FontFace : IDisposable
{
    /// <summary>Padding around each glyph in the atlas (Raylib's own default).</summary>
    public const int Padding = 4;
    /// <summary>Line advance as a multiple of the size.</summary>
    public const float LineHeightFactor = 1.2f;

    private readonly List<byte[]> fileData = new();
    // Per file: the size it is rasterised at and how far its glyphs move down to sit on the first file's baseline.
    // Raylib sizes a font by its ascent-to-descent height, which is a larger share of the em in Droid Sans
    // Fallback than in DejaVu Sans: at one size its ideographs came out an eighth smaller than the Latin text
    // beside them. Each file is rasterised at the size that gives it the first file's em.
    private readonly List<(int size, float shift)> fileSizes = new();
    private readonly List<IntPtr> batches = new();          // GlyphInfo arrays from LoadFontData, freed on dispose
    private readonly List<int> batchCounts = new();
    private readonly List<GlyphInfo> glyphs = new();         // shallow copies; images owned by the batches
    private readonly Dictionary<int, int> index = new();     // codepoint → glyph index, -1 when no file has it
    private Rectangle[] recs = Array.Empty<Rectangle>();
    private bool disposed;

    public int BaseSize { get; }
    /// <summary>The tallest size a file is rasterised at: the atlas's row height.</summary>
    private int AtlasRowHeight => fileSizes.Count == 0 ? BaseSize : Math.Max(BaseSize, fileSizes.Max(f => f.size));
    public IReadOnlyList<string> Files { get; }
    /// <summary>False when no font file could be read: metrics are then estimated and the backend uses its built-in font.</summary>
    public bool HasGlyphs => fileData.Count > 0;
    /// <summary>Bumped whenever glyphs are added, so that the backend rebuilds its atlas texture.</summary>
    public int Version { get; private set; }
    public int GlyphCount => glyphs.Count;

    /// <summary>The codepoints every font starts with: ASCII, Latin-1, Latin Extended-A, Greek and common punctuation.</summary>
    public static IEnumerable<int> StartSet()
    {
        for (int c = 32; c < 127; c++) yield return c;
        for (int c = 0xA0; c <= 0x17F; c++) yield return c;
        for (int c = 0x370; c <= 0x3FF; c++) yield return c;
        foreach (var c in new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201A, 0x201C, 0x201D, 0x201E, 0x2022, 0x2026, 0x20AC, 0x2122, 0x2190, 0x2191, 0x2192, 0x2193, 0x2713, 0xFFFD })
            yield return c;
    }

    public FontFace(IEnumerable<string> files, int baseSize)
    {
        BaseSize = Math.Max(4, baseSize);
        var usable = new List<string>();
        foreach (var f in files)
        {
            try
            {
                fileData.Add(File.ReadAllBytes(f));
                usable.Add(f);
            }
            catch (Exception e) { Debug.LogWarning("Font file " + f + " can't be read: " + e.Message); }
        }
        Files = usable;
        var first = fileData.Count > 0 ? VerticalMetrics(fileData[0]) : null;
        foreach (var data in fileData)
        {
            var m = VerticalMetrics(data);
            if (first is not { } f || m is not { } own) { fileSizes.Add((BaseSize, 0)); continue; }
            // The size at which this file's em equals the first file's em at the base size.
            float emFirst = BaseSize / f.height, size = emFirst * own.height;
            int rounded = Math.Max(4, (int)MathF.Round(size));
            float shift = emFirst * f.ascent - rounded / own.height * own.ascent;
            fileSizes.Add((rounded, shift));
        }
        Add(StartSet());
    }

    /// <summary>Makes sure every codepoint of <paramref name="text"/> has been looked up; true when glyphs were added.</summary>
    public bool Ensure(string? text)
    {
        if (string.IsNullOrEmpty(text)) return false;
        List<int>? missing = null;
        foreach (var cp in Codepoints(text))
        {
            if (cp < 32 || index.ContainsKey(cp)) continue;
            (missing ??= new List<int>()).Add(cp);
        }
        if (missing == null) return false;
        Add(missing.Distinct());
        return true;
    }

    private void Add(IEnumerable<int> codepoints)
    {
        var todo = codepoints.Where(c => !index.ContainsKey(c)).ToList();
        if (todo.Count == 0) return;
        if (!HasGlyphs)
        {
            foreach (var c in todo) index[c] = -1;
            Version++;
            return;
        }
        for (int file = 0; file < fileData.Count; file++)
        {
            var data = fileData[file];
            var (fileSize, shift) = fileSizes[file];
            if (todo.Count == 0) break;
            var cps = todo.ToArray();
            GlyphInfo* batch;
            // At small sizes a few tall capitals (Ĵ) exceed the nominal size, and Raylib warns of each to no purpose.
            Raylib.SetTraceLogLevel(TraceLogLevel.Error);
            try
            {
                fixed (byte* d = data) fixed (int* c = cps)
                    batch = Raylib.LoadFontData(d, data.Length, fileSize, c, cps.Length, FontType.Default);
            }
            finally { Raylib.SetTraceLogLevel(TraceLogLevel.Warning); }
            if (batch == null) continue;
            batches.Add((IntPtr)batch);
            batchCounts.Add(cps.Length);
            var left = new List<int>();
            for (int i = 0; i < cps.Length; i++)
            {
                var g = batch[i];
                bool present = g.AdvanceX > 0 || g.Image.Width > 0;
                if (!present) { left.Add(cps[i]); continue; }
                if (shift != 0)
                {
                    batch[i].OffsetY += (int)MathF.Round(shift);
                    g = batch[i];
                }
                index[cps[i]] = glyphs.Count;
                glyphs.Add(g);
            }
            todo = left;
        }
        foreach (var c in todo) index[c] = -1;
        Version++;
    }

    /// <summary>
    /// A font file's ascent and ascent-to-descent height in ems ("hhea", as Raylib's rasteriser reads them), or
    /// null when the file has no such tables (a collection, a damaged file).
    /// </summary>
    internal static (float ascent, float height)? VerticalMetrics(byte[] d)
    {
        try
        {
            static int U16(byte[] b, int o) => (b[o] << 8) | b[o + 1];
            static short S16(byte[] b, int o) => (short)((b[o] << 8) | b[o + 1]);
            int tables = U16(d, 4), head = -1, hhea = -1;
            for (int i = 0; i < tables; i++)
            {
                int r = 12 + 16 * i;
                string tag = System.Text.Encoding.ASCII.GetString(d, r, 4);
                int offset = (d[r + 8] << 24) | (d[r + 9] << 16) | (d[r + 10] << 8) | d[r + 11];
                if (tag == "head") head = offset;
                else if (tag == "hhea") hhea = offset;
            }
            if (head < 0 || hhea < 0) return null;
            float upm = U16(d, head + 18);
            float ascent = S16(d, hhea + 4), descent = S16(d, hhea + 6);
            if (upm <= 0 || ascent - descent <= 0) return null;
            return (ascent / upm, (ascent - descent) / upm);
        }
        catch (IndexOutOfRangeException) { return null; }
    }

    /// <summary>The glyph drawn for a codepoint: its own, else '?' (a visible gap rather than a silent one).</summary>
    public bool TryGetGlyph(int codepoint, out GlyphMetrics metrics)
    {
        int i = GlyphIndex(codepoint);
        if (i < 0)
        {
            // No font at all: a plain estimate so that layout still has sizes.
            float adv = codepoint == ' ' ? BaseSize * 0.3f : codepoint >= 0x2E80 ? BaseSize : BaseSize * 0.55f;
            metrics = new GlyphMetrics(codepoint, adv, 0, 0, adv, BaseSize);
            return false;
        }
        var g = glyphs[i];
        metrics = new GlyphMetrics(g.Value, AdvanceOf(g), g.OffsetX, g.OffsetY, g.Image.Width, g.Image.Height);
        return true;
    }

    /// <summary>A glyph's advance at the base size; some fonts leave it 0 for glyphs they still draw.</summary>
    internal static float AdvanceOf(GlyphInfo g) => g.AdvanceX > 0 ? g.AdvanceX : g.Image.Width + g.OffsetX;

    /// <summary>Index of the glyph drawn for a codepoint (its own, else '?'); -1 when there is none.</summary>
    internal int GlyphIndex(int codepoint)
    {
        if (!index.ContainsKey(codepoint)) Add(new[] { codepoint });
        int i = index.TryGetValue(codepoint, out var k) ? k : -1;
        if (i < 0 && codepoint != '?') i = index.TryGetValue('?', out var q) ? q : -1;
        return i;
    }

    /// <summary>Atlas rectangle of a glyph (valid after <see cref="BuildAtlas"/>).</summary>
    internal Rectangle AtlasRect(int glyphIndex) => glyphIndex < recs.Length ? recs[glyphIndex] : default;
    internal GlyphInfo Glyph(int glyphIndex) => glyphs[glyphIndex];

    /// <summary>Advance of one codepoint at <paramref name="size"/>.</summary>
    public float Advance(int codepoint, float size)
    {
        TryGetGlyph(codepoint, out var m);
        return m.Advance * size / BaseSize;
    }

    /// <summary>Width of the widest line and height of all lines, as drawn at <paramref name="size"/>.</summary>
    public Vector2 Measure(string text, float size, float spacing)
    {
        if (string.IsNullOrEmpty(text)) return new Vector2(0, size);
        Ensure(text);
        float scale = size / BaseSize, width = 0, line = 0;
        int lines = 1, inLine = 0;
        foreach (var cp in Codepoints(text))
        {
            if (cp == '\n')
            {
                width = Math.Max(width, line);
                line = 0; inLine = 0; lines++;
                continue;
            }
            if (cp < 32) continue;
            TryGetGlyph(cp, out var m);
            if (inLine > 0) line += spacing;
            line += m.Advance * scale;
            inLine++;
        }
        width = Math.Max(width, line);
        return new Vector2(width, size + (lines - 1) * size * LineHeightFactor);
    }

    /// <summary>Packs every glyph looked up so far into one grey-alpha atlas image; the caller unloads it.</summary>
    internal Raylib_cs.Image BuildAtlas()
    {
        var arr = (GlyphInfo*)NativeMemory.Alloc((nuint)Math.Max(1, glyphs.Count), (nuint)sizeof(GlyphInfo));
        try
        {
            for (int i = 0; i < glyphs.Count; i++) arr[i] = glyphs[i];
            Rectangle* r = null;
            var image = Raylib.GenImageFontAtlas(arr, &r, glyphs.Count, AtlasRowHeight, Padding, 0);
            recs = new Rectangle[glyphs.Count];
            if (r != null)
            {
                for (int i = 0; i < glyphs.Count; i++) recs[i] = r[i];
                Raylib.MemFree(r);
            }
            return image;
        }
        finally { NativeMemory.Free(arr); }
    }

    /// <summary>The codepoints of a text (surrogate pairs joined), enumerated without allocating.</summary>
    public static CodepointEnumerator Codepoints(string text) => new(text);

    public struct CodepointEnumerator
    {
        private readonly string text;
        private int next;

        internal CodepointEnumerator(string text) { this.text = text; next = 0; Current = 0; }

        public int Current { get; private set; }
        public readonly CodepointEnumerator GetEnumerator() => this;

        public bool MoveNext()
        {
            if (next >= text.Length) return false;
            char c = text[next];
            if (char.IsHighSurrogate(c) && next + 1 < text.Length && char.IsLowSurrogate(text[next + 1]))
            {
                Current = char.ConvertToUtf32(c, text[next + 1]);
                next += 2;
            }
            else
            {
                Current = c;
                next++;
            }
            return true;
        }
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        for (int i = 0; i < batches.Count; i++) Raylib.UnloadFontData((GlyphInfo*)batches[i], batchCounts[i]);
        batches.Clear();
        glyphs.Clear();
    }
}
