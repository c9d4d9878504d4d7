namespace Platform.Scenes;

/// <summary>A message as the writing handlers of <see cref="Debug.logWrittenThreaded"/> get it: a text, or pieces
/// that are written without ever being joined into one.</summary>
public readonly struct LogText
{
    private readonly string? text;
    private readonly LogPieces? pieces;

    public LogText(string text) => this.text = text;

    public LogText(LogPieces pieces) => this.pieces = pieces;

    /// <summary>Writes the message to <paramref name="writer"/>.</summary>
    public void WriteTo(TextWriter writer)
    {
        if (pieces != null) pieces.WriteTo(writer);
        else writer.Write(text);
    }

    /// <summary>The message's text (made from the pieces when the message is in pieces).</summary>
    public override string ToString() => pieces?.ToString() ?? text ?? "";
}
