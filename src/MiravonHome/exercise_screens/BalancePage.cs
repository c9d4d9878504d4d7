/*
 * Draws a running stability set and carries its start, pause, restart and end over to the widgets.
 * init looks the widgets up, startExer takes the logic from the current activity and sizes the
 * graphs, and updateExer then reads that logic and passes its values to the bull's-eye, graphs,
 * sliders, time bar and voice. The flag wasPaused ties these together: pauseExer sets it, and
 * startExer skips its set-up when it finds it set, then clears it. updateExer does nothing until
 * startExer has supplied a logic.
 */
using System.Globalization;
using System.Numerics;
using MiravonHome.ExerciseScreens.Widgets;
using Platform.Ui;

namespace MiravonHome.ExerciseScreens;

/// <summary>
/// The page of stability exercises ("balancePage" of "BiofeedbackMenu"): the trunk's frontal and sagittal angles as a
/// pointer on the bull's-eye and as two scrolling graphs with sliders, the time bar, the set markers and the
/// balance voice feedback. The stability logic supplies the angles and the sway; the page only draws and calls.
/// </summary>
public class BalancePage : BiofeedbackPage
{
    public const string PageName = "balancePage";
    /// <summary>
    /// Marks that init found no pointer; RestorePointer compares against it and then leaves the
    /// pointer alone.
    /// </summary>
    private static readonly Vector3 NotCaptured = new(1000, 10000, 0);

    public StabilityRTLogic? logic;
    public float lastQualValue;
    public GameObject? seriesCont;
    public BullsEye? beTarget;
    public Graph? froGraph, sagGraph;
    public Material? timeBarMat;
    public SetsCounter? setCounter;
    public RectSlider? frontSlider, sagSlider;
    public Vector3 originalPointerPosition = NotCaptured;

    public override void init()
    {
        base.init();
        // The bull's-eye is the one required widget, so a missing one stops init here. The others
        // may be null, which is why later calls on them use null checks.
        beTarget = Child("bullsEye")?.GetComponent<BullsEye>() ?? throw new NullReferenceException("BalancePage: the widget \"bullsEye\" is not a BullsEye");
        originalPointerPosition = FindPointer()?.localPosition ?? NotCaptured;
        froGraph = Child("frontGraph")?.GetComponent<Graph>();
        sagGraph = Child("sagGraph")?.GetComponent<Graph>();
        timeBarMat = Child("timeBar")?.GetComponent<Graphic>()?.material;
        setCounter = Child("stateCircles")?.GetComponent<SetsCounter>();
        frontSlider = Child("slider1")?.GetComponent<RectSlider>();
        sagSlider = Child("slider2")?.GetComponent<RectSlider>();
        if (Child("setLabel")?.GetComponent<Text>() is { } s) s.text = _("SETS").ToUpperInvariant() + ":";
        if (Child("timeLabel")?.GetComponent<Text>() is { } t) t.text = _("TIME").ToUpperInvariant();
        froGraph?.Pause();
        sagGraph?.Pause();
        wasPaused = false;
    }

    private Transform? FindPointer() => beTarget == null ? null : Find(beTarget.transform, "pointer");

    /// <summary>
    /// Searches depth first and returns the first match: a child is tested before its own children,
    /// and those before its next sibling. The starting transform itself is not tested.
    /// </summary>
    private static Transform? Find(Transform t, string name)
    {
        foreach (var c in t.Children)
        {
            if (c.gameObject.name == name) return c;
            if (Find(c, name) is { } d) return d;
        }
        return null;
    }

    private void RestorePointer()
    {
        if (originalPointerPosition != NotCaptured && FindPointer() is { } p) p.localPosition = originalPointerPosition;
    }

    /// <summary>
    /// While the set calibrates, the right column shows the calibration card (its countdown and what to do) in place
    /// of the hold instruction and the time, with the set markers under it; once the set starts they come back.
    /// </summary>
    public void CalibrationInCorner(bool calibrating)
    {
        if (calibrating) Show("exercise/content/rightUpCorner", true);
        foreach (var n in new[] { "holdLabel", "timeLeft", "timeLeftCaption" }) Show(n, !calibrating);
        // With false, only the three labels change; the corner and the set markers stay as they
        // were.
        if (calibrating) seriesCont?.SetActive(ShowsSetMarkers());
    }

    private float MaxAng => currExercise?.maxAngRange ?? 15;

    /// <summary>
    /// Only the first axis follows the exercise: a maxAngRange of 20 gives -20 to 20 there, while
    /// the second stays at -15 to 15.
    /// </summary>
    private void SetBullsEyeLimits() => beTarget?.setLimits(new Vector2(-MaxAng, MaxAng), new Vector2(-15, 15));

    public override void startExer()
    {
        base.startExer();
        var a = currActivity;
        if (a == null || aMgr == null) return;
        // A resume keeps the logic, graph contents and set markers built at the start of the set;
        // running this block again would initialise the graphs anew.
        if (!wasPaused)
        {
            Show("exercise/content/rightUpCorner", true);
            // An activity with another kind of logic leaves this null, and updateExer then returns
            // before drawing.
            logic = a.rtLogic as StabilityRTLogic;
            if (froGraph != null) initGraph(froGraph, new Vector2(-1, 0), new Vector2(0, 15));
            if (sagGraph != null) initGraph(sagGraph, new Vector2(0, 1), new Vector2(-15, 0));
            SetBullsEyeLimits();
            frontSlider?.setParent(froGraph?.gameObject, true);
            sagSlider?.setParent(sagGraph?.gameObject, true);
            setCounter?.createSets(aMgr.totalSets);
            Show("StartButton", false);
            Helper.Find(AudioMessengerNew.ObjectName)?.GetComponent<AudioMessengerNew>()?.Reset();
        }
        froGraph?.RePlay();
        sagGraph?.RePlay();
        setCounter?.setCurrSet(aMgr.currActivitySet - 1);
        seriesCont?.SetActive(ShowsSetMarkers());
        wasPaused = false;
        speechRecognitionInExer();
    }

    /// <summary>Set markers belong to a group of activities done in turn: two sets or more, shared with a neighbour.</summary>
    private bool ShowsSetMarkers()
    {
        if (aMgr == null || aMgr.totalSets < 2 || aMgr.activities.Count < 2) return false;
        var cur = aMgr.currActivity;
        if (cur == null) return false;
        // Both neighbours are tested because the first activity of a group can match only the next
        // one, and the last only the previous one.
        return aMgr.nextActivity?.group == cur.group || aMgr.prevActivity?.group == cur.group;
    }

    public void initGraph(Graph g, Vector2 direction, Vector2 offset)
    {
        var a = currActivity;
        if (a == null) return;
        var rt = g.GetComponent<RectTransform>()!;
        float pageW = GetComponent<RectTransform>()?.rect.width ?? 1920;
        var be = beTarget?.GetComponent<RectTransform>()?.rect ?? default;
        rt.sizeDelta = new Vector2(2 * pageW, be.height);
        // The direction picks the axis along which the graph is shifted. With a page 1920 wide and
        // a bull's-eye 600 wide the factor is 600 - 3840 + 40 = -3200, so the frontal graph lands
        // at (3200, 15) and the sagittal one at (-15, -3200).
        rt.anchoredPosition = (be.width - 2 * pageW + 40) * direction + offset;
        var e = currExercise;
        // -999 means that no graph limit is set. Each limit falls back on its own, so one may come
        // from the exercise and the other from MaxAng.
        float max = e != null && e.maxGraphRange != -999 ? e.maxGraphRange : MaxAng;
        float min = e != null && e.minGraphRange != -999 ? e.minGraphRange : -MaxAng;
        // The first argument is a tenth of the set's time, cut to a whole number and at least 1:
        // 95 gives 9, and 5 gives 1 instead of 0.
        g.init((uint)Math.Max(1, (int)(a.time / 10)), a.time, max, min);
        g.RePlay();
    }

    public override void updateExer()
    {
        var a = currActivity;
        if (a == null || !a.isStarted || logic == null) return;
        var angles = logic.lastAngles;
        if (angleTxt != null)
        {
            bool show = Helper.Data()?.show_angle ?? false;
            angleTxt.gameObject.SetActive(show);
            if (show)
                angleTxt.text = string.Format(CultureInfo.InvariantCulture, "FRO: {0} - SAG: {1}", MathF.Round(angles.X, 1), MathF.Round(angles.Y, 1));
        }
        updateBullsEye();
        updateGraphs();
        UpdateTimeBar(timeBarMat, logic.time, a.time);
        // The sliders come after updateGraphs because they take their position from the graph's
        // current value, which should include the point just added.
        if (froGraph != null) frontSlider?.setPosition(froGraph.currentPercValue, false, 0);
        if (sagGraph != null) sagSlider?.setPosition(sagGraph.currentPercValue, false, 0);
        var clips = Helper.Find(AudioMessengerNew.ObjectName)?.GetComponent<AudioMessengerNew>();
        // The messenger turns the logic's time into a sector time, the logic returns the mean
        // distance for it, and that distance chooses the feedback together with the time.
        if (clips != null) clips.PlayBal(logic.lastMeanDist(clips.thisSectorTime(logic.time)), logic.time);
    }

    public void updateBullsEye()
    {
        if (logic == null || beTarget == null) return;
        // The sign is turned here and in updateGraphs alike; change both together, or pointer and
        // graphs will move in opposite senses.
        beTarget.setValue(-logic.lastAngles);
        SetBullsEyeLimits();
    }

    public void updateGraphs()
    {
        if (logic == null) return;
        var angles = logic.lastAngles;
        froGraph?.AddPoint(-angles.Y);
        sagGraph?.AddPoint(-angles.X);
    }

    public override void pauseGraphs()
    {
        froGraph?.Pause();
        sagGraph?.Pause();
    }

    public override void pauseExer()
    {
        pauseGraphs();
        wasPaused = true;
        base.pauseExer();
    }

    public override void unpauseExer()
    {
        // Must run while wasPaused is still true, so that it takes the short path and the set goes
        // on where it was.
        startExer();
        base.unpauseExer();
    }

    public override void stopExer()
    {
        froGraph?.reset();
        sagGraph?.reset();
        wasPaused = true;
        RestorePointer();
        BackToTutorial(stopActivity: false, () =>
        {
            frontSlider?.setPosition(0, false, 0);
            sagSlider?.setPosition(0, false, 0);
        });
        base.stopExer();
    }

    public override void exit(GUIMgr.Direction dir)
    {
        base.exit(dir);
        froGraph?.reset();
        sagGraph?.reset();
        wasPaused = false;
        frontSlider?.setPosition(0, false, 0);
        sagSlider?.setPosition(0, false, 0);
        Child("pause")?.SetActive(false);
        timeBarMat?.SetFloat("_Fill", 1);
        RestorePointer();
        // The check keeps the marker within the total: with 3 sets, index 2 moves it to 3, and
        // index 3 leaves it unchanged.
        if (aMgr != null && aMgr.currSetIndex < aMgr.totalSets) setCounter?.setCurrSet(aMgr.currSetIndex + 1);
    }

    public override void onRestart()
    {
        base.onRestart();
        AfterRestart();
    }

    public override void restartExer()
    {
        base.restartExer();
        AfterRestart();
    }

    private void AfterRestart()
    {
        // With the flag cleared, the next startExer does its full set-up, graphs included, instead
        // of resuming.
        wasPaused = false;
        frontSlider?.setPosition(0, false, 0);
        sagSlider?.setPosition(0, false, 0);
        RestorePointer();
    }
}
