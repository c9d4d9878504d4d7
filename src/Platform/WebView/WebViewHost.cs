using Platform.Scenes;

namespace Platform.WebView;

/// <summary>The engine that shows web pages on this machine; a test replaces it.</summary>
public static class WebViewHost
{
    private static readonly Ambient<IWebViewEngine?> engine = new(static () => null);

    /// <summary>Chosen at first use: a WebKitGTK window of its own where WebKitGTK loads, else the system browser.</summary>
    public static IWebViewEngine Engine
    {
        get => engine.Value ??= Choose(Path.Combine(AppContext.BaseDirectory, WebKitWindowEngine.ProgramName), null);
        set => engine.Value = value;
    }

    /// <summary>The window program at <paramref name="programPath"/> when it and the libraries it needs (or
    /// <paramref name="libraries"/>) are there, else the system browser; the log says which and why.</summary>
    public static IWebViewEngine Choose(string programPath, IEnumerable<string>? libraries)
    {
        if (WebKitWindowEngine.Available(programPath, libraries, out var missing))
        {
            Debug.Log("[WebView] WebKitGTK found: web pages open in a window of their own (" + WebKitWindowEngine.ProgramName + ")");
            return new WebKitWindowEngine { ProgramPath = programPath };
        }
        Debug.Log("[WebView] WebKitGTK not available (" + missing + " not found): web pages open in the system browser");
        return new SystemBrowserEngine();
    }
}
