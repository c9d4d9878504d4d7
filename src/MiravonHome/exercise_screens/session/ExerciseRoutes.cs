using Platform.Ui;

namespace MiravonHome.ExerciseScreens;

/// <summary>
/// The routes shared by the session modals and the sensor-lost panel: finding the exercise page under its menu,
/// clearing the session runner's positioning for a restart and reopening the guide.
/// </summary>
public static class ExerciseRoutes
{
    public const string BiofeedbackMenu = "BiofeedbackMenu";
    public const string DynamicMenu = "DynamicMenu";
    public const string NoPage = "can't Find Exercise Page";

    private static readonly Ambient<ISessionWalk?> walkValue = new();

    /// <summary>The runner's walk used by the restarts: the session runner and its guide, unless a test sets its own.</summary>
    public static ref ISessionWalk? walk => ref walkValue.Value;

    public static ISessionWalk Walk => walk ?? RunnerWalk.Instance;

    public static ActivityMgr? Runner => Base.instance?.activityMgr;
    public static Activity? Current => Runner?.currActivity;

    public static GameObject? Object(string name) => GameObject.FindAll(name).FirstOrDefault(o => !o.IsTemplate);

    /// <summary>The first active child of the menu that holds a page of type <typeparamref name="T"/>.</summary>
    public static T? ActivePage<T>(string menu) where T : class
    {
        var root = Object(menu);
        if (root == null) return null;
        foreach (var child in root.transform.Children)
        {
            if (!child.gameObject.activeInHierarchy) continue;
            if (child.gameObject.GetComponent<T>() is { } page) return page;
        }
        return null;
    }

    public static BiofeedbackPage? ActiveBiofeedbackPage() => ActivePage<BiofeedbackPage>(BiofeedbackMenu);

    /// <summary>Hides the pause button of the balance page (stability) or of the repetition page (any other).</summary>
    public static void HidePauseButton(Activity? activity)
    {
        var page = Object(activity?.typology == Activity.Typology.STABILITY ? "BalancePage" : "RepetitionPage");
        var pause = page?.transform.Find("pause");
        pause?.gameObject.SetActive(false);
    }

    /// <summary>The runner starts the activity again from its first set; its logic drops what it gathered.</summary>
    public static void FromFirstSet(Activity? activity, bool resetSamples)
    {
        if (Runner != null) Runner.currSetIndex = -1;
        if (resetSamples) activity?.rtLogic?.ResetSamples();
    }

    /// <summary>A new start time and no positioning: the guide places and calibrates again.</summary>
    public static void ClearPositioning(Activity? activity)
    {
        if (activity != null) activity.startTime = SessionClock.Now();
        var runner = Runner;
        if (runner == null) return;
        runner.sensorLocation = ActivityMgr.SENSOR_LOCATION.NONE;
        runner.strapState = ActivityMgr.STRAP_STATE.NONE;
        runner.positionState = ActivityMgr.POSITION_STATE.NONE;
    }

    /// <summary>Shows the guide page "videoEnv" of "MainMenu" and sets it up on the steps; it restarts the activity.</summary>
    public static void ReopenGuide(bool[] steps)
    {
        var gui = Base.instance?.guiMgr;
        if (gui != null && gui.menus.ContainsKey(ActivityMgr.MenuId)) gui.showPageOfMenu("videoEnv", ActivityMgr.MenuId);
        Walk.setUpGuide(steps, Runner?.currActIndex ?? 0, false);
    }

    /// <summary>The speech bridge of the scene, when there is one.</summary>
    public static AndroidBridge? Bridge() => Object(AndroidBridgeUtils.ANDROIDBRIDGE_GO_NAME)?.GetComponent<AndroidBridge>();

    /// <summary>The named image is made white and opaque.</summary>
    public static void WhitenImage(string name)
    {
        var image = Object(name)?.GetComponent<Image>();
        if (image != null) image.color = new Color(1, 1, 1, 1);
    }

    public static void Show(string name, bool shown = true) => Object(name)?.SetActive(shown);
}
