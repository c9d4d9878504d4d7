namespace Platform.Android;

/// <summary>The settings of the desktop host that stands in for the Android host. Tests set them directly.</summary>
public sealed class HostSettings
{
    /// <summary>Persistent data folder (database, logs, LocalAssets).</summary>
    public string PersistentDataPath { get; set; } = DefaultDataDir("MiravonHome");
    /// <summary>The application's first external media folder ("config.json"); null when the device has none.</summary>
    public string? ExternalMediaPath { get; set; } = Path.Combine(DefaultDataDir("MiravonHome"), "media");
    public string ProductName { get; set; } = "Zuvo";
    public string Version { get; set; } = "1.0.0";
    public string ApplicationId { get; set; } = "com.tessavo.zuvo";
    public string? BuildSerial { get; set; }
    /// <summary>The device's own locale (dates), e.g. "it-IT".</summary>
    public string DeviceLocale { get; set; } = System.Globalization.CultureInfo.CurrentCulture.Name is { Length: > 0 } n ? n : "en-US";
    public RuntimePlatform Platform { get; set; } = RuntimePlatform.Desktop;
    /// <summary>Network reachability as the host reports it; null asks the system each time (any interface up besides loopback).</summary>
    public NetworkReachability? Reachability { get; set; }
    /// <summary>How long server calls may take before they are given up.</summary>
    public HttpTimeouts HttpTimeouts { get; set; } = new();
    /// <summary>When false, <see cref="Application.OpenURL"/> only records links (tests never start a browser).</summary>
    public bool LaunchLinks { get; set; } = true;

    public static string DefaultDataDir(string app)
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (string.IsNullOrEmpty(xdg))
            xdg = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(xdg, app);
    }
}
