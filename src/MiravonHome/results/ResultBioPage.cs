/*
 * Turns the scores of a finished session into the closing animation and starts sending its
 * results. When the page is entered, it averages the activity scores per group into `exers`,
 * creates one bar per mean and starts the routine `FillAfter`, which fills the bars and hands over
 * to `Accumulate` for the rings and the slide. `enter` then either starts the upload, whose timer
 * leads to the message page, or takes the forced exit. `init` has to run first, since it finds the
 * rings and sets the experience totals that the routines count from.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Platform.Ui;

namespace MiravonHome.Results;

/// <summary>
/// The closing result screen of a session ("resultBioPage" of "MainMenu"): one bar per exercise group with its
/// mean experience score, the session's experience ring turning over into the level ring, the badges unlocked (or the
/// previous results), and the upload of the session's results; after 12 s or the exit button it goes on to the
/// after-session message.
/// </summary>
public partial class ResultBioPage : Page
{
    public const string PageId = "resultBioPage";

    /// <summary>Seconds from the start of the upload to the message page.</summary>
    public const float ExitDelay = 12f;

    public Func<Transform, GameObject>? prevResTemplate;
    public GameObject? up, down;
    public RectTransform? exerListRightParent, exerListLeftParent;
    public Func<Transform, GameObject>? exerLeftTemplate, exerRightTemplate;
    public GameObject? unlokedBadgesUI;
    public GameObject? PreviousResultPanel;
    public bool animate = true;
    public float animTime = 1f;
    /// <summary>
    /// Replaced by a new dictionary on each call of `gatherPrevious`, keyed by day without a time,
    /// so two rows of one day leave only the later one read.
    /// </summary>
    public Dictionary<DateTime, int> prevResults = new();
    /// <summary>
    /// One mean per run of activities with the same group, in session order. The position decides
    /// the bar: even indexes go left, odd ones right.
    /// </summary>
    public List<float> exers = new();
    public ExperienceBar? experience;
    public LevelBar? level;
    /// <summary>
    /// The total after the session, while the start value below keeps the total before it. With 250
    /// at the start and means of 70 and 90, `FillAfter` raises this one to 410 and the level ring
    /// counts from 250 to 410.
    /// </summary>
    public int userExeperience;
    public int startUserExeperience;
    public List<string> badgesUnloked = new();
    public List<string> possessedBadges = new();

    /// <summary>
    /// Null while there is no `Base` instance, so callers fall back to an empty list or take the
    /// forced exit.
    /// </summary>
    private static ActivityMgr? Runner => Base.instance?.activityMgr;

    /// <summary>
    /// The base call comes first because the lookups below need `m_Widgets` and throw if it is
    /// still null. A widget that is missing or of another type only leaves its field null, and
    /// later calls on it are skipped.
    /// </summary>
    public override void init()
    {
        base.init();
        SetText("upTitle", ResultsLook.Tr("SESSION_RESULTS", "Session results"));
        SetText("expLabel", ResultsLook.Tr("EXPERIENCE_LABEL", "Experience"));
        experience = m_Widgets!.comps.GetValueOrDefault("experience") as ExperienceBar;
        level = m_Widgets.comps.GetValueOrDefault("level") as LevelBar;
        userExeperience = startUserExeperience = User.xp;
        if (m_Widgets.comps.GetValueOrDefault("exitBtn") is QXButton exit) exit.command = forcedExitClick;
        if (setsButton != null) setsButton.command = OpenSets;
        if (setsCloseButton != null) setsCloseButton.command = CloseSets;
    }

    private void SetText(string name, string value)
    {
        if (m_Texts != null && m_Texts.comps.TryGetValue(name, out var t)) t.text = value;
    }

    public override void enter(GUIMgr.Direction dir)
    {
        base.enter(dir);
        var acts = Runner?.activities ?? new List<Activity>();
        exers.Clear();
        var key = new System.Text.StringBuilder();
        float sum = 0;
        int count = 0;
        bool allSeqCompleted = true;
        for (int i = 0; i < acts.Count; i++)
        {
            var act = acts[i];
            Debug.Log("Activity group: " + act.group);
            key.Append(act.startTime.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture));
            key.Append(act.endTime.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture));
            // A change of group restarts the mean, and the last activity of a run stores it.
            // Scores 80 and 60 in one group, then 90 in the next, give 70 and 90. Only neighbours
            // are compared, so a group that came back later would get a second entry.
            if (i > 0 && acts[i - 1].group != act.group)
            {
                sum = 0;
                count = 0;
            }
            sum += act.GetExperience().score;
            count++;
            if (i == acts.Count - 1 || acts[i + 1].group != act.group) exers.Add(sum / count);
            // A skipped activity spoils completion unless its logic had finished acquiring; one
            // without any logic counts as not finished. Activities that were not skipped leave the
            // flag alone.
            if (act.skipped) allSeqCompleted = allSeqCompleted && act.rtLogic?.doneAcquiring == true;
        }

        // The statistics rows carry the runner's session id, so that id (not the dates of the activities) tells
        // whether a row of today belongs to this very session.
        if (User.from == "Patient") checkBadges(Runner?.currSessionId ?? "", allSeqCompleted);

        // `Accumulate` ends with the columns slid aside and inactive, so both are put back before
        // new bars go in.
        foreach (var column in new[] { exerListLeftParent, exerListRightParent })
            if (column != null)
            {
                column.anchoredPosition = Vector2.Zero;
                column.gameObject.SetActive(true);
            }
        up?.SetActive(false);
        for (int i = 0; i < exers.Count; i++)
        {
            bool right = i % 2 == 1;
            var parent = right ? exerListRightParent : exerListLeftParent;
            var template = right ? exerRightTemplate : exerLeftTemplate;
            if (parent != null && template != null) template(parent);
        }
        StartRoutine(FillAfter(0.001f));

        // A missing runner gives null here, which also counts as not ended and takes the forced
        // exit.
        if (Runner?.EndedSequences() != true || string.IsNullOrEmpty(User.id))
        {
            forcedExit();
            return;
        }
        StartSending();
        var bridge = Helper.Find(AndroidBridgeUtils.ANDROIDBRIDGE_GO_NAME)?.GetComponent<AndroidBridge>();
        if (bridge != null && bridge.isEnabled) bridge.Disable();
        ShowBadgesOrPrevious();
    }

    private void ShowBadgesOrPrevious()
    {
        // Both panels are built at the same place in the foot of the page, so one is shown exactly
        // when the other is hidden.
        bool none = badgesUnloked.Count == 0;
        unlokedBadgesUI?.SetActive(!none);
        PreviousResultPanel?.SetActive(none);
    }

    public override void exit(GUIMgr.Direction dir)
    {
        base.exit(dir);
        // Closing the panel also uncovers the page and releases `ExitAfter` if it is waiting on
        // it. The bars are then destroyed because new rows are placed by the column's child count
        // and matched by index.
        CloseSets();
        foreach (var parent in new[] { exerListLeftParent, exerListRightParent })
            if (parent != null)
                foreach (var child in parent.Children.ToArray()) Destroy(child.gameObject);
    }

    /// <summary>The session's experience points: the groups' means summed, in whole points.</summary>
    private int SessionXp => (int)exers.Sum();

    /// <summary>
    /// Keeps child order, which is creation order, so that `FillAfter` can find a bar by its index.
    /// </summary>
    private List<ExerciseRes> Bars(RectTransform? column) =>
        column == null ? new List<ExerciseRes>() : column.Children.Select(c => c.GetComponent<ExerciseRes>()).OfType<ExerciseRes>().ToList();

    private FlipCard? Turning => m_Widgets?.comps.GetValueOrDefault("turning") as FlipCard;

    private IEnumerator FillAfter(float wait)
    {
        yield return new WaitForSeconds(wait);
        up?.SetActive(true);
        down?.SetActive(true);
        if (Turning != null) Turning.rotationY = 0;
        // Each group can add 100, so means of 70 and 90 fill the ring to 160 of 200. `Max` keeps
        // the limit above zero when there are no groups.
        float limit = 100f * Math.Max(1, exers.Count);
        experience?.setValue(0, false, animTime, limit, true, -1, true, 0);
        var left = Bars(exerListLeftParent);
        var right = Bars(exerListRightParent);
        for (int i = 0; i < exers.Count; i++)
        {
            var column = i % 2 == 0 ? left : right;
            // Index 3 is the second bar on the right and is numbered 4. The count check covers a
            // column or template that was missing when the bars were made.
            if (i / 2 < column.Count) column[i / 2].setValue(exers[i], animate, animTime, i + 1);
        }
        // Has to come before `Accumulate` starts, which reads this total as the level ring's
        // target.
        userExeperience += SessionXp;
        if (m_Texts != null && m_Texts.comps.TryGetValue("sessionGain", out var gain))
        {
            gain.text = ResultsLook.Tr("XP_GAINED", "+{0} XP in this session").Replace("{0}", SessionXp.ToString(CultureInfo.InvariantCulture));
            gain.gameObject.SetActive(true);
        }
        StartRoutine(Accumulate(limit, left, right));
    }

    private IEnumerator Accumulate(float limit, List<ExerciseRes> left, List<ExerciseRes> right)
    {
        level?.setValueNow(startUserExeperience, 100);
        yield return new WaitForSeconds(2f);
        Debug.Log("start xp: " + startUserExeperience);
        Debug.Log("xp: " + userExeperience);
        level?.setValue(userExeperience, true, 1.5f, 100, false, -1, false);
        SetText("levelLabel", ExperienceLogic.getLevelFromTotalExp(startUserExeperience).ToString(CultureInfo.InvariantCulture));
        // the ring counts to the same whole figure as the words under it and the level's total
        experience?.setValue(SessionXp, animate, animTime, limit, true, -1, true, 0);
        yield return new WaitForSeconds(0.5f);
        foreach (var bar in right.Concat(left)) bar.setValue(0, animate, animTime, -1);
        yield return new WaitForSeconds(2f);
        float t = 0;
        var turning = Turning;
        float startY = turning?.rotationY ?? 0;
        var leftStart = exerListLeftParent?.anchoredPosition ?? Vector2.Zero;
        var rightStart = exerListRightParent?.anchoredPosition ?? Vector2.Zero;
        bool relabelled = false;
        // `k` is clamped so the last frame lands exactly on the end values. Halfway through, a
        // card that began at 0 stands at 90 degrees and a left column from 0 at -350. A zero
        // `animTime` skips the loop, and with it the division.
        while (t < animTime)
        {
            t += Time.deltaTime;
            float k = Math.Clamp(t / animTime, 0, 1);
            if (turning != null) turning.rotationY = startY + (180 - startY) * k;
            if (exerListLeftParent != null) exerListLeftParent.anchoredPosition = Vector2.Lerp(leftStart, new Vector2(-700, 0), k);
            if (exerListRightParent != null) exerListRightParent.anchoredPosition = Vector2.Lerp(rightStart, new Vector2(700, 0), k);
            if (!relabelled && t > 0.2f * animTime)
            {
                SetText("expLabel", ResultsLook.Tr("LEVEL", "Level"));
                relabelled = true;
            }
            yield return null;
        }
        if (turning != null) turning.rotationY = 180;
        // The columns have left the window for the level: they are no longer drawn.
        exerListLeftParent?.gameObject.SetActive(false);
        exerListRightParent?.gameObject.SetActive(false);
    }

    private void StartSending()
    {
        Debug.Log("create result sequence");
        // An earlier sender is removed before the new one is added, so that repeated sending does
        // not pile up components on the page.
        var old = GetComponent<ResultSender>();
        if (old != null) Destroy(old);
        var sender = gameObject.AddComponent<ResultSender>();
        var save = Helper.Find(SaveSession.ObjectName)?.GetComponent<SaveSession>();
        // The badges are handed over before the result sequence is created. Without the object the
        // error is logged and the sending still goes on.
        if (save != null) save.badges = badgesUnloked;
        else Debug.LogError("The scene has no SaveSession object to hand the badges to");
        // The callback does nothing: leaving the page is timed by `ExitAfter` and does not wait
        // for the upload to report back.
        sender.CreateResultSequence(() => { });
        StartRoutine(ExitAfter(ExitDelay));
    }

    /// <summary>
    /// Closing the panel at 5 s changes nothing and the page leaves at 12 s; closing it at 20 s
    /// makes the page leave then.
    /// </summary>
    private IEnumerator ExitAfter(float seconds)
    {
        yield return new WaitForSeconds(seconds);
        // A patient reading the set by set panel leaves it first.
        yield return new WaitWhile(() => SetsOpen);
        forcedExitClick();
    }

    /// <summary>
    /// The way out of a session that did not reach its end: the results stored so far are sent when the current
    /// exercise or jump test was left abruptly; otherwise the runner goes on with its next sequence.
    /// </summary>
    public void forcedExit()
    {
        var current = Runner?.currActivity;
        Debug.Log("forcedExit");
        Debug.Log(current?.ToString() ?? "no current activity");
        // The `or` belongs to the type pattern, so `abruptExit` is required for both types, and a
        // null activity fails the test. After sending, the page stays up until `ExitAfter` ends.
        if (current is Exercise or DynamicExercise && current.abruptExit)
        {
            StartSending();
            return;
        }
        // Stops the filling routine that `enter` has just started before the runner moves on.
        StopAllRoutines();
        Runner?.nextSequence();
    }

    public void forcedExitClick()
    {
        Debug.Log("forcedExitClick");
        var runner = Runner;
        var timer = Base.instance?.activityTimer;
        var current = runner?.currActivity;
        // The timer is deleted only on the last activity, and only if that was finished or
        // skipped. With 5 activities, index 4 is the last; at index 2, or without a runner, the
        // timer is just reset.
        if (runner == null || runner.activities.Count != runner.currActIndex + 1) timer?.ResetTimer();
        else if (current?.rtLogic?.doneAcquiring == true || current?.skipped == true) timer?.ResetAndDelete();
        else timer?.ResetTimer();
        Base.instance?.guiMgr.showPageOfMenu("messagePage", ActivityMgr.MenuId);
    }

    public override void acceptEvents() { }
    public override void removeEvents() { }
    public override void loadTranslations() { }
}
