namespace MiravonHome.Showcase.Contact;

/// <summary>
/// Kept across the load of "main" by the contact demo: once the session shows its first page, brings the asked
/// screen to the front (the triage is left open only for "triage"), then leaves the scene to run on its own.
/// </summary>
public class ContactDemoDriver : Component
{
    public string page = "";

    protected override void Update()
    {
        var gui = Base.instance?.guiMgr;
        var triage = Helper.Find(Triage.BeforeSessionName);
        if (gui?.currentMenu?.m_CurrPageId != "messagePage" || triage == null) return;
        if (page == "triage")
        {
            Destroy(gameObject);
            return;
        }
        triage.SetActive(false);
        var runner = Base.instance!.activityMgr;
        switch (page)
        {
            case "questions":
                Base.instance.questionMgr.firstQuestion();
                break;
            case "mood":
                // At the last set the page stays: with sets left it would move the session on at once.
                runner.currActGroupIndex = runner.numberOfActivities - 1;
                gui.showPageOfMenu(SmilePage.PageId, "MainMenu");
                break;
            case "recap":
            case "bell":
                gui.showPageOfMenu(SessionRecapPage.PageId, "MainMenu");
                if (page == "bell") StartRoutine(OpenBell());
                else Destroy(gameObject);
                return;
            case "notifications":
                gui.showPageOfMenu(SessionRecapPage.PageId, "MainMenu");
                StartRoutine(OpenPage());
                return;
        }
        Destroy(gameObject);
    }

    private System.Collections.IEnumerator OpenBell()
    {
        enabled = false;
        yield return new WaitForSeconds(0.5f);
        Helper.Find("NotificationButton")?.GetComponent<NotificationButton>()?.commandNot();
        Destroy(gameObject);
    }

    private System.Collections.IEnumerator OpenPage()
    {
        enabled = false;
        yield return new WaitForSeconds(0.5f);
        var bell = Helper.Find("NotificationButton")?.GetComponent<NotificationButton>();
        if (bell != null && !bell.loaded) bell.loadNotifications();
        bell?.goToNotPage();
        Destroy(gameObject);
    }
}
