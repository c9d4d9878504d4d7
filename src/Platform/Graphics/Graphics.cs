using Platform.Scenes;

namespace Platform.Graphics;

/// <summary>
/// The drawing facade the UI uses: the backend of the process (headless until the host opens a window) and the
/// system text font.
/// </summary>
public static class Graphics
{
    private static readonly Ambient<IGraphicsBackend> backendValue = new(static () => new HeadlessBackend());
    private static readonly Ambient<FontHandle?> defaultFontValue = new();
    private static ref IGraphicsBackend backend => ref backendValue.Value;
    private static ref FontHandle? defaultFont => ref defaultFontValue.Value;

    /// <summary>Base size of the system font's atlas: large enough to stay sharp on the biggest texts in use.</summary>
    public const int DefaultFontSize = 48;

    public static IGraphicsBackend Backend
    {
        get => backend;
        set
        {
            backend = value ?? new HeadlessBackend();
            defaultFont = null;
        }
    }

    /// <summary>The system font (DejaVu Sans with Droid Sans Fallback for CJK) loaded by the current backend.</summary>
    public static FontHandle DefaultFont => defaultFont ??= backend.LoadFont(FontHandle.SystemFont, DefaultFontSize);

    /// <summary>The files a font at <paramref name="path"/> draws from: the file itself, then the system chain for
    /// the glyphs it lacks.</summary>
    internal static List<string> FontChain(string path)
    {
        var chain = new List<string>();
        if (path != FontHandle.SystemFont)
        {
            if (SystemFonts.IsUsable(path)) chain.Add(path);
            else Debug.LogWarning("Font " + path + " can't be used (missing, or a collection); the system font is used instead");
        }
        foreach (var f in SystemFonts.Chain()) if (!chain.Contains(f)) chain.Add(f);
        return chain;
    }

    // Faces are shared by every handle of the same file and size: reading and rasterising a font is costly.
    private static readonly Ambient<Dictionary<(string, int), FontFace>> facesValue = new(static () => new());
    private static Dictionary<(string, int), FontFace> faces => facesValue.Value;

    /// <summary>A handle on the shared face of a font file at a base size: what both backends load fonts as.</summary>
    internal static FontHandle LoadFont(string path, int baseSize)
    {
        var f = new FontHandle(path, baseSize);
        Face(f);
        return f;
    }

    /// <summary>
    /// The pixel size glyphs are rasterised at for text drawn at <paramref name="size"/> window pixels: the size
    /// itself up to 64 px (small text keeps every stroke), then steps of about a tenth, so that large titles stay
    /// sharp without an atlas for every size.
    /// </summary>
    public static int RasterSize(float size)
    {
        if (!(size > 0)) return 4;
        if (size <= 64) return Math.Max(4, (int)MathF.Round(size));
        int step = 64;
        while (step < size && step < 1024) step = (int)MathF.Ceiling(step * 1.1f / 4) * 4;
        return step;
    }

    /// <summary>The shared face of a font's file rasterised at <paramref name="rasterSize"/>, for drawing only: layout
    /// keeps the metrics of the font's own base size.</summary>
    internal static FontFace FaceAt(FontHandle font, int rasterSize)
    {
        if (rasterSize == font.BaseSize) return Face(font);
        lock (faces)
        {
            if (!faces.TryGetValue((font.Path, rasterSize), out var f))
            {
                f = new FontFace(FontChain(font.Path), rasterSize);
                faces[(font.Path, rasterSize)] = f;
            }
            return f;
        }
    }

    internal static FontFace Face(FontHandle font)
    {
        if (font.BackendData is FontFace known) return known;
        FontFace? f;
        lock (faces)
        {
            if (!faces.TryGetValue((font.Path, font.BaseSize), out f))
            {
                f = new FontFace(FontChain(font.Path), font.BaseSize);
                faces[(font.Path, font.BaseSize)] = f;
            }
        }
        font.BackendData = f;
        return f;
    }
}
