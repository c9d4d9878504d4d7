namespace Platform.Graphics;

/// <summary>A font known to a backend.</summary>
public sealed class FontHandle
{
    /// <summary>The path that stands for the system font chain (DejaVu Sans, then Droid Sans Fallback).</summary>
    public const string SystemFont = "system";

    public string Path { get; }
    public int BaseSize { get; }
    internal object? BackendData { get; set; }
    public FontHandle(string path, int baseSize) { Path = path; BaseSize = baseSize; }

    /// <summary>Glyph metrics of the font, shared by every backend so that headless layout matches the window.</summary>
    public FontFace Face => Graphics.Face(this);
}
