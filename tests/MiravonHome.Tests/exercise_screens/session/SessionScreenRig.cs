/*
 * Assembles the exercise scene that session screen tests work on, with recorders standing where
 * the screens would call the runner's walk, a page or an event listener. The SessionScreenRig
 * constructor does all the wiring in one fixed order: runner and activities, canvas children,
 * modals and panel, GUI manager, and at the end the walk and the event recorder. Tests then act on
 * the public fields and read the calls lists, which keep the order of the calls. The walk is
 * published through the static ExerciseRoutes.walk, so the rig built last decides which walk the
 * screens reach.
 */
using MiravonHome.Engine;
using MiravonHome.ExerciseScreens;
using MiravonHome.Frame;
using MiravonHome.Tests.Engine;
using MiravonHome.Tests.Frame;
using MiravonHome.Tests.Sensors;
using Platform.Scenes;
using Platform.Ui;

namespace MiravonHome.Tests.ExerciseScreens.Session;

/// <summary>A biofeedback page that records what the modals and the panel ask of it (and looks for no sensor).</summary>
public class RecordingBiofeedbackPage : BiofeedbackPage
{
    public readonly List<string> calls = new();
    protected override void OnEnable() { }
    public override void onRestart() => calls.Add("onRestart");
    public override void restartExer() => calls.Add("restartExer");
    public override void pauseGraphs() => calls.Add("pauseGraphs");
    public override void stopExer() => calls.Add("stopExer");
}

/// <summary>The runner's walk, recorded.</summary>
public sealed class RecordingWalk : ISessionWalk
{
    public readonly List<string> calls = new();
    public bool[]? steps;
    /// <summary>
    /// No list index can be -99, so a test can tell "never called" from a call that passed index 0.
    /// </summary>
    public int actIndex = -99;
    public bool? showVideo;
    public int currSetIndexAtRestart = -99;
    /// <summary>
    /// The set index is read at the moment of the call, because the runner may change it
    /// afterwards. This needs Base.instance with its activityMgr in place, which the rig sets up
    /// before any button is pressed.
    /// </summary>
    public void goToNextActivity() { calls.Add("goToNextActivity"); currSetIndexAtRestart = Base.instance!.activityMgr.currSetIndex; }
    /// <summary>
    /// The array is kept by reference, so later changes by the caller show up in steps. A second
    /// call overwrites the three values, while calls gains another entry.
    /// </summary>
    public void setUpGuide(bool[] s, int i, bool v) { calls.Add("setUpGuide"); steps = s; actIndex = i; showVideo = v; }
    public void adaptiveTutorialEnded() => calls.Add("adaptiveTutorialEnded");
}

/// <summary>A warm-up or cool-down page, recorded.</summary>
public class RecordingWarmUp : Component, IWarmUpCoolDownPage
{
    public readonly List<string> calls = new();
    public bool videoPlayingBeforePause { get; set; } = true;
    public void pause() => calls.Add("pause");
    public void nextPage() => calls.Add("nextPage");
}

/// <summary>Records the activity ends and the resumes that are posted.</summary>
public class EventRecorder : Component
{
    public readonly List<Activity.NextEvt> next = new();
    public int resumes;

    /// <summary>
    /// Registration is a separate step, so events posted before this call are missing from next and
    /// resumes.
    /// </summary>
    public void Listen()
    {
        EventNotification.center.addListnerOn(typeof(Activity.NextEvt), this, n => next.Add((Activity.NextEvt)n));
        EventNotification.center.addListnerOn(typeof(Modal.ResumeExericise), this, _ => resumes++);
    }
}

/// <summary>An activity of a chosen typology on a probe logic that records its starts and stops.</summary>
internal sealed class TypedActivity : Activity
{
    private readonly Typology kind;
    public readonly List<string> calls = new();

    /// <summary>
    /// The logic is initialised last because it receives this activity, which by then has its
    /// group, sets and data parameters.
    /// </summary>
    public TypedActivity(string code, Typology kind, int group = 0) : base(code, null)
    {
        name = code;
        this.kind = kind;
        this.group = group;
        sets = 2;
        rtLogic = new ProbeLogic();
        dataParams = new[] { new DataParam(new[] { MiravonHome.Sensors.SensorCode.S1 }, RawValue.ANGLE_SAGITTAL, RawType.ABSOLUTE, 1, MiravonHome.Sensors.SensPosition.STAND_FORWARD) };
        rtLogic.init(this);
    }

    public override Typology typology => kind;
    public override void start(bool visual) => calls.Add("start");
    public override void stop(bool visual) => calls.Add("stop");
    public override void reset(int _currSet) { }
    public override Experience GetExperience() => new(0, 0);
    public override float GetExperienceValue() => 0;
    public override void SendResult(Activity act, string session_id) { }
    public override float GetResultValue() => 0;
    public override int stars() => 0;
    public override int score() => 0;
}

/// <summary>
/// The objects of the exercise scene "main" the session screens work with: the runner, the GUI manager with the
/// menu "MainMenu" (pages "videoEnv" and "exercisePage"), the biofeedback menu with a recording page, the jump page,
/// the modals and the sensor-lost panel as their builders make them, and a recording walk.
/// </summary>
internal sealed class SessionScreenRig
{
    public readonly ActivityMgr runner;
    public readonly GUIMgr gui;
    public readonly TestMenu menu;
    public readonly RecordingBiofeedbackPage page;
    public readonly JumpPage jump;
    public readonly PauseModal pause;
    public readonly PainModal pain;
    public readonly ExerciseMessage message;
    public readonly SensorLostPanel panel;
    public readonly RecordingWalk walk = new();
    public readonly EventRecorder events;
    public readonly GameObject canvas, biofeedbackMenu, exitImage, tutorial;
    public readonly Image fullscreen;

    /// <summary>
    /// Expects at least one activity wherever the current one is read: with none, currActIndex 0
    /// points past the end of the list.
    /// </summary>
    public SessionScreenRig(GameObject canvas, params Activity[] activities)
    {
        var root = new GameObject("Base").AddComponent<RoutineRoot>();
        runner = new GameObject("ActivityMgr").AddComponent<ActivityMgr>();
        runner.init();
        root.activityMgr = runner;
        // The list and both indices are assigned after init, so these values stand whatever init
        // leaves in them.
        runner.activities = activities.ToList();
        runner.currActIndex = 0;
        runner.currSetIndex = 1;
        new GameObject("Zuvo");

        this.canvas = canvas;
        var main = new GameObject(ActivityMgr.MenuId);
        main.AddComponent<RectTransform>();
        main.transform.SetParent(canvas.transform, false);
        // Both pages hang under the menu object before TestMenu is added, so they are present
        // whenever the menu collects its pages.
        ScreenTestScene.AddPage(main, "videoEnv", typeof(MiravonHome.Tests.Frame.RecordingPage));
        ScreenTestScene.AddPage(main, "exercisePage", typeof(MiravonHome.Tests.Frame.RecordingPage));
        main.AddComponent<TestMenu>();

        biofeedbackMenu = Child(canvas, ExerciseRoutes.BiofeedbackMenu);
        var repetition = Child(biofeedbackMenu, "RepetitionPage");
        page = repetition.AddComponent<RecordingBiofeedbackPage>();
        Child(repetition, "pause");
        var balance = Child(biofeedbackMenu, "BalancePage");
        Child(balance, "pause");
        // With the balance page off, the repetition page that holds the recorder is the active one
        // of the two.
        balance.SetActive(false);
        // The canvas gets its size before the dynamic menu, modals and panel are built, so that
        // layout taken from it during building starts from 1920 by 1080.
        RectTransform.Of(canvas).sizeDelta = new System.Numerics.Vector2(1920, 1080);
        var dynamic = ScreenKit.Fill(canvas, ExerciseRoutes.DynamicMenu);
        jump = JumpPage.Build(dynamic);

        pause = PauseModal.Build(canvas);
        pain = PainModal.Build(canvas);
        message = ExerciseMessage.Build(canvas);
        panel = SensorLostPanel.Build(canvas);
        exitImage = Child(canvas, "ExitImage");
        exitImage.SetActive(false);
        tutorial = Child(canvas, "Tutorial");
        tutorial.SetActive(false);
        fullscreen = Child(canvas, "FullscreenImg").AddComponent<Image>();
        fullscreen.color = new Platform.Graphics.Color(0, 0, 0, 0.5f);

        gui = new GameObject("GUIMgr").AddComponent<GUIMgr>();
        root.guiMgr = gui;
        // Runs after the menu object exists and the root knows the manager, since the next line
        // looks the menu up by its id and fails if it was not collected.
        gui.init();
        menu = (TestMenu)gui.menus[ActivityMgr.MenuId];
        menu.setCurrentPage("exercisePage", false);
        gui.showMenu(ActivityMgr.MenuId);
        ExerciseRoutes.walk = walk;
        // Added last, so events posted while the scene is being built are not counted as results
        // of a test.
        events = new GameObject("Events").AddComponent<EventRecorder>();
        events.Listen();
    }

    /// <summary>
    /// Works for "videoEnv" and "exercisePage", which were added as recording pages; the cast fails
    /// for a page of another type.
    /// </summary>
    public MiravonHome.Tests.Frame.RecordingPage MenuPage(string id) => (MiravonHome.Tests.Frame.RecordingPage)menu.pageCollector!.comps[id];

    public static GameObject Child(GameObject parent, string name)
    {
        var go = new GameObject(name);
        // The RectTransform is added before parenting, so the object enters the canvas tree with
        // the transform it keeps.
        go.AddComponent<RectTransform>();
        go.transform.SetParent(parent.transform, false);
        return go;
    }

    /// <summary>Presses the named button under <paramref name="root"/> as a tap does (nothing when it is hidden or locked).</summary>
    public static void Click(GameObject root, string name) =>
        (ScreenKit.Deep<Button>(root, name) ?? throw new InvalidOperationException("No button " + name)).OnSubmit(null!);
}
