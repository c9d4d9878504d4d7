using System.Globalization;
using System.Numerics;
using Fixtures;
using MiravonHome.Accounts;
using MiravonHome.Engine;
using MiravonHome.ExerciseScreens;
using MiravonHome.Frame;
using MiravonHome.Sensors;
using MiravonHome.Server;
using MiravonHome.Store;
using MiravonHome.Tests.Frame;
using Platform.Android;
using Platform.Ble;
using Platform.Input;
using Platform.Scenes;
using Platform.Ui;
using Application = Platform.Android.Application;
using UInput = Platform.Input.Input;

namespace MiravonHome.Tests.EndToEnd;

/// <summary>
/// The program's main road against its own clinic server, headless: the program starts the seeded server in its
/// process on a loopback port as on a fresh machine, the patient signs in with the demo code, the content arrives, the
/// home starts today's session, the simulated inertial sensor follows a scripted motion through every exercise, and
/// every result ends up in the server's store.
/// </summary>
[Fixtures.LongFlow(Seconds = 30)]
public sealed class MainRoadTests : IDisposable
{
    private readonly FrameHost host;
    private readonly SimRadio radio;
    private readonly HeadlessInput input;
    private readonly SteppedLogicClock clock = new();
    private readonly LogicClock oldClock = LogicClock.Default;
    private static readonly JointAngleMotion Still = new(_ => 0);

    private readonly Xunit.Abstractions.ITestOutputHelper output;
    private readonly System.Diagnostics.Stopwatch watch = System.Diagnostics.Stopwatch.StartNew();

    /// <summary>Notes how long the road took to each of its stages, for the test's output.</summary>
    private void Stage(string what) => output.WriteLine(watch.Elapsed.TotalSeconds.ToString("F1") + " s (game " + Rt.RealNow.ToString("F0") + " s): " + what);

    public MainRoadTests(Xunit.Abstractions.ITestOutputHelper output)
    {
        this.output = output;
        host = new FrameHost();
        DB.ResetForTests();
        BLEListener.ResetForTests();
        Helper.ResetSensorCache();
        TabletPosition.Reset();
        DownloadManager.Reset();
        BufferClass.buffer.Clear();
        EnvironmentSettings.Current = EnvironmentSettings.Load(Path.Combine(AppContext.BaseDirectory, "assets", EnvironmentSettings.FileName));
        UiSystem.HeadlessScreenSize = new Vector2(1920, 1080);
        Platform.Video.VideoPlayer.SteppedDecoding = true;
        // The pages play the clips; the decoding is tested on its own: each clip decoded once for the process.
        Platform.Video.VideoPlayer.ReusesDecodedClips = true;
        UInput.backend = new HeadlessInput();
        input = UInput.Headless;
        radio = SimulatedSensors.Install(new BleHostSettings { Motion = "still" }, host.Rt)!;
        Dot.Motion = Still;
    }

    public void Dispose()
    {
        foreach (var a in Base.instance?.activityMgr?.activities ?? new List<Activity>()) a.rtLogic?.stop(false);
        LogicClock.Default = oldClock;
        UInput.backend = new HeadlessInput();
        Base.Reset();
        BleHost.Uninstall();
        BLEListener.ResetForTests();
        EmbeddedClinic.Stop();
        DB.ResetForTests();
        host.Dispose();
    }

    private Runtime Rt => host.Rt;
    private XsensDotPeripheral Dot => radio.Find<XsensDotPeripheral>()!;
    private string Scene => Rt.Scenes.ActiveScene.name;
    private GUIMgr Gui => Base.instance!.guiMgr;
    private string? Page => Gui.currentMenu?.m_CurrPageId;
    private bool Shown(string menu, string page) =>
        Base.instance != null && Gui.currentMenuID == menu && Page == page && Gui.currentMenu!.currentPage!.gameObject.activeInHierarchy;

    private string Recent() => string.Join("\n", host.Logs.ToArray().Select(l => l.type + " " + l.text)
        .Where(l => !l.Contains("Translations") && !l.Contains("SELECT") && !l.Contains("INSERT") && !l.Contains("Missing translation")).TakeLast(40));


    /// <summary>
    /// Steps frames, one pass of the running activity's logic each, until the condition holds. Network answers and
    /// video decoding arrive in real time, so the wait is bounded in machine time too.
    /// </summary>
    private static readonly TimeSpan AnswerWait = TimeSpan.FromMilliseconds(1);

    private bool Until(Func<bool> condition, float gameSeconds, float frame = 1f / 60, int passes = 1, double machineSeconds = 30, bool answers = false)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        double end = Rt.RealNow + gameSeconds;
        while (!condition())
        {
            if (Rt.RealNow >= end && watch.Elapsed.TotalSeconds > machineSeconds) return false;
            Rt.Step(frame);
            if (Base.instance?.activityMgr?.currActivity?.rtLogic is { } logic && LogicClock.Default == clock)
            {
                // Each pass waits one sampling period on the logic's clock; the rest of the frame passes without one.
                double before = clock.Seconds;
                for (int i = 0; i < passes; i++) logic.stepWorker();
                double rest = frame - (clock.Seconds - before);
                if (rest > 0) clock.Advance(rest);
            }
            // Waiting for the server's answers, the processors go to the server between frames (a frame's worth at
            // most, less when an answer is posted); else only a yield.
            if (answers) Rt.Dispatcher.WaitForPost(AnswerWait);
            else Thread.Yield();
        }
        return true;
    }

    private void Click(string objectName) => PointerClick.On(Rt, input, objectName);

    private void Click(GameObject target) => PointerClick.On(Rt, input, target);

    private void ClickWidget(string name) => Click(Gui.currentMenu!.currentPage!.m_Widgets!.comps[name].gameObject);

    /// <summary>Goes past a warm-up or cool-down video through its pause panel, unless the video has ended first.</summary>
    private void SkipVideoPage(string page)
    {
        GameObject Pause() => Gui.currentMenu!.currentPage!.m_Widgets!.comps["pause"].gameObject;
        Assert.True(Until(() => !Shown("MainMenu", page) || Pause().activeInHierarchy, 20), "no pause button on " + page + "\n" + Recent());
        if (!Shown("MainMenu", page)) return;
        Click(Pause());
        bool SkipShown() => GameObject.FindAll("SkipButton").Any(o => o.activeInHierarchy && !o.IsTemplate);
        Assert.True(Until(() => SkipShown() || !Shown("MainMenu", page), 5), "no pause panel\n" + Recent());
        if (SkipShown()) Click("SkipButton");
    }

    [Fact]
    public void The_demo_patient_signs_in_does_todays_session_on_the_simulated_sensor_and_every_result_reaches_the_clinic_server()
    {
        // Each medium the tablet asks for is made on its first download; the rest, which the program's server makes
        // in the background, would only take the processors from the road.
        EmbeddedClinic.MakesMediaInBackground = false;
        // A medium another test of this run made already is copied, not made again.
        EmbeddedClinic.MediaShelf = new MiravonHome.Server.Media.MediaShelf(Fixtures.RunMediaShelf.Folder);
        Assert.True(EmbeddedClinic.StartIfDefault(null));
        var server = EmbeddedClinic.Server!;
        Bootstrap.Run();
        EmbeddedClinic.AfterStartUp();
        var settings = Application.Settings;
        settings.Reachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        Application.Settings = settings;
        Assert.Equal(server.ApiBase, Helper.Data().server);
        // The activities' logics run one pass per frame on a stepped clock of their own instead of threads.
        LogicClock.Default = clock;
        SceneCatalog.RegisterAll(Rt.Scenes);
        Rt.Scenes.LoadSceneNow(SceneCatalog.FirstScene);
        Rt.Step();

        // Sign-in with the demo code, as typed on the login.
        Assert.True(Until(() => Helper.Find("FadeOutPanel") is { activeSelf: false }, 10), Recent());
        Click("CodeInput");
        foreach (var ch in MiravonHome.Server.Seed.DemoClinic.LinkCode.ToLowerInvariant()) { input.TypeText(ch.ToString()); Rt.Step(); }
        Click(Helper.Find("MainPanel")!.GetComponent<MainLoginView>()!.LoginButton!.gameObject);

        Stage("signed in");
        // The content download, then the home with its start button once the sensor streams.
        Assert.True(Until(() => Scene == "Patient", 60, answers: true), "no home but " + Scene + "\n" + Recent());
        Assert.Contains(DB.Instance.Get("sensor", new[] { "sensor_address" }), r => r["sensor_address"] == "D4:22:CD:00:9A:01");
        var start = Helper.Find("StartButton")!.GetComponent<Button>()!;
        // The server makes the media on their first download.
        Assert.True(Until(() => start.interactable, 60, machineSeconds: 240, answers: true), "the start button stayed off\n" + Recent());
        Assert.NotEmpty(DB.Instance.Get("used_exercises", new[] { "code" }));
        var texts = Path.Combine(Application.persistentDataPath, "LocalAssets", "Translations");
        Assert.True(File.Exists(Path.Combine(texts, I18nMgr.instance.currentLocale + ".json")),
            I18nMgr.instance.currentLocale + ": " + string.Join(" ", Directory.Exists(texts) ? Directory.GetFiles(texts).Select(Path.GetFileName) : Array.Empty<string>()));
        Stage("home ready");
        Click(start.gameObject);

        // The exercise scene: the clinician's message, the tools, the warm-up.
        Assert.True(Until(() => Scene == MainScene.Name && Shown("MainMenu", "messagePage"), 20), "no message page\n" + Recent());
        Stage("message page");
        // Before the session the patient says how they feel: the triage covers the message page until it is sent.
        var triage = Helper.Find(MiravonHome.Contact.Triage.BeforeSessionName)!.GetComponentInChildren<MiravonHome.Contact.Triage>(true)!;
        Assert.True(Until(() => triage.gameObject.activeInHierarchy && triage.Symptoms.Count > 0, 20, answers: true), "no triage before the session\n" + Recent());
        Rt.Steps(2);
        Click("NoSyptomsButton");
        Assert.True(Until(() => triage.notificationAnswer != null, 20, answers: true), "the triage was not answered\n" + Recent());
        Assert.False(Helper.Find(MiravonHome.Contact.Triage.BeforeSessionName)!.activeSelf);
        Assert.True(Shown("MainMenu", "messagePage"));
        var runner = Base.instance!.activityMgr;
        // one activity per set, each with its set's number: the two-set exercises run twice
        Assert.Equal(new[] { "KNEE_EXTENSION_SIT 1", "KNEE_EXTENSION_SIT 2", "HIP_ABDUCTION_HOLD 1", "HIP_ABDUCTION_HOLD 2", "BALANCE_SINGLE_LEG 1" },
            runner.activities.Select(a => a.name + " " + a.sets));
        ClickWidget("nextButton");
        Assert.True(Until(() => !Shown("MainMenu", "messagePage"), 5));
        // Today's exercises need no tools: the tools page, if it shows, only asks to start.
        Rt.Steps(30);
        if (Shown("MainMenu", "toolsPage") && GameObject.FindAll("nextButton").Any(o => o.activeInHierarchy && !o.IsTemplate)) Click("nextButton");
        Assert.True(Until(() => Shown("MainMenu", "warmUpPage"), 10), "no warm-up but " + Gui.currentMenuID + "/" + Page + "\n" + Recent());
        // The patient goes past the warm-up video through the pause panel.
        SkipVideoPage("warmUpPage");
        Assert.True(Until(() => Shown("MainMenu", "videoEnv"), 20), "the warm-up did not end\n" + Recent());

        Stage("warm-up passed");
        var sets = new List<string>();
        bool Settled() => Shown("MainMenu", "videoEnv") || Shown("MainMenu", "coolDownPage") || Shown("MainMenu", "resultBioPage") ||
                          (Gui.currentMenuID == "BiofeedbackMenu" && Gui.currentMenu!.currentPage is { gameObject.activeInHierarchy: true });
        while (true)
        {
            // Each activity's guide: the strap positions, the placement, the position and the calibration on the
            // sensor held still.
            Dot.Motion = Still;
            for (int i = 0; i < 60 && Shown("MainMenu", "videoEnv"); i++)
            {
                var guide = Base.instance!.videoEnv!;
                var next = guide.m_Widgets!.comps["nextButton"].gameObject;
                if (next.activeInHierarchy && guide.CalibrationPanel?.activeSelf != true) Click(next);
                Until(() => !Shown("MainMenu", "videoEnv"), 1, machineSeconds: 0);
            }
            Assert.True(Until(Settled, 30), "the guide led nowhere\n" + Recent());
            if (Shown("MainMenu", "coolDownPage") || Shown("MainMenu", "resultBioPage")) break;
            Assert.Equal("BiofeedbackMenu", Gui.currentMenuID);
            var page = Assert.IsAssignableFrom<BiofeedbackPage>(Gui.currentMenu!.currentPage);
            var activity = runner.currActivity!;
            Stage("guide done: " + activity.name);
            sets.Add(activity.name);

            // The set on the moving sensor: knee and hip swing through their range, the balance sways a little.
            Assert.True(Until(() => page.Child("StartButton")!.activeSelf, 10), "no start button on " + page.name + "\n" + Recent());
            // The patient touches the start button once its guard has let it take touches.
            Rt.Steps(40);
            Click(page.Child("StartButton")!);
            Assert.True(Until(() => page.currActivity!.isStarted, 20), "the set did not start\n" + Recent());
            double t0 = radio.Now;
            // The knee swings through its range, the hip opens sideways a little past its target, the trunk sways.
            var (plane, motion) = activity.name switch
            {
                "HIP_ABDUCTION_HOLD" => (MotionPlane.Frontal, (Func<double, double>)(t => 12 - 12 * Math.Cos((t - t0) * 1.5))),
                "BALANCE_SINGLE_LEG" => (MotionPlane.Frontal, t => 2 * Math.Sin((t - t0) * 3)),
                _ => (MotionPlane.Sagittal, t => 30 - 30 * Math.Cos((t - t0) * 2)),
            };
            Dot.Motion = new JointAngleMotion(motion, plane);
            // Frames of 1/10 s with a few passes of the logic each keep the run short; the logic's clock keeps up with the screens'.
            Assert.True(Until(() => Shown("MainMenu", "exerciseRecap"), 240, 1f / 10, 3), "the set of " + activity.name + " did not end\n" + Recent() + "\nlogic time " + activity.rtLogic!.time);
            Stage("set ended: " + activity.name);
            // The recap names the set that ended by its own number, the first set as 1.
            string setNumber = " " + activity.sets.ToString(CultureInfo.InvariantCulture);
            Assert.True(Until(() => GameObject.FindAll("setLabel").Any(o => o.activeInHierarchy && o.GetComponent<Text>()?.text.EndsWith(setNumber) == true), 5),
                "the recap does not show set" + setNumber + ": " + string.Join(", ", GameObject.FindAll("setLabel").Select(o => o.GetComponent<Text>()?.text)));
            Dot.Motion = Still;
            ClickWidget("exitBtn");
            Assert.True(Until(Settled, 10), "nothing after the recap but " + Gui.currentMenuID + "/" + Page + "\n" + Recent());
            if (Shown("MainMenu", "coolDownPage") || Shown("MainMenu", "resultBioPage")) break;
        }
        Stage("sets done");
        Assert.Equal(new[] { "KNEE_EXTENSION_SIT", "KNEE_EXTENSION_SIT", "HIP_ABDUCTION_HOLD", "HIP_ABDUCTION_HOLD", "BALANCE_SINGLE_LEG" }, sets);

        // The cool-down, then the result page, which sends the queue.
        if (Shown("MainMenu", "coolDownPage")) SkipVideoPage("coolDownPage");
        Assert.True(Until(() => Shown("MainMenu", "resultBioPage"), 30), "the cool-down did not end\n" + Recent());
        Assert.True(Until(() => DB.Instance.Get("requests", new[] { "resource" }).Count == 0, 60, answers: true), "the queue was not sent\n" + Recent());

        Stage("results sent");
        var received = server.Store.Read(u => u.Rows("SELECT kind, patient_id, session_id, body FROM received ORDER BY id"));
        Assert.Equal(4, received.Count(r => r.S("kind") == "rep_result"));
        Assert.Single(received, r => r.S("kind") == "bal_result");
        var daily = Assert.Single(received, r => r.S("kind") == "daily_sequence");
        Assert.All(received, r => Assert.Equal(1, r.L("patient_id")));
        var warning = Assert.Single(received, r => r.S("kind") == "notification");
        Assert.Contains("\"triage_warning_before_session\"", warning.S("body"));
        // Every body names the session's one record id.
        Assert.False(string.IsNullOrEmpty(PatientSession.session_id));
        Assert.All(received, r => Assert.Equal(PatientSession.session_id, r.S("session_id")));
        Assert.Contains("\"total_score\"", daily.S("body"));
        var patient = server.Store.Read(u => u.First("SELECT xp FROM patients WHERE id = 1"))!;
        Assert.Equal(User.xp, patient.L("xp"));
        Assert.True(User.xp > 0);
        Assert.Equal(1, server.Store.Read(u => u.Long("SELECT session_done FROM programmes WHERE patient_id = 1")));
    }
}
