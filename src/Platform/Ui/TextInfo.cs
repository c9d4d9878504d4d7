namespace Platform.Ui;

/// <summary>The result of laying out a text: characters, lines and geometry.</summary>
public sealed class TextInfo
{
    public int characterCount;
    public TextCharacterInfo[] characterInfo = Array.Empty<TextCharacterInfo>();
    public int lineCount;
    public TextLineInfo[] lineInfo = Array.Empty<TextLineInfo>();
    public TextMeshInfo[] meshInfo = { new() };
    public float width;
    public float height;
    /// <summary>The font size used after auto-sizing.</summary>
    public float fontSize;
    /// <summary>True when truncation dropped lines.</summary>
    public bool truncated;
}
