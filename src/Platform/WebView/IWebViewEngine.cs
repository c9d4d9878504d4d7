namespace Platform.WebView;

/// <summary>What shows a web page for the program; its events come back through the callback on the main thread.</summary>
public interface IWebViewEngine
{
    /// <summary>A name for the log.</summary>
    string Name { get; }

    /// <summary>Opens <paramref name="url"/> as <paramref name="settings"/> say; events go to <paramref name="callback"/> (kind, data, error or null).</summary>
    void Open(string url, WebViewSettings settings, Action<string, string, string?> callback);
}
