namespace MiravonHome.Games;

/// <summary>
/// The page before a games session: a picture of each tool the session's activities need that it has not shown
/// before, then on to the video guide; back leads home (the dashboard when the user came from it).
/// </summary>
public class PreSessionGamePage : Page
{
    /// <summary>Tool pictures in the order of <see cref="ToolsPage.TemplateIndex"/>.</summary>
    public GameObject?[] toolPrefabs = Array.Empty<GameObject?>();
    public GameObject? toolParent;
    public List<Activity.Tools> currentTools = new();
    public SpeechIcon? icon;

    private static ActivityMgr? Runner => Base.instance?.activityMgr;

    public override void init()
    {
        base.init();
        if (m_Widgets!.comps.TryGetValue("nextButton", out var n) && n is QXButton next) next.command = nextPage;
        if (m_Widgets.comps.TryGetValue("jumpButton", out var j) && j is QXButton jump) jump.command = back;
        ToolsPage.GreetAndListen(m_Texts!.comps.GetValueOrDefault("Title"), icon, nextPage, ExitWithToolHandling);
    }

    public override void enter(GUIMgr.Direction dir)
    {
        loadTools();
        base.enter(dir);
    }

    public override void exit(GUIMgr.Direction dir)
    {
        if (toolParent != null)
            for (int i = toolParent.transform.childCount - 1; i >= 0; i--) Destroy(toolParent.transform.GetChild(i).gameObject);
        base.exit(dir);
    }

    public void loadTools()
    {
        int placed = 0;
        foreach (var list in Runner?.sessionTools ?? new List<List<Activity.Tools>>())
            foreach (var tool in list)
            {
                if (currentTools.Contains(tool)) continue;
                currentTools.Add(tool);
                if (ToolsPage.TemplateIndex(tool.type) is not int i || i >= toolPrefabs.Length || toolPrefabs[i] is not { } template) continue;
                if (toolParent == null) continue;
                Instantiate(template, toolParent.transform).SetActive(true);
                placed++;
            }
        if (placed == 0) nextPage();
    }

    public void nextPage() => Base.instance?.guiMgr?.showPageOfMenu("videoEnv", "MainMenu");

    public void back() => MainScene.LoadHome(ToolsPage.LeaveBeforeSession());

    public void ExitWithToolHandling()
    {
        toolParent?.GetComponent<RemoveToolCtrl>()?.WriteChanges();
        back();
    }

    public override void acceptEvents() { }
    public override void removeEvents() { }
    public override void loadTranslations() { }
}
