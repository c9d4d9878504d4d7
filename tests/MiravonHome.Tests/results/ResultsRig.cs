using System.Globalization;
using Fixtures;
using MiravonHome.Contact;
using MiravonHome.Engine;
using MiravonHome.Frame;
using MiravonHome.Results;
using MiravonHome.Store;
using MiravonHome.Tests.Frame;
using Platform.Android;
using Platform.Scenes;

namespace MiravonHome.Tests.Results;

/// <summary>
/// The result pages in an exercise scene (see <see cref="PatientRig"/> for what every patient rig sets up): the menu
/// "MainMenu" with the four pages, the charging advice, "SaveSession", and the manager container with a runner whose
/// activities a test sets. The patient holds 180 XP before the session.
/// </summary>
internal sealed class ResultsRig : PatientRig
{
    public ResultsRig(string email = "pat@example.com", string id = "57") : base(email, id, xp: 180)
    {
        User.from = "Patient";
        VideoCallHandler.doOnceShowPopUp = false;
        SessionRecapPage.rnd = new Random(7);
    }

    public ResultBioPage Result => Page<ResultBioPage>();
    public ExerRecapPage Recap => Page<ExerRecapPage>();
    public SessionRecapPage SessionRecap => Page<SessionRecapPage>();
    public MessagePage Messages => Page<MessagePage>();
    public ActivityMgr Runner => Base.instance!.activityMgr;
    public GUIMgr Gui => Base.instance!.guiMgr;
    public string? CurrentPage => Gui.currentMenu?.m_CurrPageId;

    private static T Page<T>() where T : Page => Base.FindObjectsOfTypeAll<T>().First();

    /// <summary>Loads the scene with <paramref name="activities"/>, the current one at <paramref name="current"/>, without showing a page.</summary>
    public void Load(List<Activity> activities, int current, string sessionId = "sess-1", string firstPage = ResultBioPage.PageId)
    {
        Rt.Scenes.Register("main", _ =>
        {
            var canvas = MiravonHome.ExerciseScreens.MainScene.Canvas();
            var menuRt = Platform.Ui.UiFactory.Child(canvas.rectTransform, "MainMenu");
            menuRt.Stretch();
            ResultBioPageBuilder.Build(menuRt);
            ExerRecapPageBuilder.Build(menuRt);
            SessionRecapPageBuilder.Build(menuRt);
            MessagePageBuilder.Build(menuRt);
            menuRt.gameObject.AddComponent<ResultsRigMenu>().firstPage = firstPage;
            AdvPageBuilder.Build(canvas.rectTransform);
            new GameObject(SaveSession.ObjectName).AddComponent<SaveSession>();
            var holder = new GameObject("Base");
            holder.SetActive(false);
            var b = holder.AddComponent<Base>();
            Base.instance = b;
            b.i18nMgr = I18nMgr.instance;
            b.activityMgr = new GameObject("ActivityMgr").AddComponent<ActivityMgr>();
            b.activityTimer = new GameObject("ActivityTimer").AddComponent<ActivityTimer>();
            b.guiMgr = new GameObject("GUIMgr").AddComponent<GUIMgr>();
            b.activityMgr.activities = activities;
            b.activityMgr.currSessionId = sessionId;
            b.activityMgr.currActIndex = current;
            // The activity has run: the runner is past its start, so going on moves to the next one.
            b.activityMgr.currSetIndex = 0;
            var refs = new List<int>();
            for (int i = 0; i < activities.Count; i++)
                if (i == 0 || activities[i].group != activities[i - 1].group) refs.Add(i);
            b.activityMgr.activitiesRef = refs;
            b.activityMgr.currActGroupIndex = current < 0 ? -1 : refs.Count(r => r <= current) - 1;
            b.guiMgr.init();
        });
        Rt.Scenes.LoadSceneNow("main");
        Rt.Step();
    }

    /// <summary>Shows a page of "MainMenu" as the runner does.</summary>
    public void Show(string page)
    {
        Gui.showPageOfMenu(page, ActivityMgr.MenuId);
        Rt.Step();
    }

    public void Steps(float seconds, float frame = 1f / 60)
    {
        int n = (int)Math.Ceiling(seconds / frame);
        Rt.Steps(n, frame);
    }

    public void Stat(int dayOffset, double score, double xp = 50, double duration = 600, bool completed = true, string sequence = "older", string? completedText = null) =>
        Db.Insert("patient_stats", new Dictionary<string, string>
        {
            ["uid"] = User.id, ["duration"] = duration.ToString(CultureInfo.InvariantCulture), ["date"] = Day(dayOffset),
            ["score"] = score.ToString(CultureInfo.InvariantCulture), ["xp"] = xp.ToString(CultureInfo.InvariantCulture),
            ["sequence_id"] = sequence, ["sequence_completed"] = completedText ?? (completed ? "1" : "0"),
        }, false);

    public List<string> HeldBadges() => Db.Get("patient_badges", new[] { "code" }).Select(r => r["code"]).ToList();

    public override void Dispose()
    {
        SessionRecapPage.rnd = new Random();
        base.Dispose();
    }
}
