using System.Globalization;

namespace MiravonHome.Engine;

/// <summary>
/// The results an ended exercise records: its body queued for the server, its row of "patients_results" (the
/// running session's results, read by the result pages) and, for the biofeedback exercises, its best score in
/// "bonus_exercises". The store writes of one result are one transaction, so that a stop of the program leaves
/// either all of them or none. Numbers in the tables are written in the invariant culture.
/// </summary>
public static class ExerciseResult
{
    public static bool IsHome => !string.IsNullOrEmpty(User.email);

    /// <summary>"results/" followed by "home_" for a patient at home (nothing in clinic mode) and the result's name.</summary>
    public static string Path(string name) => "results/" + (IsHome ? "home_" : "") + name;

    public static string Today => SessionClock.Now().ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    /// <summary>Milliseconds from 1970-01-01 00:00 to the current local time, with the fraction.</summary>
    public static double MsgHash => (SessionClock.Now() - new DateTime(1970, 1, 1)).TotalMilliseconds;

    public static string State(Activity a) =>
        a.skipped ? "skipped" : a.rtLogic != null && a.rtLogic.doneAcquiring ? "completed" : "interrupted";

    private static string F(float v) => v.ToString(CultureInfo.InvariantCulture);
    private static string I(long v) => v.ToString(CultureInfo.InvariantCulture);
    private static int Round(float v) => (int)Math.Round(v, MidpointRounding.ToEven);

    private static ActivityMgr? Runner => Base.instance?.activityMgr;

    /// <summary>The side key of "bonus_exercises": the side's name when the exercise shows its side, else "BOTH".</summary>
    public static string BonusSide(Activity a) => a.showSide ? a.side.ToString() : "BOTH";

    /// <summary>The fields a repetition or balance result body opens with: who, when, which session and exercise, how long, where.</summary>
    private static ResultBody BiofeedbackHead(Activity e, string session_id) => new ResultBody()
        .Text("patient_id", User.id)
        .Text("execution_date", Today)
        .Text("session_id", session_id)
        .Text("code", e.name)
        .Int("duration", Round(e.time))
        .Int("is_home", IsHome ? 1 : 0);

    public static string RepetitionBody(RepetitionExercise e, Activity act, string session_id)
    {
        var logic = e.rtLogic;
        bool counted = e.skipped || (logic != null && logic.doneAcquiring);
        float xp = logic?.Xp() ?? 0;
        return BiofeedbackHead(e, session_id)
            .Int("repetitions_todo", e.repetitions)
            .Int("repetitions_done", (logic as AdaptiveLogic)?.adaptive_repetitions ?? 0)
            .Float("score", counted && float.IsFinite(xp) ? xp * 100 : 0)
            .Text("sequence_code", act.name)
            .Int("set_todo", Runner?.currActivitySets ?? 0)
            .Text("side", e.side == Activity.Side.LEFT ? "left" : "right")
            .Text("state", State(e))
            .Float("work_ideal", e.workIdeal)
            .Text("work_parameter", e.dataParams.Length > 0 ? e.dataParams[0].rValue.ToString() : "")
            .QuotedInt("set_counter", act.sets)
            .Int("pain_value", e.pain)
            .Int("max_angle", logic?.maxAngle ?? 0)
            .Samples("work_samples", logic?.Samples(0) ?? new List<float>())
            .QuotedInt("order", act.realGroup)
            .QuotedDouble("msg_hash", MsgHash)
            .ToString();
    }

    public static string StabilityBody(StabilityExercise e, Activity act, string session_id)
    {
        var logic = e.rtLogic;
        bool counted = e.skipped || (logic != null && logic.doneAcquiring);
        if (e.dataParams.Length < 2)
            throw new InvalidOperationException("The balance exercise " + e.name + " has no second angle to report");
        return BiofeedbackHead(e, session_id)
            .Int("mean_distance", logic?.meanDist ?? 0)
            .Float("score", counted ? (logic?.quality ?? 0) * 100 : 0)
            .Text("sequence_code", act.name)
            .Int("set_todo", Runner?.currActivitySets ?? 0)
            .Text("side", e.showSide ? e.side.ToString().ToLowerInvariant() : "none")
            .Text("state", State(e))
            .Int("pain_value", e.pain)
            .Int("set_counter", act.sets)
            .Samples("x_samples", logic?.Samples(0) ?? new List<float>())
            .Samples("y_samples", logic?.Samples(1) ?? new List<float>())
            .QuotedInt("order", act.realGroup)
            .QuotedDouble("msg_hash", MsgHash)
            .ToString();
    }

    public static string JumpBody(DynamicExercise e, Activity act, string session_id)
    {
        var logic = e.rtLogic as JumpExercisesLogic;
        int todo = logic?.mExercise != null ? logic.numberOfJumpsToDo : e.repetitions;
        return new ResultBody()
            .Text("code", e.name)
            .Text("session_id", session_id)
            .Float("duration", e.page?.time ?? 0)
            .Float("duration_todo", e.maxTime)
            .Text("execution_date", Today)
            .QuotedDouble("token", MsgHash)
            .QuotedInt("is_home", IsHome ? 1 : 0)
            .QuotedInt("order", act.realGroup)
            .Int("pain_value", e.pain)
            .Int("repetitions_done", e.page?.jumpsDone ?? 0)
            .Int("repetitions_todo", todo)
            .Int("set", Runner?.currActivitySets ?? 0)
            .Float("score", Round(e.GetResultValue()))
            .Text("sequence_code", act.name)
            .Text("side", e.showSide ? e.side.ToString().ToLowerInvariant() : "none")
            .Text("state", State(e))
            .Text("patient_id", User.id)
            .ToString();
    }

    private static Dictionary<string, string> ResultRow(Activity e, float score, string max) => new()
    {
        ["uid"] = User.id,
        ["session_id"] = Runner?.currSessionId ?? "",
        ["exercise_name"] = e.name,
        ["score"] = F(score),
        ["side"] = e.side.ToString().ToLowerInvariant(),
        ["currSet"] = I(e.sets),
        ["max"] = max,
        ["actGroup"] = I(e.realGroup),
    };

    /// <summary>Records a repetition exercise's result: its body queued for "rep_result", its row and its best score.</summary>
    public static void SendRepetition(RepetitionExercise e, Activity act, string session_id)
    {
        Record(e, "rep_result", RepetitionBody(e, act, session_id), ResultRow(e, e.GetExperienceValue(), F(e.maximal)), keepsBest: true);
        var runner = Runner;
        if (runner?.currActivity != null) runner.currActivity.pain = 0;
        if (runner?.nextActivity != null) runner.nextActivity.pain = 0;
    }

    /// <summary>Records a balance exercise's result: its body queued for "bal_result", its row and its best score.</summary>
    public static void SendStability(StabilityExercise e, Activity act, string session_id) =>
        Record(e, "bal_result", StabilityBody(e, act, session_id), ResultRow(e, e.GetExperienceValue(), I(e.rtLogic?.meanDist ?? 0)), keepsBest: true);

    /// <summary>Records the jump test's result: its body queued for "activity_jump_result" and its row.</summary>
    public static void SendJump(DynamicExercise e, Activity act, string session_id) =>
        Record(e, "activity_jump_result", JumpBody(e, act, session_id), ResultRow(e, e.GetResultValue(), F(e.rtLogic?.time ?? 0)), keepsBest: false);

    /// <summary>
    /// Stores the result row, the best score when the kind keeps one, and the body queued for the server's
    /// <paramref name="endpoint"/> in one transaction, so that a failure leaves none of them behind.
    /// </summary>
    private static void Record(Activity e, string endpoint, string body, Dictionary<string, string> row, bool keepsBest)
    {
        var url = Helper.ActualUrl(Path(endpoint));
        DB.Instance.RunInTransaction(() =>
        {
            DB.Instance.Insert("patients_results", row, false);
            if (keepsBest)
            {
                addBonusExer(e);
                if (e.bonusSequence) Debug.Log("Need to save the bonus Exercise's results");
            }
            BufferedRequestsMgr.Add(url, body, null);
        });
    }

    /// <summary>
    /// Keeps the exercise's best score, one row per user, exercise and side key: a higher score replaces the stored
    /// one, a lower or equal one changes nothing. A stored score that is not a number is replaced.
    /// </summary>
    public static void addBonusExer(Activity e)
    {
        float value = e.GetExperienceValue();
        string side = BonusSide(e);
        var key = new Dictionary<string, string> { ["uid"] = User.id, ["exercise_name"] = e.name, ["side"] = side };
        var rows = DB.Instance.Get("bonus_exercises", new[] { "uid", "exercise_name", "score", "side" }, key);
        var row = new Dictionary<string, string>(key) { ["score"] = F(value) };
        if (rows.Count == 0)
        {
            DB.Instance.Insert("bonus_exercises", row, false);
            return;
        }
        Debug.Log("Exercise already in the database");
        bool readable = float.TryParse(rows[0]["score"], NumberStyles.Float, CultureInfo.InvariantCulture, out var stored);
        if (!readable) Debug.LogWarning("The stored bonus score of " + e.name + " is not a number (" + rows[0]["score"] + "); it is replaced");
        if (!readable || stored < value) DB.Instance.UpdateSet("bonus_exercises", row, key);
    }
}
