using Platform.Scenes;
namespace MiravonHome.Frame;

/// <summary>
/// The scene-independent start-up: runs once per process, after the runtime is created and before the first scene,
/// and creates the objects kept across scenes: the file log first (so that everything after it is in the file),
/// then the configuration object "Config", then the local store "DB", then the Bluetooth listener "BLEListener";
/// the runtime permissions are then asked in the first scene.
/// It also records the product name, which selects the edition.
/// </summary>
public static class Bootstrap
{
    public const string LogObjectName = "Log";

    private static readonly Ambient<bool> hasRunValue = new();
    public static bool HasRun { get => hasRunValue.Value; private set => hasRunValue.Value = value; }

    public static void Run()
    {
        if (HasRun) return;
        if (Runtime.CurrentOrNull == null) throw new InvalidOperationException("The runtime must be created before the start-up runs");
        HasRun = true;

        Helper.appName = Application.productName;

        var log = new GameObject(LogObjectName);
        log.AddComponent<Log>();

        var config = new GameObject(Config.ObjectName);
        config.AddComponent<Config>();

        // The local store: the kept object "DB", open before any caller of DB.Instance runs.
        var store = DB.CreateKept();
        // Every caller expects the store: without one the program does not run (the file is left as it is).
        if (store.StartError != null) throw new InvalidOperationException("The local store can't be started: " + store.StartError.Message, store.StartError);

        // The Bluetooth side, kept for the whole run; it reads the registered sensors from the store.
        MiravonHome.Sensors.BLEListener.CreateKept();

        // Music and voice channels, and the speech bridge, kept for the whole run.
        MiravonHome.Media.AudioMgr.CreateKept(); MiravonHome.Media.AndroidBridge.CreateKept(); MiravonHome.Media.MediaNames.ConfinePlayers();

        // The runtime permissions are asked in the scene the program starts with (and again after a logout).
        MiravonHome.Sensors.Permissions.RunInStartScenes(Runtime.Current.Scenes);
    }

    /// <summary>Forgets that the start-up ran and closes what it opened (tests that create a fresh runtime).</summary>
    internal static void ResetForTests()
    {
        HasRun = false;
        Log.ResetForTests();
        MiravonHome.Media.AndroidBridge.speechReconitionInstance = null; MiravonHome.Media.AudioMgr._isInShare = false; Platform.Speech.SpeechHost.Reset(); Platform.Video.VideoPlayer.Unconfine();
        Config.ResetShared();
        DB.ResetForTests();
        MiravonHome.Sensors.BLEListener.ResetForTests();
        Helper.appName = "";
    }
}
