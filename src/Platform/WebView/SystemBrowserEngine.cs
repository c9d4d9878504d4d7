using System.Diagnostics;

namespace Platform.WebView;

/// <summary>
/// The desktop's default browser through <c>xdg-open</c>: the address goes as the one argument of the program,
/// never through a shell. The browser shows the page with its own bar and settings, which this engine can't set.
/// </summary>
public sealed class SystemBrowserEngine : IWebViewEngine
{
    /// <summary>Starts a process; a test puts a recorder in its place.</summary>
    public Func<ProcessStartInfo, Process?> Start { get; init; } = Process.Start;

    public string Name => "system browser (xdg-open)";

    public void Open(string url, WebViewSettings settings, Action<string, string, string?> callback)
    {
        var info = new ProcessStartInfo("xdg-open") { UseShellExecute = false, CreateNoWindow = true };
        info.ArgumentList.Add(url);
        try
        {
            using var process = Start(info);
            callback("Opened", url, null);
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            callback("Error", url, "xdg-open could not be started: " + e.Message);
        }
        catch (InvalidOperationException e)
        {
            callback("Error", url, "xdg-open could not be started: " + e.Message);
        }
    }
}
