using System.Globalization;
using System.Numerics;
using MiravonHome.ExerciseScreens.Curves;
using Graph = MiravonHome.ExerciseScreens.Widgets.Graph;
using MiravonHome.ExerciseScreens.Widgets;
using Platform.Ui;

namespace MiravonHome.ExerciseScreens;

/// <summary>
/// The biofeedback page of exercises driven by an adaptive target curve: the live angle on a scrolling graph with a
/// slider, the repetition rings, the time bar, the target trajectory drawn once per set, the quality after each
/// repetition, and in the first set the range recording whose result is kept per patient, exercise and side in
/// "exercises_maximals".
/// </summary>
public abstract partial class AdaptiveExer : BiofeedbackPage
{
    public const string MaximalsTable = "exercises_maximals";

    public GameObject? QualityText;
    public AdaptiveLogic? logic;
    public float lastQualValue;
    public Graph? workGraph;
    public GraphManager? newGraph;
    public Sonar? sonar;
    public Material? stripesMaterial, timeBarMat;
    public SetsCounter? setCounter;
    public GameObject? seriesCont;
    public RectSlider? slider;
    public bool prevWork;
    public GameObject? adaptiveRec;
    public GameObject? adaptiveLine;
    public Text? adaptiveAngle;
    public GameObject? adaptiveLastText;
    public bool adaptiveFound = true;
    public bool repDone;
    public float rest;
    public float minwork_increased;
    public int maximal_fail_count;
    /// <summary>The range recording ended too small and its message is up: nothing more is recorded until the set starts again.</summary>
    public bool recordingRefused;
    public string registered_side = "";
    public float? angleForLogic;
    public List<float> angle_buffer = new();
    public int maximal_counter;
    public int maximal_valid_counter;
    public float line_last_pos, line_new_pos;
    public float lastquality;
    public string last_angle = "";
    public bool valid_maximal_rep;
    public bool resetMeanAngle;
    public float overWorkTresholdTime;
    public float prevSection = -1;
    public bool cleaned;
    public bool fadeVideo = true;
    public bool doOnce;
    /// <summary>The prescribed curve is on the graph while the range is recorded.</summary>
    public bool recordingCurveDrawn;

    public override void init()
    {
        base.init();
        maximal_fail_count = 0;
        doOnce = false;
    }

    public override void enter(GUIMgr.Direction dir)
    {
        base.enter(dir);
        if (this is RepetitionPage) QualityArrow()?.Reset();
    }

    public Arrow? QualityArrow() => QualityText?.GetComponentInChildren<Arrow>(true);

    private static string SideName(Activity.Side side) => side == Activity.Side.LEFT ? "left" : "right";
    private static string SideColumn(Activity.Side side) => side == Activity.Side.LEFT ? "left_maximal" : "right_maximal";

    private Dictionary<string, string> MaximalFilter() => new()
    {
        ["code"] = currExercise?.id ?? "",
        ["patient_id"] = User.id ?? "",
    };

    public override void startExer()
    {
        base.startExer();
        hasOldMaximal = false;
        registered_side = "";
        angleForLogic = null;
        if (wasPaused) return;
        var e = currExercise;
        if (e == null) return;
        var column = SideColumn(e.side);
        var rows = DB.Instance.Get(MaximalsTable, new[] { column, "registered_side" }, MaximalFilter());
        if (rows.Count > 0)
        {
            registered_side = rows[0].GetValueOrDefault("registered_side") ?? "";
            if (registered_side == "both" || registered_side == SideName(e.side))
            {
                hasOldMaximal = true;
                float stored = float.Parse(rows[0][column], CultureInfo.InvariantCulture);
                e.workIdeal = stored;
                e.targetMeanMax = stored;
                angleForLogic = stored;
            }
        }
        oldMax = e.targetMeanMax;
        adaptiveMax = 0;
        overWorkTresholdTime = 0;
        adaptiveMaxValues.Clear();
        maximal_counter = maximal_valid_counter = 0;
        recordingRefused = false;
        adaptiveFound = repDone = false;
        isRecActive = true;
        if (PauseModalOrFind() is { } pm) pm.replay = ResetMaximal;
        if (Helper.Find("ExerciseMessage")?.GetComponent<IExerciseMessage>() is { } msg) msg.replay = ResetMaximal;
        positiveWork = e.targetMeanMax > e.targetRest;
        meanAngle.Clear();
    }

    public override void restartExer()
    {
        recordingCurveDrawn = false;
        slider?.setPosition(0, false, 0);
        workGraph?.reset();
        if (logic != null)
        {
            logic.currentRep = 0;
            logic.rep_score_calculated = false;
            logic.ClearAllScorePhases();
        }
        if (newGraph != null)
        {
            newGraph.restarted = true;
            newGraph.reset();
        }
        doOnce = false;
        base.restartExer();
    }

    public override void unpauseExer()
    {
        startExer();
        if (!isRecActive) newGraph?.Play();
        base.unpauseExer();
    }

    public override void pauseExer()
    {
        if (this is RepetitionPage) QualityArrow()?.Reset();
        workGraph?.Pause();
        newGraph?.Pause();
        wasPaused = true;
        if (logic != null) logic.lastTick = -1;
        base.pauseExer();
    }

    public override void pauseGraphs()
    {
        workGraph?.Pause();
        newGraph?.Pause();
    }

    public override void stopExer()
    {
        Base.instance?.audioMex?.reset();
        BackToTutorial(stopActivity: false);
        if (this is RepetitionPage) QualityArrow()?.Reset();
        base.stopExer();
    }

    public override void exit(GUIMgr.Direction dir)
    {
        // what the set opened goes with it: a skip while the range is recorded leaves no card for the next exercise
        stopAtaptiveRec(null);
        adaptiveRec?.SetActive(false);
        recordingCurveDrawn = false;
        base.exit(dir);
        workGraph?.reset();
        newGraph?.reset();
        wasPaused = false;
        slider?.setPosition(0, false, 0);
        if (logic != null) logic.currentRep = 0;
        alreadyexerTohard = false;
        doOnce = false;
        Child("pause")?.SetActive(false);
        timeBarMat?.SetFloat("_Fill", 1);
        if (aMgr != null && aMgr.currSetIndex < aMgr.totalSets) setCounter?.setCurrSet(aMgr.currSetIndex + 1);
        maximal_fail_count = 0;
    }

    public override void onRestart()
    {
        base.onRestart();
        wasPaused = false;
        workGraph?.reset();
        newGraph?.reset();
        if (logic != null)
        {
            logic.currentRep = 0;
            logic.rep_score_calculated = false;
            logic.ClearAllScorePhases();
        }
        slider?.setPosition(0, false, 0);
        currActivity?.rtLogic?.ResetSamples();
    }

    public override void updateExer()
    {
        var a = currActivity;
        if (a == null || !a.isStarted || logic == null || aMgr == null) return;
        DebugLine();
        UpdateTimeBar(timeBarMat, logic.time, a.time);
        sonar?.setReps(logic.adaptive_repetitions);
        float angle = logic.lastAngle;
        workGraph?.AddPoint(angle);
        meanAngle.Add(angle);
        if (workGraph != null) slider?.setPosition(workGraph.currentPercValue, false, 0);
        logic.GetGraphAngle(aMgr.currActIndex);
        logic.GetGraphPrediction();
        logic.CountReps();

        if (aMgr.currSet < 2 || restartMax)
        {
            if (isRecActive)
            {
                var e = currExercise!;
                minwork_increased = e.minWork + MathF.Abs(DataLogicValue.work_percentage_reduction * e.minWork / 100);
                if (!recordingCurveDrawn) DrawRecordingTrajectory();
                adaptiveMaximal();
            }
            else if (!doOnce)
            {
                RestartCurveAtPresent();
                newGraph?.Play();
                Debug.Log("Repetitions number is " + (a.repetitions % 2 == 0 ? "even" : "odd"));
                DrawFirstSetTrajectory();
            }
        }
        else
        {
            if (isRecActive)
            {
                Show("exercise/content/rightUpCorner", true);
                var prev = aMgr.prevActivity;
                var carried = prev != null && prev.side == a.side ? prev : aMgr.currActIndex >= 2 ? aMgr.activities[aMgr.currActIndex - 2] : null;
                adaptiveMax = (carried as Exercise)?.maximal ?? adaptiveMax;
                if (a is Exercise cur) cur.maximal = adaptiveMax;
                logic.maximal_rec = false;
                isRecActive = false;
            }
            else if (!doOnce)
            {
                Debug.Log("GraphMesh: Adding all points - Next rep");
                newGraph?.Play();
                if (newGraph is { restarted: true }) DrawFirstSetTrajectory();
                else DrawLaterSetTrajectory();
            }
        }

        if (!isRecActive && canShowQuality)
        {
            ProcessArrow();
            restartMax = false;
        }
    }

    private void DebugLine()
    {
        if (angleTxt == null) return;
        if (!(Helper.Data()?.show_angle ?? false) || logic == null) { angleTxt.gameObject.SetActive(false); return; }
        angleTxt.gameObject.SetActive(true);
        var a = currActivity!;
        var e = currExercise;
        static string R(float v) => MathF.Round(v, 1).ToString(CultureInfo.InvariantCulture);
        int yorv = a.dataParams.Length > 0 ? (int)a.dataParams[0].sign : 0;
        angleTxt.text = R(logic.lastAngle) + " (raw: " + R(logic.raw_angle) + "; \nangOffset: " + R(e?.angOffset ?? 0) + "; flip_left: " +
                        (a.flip_left ? "True" : "False") + "; absValue: " + (a.absValue ? "True" : "False") + "; offset: " + R(a.offset) +
                        "; from: " + R(a.from_angle) + "; sign: " + a.sign + "; yorvSign: " + yorv + ")\nlogic time: " +
                        MathF.Round(logic.time, 3).ToString(CultureInfo.InvariantCulture) + "; video frame: " + (Base.instance?.videoMgr?.frame ?? 0);
    }

    // ---- graphs ----

    /// <summary>The width the live graphs scroll across: the visible area around them (the page's own width when they have none).</summary>
    private float PageWidth => (workGraph?.transform.parent as RectTransform)?.rect.width ?? GetComponent<RectTransform>()?.rect.width ?? 1920;

    /// <summary>
    /// The angles the two graphs span: the prescription's rest and work angles with room beyond them, more on the
    /// work side (half the range) than behind the rest (a fifth), so that the target's two levels stand well inside
    /// the graph and a stroke past the work angle still shows its top. The logic's own band keeps the exercise's
    /// graph range.
    /// </summary>
    private (float max, float min) GraphRange()
    {
        var e = currExercise!;
        float max = e.maxGraphRange != -999 ? e.maxGraphRange : Math.Max(e.maxAngRange, e.minAngRange);
        float min = e.minGraphRange != -999 ? e.minGraphRange : Math.Min(e.maxAngRange, e.minAngRange);
        float rest = e.targetRest, work = e.maxWork;
        if (!float.IsFinite(rest) || !float.IsFinite(work)) return (max, min);
        float span = Math.Max(Math.Abs(work - rest), 10);
        bool up = work >= rest;
        float top = up ? work + 0.5f * span : rest + 0.2f * span;
        float bottom = up ? rest - 0.2f * span : work - 0.5f * span;
        return (Math.Max(top, Math.Max(e.targetMeanMax, rest) + 0.1f * span), Math.Min(bottom, Math.Min(e.targetMeanMax, rest) - 0.1f * span));
    }

    public void initGraph(Graph g)
    {
        var a = currActivity;
        if (a == null) return;
        var rt = g.GetComponent<RectTransform>()!;
        float w = PageWidth;
        rt.sizeDelta = new Vector2(w * DataLogicValue.graph_speed_multiplier, rt.sizeDelta.Y);
        rt.anchoredPosition = new Vector2(g.gameObject.name == "predictionGraph" ? w : w * 0.5f, 0);
        var (max, min) = GraphRange();
        g.init((uint)Math.Max(1, (int)(a.time / 10)), a.time, max, min);
        g.RePlay();
    }

    public void initNewGraph(GraphManager g, Vector2 startingPos)
    {
        var a = currActivity;
        if (a == null) return;
        var rt = g.GetComponent<RectTransform>()!;
        float w = PageWidth;
        rt.sizeDelta = new Vector2(w * DataLogicValue.graph_speed_multiplier, rt.sizeDelta.Y);
        rt.anchoredPosition = new Vector2(w * 0.5f, 0);
        var (max, min) = GraphRange();
        g.init(startingPos, a.time, max, min);
    }

    // ---- per repetition ----

    public void ProcessArrow()
    {
        if (logic == null) return;
        bool work = logic.IsWork(0.8f);
        if (prevWork && !work)
        {
            float q = logic.last_rep_quality;
            if (this is RepetitionPage) QualityArrow()?.StartArrow(q);
            Debug.Log("current repetition's quality: " + q.ToString(CultureInfo.InvariantCulture));
            Helper.Find(AudioMessengerNew.ObjectName)?.GetComponent<AudioMessengerNew>()?.PlayIsoRep(q, false);
            if (lastReadedValues.Count >= 3) lastReadedValues.Dequeue();
            lastReadedValues.Enqueue(q);
            float v = meanAngle.Count > 1 ? meanAngle.Variance() : 0;
            var e = currExercise;
            if (v >= -1.5f && v <= 1.5f && meanAngle.Count > 10)
            {
                if (e != null && logic.time > e.total_time_rep_1 + e.total_time_rep_2)
                {
                    ShowMessage("NoMovement");
                    meanAngle.Clear();
                }
            }
            else if (lastReadedValues.Count >= 3 && lastReadedValues.All(x => x < 0.1f) && XsensConnected)
            {
                if (!alreadyexerTohard) { ShowMessage("ExerciseToHard"); alreadyexerTohard = true; }
                else { ShowMessage("ExerciseToHard2"); alreadyexerTohard = false; }
            }
            resetMeanAngle = !resetMeanAngle;
            if (!resetMeanAngle) meanAngle.Clear();
        }
        prevWork = work;
    }

    /// <summary>Opens the exercise message modal with the given message; the modal disables the page, which pauses the set.</summary>
    public void ShowMessage(string type)
    {
        Helper.Find("ExerciseMessage")?.GetComponent<IExerciseMessage>()?.setMessageType(type);
        Base.instance?.guiMgr?.showModal("ExerciseMessage");
    }

    /// <summary>Shows a message of the range recording, which only makes sense with a worn sensor.</summary>
    private void RecordingMessage(string type)
    {
        if (XsensConnected) ShowMessage(type);
    }

    // ---- the stored maximum ----

    /// <summary>Keeps the accepted maximum for the current side: one row per exercise and patient.</summary>
    public void StoreMaximal(float value)
    {
        if (currExercise is { } e) StoreMaximal(value, e, registered_side);
    }

    /// <summary>Keeps the range maximum of <paramref name="e"/>, read with the side the set found stored at its start.</summary>
    private static void StoreMaximal(float value, Exercise e, string registeredSide)
    {
        var side = SideName(e.side);
        var other = side == "left" ? "right" : "left";
        var column = SideColumn(e.side);
        var filter = new Dictionary<string, string> { ["code"] = e.id ?? "", ["patient_id"] = User.id ?? "" };
        string registered = registeredSide == other ? "both" : registeredSide == "" ? side : registeredSide;
        var text = value.ToString(CultureInfo.InvariantCulture);
        // A resume during the recording forgets the side read at the set start: look again, so that a row found
        // now is updated rather than doubled.
        bool rowExists = registeredSide != "" || DB.Instance.Get(MaximalsTable, new[] { "registered_side" }, filter).Count > 0;
        if (registeredSide == "" && rowExists)
        {
            var now = DB.Instance.Get(MaximalsTable, new[] { "registered_side" }, filter)[0].GetValueOrDefault("registered_side") ?? "";
            registered = now == other ? "both" : now == "" ? side : now;
        }
        if (rowExists)
            DB.Instance.UpdateSet(MaximalsTable, new Dictionary<string, string> { [column] = text, ["registered_side"] = registered }, filter);
        else
            DB.Instance.Insert(MaximalsTable, new Dictionary<string, string>
            {
                ["code"] = e.id ?? "", ["patient_id"] = User.id ?? "", [column] = text, ["registered_side"] = registered,
            }, false);
    }

    /// <summary>Undoes the write of the range recording: the value the set started with goes back, or the row goes.</summary>
    public void ResetMaximal()
    {
        var e = currExercise;
        if (e != null)
        {
            var column = SideColumn(e.side);
            if (registered_side != "")
            {
                var value = hasOldMaximal ? oldMax.ToString(CultureInfo.InvariantCulture) : "0";
                DB.Instance.UpdateSet(MaximalsTable, new Dictionary<string, string> { [column] = value, ["registered_side"] = registered_side }, MaximalFilter());
            }
            else DB.Instance.Delete(MaximalsTable, MaximalFilter());
        }
        stopAtaptiveRec(null);
    }
}
