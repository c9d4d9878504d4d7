using Fixtures;
using Platform.Android;
using Platform.Push;
using Platform.Scenes;
using MiravonHome.Accounts;
using MiravonHome.Frame;
using MiravonHome.Store;
using Application = Platform.Android.Application;
using Debug = Platform.Scenes.Debug;

namespace MiravonHome.Tests.Accounts;

/// <summary>
/// A headless runtime on temporary folders with the store, the configuration object pointing at a scripted server on
/// 127.0.0.1 (API at "/api/", media at "/media/"), an injected push backend, scenes registered by the test and every log
/// line recorded.
/// </summary>
public sealed class AccountsFixture : IDisposable
{
    private readonly TempDataFolder folder = new();
    private readonly string oldKeys = KeyStore.Folder;
    private readonly List<(string text, LogType type)> log = new();

    public Runtime Rt { get; }
    public ScriptedHttpServer Server { get; } = new();
    public Config Config { get; }
    public InjectedPush Push { get; }
    public Host Caller { get; }
    public string Data => folder.DataPath;

    public sealed class Host : Component { }

    public AccountsFixture()
    {
        Bootstrap.ResetForTests();
        I18nMgr.Reset();
        DownloadManager.Reset();
        PushMessageHandler.instance = null;
        KeyStore.Folder = Path.Combine(folder.Root, "keys");
        Debug.logMessageReceivedThreaded += OnLog;
        Push = InjectedPush.Install();
        Rt = Runtime.CreateHeadless();
        DB.CreateKept();
        Config = new GameObject(Config.ObjectName).AddComponent<Config>();
        Config.configData.server = Server.BaseUrl + "api/";
        Config.configData.server_media = Server.BaseUrl + "media/";
        Config.configData.language = "en";
        Config.configData.uid = "TAB-0042";
        Caller = new GameObject("Caller").AddComponent<Host>();
        EngineObject.DontDestroyOnLoad(Caller.gameObject);
        Rt.Step();
        BufferClass.buffer.Clear();
        User.email = "";
        User.id = "";
        User.from = "";
    }

    public DB Db => DB.Instance;

    /// <summary>Registers a scene built by <paramref name="build"/> (or empty) and loads it now.</summary>
    public void Load(string scene, Action? build = null)
    {
        if (!Rt.Scenes.IsRegistered(scene)) Rt.Scenes.Register(scene, _ => build?.Invoke());
        else Rt.Scenes.Register(scene, _ => build?.Invoke());
        Rt.Scenes.LoadSceneNow(scene);
        Rt.Step();
    }

    public bool Until(Func<bool> condition, double realSeconds = 45) => Rt.StepUntilAnswered(condition, realSeconds);

    /// <summary>
    /// Steps frames until the condition holds, with the game's time standing still while a call to the server is on
    /// the wire: an answer takes no game time however long a busy machine takes to give it, so the program's own
    /// waits in game time (the consent's, the push token's) can't run out before it comes. False when the condition
    /// still fails after <paramref name="realSeconds"/> of wall time.
    /// </summary>
    public bool UntilAnswered(Func<bool> condition, double realSeconds = 45)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        var limit = TimeSpan.FromSeconds(realSeconds);
        while (!condition())
        {
            var left = limit - watch.Elapsed;
            if (left <= TimeSpan.Zero || !HttpCalls.Open.WaitUntilNone(left)) return condition();
            Rt.Step();
        }
        return true;
    }

    public string[] Lines(LogType? type = null) { lock (log) return log.Where(l => type == null || l.type == type).Select(l => l.text).ToArray(); }

    public void ClearLog() { lock (log) log.Clear(); }

    private void OnLog(string text, string stack, LogType type) { lock (log) log.Add((text, type)); }

    public string LocalFile(string relative) => Path.Combine(Data, relative);

    public List<Dictionary<string, string>> Rows(string table, params string[] columns) => Db.Get(table, columns);

    private bool disposed;

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        Debug.logMessageReceivedThreaded -= OnLog;
        PushService.Shutdown();
        PushMessageHandler.instance = null;
        DownloadManager.Reset();
        I18nMgr.Reset();
        Server.Dispose();
        DB.ResetForTests();
        KeyStore.Folder = oldKeys;
        folder.Dispose();
    }
}
