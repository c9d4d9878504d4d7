namespace Platform.WebView;

/// <summary>How a full-screen web page is shown: fresh cookies and cache, the bar's colour and buttons, the title.</summary>
public sealed record WebViewSettings
{
    public bool ClearCookies { get; init; } = true;
    public bool ClearCache { get; init; } = true;
    public bool FullScreen { get; init; } = true;
    /// <summary>Empty: the page follows the device's orientation.</summary>
    public string Orientation { get; init; } = "";
    public bool NavigationBarVisible { get; init; } = true;
    public string NavigationBarColor { get; init; } = "#0048EA";
    public string BackgroundColor { get; init; } = "#FFFFFF";
    public bool BackButton { get; init; } = true;
    public bool ForwardButton { get; init; } = true;
    public bool CloseButton { get; init; } = true;
    public bool MultipleWindows { get; init; } = true;
    public string Title { get; init; } = "";
    /// <summary>The navigation bar's text, in the program's language; empty: the title.</summary>
    public string Caption { get; init; } = "";
    /// <summary>Address schemes the page may open that are reported to the program instead of followed.</summary>
    public IReadOnlyList<string> CustomSchemes { get; init; } = Array.Empty<string>();
    /// <summary>The languages the page is asked for in ("el-GR", first the preferred); empty: the system's.</summary>
    public IReadOnlyList<string> Languages { get; init; } = Array.Empty<string>();
}
