using System.Text;

namespace Platform.Scenes;

/// <summary>
/// A long message that writes itself in pieces (a batch of store statements, with every value): a handler that writes
/// to a file takes the pieces as they come, and the message's text is made, once, only when a handler or the console
/// needs it whole. The pieces are valid during the log call only: a handler that keeps the message keeps its text.
/// </summary>
public abstract class LogPieces
{
    /// <summary>How many characters the message holds.</summary>
    public abstract int Length { get; }

    /// <summary>Writes the message; every call writes the same text.</summary>
    public abstract void WriteTo(TextWriter writer);

    /// <summary>The message's text.</summary>
    public override string ToString()
    {
        var w = new StringWriter(new StringBuilder(Length));
        WriteTo(w);
        return w.ToString();
    }
}
