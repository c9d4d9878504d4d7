using System.Globalization;
using Platform.Ble;
using Platform.Scenes;
using Platform.Ui;
using MiravonHome.Cardio;
using MiravonHome.Engine;
using MiravonHome.Frame;
using MiravonHome.Sensors;
using MiravonHome.Store;
using MiravonHome.Tests.Sensors.Ble;

namespace MiravonHome.Tests.Cardio;

/// <summary>An exercise view that records what the controller asks of it.</summary>
internal sealed class FakeExerciseView : View, ICardioExerciseView
{
    public readonly List<string> Calls = new();
    public object[]? Shown;
    public bool paused = true;
    public bool startPrompt;
    public int effective = 30;
    public Slider? slider;

    public bool Paused => paused;
    public Slider? TimeSlider => slider;

    public override void Enable(object[] data)
    {
        Shown = data;
        Calls.Add("Enable");
        base.Enable(data);
        app?.Notify(CardioModuleNotification.ExerciseStarted, this, Array.Empty<object>());
    }

    public void PauseExercise() { Calls.Add("PauseExercise"); paused = true; }
    public void UnpauseExercise(float from) { Calls.Add("UnpauseExercise " + from.ToString(CultureInfo.InvariantCulture)); paused = false; }
    public void StopExercise() => Calls.Add("StopExercise");
    public void UnStopExercise() => Calls.Add("UnStopExercise");
    public void StartTrackTimeAboveAlert() => Calls.Add("StartTrackTimeAboveAlert");
    public void DisableAlertPanel() => Calls.Add("DisableAlertPanel");
    /// <summary>The exercise as it was sent: its pain reports, whether it was left with pain, and its total time.</summary>
    public (List<(int value, int seconds)> pains, bool withPain, float totalTime)? Sent;

    public void SendData()
    {
        Calls.Add("SendData");
        var e = transform.parent!.gameObject.GetComponent<CardioController>()!.Session!.CurrentExercise;
        Sent = (e.PainValues.Select(p => (p.Value, p.Seconds_since_start)).ToList(), e.HasExitWithPain, e.TotalTime);
    }
    public int GetEffectiveDuration() => effective;
    public bool getInitListenerGoActiveStatus() => startPrompt;
}

/// <summary>
/// The cardio module as the scene "main" has it, on a headless runtime with the store and the simulated sensors: a
/// patient with a cardio session due today, the module built by its builder with a recording exercise view, and the
/// scene "Patient" registered so that leaving can be seen.
/// </summary>
internal sealed class CardioRig : IDisposable
{
    public readonly BleFixture Ble;
    private readonly (int min, int max, int alert) oldLimits = (User.MinFC, User.MaxFC, User.AlertFC);
    private readonly string oldId = User.id;
    public GameObject Module = null!;
    public CardioController Controller = null!;
    public FakeExerciseView Exercise = null!;
    public Runtime Rt => Ble.Rt;

    public CardioRig(Action<BleHostSettings>? configure = null)
    {
        Ble = new BleFixture(configure);
        // The drivers report lost sensors to the module only in the scene "main".
        Rt.Scenes.Register("main", _ => { });
        Rt.Scenes.LoadSceneNow("main");
        Ble.StartListener();
        AppClock.Stepping.HoldWall(CardioStore.Now);
        User.id = "57";
        DB.Instance.Insert("patients", new Dictionary<string, string>
        {
            ["id"] = "57", ["simplified"] = "0", ["heartrate_threshold_min"] = "80", ["heartrate_threshold_max"] = "140", ["max_limit_heartrate"] = "160",
        }, false);
        Rt.Scenes.Register(CardioController.PatientScene, _ => { });
    }

    /// <summary>A session of <paramref name="duration"/> seconds with the exercises given as (code, intensity, side).</summary>
    public CardioRig Session(int duration, params (string code, int intensity, string side)[] exercises)
    {
        CardioRows.Sequence("SEQ", -1, 5);
        CardioRows.Session("SEQ", "SEQ0", 1, duration, "CARDIO-A");
        int id = 1;
        foreach (var (code, intensity, side) in exercises)
        {
            CardioRows.Catalogue(id.ToString(CultureInfo.InvariantCulture), code, intensity, video: "v_" + code.ToLowerInvariant());
            CardioRows.Exercise("SEQ0", code, side);
            id++;
        }
        return this;
    }

    public void RegisterStrap(string identifier = "5B3302") => Ble.RegisterSensor(identifier, "polar");

    /// <summary>
    /// Builds the module under a canvas and switches it on, as the session runner does; with a recording exercise
    /// view unless <paramref name="realExercise"/>.
    /// </summary>
    public CardioRig Start(bool realExercise = false)
    {
        var canvas = UiFactory.Canvas().gameObject;
        Module = CardioModuleBuilder.Build(canvas);
        Controller = Module.GetComponent<CardioController>()!;
        if (realExercise)
        {
            Module.SetActive(true);
            Rt.Step();
            return this;
        }
        // The module's own exercise view gives way to one that records what the controller asks of it.
        EngineObject.DestroyImmediate(Module.transform.Children.First(c => c.gameObject.name == "ExerciseView").gameObject);
        var exercise = UiFactory.Anchored(Module, "ExerciseView", System.Numerics.Vector2.Zero, System.Numerics.Vector2.One,
            System.Numerics.Vector2.Zero, System.Numerics.Vector2.Zero);
        exercise.SetActive(false);
        Exercise = exercise.AddComponent<FakeExerciseView>();
        Exercise.slider = UiFactory.Anchored(exercise, "TimeSlider", default, default, default, default).AddComponent<Slider>();
        var debug = UiFactory.Anchored(exercise, "DebugPanel", default, default, default, default);
        UiFactory.Anchored(debug, "DebugText", default, default, default, default).AddComponent<Text>();
        exercise.transform.SetSiblingIndex(1);
        Controller = Module.GetComponent<CardioController>()!;
        Module.SetActive(true);
        Rt.Step();
        return this;
    }

    public GameObject View(string name) => Module.transform.Children.First(c => c.gameObject.name == name).gameObject;
    public bool Shown(string name) => View(name).activeSelf;

    public void Post(string sender, string path, params object[] data) =>
        Controller.OnNotification(path, View(sender), data);

    public void PostFrom(object sender, string path, params object[] data) => Controller.OnNotification(path, sender, data);

    public List<(string resource, string json)> Queued() =>
        DB.Instance.Get(BufferedRequestsMgr.Table, new[] { "resource", "json" }, null, "sorting", true)
            .Select(r => (r["resource"], QueuedBody.Unprotect(r["json"]))).ToList();

    public bool LeftForPatient()
    {
        Rt.Step();
        return Rt.Scenes.ActiveScene.name == CardioController.PatientScene;
    }

    public void Dispose()
    {
        (User.MinFC, User.MaxFC, User.AlertFC) = oldLimits;
        User.id = oldId;
        Ble.Dispose();
    }
}
