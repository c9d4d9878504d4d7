namespace Platform.Ui;

public struct TextLineInfo
{
    public int firstCharacterIndex;
    public int characterCount;
    public float width;
    public float lineHeight;
    public TextAnchor alignment;
    /// <summary>Local y of the line's top edge.</summary>
    public float top;
}
