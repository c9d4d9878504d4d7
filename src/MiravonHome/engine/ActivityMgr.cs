namespace MiravonHome.Engine;

/// <summary>The session runner, on the manager object "ActivityMgr": builds a session's activities and walks them.</summary>
public class ActivityMgr : Component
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

    public List<Activity> activities { get; set; } = new();
    /// <summary>For each group, the index in <see cref="activities"/> of its first activity.</summary>
    public List<int> activitiesRef { get; set; } = new();
    public List<Activity> games = new();
    public int currActIndex = -1;
    public int currActGroupIndex = -1;
    public int currSetIndex = -1;
    public Dictionary<string, Activity> exerciseMap = new();
    private bool subscribed;

    /// <summary>Flags of the adaptive exercise pages: the current exercise was restarted, and its time was set back.</summary>
    public bool hasBeenReseted;
    public bool hasBeenReturnedToOriginalTime;

    /// <summary>The activity at <see cref="currActIndex"/>; none before the first activity or outside the list.</summary>
    public Activity? currActivity =>
        activities != null && currActIndex >= 0 && currActIndex < activities.Count ? activities[currActIndex] : null;

    /// <summary>
    /// The 1-based position of the current activity among the activities of its group done on the same side, in list
    /// order; 0 when there is no current activity.
    /// </summary>
    public int currSet
    {
        get
        {
            var current = currActivity;
            if (current == null) return 0;
            int n = 0;
            foreach (var a in activities)
            {
                if (a.group != current.group || a.side != current.side) continue;
                n++;
                if (ReferenceEquals(a, current)) return n;
            }
            return 0;
        }
    }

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
    }

    public const string MenuId = "MainMenu";

    /// <summary>
    /// Builds the session's activities from the local store, then shows the games choice in "GamesChoice", or the
    /// session's message page in "main" when there is an activity; with none it shows nothing.
    /// </summary>
    public virtual void loadUserSession()
    {
        currActIndex = currActGroupIndex = currSetIndex = -1;
        activities.Clear();
        var scene = Runtime.Current.Scenes.ActiveScene.name;
        if (scene == "GamesChoice") ShowPage("choiceGame");
        else if (scene == "main" && activities.Count > 0) ShowPage("messagePage");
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

    protected virtual void OnNext(EventNotification.Notification n) { }
    protected virtual void OnReplayTutorial(EventNotification.Notification n) { }
    protected virtual void OnNextSequence(EventNotification.Notification n) { }

    protected override void OnDestroy()
    {
        if (!subscribed) return;
        subscribed = false;
        var center = EventNotification.Current;
        if (center == null) return;
        center.removeListnerOn(typeof(Activity.NextEvt), this);
        center.removeListnerOn(typeof(Activity.ReplayTutorialEvt), this);
        center.removeListnerOn(typeof(Activity.NextSequence), this);
    }
}
