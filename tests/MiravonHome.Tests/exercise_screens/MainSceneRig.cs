using System.Globalization;
using System.Numerics;
using Fixtures;
using MiravonHome.Engine;
using MiravonHome.ExerciseScreens;
using MiravonHome.Frame;
using MiravonHome.Media;
using MiravonHome.Sensors;
using MiravonHome.Store;
using MiravonHome.Tests.Engine;
using MiravonHome.Tests.Frame;
using Platform.Android;
using Platform.Ble;
using Platform.Input;
using Platform.Scenes;
using Platform.Ui;

namespace MiravonHome.Tests.ExerciseScreens;

/// <summary>
/// The scene "main" as the program builds it, headless, on a temporary data folder: the start-up objects, the
/// simulated Xsens DOT connected and registered, a scripted server on 127.0.0.1 as the configured address, the
/// catalogue and a patient's programme written as the content and plan downloads write them, warm-up and cool-down
/// videos. The sensor follows <see cref="Angle"/>, which a test changes as its motion script goes on.
/// </summary>
internal sealed class MainSceneRig : IDisposable
{
    public readonly FrameHost Host;
    public readonly ScriptedHttpServer Server = new();
    public readonly SimRadio Radio;
    public Func<double, double> Angle = _ => 0;
    private readonly HeadlessInput input;
    public Runtime Rt => Host.Rt;
    public DB Db => DB.Instance;
    public XsensDotPeripheral Dot => Radio.Find<XsensDotPeripheral>()!;

    public MainSceneRig(string from = "Patient")
    {
        Host = new FrameHost();
        DB.ResetForTests();
        BLEListener.ResetForTests();
        Helper.ResetSensorCache();
        TabletPosition.Reset();
        Radio = SimulatedSensors.Install(new BleHostSettings { Motion = "still" }, Rt)!;
        Dot.Motion = new JointAngleMotion(t => Angle(t));
        Bootstrap.Run();
        var settings = Application.Settings;
        settings.Reachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        Application.Settings = settings;
        Helper.Data().server = Server.BaseUrl;
        Helper.Data().language = "en";
        AppClock.Stepping.HoldWall(SessionRig.Now);
        BufferClass.buffer.Clear();
        User.email = "pat@example.com";
        User.id = "57";
        User.uid = User.email;
        User.name = "Anna";
        User.xp = 0;
        User.from = from;
        User.currPlan = null;
        User.singlePlan = null;
        Db.Insert("patients", new Dictionary<string, string> { ["id"] = "57", ["email"] = User.email, ["simplified"] = "0" }, false);
        Db.Insert("sensor", new Dictionary<string, string> { ["sensor_address"] = Dot.Address, ["sensor_type"] = "movella", ["colored_stripes"] = "TRUE" }, false);
        Platform.Video.VideoPlayer.SteppedDecoding = true;
        // The pages play the clips; the decoding is tested on its own: each clip decoded once for the process.
        Platform.Video.VideoPlayer.ReusesDecodedClips = true;
        Input.EnsureAttached();
        input = Input.Headless;
        input.Reset();
    }

    public void Catalogue(string code, int id, string typology = "TYPE_REP", string sensor = "SENSOR_THIGH", string calib = "CALIB_STAND", params string[] tools)
    {
        string plane = typology == "TYPE_BALANCE" ? "ANGLE_FRONTAL_SAGITTAL" : "ANGLE_SAGITTAL";
        var row = CatalogueRows.Catalogue(id.ToString(CultureInfo.InvariantCulture), code, typology, 5, 60, plane: plane, sensor: sensor, calib: calib, reps: 3, seconds: 20);
        Db.Insert("used_exercises", row, false);
        foreach (var t in tools)
            Db.Insert("used_exercises_tools", new Dictionary<string, string> { ["exercise_id"] = id.ToString(CultureInfo.InvariantCulture), ["tool_id"] = t }, false);
    }

    /// <summary>Today's programme of one session of that type with these exercises, and the warm-up and cool-down codes when given.</summary>
    public void Programme(string exercises, string? warmUp, string? coolDown, string type = "home")
    {
        string session = SessionRig.SessionJson(1, exercises, type, before: "Slowly today").TrimEnd('}') +
            ",\"warm_up_code\":\"" + (warmUp ?? "") + "\",\"cool_down_code\":\"" + (coolDown ?? "") + "\"}";
        var sync = new GameObject("Sync").AddComponent<UpdatePlans>();
        sync.OnResponse(new Response(200, "[" + SessionRig.ProgrammeJson(-1, 10, 0, "", session) + "]", new Dictionary<string, string>()));
        foreach (var (code, path) in new[] { (warmUp, "wu"), (coolDown, "cd") })
        {
            if (code == null) continue;
            Db.Insert("generic_videos", new Dictionary<string, string> { ["code"] = code, ["path"] = path }, false);
            var folder = Path.Combine(Application.persistentDataPath, "LocalAssets", "Videos");
            Directory.CreateDirectory(folder);
            File.Copy(MediaFiles.TestVideo(seconds: 2), Path.Combine(folder, path + ".mp4"), true);
        }
    }

    /// <summary>Connects the simulated sensor and lets it stream, as the patient home leaves it.</summary>
    public void ConnectSensor()
    {
        var devices = BLEListener.Instance!.DeviceManager;
        devices.ConnectDevice(Dot.Address);
        Assert.True(Rt.StepUntil(() => devices.GetDevice(Dot.Address) != null, 10), "the sensor did not connect");
        devices.GetDevice(Dot.Address)!.StartStream();
        Rt.Steps(30);
    }

    /// <summary>
    /// Opens the scene. The triage before the session is left out unless <paramref name="triageBefore"/> asks for it:
    /// the session then starts as it does once the patient has answered it.
    /// </summary>
    public void Start(bool triageBefore = false)
    {
        Rt.Scenes.Register(MainScene.Name, MainScene.Build);
        Rt.Scenes.LoadSceneNow(MainScene.Name);
        if (!triageBefore)
            foreach (var t in Base.FindObjectsOfTypeAll<MiravonHome.Contact.TriageBeforeSession>()) t.enabled = false;
        Rt.Step();
    }

    /// <summary>
    /// Steps frames until the condition holds. The budget is game time, but video decoding and the calibration run
    /// on worker threads of their own, so on a loaded machine the budget is stretched to a minute of the machine's
    /// time before the wait counts as failed; the outcome does not depend on it.
    /// </summary>
    public bool Until(Func<bool> condition, float seconds)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        double end = Rt.RealNow + seconds;
        while (!condition())
        {
            if (Rt.RealNow >= end && watch.Elapsed.TotalSeconds > 60) return false;
            Rt.Step(1f / 60);
        }
        return true;
    }

    public ActivityMgr Runner => Base.instance!.activityMgr;
    public GUIMgr Gui => Base.instance!.guiMgr;
    public VideoEnv Guide => Base.instance!.videoEnv!;
    public string? Page => Gui.currentMenu?.m_CurrPageId;
    public string? Menu => Gui.currentMenuID;
    public bool Shown(string menu, string page) => Menu == menu && Page == page && Gui.currentMenu!.currentPage!.gameObject.activeInHierarchy;
    public bool Logged(string text) => Host.Logs.Any(l => l.text.Contains(text, StringComparison.Ordinal));

    /// <summary>Presses and releases the pointer on the centre of the active object of that name.</summary>
    public void Click(string objectName) => PointerClick.On(Rt, input, objectName);

    public void Click(GameObject target) => PointerClick.On(Rt, input, target);

    public List<Dictionary<string, string>> Queue() =>
        Db.Get("requests", new[] { "sorting", "resource", "json" }, null, "sorting", true);

    public void Dispose()
    {
        input.Reset();
        Server.Dispose();
        Base.Reset();
        BleHost.Uninstall();
        BLEListener.ResetForTests();
        DB.ResetForTests();
        Host.Dispose();
    }
}
