namespace MiravonHome.Engine;

/// <summary>The session runner, on the manager object "ActivityMgr": builds a session's activities and walks them.</summary>
public partial class ActivityMgr : Component
{
    /// <summary>Where the strap with the sensor sits.</summary>
    public enum STRAP_STATE { WRIST = 0, TIBIA = 1, THIGH = 2, TRUNK = 3, FOOT = 4, NONE = 5, ARM = 6 }

    /// <summary>The patient's position.</summary>
    public enum POSITION_STATE { STANDING_CHAIR = 0, SUPINE = 1, TABLE = 2, SIT_NEAR = 3, SIT_FAR = 4, NONE = 5 }

    public enum SENSOR_LOCATION { POCKET = 0, SMART_OBJECT_1 = 1, SMART_OBJECT_2 = 2, SMART_OBJECT_3 = 3, NONE = 4 }

    /// <summary>The strap, position and sensor location of the activity being prepared or run.</summary>
    public STRAP_STATE strapState { get; set; } = STRAP_STATE.NONE;
    public POSITION_STATE positionState { get; set; } = POSITION_STATE.NONE;
    public SENSOR_LOCATION sensorLocation { get; set; } = SENSOR_LOCATION.NONE;

    /// <summary>-1 when the runner is created; read and written by the biofeedback page.</summary>
    public int currentOrder = -1;
    public List<Activity> activities { get; set; } = new();
    /// <summary>For each group, the index in <see cref="activities"/> of its first activity.</summary>
    public List<int> activitiesRef { get; set; } = new();
    public List<Activity> games = new();
    public int currActIndex = -1;
    public int currActGroupIndex = -1;
    public int currSetIndex = -1;
    public Dictionary<string, Activity> exerciseMap = new();
    private bool subscribed;

    /// <summary>The session is trunk-only: its activities are named without a side.</summary>
    public bool trunkOnly { get; set; }
    /// <summary>The activity that was left last.</summary>
    public Activity? prevActivityDone { get; set; }
    /// <summary>The id under which the session's progress and results are filed: the sequence's session id or the plan's id.</summary>
    public string currSessionId = "";
    /// <summary>How many leading prescription rows an interrupted session had done; no value when nothing was restored.</summary>
    public int? restoredIndex;
    /// <summary>The prescription rows of the session, the ones skipped on resume included (0 for a bonus exercise).</summary>
    public int numActivities;
    public DB? database;
    public DeviceManager? DeviceManager;

    /// <summary>Flags of the adaptive exercise pages: the current exercise was restarted, and its time was set back.</summary>
    public bool hasBeenReseted;
    public bool hasBeenReturnedToOriginalTime;

    public void init()
    {
        Debug.Log("INIT");
        currActIndex = currActGroupIndex = currSetIndex = -1;
        activities = new List<Activity>();
        activitiesRef = new List<int>();
        games = new List<Activity>();
        var center = EventNotification.center;
        center.addListnerOn(typeof(Activity.NextEvt), this, OnNext);
        center.addListnerOn(typeof(Activity.ReplayTutorialEvt), this, OnReplayTutorial);
        center.addListnerOn(typeof(Activity.NextSequence), this, OnNextSequence);
        subscribed = true;
        strapState = STRAP_STATE.NONE;
        positionState = POSITION_STATE.NONE;
        sensorLocation = SENSOR_LOCATION.NONE;
        exerciseMap = new Dictionary<string, Activity>();
        restoredIndex = null;
        LogIndex();
    }

    protected override void OnEnable()
    {
        database = DB.HasInstance ? DB.Instance : null;
        DeviceManager = BLEListener.Instance?.DeviceManager;
    }

    private void LogIndex() => Debug.Log("currActIndex " + currActIndex);

    public const string MenuId = "MainMenu";

    /// <summary>
    /// Builds the session of the signed-in user from the local store (a bonus exercise, a clinician's plan or the
    /// patient's dated sequence), then shows the games choice in "GamesChoice"; otherwise, with activities, starts an
    /// oximetry activity at once or shows the clinician's message before the session. A build that fails keeps what
    /// it appended and shows no page.
    /// </summary>
    public virtual void loadUserSession()
    {
        currActIndex = currActGroupIndex = -1;
        LogIndex();
        activities.Clear();
        activitiesRef.Clear();
        try
        {
            if (!string.IsNullOrEmpty(User.singlePlan)) CreateSinglePlanHome();
            else if (!string.IsNullOrEmpty(User.currPlan)) CreatePlan();
            else if (FavPlan.selected_plan == 0) CreateSequence();
        }
        catch (Exception e)
        {
            Debug.LogError("The session could not be built: " + e.Message);
            return;
        }

        if (Runtime.Current.Scenes.ActiveScene.name == "GamesChoice")
        {
            ShowPage("choiceGame");
            return;
        }
        if (activities.Count == 0) return;
        if (activities[0] is SanvorixExercise oximetry)
        {
            SetActive("Sanvorix", true);
            SetActive("Zuvo", false);
            SetActive("CardioModule", false);
            oximetry.start(true);
            return;
        }
        SetActive("Sanvorix", false);
        SetActive("Zuvo", true);
        SetActive("CardioModule", false);
        ShowPage("messagePage");
    }

    /// <summary>Activates or deactivates a scene object found by name; a missing one is logged.</summary>
    private static void SetActive(string name, bool active)
    {
        var go = Helper.Find(name);
        if (go == null) Debug.LogWarning("No scene object " + name + " to " + (active ? "activate" : "deactivate"));
        else go.SetActive(active);
    }

    private static void ShowPage(string page)
    {
        var gui = Base.instance?.guiMgr;
        if (gui == null || !gui.menus.ContainsKey(MenuId))
        {
            Debug.LogWarning("No menu " + MenuId + " to show the page " + page);
            return;
        }
        gui.showPageOfMenu(page, MenuId);
    }

    protected virtual void OnNext(EventNotification.Notification n) => onNextExercise(n);
    protected virtual void OnReplayTutorial(EventNotification.Notification n) => onReplayTut(n);
    protected virtual void OnNextSequence(EventNotification.Notification n) => onNextSequenceForced(n);

    protected override void OnDestroy()
    {
        if (!subscribed) return;
        subscribed = false;
        currActivity?.stop(true);
        var center = EventNotification.Current;
        if (center == null) return;
        center.removeListnerOn(typeof(Activity.NextEvt), this);
        center.removeListnerOn(typeof(Activity.ReplayTutorialEvt), this);
        center.removeListnerOn(typeof(Activity.NextSequence), this);
    }
}
