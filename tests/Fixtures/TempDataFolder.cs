using Platform.Android;

namespace Fixtures;

/// <summary>
/// A throw-away data folder and media folder for one test: <see cref="Application.Settings"/> points at them while
/// the helper lives (links are only recorded, never opened, and the list of opened links and the keep-awake flag start
/// empty); Dispose restores the settings and deletes the folders.
/// </summary>
public sealed class TempDataFolder : IDisposable
{
    private readonly HostSettings previous;
    private bool disposed;

    public string Root { get; }
    public string DataPath { get; }
    public string MediaPath { get; }
    public HostSettings Settings { get; }

    public TempDataFolder(string? product = null, string? applicationId = null)
    {
        Root = Path.Combine(Path.GetTempPath(), "miravon-test-" + Guid.NewGuid().ToString("N")[..12]);
        DataPath = Path.Combine(Root, "data");
        MediaPath = Path.Combine(Root, "media");
        Directory.CreateDirectory(DataPath);
        Directory.CreateDirectory(MediaPath);
        previous = Application.Settings;
        Settings = new HostSettings
        {
            PersistentDataPath = DataPath,
            ExternalMediaPath = MediaPath,
            LaunchLinks = false,
            BuildSerial = "TEST-SERIAL-0001",
            DeviceLocale = "en-US",
            // Tests must not depend on the machine's network; a test that wants no network sets it.
            Reachability = NetworkReachability.ReachableViaLocalAreaNetwork,
        };
        if (product != null) Settings.ProductName = product;
        if (applicationId != null) Settings.ApplicationId = applicationId;
        Application.Settings = Settings;
        // The host's other process-wide state starts clean too: links of an earlier test, its keep-awake request.
        Application.OpenedUrls.Clear();
        Application.KeepAwake = false;
    }

    /// <summary>A path inside the data folder.</summary>
    public string Data(string relative) => Path.Combine(DataPath, relative.TrimStart('/'));

    /// <summary>A path inside the media folder.</summary>
    public string Media(string relative) => Path.Combine(MediaPath, relative.TrimStart('/'));

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        if (ReferenceEquals(Application.Settings, Settings)) Application.Settings = previous;
        for (int attempt = 0; attempt < 5; attempt++)
        {
            try
            {
                if (Directory.Exists(Root)) Directory.Delete(Root, true);
                return;
            }
            catch (IOException) { Thread.Sleep(50); } // a file still closing (a database, a log writer)
            catch (UnauthorizedAccessException) { Thread.Sleep(50); }
        }
    }
}
