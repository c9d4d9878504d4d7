/*
 * Sets up a patient, a menu with the result pages and a Base with its managers, then fills the
 * activity manager with finished exercises and shows the chosen page. The page decides the data:
 * the recap page gets a session stopped between two sets with stored set results, the others a
 * completed session with earlier days. Order matters in Build: user and session id come before the
 * seeding, which writes under them, and the managers and activities are in place before the GUI
 * manager is initialised and the menu shown.
 */
using Platform.Ui;


namespace MiravonHome.Showcase.Results.ResultsDemo;

/// <summary>
/// A development scene of the result pages on a finished demo session (three exercises, the last one on both sides)
/// of a patient at home with 180 XP before it. <c>--page</c> picks the page shown: "resultBioPage" (the
/// default), "exerciseRecap", "sessionRecap" or "messagePage". Results and badges go to the store of the data folder.
/// </summary>
public static class ResultsDemoScene
{
    public const string Name = "ResultsDemo";
    /// <summary>
    /// The seeding methods delete stored rows under this id, so it must not belong to a patient
    /// whose results are to be kept.
    /// </summary>
    public const string DemoUser = "9001";

    public static readonly string[] Pages = { ResultBioPage.PageId, ExerRecapPage.PageId, SessionRecapPage.PageId, MessagePage.PageId };

    public static void Build(Scene scene, string page = ResultBioPage.PageId, bool sets = false)
    {
        // A store that is already open is reused, so the demo rows go into that one.
        if (!DB.HasInstance) DB.CreateKept();
        User.id = DemoUser;
        User.from = "Patient";
        User.xp = 180;
        // The demo's own texts (the clinician's message) join the translations of the data folder.
        MiravonHome.Showcase.ExerciseScreens.MainDemoSeed.WriteTranslations();
        // Has to follow the writing of the demo texts, so that they are there when the
        // translations are loaded.
        I18nMgr.instance.init(Base.AppTag, Helper.CurrentLocale());

        var canvas = MiravonHome.ExerciseScreens.MainScene.Canvas();
        canvas.GetComponent<CanvasScaler>()!.screenMatchMode = CanvasScaler.ScreenMatchMode.Expand;
        new GameObject("EventSystem").AddComponent<EventSystem>();
        var menuRt = UiFactory.Child(canvas.rectTransform, "MainMenu");
        menuRt.Stretch();
        ResultBioPageBuilder.Build(menuRt);
        ExerRecapPageBuilder.Build(menuRt);
        SessionRecapPageBuilder.Build(menuRt);
        MessagePageBuilder.Build(menuRt);
        var menu = menuRt.gameObject.AddComponent<ResultsDemoMenu>();
        // Must be set before the menu's init runs, which reads it to choose the page.
        menu.firstPage = page;
        AdvPageBuilder.Build(canvas.rectTransform);
        new GameObject(SaveSession.ObjectName).AddComponent<SaveSession>();

        var holder = new GameObject("Base");
        // This method leaves the object inactive; Base serves here to hold the managers, which
        // other code reaches through Base.instance.
        holder.SetActive(false);
        var b = holder.AddComponent<Base>();
        Base.instance = b;
        b.i18nMgr = I18nMgr.instance;
        b.activityMgr = new GameObject("ActivityMgr").AddComponent<ActivityMgr>();
        b.activityTimer = new GameObject("ActivityTimer").AddComponent<ActivityTimer>();
        b.guiMgr = new GameObject("GUIMgr").AddComponent<GUIMgr>();
        var runner = b.activityMgr;
        runner.currSessionId = "demo-session";
        bool recap = page == ExerRecapPage.PageId;
        // The recap page stands between the sets of the last exercise; the other pages close the whole session.
        runner.activities = recap ? new List<Activity>
        {
            new ResultsDemoActivity("SQUAT", 0, 1, Activity.Side.NONE, 82),
            new ResultsDemoActivity("SQUAT", 0, 2, Activity.Side.NONE, 90),
            new ResultsDemoActivity("BRIDGE", 1, 1, Activity.Side.NONE, 74),
            new ResultsDemoActivity("KNEE_EXTENSION", 2, 1, Activity.Side.RIGHT, 88),
            new ResultsDemoActivity("KNEE_EXTENSION", 2, 1, Activity.Side.LEFT, 79),
            new ResultsDemoActivity("KNEE_EXTENSION", 2, 2, Activity.Side.RIGHT, 93),
            new ResultsDemoActivity("KNEE_EXTENSION", 2, 2, Activity.Side.LEFT, 85),
        } : ResultsDemoSets.Session();
        // Each entry is the index of a group's first activity. In the recap list SQUAT starts at
        // 0, BRIDGE at 2 and KNEE_EXTENSION at 3; the other list must match what
        // ResultsDemoSets.Session returns.
        runner.activitiesRef = recap ? new List<int> { 0, 2, 3 } : new List<int> { 0, 2, 3, 4 };
        // In the recap, index 4 is the left side of KNEE_EXTENSION's first set: both sides of set
        // 1 are done and set 2 is still to come. Otherwise the last activity is current.
        runner.currActIndex = recap ? 4 : runner.activities.Count - 1;
        runner.currActGroupIndex = recap ? 2 : 3;
        if (recap) SeedSetResults(runner);
        else SeedEarlierDays(runner);
        b.guiMgr.init();
        if (page == MessagePage.PageId)
            Helper.Find("MessagePage")?.GetComponent<MessagePage>()?.setMessages("", ResultsLook.Tr("DEMO_AFTER_MESSAGE", "Great work today! Remember to keep the knee straight during the last set. See you on Thursday."));
        b.guiMgr.showMenu("MainMenu");
        // The request for the set panel is ignored on the other pages, as the panel belongs to the
        // result page.
        if (sets && page == ResultBioPage.PageId)
            new GameObject("OpenSets").AddComponent<OpenSetsWhenShown>();
    }

    /// <summary>Three earlier days of the same session, for the set by set panel's earlier results.</summary>
    private static void SeedEarlierDays(ActivityMgr runner)
    {
        // Removes the rows of earlier runs first, so that repeated starts still leave three days
        // and not six or nine.
        DB.Instance.Delete("patient_stats", new Dictionary<string, string> { ["uid"] = DemoUser, ["sequence_id"] = runner.currSessionId });
        var today = SessionClock.Now().Date;
        // Days are counted back from today, so the rows stay recent whenever the demo runs. The
        // invariant culture keeps "64.4" from being stored as "64,4".
        foreach (var (days, score) in new[] { (9, 64.4), (6, 71.6), (2, 78.2) })
            DB.Instance.Insert("patient_stats", new Dictionary<string, string>
            {
                ["uid"] = DemoUser, ["sequence_id"] = runner.currSessionId, ["date"] = today.AddDays(-days).ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture),
                ["score"] = score.ToString(System.Globalization.CultureInfo.InvariantCulture), ["duration"] = "900", ["xp"] = score.ToString(System.Globalization.CultureInfo.InvariantCulture),
                ["sequence_completed"] = "1",
            }, false);
    }

    private static void SeedSetResults(ActivityMgr runner)
    {
        // Clears all the demo user's set results, whatever their session.
        DB.Instance.Delete("patients_results", new Dictionary<string, string> { ["uid"] = DemoUser });
        // The scores 79 and 88 repeat those of the two set 1 activities of KNEE_EXTENSION in
        // Build, and actGroup "2" is the recap's current group; change them together.
        foreach (var (side, set, score, max) in new[] { ("left", 1, 79, 64), ("right", 1, 88, 72) })
            DB.Instance.Insert("patients_results", new Dictionary<string, string>
            {
                ["uid"] = DemoUser, ["session_id"] = runner.currSessionId, ["exercise_name"] = "KNEE_EXTENSION", ["score"] = score.ToString(System.Globalization.CultureInfo.InvariantCulture),
                ["side"] = side, ["currSet"] = set.ToString(System.Globalization.CultureInfo.InvariantCulture), ["actGroup"] = "2", ["max"] = max.ToString(System.Globalization.CultureInfo.InvariantCulture),
            }, false);
    }
}
