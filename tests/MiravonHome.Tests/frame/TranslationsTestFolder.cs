/*
 * Gives a test its own data folder and a reset I18nMgr, and puts the shared state back on Dispose.
 * The constructor points PersistentDataPath at the new folder before it creates the runtime and
 * resets the manager, so neither starts on the old path. The path, the runtime and the manager are
 * process-wide, so two instances must not be alive at once.
 */
using Platform.Scenes;
using MiravonHome.Frame;
using Application = Platform.Android.Application;
using Debug = Platform.Scenes.Debug;

namespace MiravonHome.Tests.Frame;

/// <summary>A temporary persistent data folder with a "LocalAssets/Translations" folder and a fresh translation manager.</summary>
public sealed class TranslationsTestFolder : IDisposable
{
    /// <summary>
    /// The path in force before this folder, restored by Dispose.
    /// </summary>
    private readonly string oldData;
    public string Root { get; }
    public string Translations => Path.Combine(Root, "LocalAssets", "Translations");
    public List<(string text, LogType type)> Log { get; } = new();

    public TranslationsTestFolder()
    {
        Root = Path.Combine(Path.GetTempPath(), "mh-i18n-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Translations);
        oldData = Application.Settings.PersistentDataPath;
        Application.Settings.PersistentDataPath = Root;
        Runtime.CreateHeadless();
        I18nMgr.Reset();
        Debug.logMessageReceivedThreaded += OnLog;
    }

    /// <summary>A configuration object (never awakened, so it touches no file) with the given interface language.</summary>
    public ConfigData Configure(string language)
    {
        var go = new GameObject(Config.ObjectName);
        go.SetActive(false);
        var config = go.AddComponent<Config>();
        config.configData.language = language;
        return config.configData;
    }

    private void OnLog(string text, string stack, LogType type)
    {
        // Messages can arrive on other threads, so adding here and searching in Logged take the
        // same lock.
        lock (Log) Log.Add((text, type));
    }

    public void Write(string fileName, string json) => File.WriteAllText(Path.Combine(Translations, fileName), json);

    public bool Logged(string text, LogType type) { lock (Log) return Log.Any(l => l.text == text && l.type == type); }

    public void Dispose()
    {
        // The event is static: without this the disposed folder would stay referenced and go on
        // collecting messages.
        Debug.logMessageReceivedThreaded -= OnLog;
        I18nMgr.Reset();
        Application.Settings.PersistentDataPath = oldData;
        // A file still in use only leaves a stray temporary folder; it does not fail the test.
        try { Directory.Delete(Root, true); } catch (IOException) { }
    }
}
