using System.Text.Json;

namespace MiravonHome.WebKit;

/// <summary>
/// One thing the survey window reports: its kind, its data (an address, mostly) and an error text or none. On the
/// wire it is one line of JSON on the window program's standard output, so that addresses with any character (a new
/// line included) arrive whole.
/// </summary>
public readonly record struct CompanionEvent(string Kind, string Data, string? Error = null)
{
    /// <summary>The window is shown and the first page asked for.</summary>
    public const string Started = "Started";
    public const string PageStarted = "PageStarted";
    public const string PageFinished = "PageFinished";
    /// <summary>A page could not be loaded; the error says why.</summary>
    public const string PageError = "PageError";
    /// <summary>The page asked for an address of a scheme of its own (not the web's): reported, not followed.</summary>
    public const string CustomScheme = "CustomScheme";
    /// <summary>The page went to an address the window doesn't show (plain http off this machine): not followed.</summary>
    public const string Refused = "Refused";
    /// <summary>The page opened a window of its own: another window of the program.</summary>
    public const string WindowOpened = "WindowOpened";
    public const string WindowClosed = "WindowClosed";
    /// <summary>The window's picture was written (data: the file) or could not be (error).</summary>
    public const string Screenshot = "Screenshot";
    /// <summary>The last window closed (its close button, the page's own close, or the program's): the program ends.</summary>
    public const string Closed = "Closed";
    /// <summary>The window could not do what it was asked (no display, a bad argument).</summary>
    public const string Failed = "Error";

    public string ToLine() => JsonSerializer.Serialize(new Wire { kind = Kind, data = Data, error = Error });

    /// <summary>Reads one line; false for anything that isn't an event (a library's stray output, a cut line).</summary>
    public static bool TryParse(string? line, out CompanionEvent e)
    {
        e = default;
        if (string.IsNullOrWhiteSpace(line) || line.TrimStart()[0] != '{') return false;
        try
        {
            var w = JsonSerializer.Deserialize<Wire>(line);
            if (w == null || string.IsNullOrEmpty(w.kind)) return false;
            e = new CompanionEvent(w.kind, w.data ?? "", string.IsNullOrEmpty(w.error) ? null : w.error);
            return true;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    private sealed class Wire
    {
        public string? kind { get; set; }
        public string? data { get; set; }
        public string? error { get; set; }
    }
}
