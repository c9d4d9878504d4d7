using ProcessStartInfo = System.Diagnostics.ProcessStartInfo;
using Process = System.Diagnostics.Process;
using System.Security.Cryptography;
using System.Text;
using Platform.Scenes;

namespace Platform.Android;

/// <summary>The host's facilities: folders, product and build identity, locale, platform, keep-awake, quit, links, network.</summary>
public static class Application
{
    private static readonly Ambient<HostSettings> settingsValue = new(static () => new());
    public static HostSettings Settings { get => settingsValue.Value; set => settingsValue.Value = value; }

    public static string persistentDataPath => Settings.PersistentDataPath;
    /// <summary>The first external media folder, or null when there is none.</summary>
    public static string? externalMediaPath => Settings.ExternalMediaPath;
    public static string productName => Settings.ProductName;
    public static string version => Settings.Version;
    public static string identifier => Settings.ApplicationId;
    public static RuntimePlatform platform => Settings.Platform;
    public static bool isAndroid => Settings.Platform == RuntimePlatform.Android;
    public static NetworkReachability internetReachability => Settings.Reachability ?? DetectReachability();
    public static string deviceLocale => Settings.DeviceLocale;

    /// <summary>Stable per machine: the configured serial, else a hash of the machine id.</summary>
    public static string buildSerial => Settings.BuildSerial ??= MachineSerial();

    /// <summary>True while the display is kept awake (the desktop has no screen saver to hold off; the flag is what the Parts read back).</summary>
    private static readonly Ambient<bool> keepAwakeValue = new();
    public static bool KeepAwake { get => keepAwakeValue.Value; set => keepAwakeValue.Value = value; }

    /// <summary>The screen size in pixels (the window on the desktop).</summary>
    public static int screenWidth => Screen.width;
    public static int screenHeight => Screen.height;

    /// <summary>Creates the persistent data folder and the media folder when they are missing.</summary>
    public static void EnsureFolders()
    {
        Directory.CreateDirectory(Settings.PersistentDataPath);
        if (Settings.ExternalMediaPath is { Length: > 0 } media) Directory.CreateDirectory(media);
    }

    private static NetworkReachability DetectReachability()
    {
        try
        {
            foreach (var ni in System.Net.NetworkInformation.NetworkInterface.GetAllNetworkInterfaces())
            {
                if (ni.OperationalStatus != System.Net.NetworkInformation.OperationalStatus.Up) continue;
                if (ni.NetworkInterfaceType == System.Net.NetworkInformation.NetworkInterfaceType.Loopback) continue;
                if (ni.GetIPProperties().UnicastAddresses.Count > 0) return NetworkReachability.ReachableViaLocalAreaNetwork;
            }
        }
        catch (Exception e) { Debug.LogWarning("Network reachability can't be read: " + e.Message); }
        return NetworkReachability.NotReachable;
    }

    /// <summary>Links asked to be opened (the desktop host also hands them to the system's opener when there is a display).</summary>
    private static readonly Ambient<List<string>> openedUrlsValue = new(static () => new());
    public static List<string> OpenedUrls => openedUrlsValue.Value;

    public static void Quit()
    {
        Debug.Log("Application quit requested");
        Runtime.CurrentOrNull?.Quit();
    }

    public static void OpenURL(string url)
    {
        OpenedUrls.Add(url);
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != "http" && uri.Scheme != "https" && uri.Scheme != "mailto"))
        {
            Debug.LogWarning("OpenURL refused a link that is not http, https or mailto: " + url);
            return;
        }
        if (!Settings.LaunchLinks || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return;
        try
        {
            var psi = new ProcessStartInfo("xdg-open") { UseShellExecute = false };
            psi.ArgumentList.Add(uri.AbsoluteUri);
            Process.Start(psi);
        }
        catch (Exception e) { Debug.LogWarning("OpenURL failed: " + e.Message); }
    }

    private static string MachineSerial()
    {
        string seed = Environment.MachineName;
        try { if (File.Exists("/etc/machine-id")) seed = File.ReadAllText("/etc/machine-id").Trim(); } catch { }
        var hash = SHA256.HashData(Encoding.UTF8.GetBytes(seed));
        return Convert.ToHexString(hash, 0, 8);
    }
}
