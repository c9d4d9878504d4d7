/*
 * Isolates a test from state that the application keeps in statics. The constructor remembers the
 * current settings, resets the singletons, points the application at a temporary folder with a
 * unique name and only then creates the runtime; Dispose resets again and puts the old settings
 * back. Two hosts alive together would overwrite each other's settings, so use one at a time and
 * dispose of it, or its settings leak into later tests.
 */
using Platform.Scenes;
using Platform.Android;
using MiravonHome.Frame;
using Application = Platform.Android.Application;
using Debug = Platform.Scenes.Debug;

namespace MiravonHome.Tests.Frame;

/// <summary>
/// A fresh process state for frame tests: a headless runtime, temporary data, media and key folders, test server
/// environments, and a record of every log message.
/// </summary>
public sealed class FrameHost : IDisposable
{
    private readonly HostSettings oldSettings;
    private readonly string oldKeys;
    private readonly EnvironmentSettings oldEnvironments;
    public string Root { get; }
    public string Data => Path.Combine(Root, "data");
    public string Media => Path.Combine(Root, "media");
    public string Keys => Path.Combine(Root, "keys");
    public string ConfigFile => Path.Combine(Media, "config.json");
    public Runtime Rt { get; }
    public List<(string text, string stack, LogType type)> Logs { get; } = new();

    /// <summary>
    /// One instance serves all hosts, and readonly protects only the reference: a property changed
    /// by one test would stay changed for the next.
    /// </summary>
    public static readonly EnvironmentSettings TestEnvironments = new()
    {
        Production = new ServerEnvironment { Api = "https://prod.test/api/v1/app/", Media = "https://prod-media.test/" },
        ReleaseCandidate = new ServerEnvironment { Api = "https://rc.test/api/v1/app/", Media = "https://rc-media.test/" },
        Acceptance = new ServerEnvironment { Api = "https://acc.test/api/v1/app/", Media = "https://acc-media.test/" },
        Development = new ServerEnvironment { Api = "https://dev.test/api/v1/app/", Media = "https://dev-media.test/" },
        GamesBundlesDevelopment = "https://dev-media.test/bundles/",
    };

    /// <summary>
    /// With mediaFolder false the application is given a null media path, while the Media property
    /// here still returns one.
    /// </summary>
    public FrameHost(string applicationId = "com.miravon.home", string productName = "Zuvo", bool mediaFolder = true)
    {
        Root = Path.Combine(Path.GetTempPath(), "mh-frame-" + Guid.NewGuid().ToString("N"));
        // Only the data folder is created; the media and key folders are just paths at this point.
        Directory.CreateDirectory(Data);
        oldSettings = Application.Settings;
        oldKeys = KeyStore.Folder;
        oldEnvironments = EnvironmentSettings.Current;
        // The singletons are cleared before the new settings and runtime are in place, so nothing
        // held from an earlier test carries over.
        Bootstrap.ResetForTests();
        Base.Reset();
        EventNotification.Reset();
        I18nMgr.Reset();
        Application.Settings = new HostSettings
        {
            PersistentDataPath = Data,
            ExternalMediaPath = mediaFolder ? Media : null,
            ApplicationId = applicationId,
            ProductName = productName,
        };
        Application.KeepAwake = false;
        KeyStore.Folder = Keys;
        EnvironmentSettings.Current = TestEnvironments;
        Rt = Runtime.CreateHeadless();
        // Subscribed last, so messages from the resets and from creating the runtime are not in
        // Logs.
        Debug.logMessageReceivedThreaded += OnLog;
    }

    /// <summary>
    /// The event can be raised on other threads, hence the lock. The query methods take the same
    /// one, and a test that walks Logs itself needs it too.
    /// </summary>
    private void OnLog(string text, string stack, LogType type)
    {
        lock (Logs) Logs.Add((text, stack, type));
    }

    public bool Logged(string text, LogType? type = null)
    {
        lock (Logs) return Logs.Any(l => l.text == text && (type == null || l.type == type));
    }

    public int CountLogged(string text) { lock (Logs) return Logs.Count(l => l.text == text); }

    public bool LoggedContaining(string part, LogType type)
    {
        lock (Logs) return Logs.Any(l => l.type == type && l.text.Contains(part));
    }

    /// <summary>Creates the configuration object as the start-up does.</summary>
    public Config CreateConfig()
    {
        var go = new GameObject(Config.ObjectName);
        return go.AddComponent<Config>();
    }

    public void Dispose()
    {
        // Unsubscribing first keeps messages from the resets below out of Logs.
        Debug.logMessageReceivedThreaded -= OnLog;
        Bootstrap.ResetForTests();
        Base.Reset();
        EventNotification.Reset();
        I18nMgr.Reset();
        Application.Settings = oldSettings;
        KeyStore.Folder = oldKeys;
        EnvironmentSettings.Current = oldEnvironments;
        // A file still in use leaves the temporary folder behind instead of failing the test;
        // errors other than IOException still surface.
        try { Directory.Delete(Root, true); } catch (IOException) { }
    }
}
