/*
 * Fills the recap from what the finished game left behind: stars come from the current activity,
 * points from the text of the on-screen score label, progress from the activity manager. Entering
 * the page does all the work in one pass and also moves the session on, since drawing the progress
 * bar advances the manager's activity index. It then starts a timed routine that leaves through
 * the same method as the exit button, by loading the game choice scene.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Platform.Audio;
using Platform.Ui;

namespace MiravonHome.Games;

/// <summary>
/// The recap "gameRecap" of "MainMenu" shown when a game ends: points, stars and the session's progress; it returns to
/// the game choice after 10 s of game time or on its exit button.
/// </summary>
public class GameRecapPage : Page
{
    public const float ProgressWidth = 3075;

    /// <summary>
    /// Indexed by star count, so slot 0 is the picture for no stars and slot 3 for three.
    /// </summary>
    public Sprite?[] starsImages = new Sprite?[4];
    public Sprite? progressMarker;
    public GameObject? starsImg;

    public override void init()
    {
        base.init();
        SetText("title", _("EXERCISE_ENDED"));
        if (m_Widgets != null && m_Widgets.comps.TryGetValue("exitBtn", out var w) && w is QXButton exit) exit.command = forcedExitClick;
    }

    public override void enter(GUIMgr.Direction dir)
    {
        base.enter(dir);
        var mgr = Base.instance?.activityMgr;
        int stars = Math.Clamp(mgr?.currActivity?.stars() ?? 0, 0, 3);
        var label = Helper.Find("scoreLabel")?.GetComponent<Text>();
        // The label must still hold the game's last score here; a missing label or text that is
        // not a whole number gives 0 points.
        int points = int.TryParse(label?.text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var p) ? p : 0;

        SetText("points", _("POINTS"));
        SetText("stars", _("STARS"));
        SetText("pointsNum", points.ToString(CultureInfo.InvariantCulture));
        if (starsImg?.GetComponent<Image>() is { } img && stars < starsImages.Length) img.sprite = starsImages[stars];

        if (mgr != null) ShowProgress(mgr);

        SetText("skills", _("SKILLS"));
        SetText("gameContribution", "");
        if (mgr != null && mgr.activities.Count > 1)
        {
            SetText("game1CounterTab", _("ROTATION_INDEX"));
            SetText("game2CounterTab", _("FLEXO_EXT_INDEX"));
            SetText("game3CounterTab", _("PRONO_SUP_INDEX"));
        }
        else if (Helper.Find("game1CounterBarFill") is { } fill1)
        {
            fill1.SetActive(false);
            Helper.Find("game2CounterBarFill")?.SetActive(false);
            Helper.Find("game3CounterBarFill")?.SetActive(false);
        }

        GetComponent<AudioSource>()?.Play();
        StartRoutine(LeaveLater());
    }

    private void ShowProgress(ActivityMgr mgr)
    {
        // Zero or fewer activities hides the bar and returns early, which avoids dividing by n
        // below and leaves the activity index as it was.
        int n = mgr.numActivities;
        if (n <= 0)
        {
            Helper.Find("exProgressBar")?.SetActive(false);
            return;
        }
        var fill = Helper.Find("exProgressBarFill")?.GetComponent<RectTransform>();
        float height = fill?.anchoredPosition.Y ?? 0;
        // Changes state shared with the rest of the session: each entry to this page counts one
        // more activity as done.
        mgr.currActIndex += 1;
        var circles = Helper.Find("exProgressCircles");
        // Draws n + 1 markers, both ends included: with n = 3 they sit at 0, 1025, 2050 and 3075.
        for (int i = 0; i <= n; i++)
        {
            var c = new GameObject("circle");
            var rt = c.AddComponent<RectTransform>();
            if (circles != null) rt.SetParent(circles.transform, false);
            rt.anchorMin = rt.anchorMax = new Vector2(0, 0.5f);
            rt.anchoredPosition = new Vector2(i / (float)n * ProgressWidth, 0);
            rt.sizeDelta = new Vector2(100, 250);
            c.AddComponent<Image>().sprite = progressMarker;
        }
        // Slides the fill instead of resizing it: with n = 3, index 1 gives x = -2050 - 1537.5 =
        // -3587.5, and index 3 gives -1537.5. The height read earlier is kept.
        if (fill != null) fill.anchoredPosition = new Vector2((mgr.currActIndex - n) / (float)n * ProgressWidth - ProgressWidth / 2, height);
    }

    private IEnumerator LeaveLater()
    {
        yield return new WaitForSeconds(10);
        forcedExitClick();
    }

    public void forcedExitClick()
    {
        Debug.Log("forcedExitClick");
        Runtime.Current.Scenes.LoadScene(GamesChoiceScene.Name);
    }

    private void SetText(string name, string text)
    {
        if (m_Texts != null && m_Texts.comps.TryGetValue(name, out var t)) t.text = text;
    }

    public override void acceptEvents() { }
    public override void removeEvents() { }

    public override void loadTranslations()
    {
        foreach (var k in new[] { "YOU_SCORED", "STAR", "STARS", "EXERCISE_ENDED", "YOU_EARNED" }) _(k);
    }
}
