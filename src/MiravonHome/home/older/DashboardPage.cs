namespace MiravonHome.Home;

/// <summary>
/// The page "dashboardPage": entering it starts the patient's session at once (as its start button does); its
/// progress button opens the profile. When the start finds nothing to run, the page says so.
/// </summary>
public class DashboardPage : OlderMenuPage
{
    public override void init()
    {
        base.init();
        SetText("startSessionTitle", "EXERCISES_LABEL");
        SetText("startSessionSubtitle", "EXERCISES_HINT");
        SetText("progressTitle", "PROGRESS_LABEL");
        SetText("progressSubtitle", "PROGRESS_HINT");
        SetText("sessionState", "NO_EXERCISES_TODAY");
        TextOf("sessionState")?.gameObject.SetActive(false);
        Bind("startSessionBtn", startSession);
        Bind("progressBtn", () => Show(ProfileId));
    }

    public override void enter(GUIMgr.Direction dir)
    {
        base.enter(dir);
        startSession();
    }

    public void startSession()
    {
        var runner = Base.instance?.activityMgr;
        if (runner == null)
        {
            Debug.LogWarning("No session runner to start the session from " + DashboardId);
            return;
        }
        runner.loadUserSession();
        TextOf("sessionState")?.gameObject.SetActive(runner.activities.Count == 0);
    }
}
