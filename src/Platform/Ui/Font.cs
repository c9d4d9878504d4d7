using System.Runtime.CompilerServices;
using Platform.Graphics;
using Platform.Scenes;

namespace Platform.Ui;

/// <summary>
/// A font file, loaded by each drawing backend on first use. Fonts are known by name, so that rich text can
/// switch with &lt;font="Name"&gt;. Without a backend, widths are estimated so that layout stays deterministic.
/// </summary>
public sealed class Font
{
    private static readonly Ambient<Dictionary<string, Font>> registryValue = new(static () => new(StringComparer.OrdinalIgnoreCase));
    private static Dictionary<string, Font> registry => registryValue.Value;
    // Weak keys: a backend that was replaced (every UI test sets its own) must not be kept alive, with all the
    // draw calls it recorded, by the fonts it once drew with.
    private readonly ConditionalWeakTable<IGraphicsBackend, StrongBox<FontHandle?>> handles = new();

    /// <summary>The size glyphs are rasterised at; the backend scales them to the size asked for.</summary>
    public const int BaseSize = 64;

    public string name { get; }
    public string path { get; }
    /// <summary>The bold face of this family, used by &lt;b&gt; and <see cref="FontStyle.Bold"/>.</summary>
    public Font? bold { get; set; }

    public Font(string name, string path)
    {
        this.name = name;
        this.path = path;
        registry[name] = this;
    }

    public static Font? Find(string name) => registry.TryGetValue(name, out var f) ? f : null;

    private static readonly Ambient<Font?> defaultFontValue = new();
    private static ref Font? defaultFont => ref defaultFontValue.Value;

    /// <summary>The system font chain (DejaVu Sans with a CJK fallback), with DejaVu Sans Bold as its bold face.</summary>
    public static Font Default
    {
        get
        {
            if (defaultFont != null) return defaultFont;
            const string bold = "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf";
            defaultFont = new Font("Default", FontHandle.SystemFont) { bold = File.Exists(bold) ? new Font("Default-Bold", bold) : null };
            return defaultFont;
        }
    }

    internal FontHandle? Handle(IGraphicsBackend backend)
    {
        if (handles.TryGetValue(backend, out var known)) return known.Value;
        FontHandle? h;
        try { h = backend.LoadFont(path, BaseSize); }
        catch (Exception e)
        {
            Debug.LogError("Font " + name + " could not be loaded from " + path + ": " + e.Message);
            h = null;
        }
        handles.AddOrUpdate(backend, new StrongBox<FontHandle?>(h));
        return h;
    }

    /// <summary>Advance of one character at <paramref name="size"/> canvas units.</summary>
    internal float Advance(int codepoint, float size)
    {
        var b = UiSystem.Backend;
        if (b != null && Handle(b) is { } h)
        {
            try { return b.GlyphAdvance(h, codepoint, size); }
            catch (Exception) { /* fall back to the estimate below */ }
        }
        return Estimate(codepoint, size);
    }

    internal static float Estimate(int codepoint, float size) => codepoint switch
    {
        ' ' => size * 0.32f,
        'i' or 'l' or 'j' or '.' or ',' or '\'' or '!' or '|' or ':' or ';' => size * 0.28f,
        'm' or 'w' or 'M' or 'W' => size * 0.85f,
        _ when char.IsUpper((char)Math.Min(codepoint, 0xFFFF)) => size * 0.68f,
        _ => size * 0.56f,
    };
}
