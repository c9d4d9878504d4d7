using Platform.Scenes;

namespace Platform.WebView;

/// <summary>The engine that shows web pages on this machine; a test replaces it.</summary>
public static class WebViewHost
{
    private static readonly Ambient<IWebViewEngine?> engine = new(static () => null);

    public static IWebViewEngine Engine
    {
        get => engine.Value ??= new SystemBrowserEngine();
        set => engine.Value = value;
    }
}
