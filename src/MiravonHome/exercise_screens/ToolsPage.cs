using System.Collections;
using Platform.Ui;

namespace MiravonHome.ExerciseScreens;

/// <summary>
/// The page "toolsPage": one icon per tool the session's activities need. The patient taps away the tools not at
/// hand; going on takes the activities that need them out of the session, starts the stopwatch and opens the
/// warm-up or the first activity.
/// </summary>
public class ToolsPage : Page
{
    /// <summary>Icon templates in the order of <see cref="TemplateIndex"/>.</summary>
    public GameObject?[] toolTemplates = Array.Empty<GameObject?>();
    public GameObject? toolParent;
    public GameObject? fadeOutImage;
    public List<Activity.Tools> currentTools = new();
    public SpeechIcon? icon;
    public bool skippingPage;
    public bool isMusicLoaded = true;

    private static ActivityMgr? Runner => Base.instance?.activityMgr;

    /// <summary>The template index of a tool type; null for the tools without an icon.</summary>
    public static int? TemplateIndex(Activity.Tools.Type type) => type switch
    {
        Activity.Tools.Type.SMALL_BALL => 2,
        Activity.Tools.Type.FIT_BALL => 1,
        Activity.Tools.Type.STEP => 3,
        Activity.Tools.Type.ELASTIC_BAND => 0,
        Activity.Tools.Type.UNSTABLE_PILLOW => 5,
        Activity.Tools.Type.PILLOW => 6,
        Activity.Tools.Type.TOWEL => 4,
        Activity.Tools.Type.CHAIR => 7,
        Activity.Tools.Type.CHAIR_ARMREST => 8,
        Activity.Tools.Type.PHYSIO_CUSHION => 9,
        Activity.Tools.Type.TENNIS_BALL => 10,
        Activity.Tools.Type.SLIDER => 11,
        Activity.Tools.Type.DUMBBELL => 12,
        Activity.Tools.Type.TWOCHAIRS => 13,
        Activity.Tools.Type.STICK => 14,
        Activity.Tools.Type.TABLE => 15,
        _ => null,
    };

    public override void init()
    {
        base.init();
        foreach (var name in new[] { "nextButton", "ExtendNextButtonPanelToolsPage" })
            if (m_Widgets!.comps.TryGetValue(name, out var w) && w is QXButton b) b.command = nextPage;
        if (m_Widgets!.comps.TryGetValue("jumpButton", out var j) && j is QXButton back) back.command = this.back;
        GreetAndListen(m_Texts!.comps.GetValueOrDefault("Title"), icon, nextPage, ExitWithToolHandling);
    }

    /// <summary>What the pages before a session share: the title greets the user by name, and the voice commands
    /// forward and back go on or leave (when the voice bridge is on).</summary>
    public static void GreetAndListen(Platform.Ui.Text? title, SpeechIcon? icon, AndroidBridge.Comand forward, AndroidBridge.Comand back)
    {
        if (title != null) title.text += " <color=#50E1BC>" + User.name + "</color> :)";
        var bridge = Helper.Find(AndroidBridgeUtils.ANDROIDBRIDGE_GO_NAME)?.GetComponent<AndroidBridge>();
        if (bridge != null && bridge.isEnabled)
        {
            bridge.ClearComands(icon);
            bridge.AddComand("COMAND_FORWARD", forward);
            bridge.AddComand("COMAND_BACK", back);
        }
    }

    public override void enter(GUIMgr.Direction dir)
    {
        if (Runner?.SessionCode("warm_up_code") != null)
        {
            isMusicLoaded = false;
            var music = Base.instance?.audioMgr;
            if (music != null) music.LoadWUCDMusic(() => isMusicLoaded = true);
            else isMusicLoaded = true;
        }
        base.enter(dir);
        if (Runner is { } runner && runner.sessionTools.Count > 0)
        {
            var fade = fadeOutImage?.GetComponent<FadeOut>();
            if (fade != null) fade.FadeOutWhenTriggered = false;
            loadTools();
        }
        else fadeOutImage?.SetActive(true);
    }

    public override void exit(GUIMgr.Direction dir)
    {
        if (toolParent != null)
            for (int i = toolParent.transform.childCount - 1; i >= 0; i--) Destroy(toolParent.transform.GetChild(i).gameObject);
        base.exit(dir);
    }

    public List<GameObject> getObj(List<Activity.Tools> tools)
    {
        var result = new List<GameObject>();
        foreach (var t in tools)
        {
            if (currentTools.Contains(t)) continue;
            currentTools.Add(t);
            if (TemplateIndex(t.type) is int i && i < toolTemplates.Length && toolTemplates[i] is { } template) result.Add(template);
        }
        return result;
    }

    public void loadTools()
    {
        int count = 0;
        foreach (var list in Runner!.sessionTools)
            foreach (var template in getObj(list))
            {
                if (toolParent == null) continue;
                var icon = Instantiate(template, toolParent.transform);
                icon.SetActive(true);
                count++;
            }
        if (count == 0)
        {
            skippingPage = true;
            nextPage();
            return;
        }
        skippingPage = false;
        fadeOutImage?.SetActive(true);
        fadeOutImage?.GetComponent<FadeOut>()?.StartFadeOut();
    }

    public void nextPage()
    {
        var runner = Runner;
        if (runner == null) return;
        if (!skippingPage)
        {
            toolParent?.GetComponent<RemoveToolCtrl>()?.WriteChanges();
            if (runner.activities.Count == 0) return;
        }
        Base.instance?.activityTimer?.StartTimer();
        if (runner.SessionCode("warm_up_code") != null)
        {
            StartRoutine(LoadWarmUP());
            return;
        }
        runner.nextSequence();
    }

    /// <summary>How long the warm-up waits for its music: a track that never loads must not keep the patient on this page.</summary>
    public const float MusicWait = 5f;

    public IEnumerator LoadWarmUP()
    {
        for (float t = 0; !isMusicLoaded; t += Time.deltaTime)
        {
            if (t >= MusicWait)
            {
                Debug.LogWarning("The warm-up music did not load; the warm-up starts without it");
                break;
            }
            yield return null;
        }
        Base.instance?.guiMgr?.showPageOfMenu("warmUpPage", ActivityMgr.MenuId);
    }

    public void back()
    {
        string home = LeaveBeforeSession();
        var config = Helper.Find(Config.ObjectName)?.GetComponent<Config>();
        if (config != null) config.openProgram = true;
        MainScene.LoadHome(home);
    }

    /// <summary>
    /// Marks the way back from the pages before a session in <see cref="User.from"/> and gives the scene it leads
    /// to: the dashboard when the session came from it, else the patient home.
    /// </summary>
    internal static string LeaveBeforeSession()
    {
        bool dashboard = (User.from ?? "").StartsWith("Dashboard", StringComparison.Ordinal);
        User.from = "PreSession (back)" + (User.from == "Dashboard.Plans" ? ".Plans" : "");
        return dashboard ? "Dashboard" : "Patient";
    }

    public void ExitWithToolHandling()
    {
        toolParent?.GetComponent<RemoveToolCtrl>()?.WriteChanges();
        back();
    }

    public override void acceptEvents() { }
    public override void removeEvents() { }
    public override void loadTranslations() { }
}
