namespace MiravonHome.Engine;

/// <summary>The session runner, on the manager object "ActivityMgr": builds a session's activities and walks them.</summary>
public class ActivityMgr : Component
{
    public enum StrapState { NONE }
    public enum PositionState { NONE }
    public enum SensorLocationState { NONE }

    public int currActivityIdx = -1;
    public int currGroupIdx = -1;
    public int currSetIdx = -1;
    public List<Activity> activities = new();
    public List<Activity> activityRefs = new();
    public List<Activity> games = new();
    public StrapState strapState;
    public PositionState positionState;
    public SensorLocationState sensorLocationState;
    public Dictionary<string, Activity> exerciseMap = new();
    private bool subscribed;

    /// <summary>The activity that is current now; none before the first activity and between activities.</summary>
    public Activity? currActivity { get; protected set; }

    public void init()
    {
        Debug.Log("INIT");
        currActivityIdx = currGroupIdx = currSetIdx = -1;
        activities = new List<Activity>();
        activityRefs = new List<Activity>();
        games = new List<Activity>();
        var center = EventNotification.center;
        center.addListnerOn(typeof(Activity.NextEvt), this, OnNext);
        center.addListnerOn(typeof(Activity.ReplayTutorialEvt), this, OnReplayTutorial);
        center.addListnerOn(typeof(Activity.NextSequence), this, OnNextSequence);
        subscribed = true;
        strapState = StrapState.NONE;
        positionState = PositionState.NONE;
        sensorLocationState = SensorLocationState.NONE;
        exerciseMap = new Dictionary<string, Activity>();
    }

    public const string MenuId = "MainMenu";

    /// <summary>
    /// Builds the session's activities from the local store, then shows the games choice in "GamesChoice", or the
    /// session's message page in "main" when there is an activity; with none it shows nothing.
    /// </summary>
    public virtual void loadUserSession()
    {
        currActivityIdx = currGroupIdx = currSetIdx = -1;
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
