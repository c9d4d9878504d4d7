using System.Globalization;
using Fixtures;
using MiravonHome.Engine;
using MiravonHome.ExerciseScreens;
using MiravonHome.Frame;
using MiravonHome.Sensors;
using MiravonHome.Store;
using MiravonHome.Tests.Engine;
using MiravonHome.Tests.Sensors.Ble;
using Platform.Ble;
using Platform.Scenes;
using Platform.Ui;
using Application = Platform.Android.Application;

namespace MiravonHome.Tests.ExerciseScreens.Pages;

/// <summary>
/// The exercise scene "main" reduced to what the biofeedback pages meet: the menu "BiofeedbackMenu" with the
/// pages as their builders make them, the modals "PauseModal" and "ExerciseMessage", a plain
/// "SensorProblemsPanel", the manager container; the simulated Xsens DOT streaming a scripted joint angle
/// (rest until <see cref="MotionStart"/>, then <see cref="Angle"/>); a tutorial video in the data folder;
/// the real-time logics on a stepped clock, one pass per 20 ms frame.
/// </summary>
internal sealed class PageRig : IDisposable
{
    public const float Frame = 0.02f;
    public readonly BleFixture Ble;
    private readonly LogicClock oldClock = LogicClock.Default;
    public readonly SteppedLogicClock Clock = new();
    public double MotionStart = double.NaN;
    public Func<float, float> Angle = _ => 0;
    public readonly List<Activity.NextEvt> Nexts = new();
    private readonly Recorder recorder;

    public PageRig(bool sensor = true)
    {
        Ble = new BleFixture();
        Base.Reset();
        EventNotification.Reset();
        I18nMgr.Reset();
        LogicClock.Default = Clock;
        Platform.Video.VideoPlayer.SteppedDecoding = true;
        // The pages play the clips; the decoding is tested on its own: each clip decoded once for the process.
        Platform.Video.VideoPlayer.ReusesDecodedClips = true;
        User.id = "57";
        User.email = "pat@example.com";
        User.singlePlan = null;
        User.currPlan = null;
        Ble.Dot.SampleRate = 50;
        Ble.Dot.Motion = new JointAngleMotion(t => double.IsNaN(MotionStart) ? 0 : Angle((float)(t - MotionStart)));
        if (sensor) Ble.RegisterSensor(Ble.Dot.Address);
        Ble.StartListener();
        if (sensor) Ble.Connect<XSensDevice>(Ble.Dot).StartStream();
        Rt.Steps(5, Frame);

        Rt.Scenes.Register("main", _ =>
        {
            new GameObject("EventSystem").AddComponent<EventSystem>();
            var canvas = MainScene.Canvas();
            var menu = BiofeedbackPageBuilder.Menu(canvas.rectTransform);
            BiofeedbackPageBuilder.AddAll(menu);
            MiravonHome.ExerciseScreens.PauseModal.Build(canvas.gameObject);
            MiravonHome.ExerciseScreens.ExerciseMessage.Build(canvas.gameObject);
            var lost = UiFactory.Child(canvas.rectTransform, "SensorProblemsPanel");
            lost.gameObject.SetActive(false);
            new GameObject("Base").AddComponent<Base>();
            new GameObject("Recorder").AddComponent<Recorder>();
        });
        Rt.Scenes.LoadSceneNow("main");
        Rt.Step(Frame);
        recorder = GameObject.Find("Recorder")!.GetComponent<Recorder>()!;
        recorder.nexts = Nexts;
        EventNotification.center.addListnerOn(typeof(Activity.NextEvt), recorder, n => Nexts.Add((Activity.NextEvt)n));
        EventNotification.center.addListnerOn(typeof(Modal.ResumeExericise), recorder, _ => Resumes++);
    }

    public Runtime Rt => Ble.Rt;
    public ActivityMgr Mgr => Base.instance!.activityMgr;
    public GUIMgr Gui => Base.instance!.guiMgr;
    public MiravonHome.ExerciseScreens.PauseModal Pause => GameObject.Find("PauseModal")!.GetComponent<MiravonHome.ExerciseScreens.PauseModal>()!;
    public MiravonHome.ExerciseScreens.ExerciseMessage Message => GameObject.Find("ExerciseMessage")!.GetComponent<MiravonHome.ExerciseScreens.ExerciseMessage>()!;
    /// <summary>Resumes posted (the pause modal's continue).</summary>
    public int Resumes;
    public GameObject SensorPanel => GameObject.Find("SensorProblemsPanel")!;
    public bool Logged(string text) => Ble.Logged(text);

    /// <summary>An exercise of the catalogue as the session building makes it, with the tutorial video in place.</summary>
    public Exercise Exercise(string typology, float rest, float work, int reps, float phase, float restInit, int seconds, string side = "right",
        int sets = 1, string code = "SQUAT", string id = "41", string sensor = "SENSOR_THIGH", string plane = "ANGLE_SAGITTAL")
    {
        var catalogue = CatalogueRows.Catalogue(id, code, typology, rest, work, reps: reps, phase: phase, restInit: restInit, seconds: seconds, sensor: sensor, plane: plane);
        var (row, cat) = CatalogueRows.Store(catalogue, CatalogueRows.Prescription(code, side, sets: sets));
        var e = MiravonHome.Engine.Exercise.exerFactory(row, cat, 0)!;
        var dir = Path.Combine(Application.persistentDataPath, "LocalAssets", "ExercisesVideos");
        Directory.CreateDirectory(dir);
        var video = Path.Combine(dir, e.tutVideoName);
        if (!File.Exists(video)) File.Copy(MediaFiles.TestVideo(64, 36, 10, 3), video);
        return e;
    }

    /// <summary>Makes <paramref name="activities"/> the session and shows the page of the activity at <paramref name="index"/>.</summary>
    public BiofeedbackPage Show(string page, int index, int setIndex, params Activity[] activities)
    {
        var m = Mgr;
        if (m.activities.Count == 0)
        {
            m.activities.AddRange(activities);
            m.activitiesRef.Clear();
            m.activitiesRef.Add(0);
        }
        m.currActIndex = index;
        m.currActGroupIndex = 0;
        m.currSetIndex = setIndex;
        Gui.showPageOfMenu(page, "BiofeedbackMenu");
        Rt.Step(Frame);
        return Page(page);
    }

    public BiofeedbackPage Page(string page) => Gui.menus["BiofeedbackMenu"].pageCollector!.comps[page] as BiofeedbackPage
        ?? throw new InvalidOperationException(page);

    /// <summary>One frame with one pass of the current activity's logic.</summary>
    public void Step()
    {
        Rt.Step(Frame);
        Mgr.currActivity?.rtLogic?.stepWorker();
    }

    /// <summary>
    /// Steps until the condition holds, within <paramref name="seconds"/> of game time. The calibration that starts a
    /// set runs on a worker thread of its own, so on a loaded machine the budget is stretched to half a minute of the
    /// machine's time before the wait counts as failed; the outcome does not depend on it.
    /// </summary>
    public bool StepUntil(Func<bool> condition, float seconds)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        for (int i = 0; i < seconds / Frame || watch.Elapsed.TotalSeconds < 30; i++)
        {
            if (condition()) return true;
            Step();
            if (i >= seconds / Frame) Thread.Yield();
        }
        return condition();
    }

    public void Steps(float seconds)
    {
        for (int i = 0; i < seconds / Frame; i++) Step();
    }

    /// <summary>Presses start once the stream check has shown the button, and waits for the live set (countdown and calibration included).</summary>
    public void StartSet(BiofeedbackPage page)
    {
        Assert.True(StepUntil(() => page.Child("StartButton")!.activeSelf, 5), "the start button never showed");
        page.OnStartButtonClick();
        Assert.True(StepUntil(() => page.currActivity!.isStarted, 15), "the set never started\n" + string.Join("\n", Ble.Lines().Where(l => !l.Contains("Translations") && !l.StartsWith("SELECT")).TakeLast(40)));
        MotionStart = Ble.Radio.Now;
    }

    public List<Dictionary<string, string>> Maximals() =>
        DB.Instance.Get("exercises_maximals", new[] { "patient_id", "code", "left_maximal", "right_maximal", "registered_side" });

    public void Dispose()
    {
        foreach (var a in Base.instance?.activityMgr.activities ?? new List<Activity>()) a.rtLogic?.stop(false);
        LogicClock.Default = oldClock;
        Platform.Video.VideoPlayer.SteppedDecoding = false;
        Platform.Video.VideoPlayer.ReusesDecodedClips = false;
        Base.Reset();
        EventNotification.Reset();
        Ble.Dispose();
    }

    private sealed class Recorder : Component
    {
        public List<Activity.NextEvt>? nexts;
    }
}
