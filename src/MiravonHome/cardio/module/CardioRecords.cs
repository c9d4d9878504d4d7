using System.Globalization;
using System.Text;

namespace MiravonHome.Cardio;

/// <summary>
/// The cardio records for the server in their fixed text layout (the upload queue recognises a body already queued
/// by its exact text), their queuing in the upload queue, and the local note of the last cardio day.
/// </summary>
public static class CardioRecords
{
    public static string ResultsAddress => Helper.ActualUrl("cardio/results").Replace("app/", "", StringComparison.Ordinal);
    public static string SequencesAddress => Helper.ActualUrl("cardio/sequences").Replace("app/", "", StringComparison.Ordinal);

    private static string T(string? text) => CardioJson.Text(text);
    private static string I(long value) => CardioJson.Text(value.ToString(CultureInfo.InvariantCulture));
    private static string D(float value) => CardioJson.Text(value.ToString(CultureInfo.CurrentCulture));
    private static int R(float value) => (int)Math.Round(value);
    private static string Member(string key, string value) => "\"" + key + "\": " + value;

    /// <summary>UTC time as yyyy-MM-ddTHH:mm:ss followed by "Z".</summary>
    public static string ExecutionDate(DateTime utc) => utc.ToString("s", CultureInfo.InvariantCulture) + "Z";

    /// <summary>The average score of the session including this exercise's; the session score does not hold it yet.</summary>
    public static int AverageScore(CardioSession session, int score) =>
        session.NoOfExercisesDone == 0 ? 0 : (session.Score + score) / session.NoOfExercisesDone;

    /// <summary>
    /// One exercise's result. <paramref name="side"/>, <paramref name="state"/>, <paramref name="repetitions"/> and
    /// <paramref name="secondsInRange"/> are the exercise view's own figures; the rest comes from the records.
    /// </summary>
    public static string ResultBody(CardioSession session, VELKOSExercise exercise, string side, string state, int repetitions,
        float secondsInRange, DateTime utcNow)
    {
        var pauses = exercise.PauseValues.Select(p =>
            "{" + Member("from", I(R(p.From))) + "," + Member("to", I(R(p.To))) + "," + Member("duration", I(R(p.To - p.From))) + "}");
        var samples = exercise.HeartRateSamples.Where(s => s.Count > 0)
            .Select(s => "[" + string.Join(",", s.Select(v => v.ToString(CultureInfo.InvariantCulture))) + "]");
        var alerts = exercise.AlertTrack == null ? Enumerable.Empty<string>() : new[] { exercise.AlertTrack.ToJSON() };
        var pain = exercise.PainValues.Select(p =>
            "{" + Member("value", p.Value.ToString(CultureInfo.InvariantCulture)) + "," +
            Member("seconds_since_start", p.Seconds_since_start.ToString(CultureInfo.InvariantCulture)) + " }");

        var heart = new StringBuilder("{")
            .Append(Member("samples", "[" + string.Join(",", samples) + "]")).Append(',')
            .Append(Member("seconds_total", D(exercise.TotalTime))).Append(',')
            .Append(Member("seconds_below_min", I(R(exercise.SecondsBelowMin)))).Append(", ")
            .Append(Member("seconds_in_range", D(secondsInRange))).Append(", ")
            .Append(Member("seconds_above_max", I(R(exercise.SecondsAboveThresholdMax)))).Append(", ")
            .Append(Member("seconds_above_alert", I(R(exercise.SecondsAboveThresholdAlert)))).Append(" }");

        var result = string.Join(",",
            Member("code", T(exercise.Code)),
            Member("session_id", T(session.Hash)),
            Member("patient_id", T(User.id)),
            Member("duration", I(R(exercise.TotalTimeNoPauses))),
            Member("expected_duration", I((long)exercise.Duration)),
            Member("execution_date", T(ExecutionDate(utcNow))),
            Member("order", I(session.NoOfExercisesDone)),
            Member("score", I(exercise.Score)),
            Member("sequence_code", T(session.Code)),
            Member("side", T(side)),
            Member("state", T(state)),
            Member("repetitions", I(repetitions)),
            Member("expected_repetitions", I(exercise.Repetitions)),
            Member("warmup_duration", I(0)),
            Member("pauses", "[ " + string.Join(",", pauses) + "]"),
            Member("heart_rate", heart.ToString()),
            Member("above_alert", "[ " + string.Join(",", alerts) + "]"),
            Member("pain", "[ " + string.Join(",", pain) + "]"));

        return "{" + string.Join(",",
            Member("result", "{" + result + "}"),
            Member("patient_xp", I(100)),
            Member("sequence_duration", I((long)session.TotalDuration)),
            Member("sequence_total_score", I(AverageScore(session, exercise.Score)))) + "}";
    }

    /// <summary>
    /// The stretching's result: the session's first exercise code, no repetitions, score or heart-rate figures, and its
    /// running time as the warm-up's duration.
    /// </summary>
    public static string StretchingResultBody(CardioSession session, string state, float stretchingSeconds, DateTime utcNow)
    {
        string code = session.Exercises.Count > 0 ? session.Exercises[0].Code : "";
        var heart = "{" + Member("samples", "[]") + "," + Member("seconds_total", I(0)) + "," + Member("seconds_in_range", I(0)) + " , " +
            Member("seconds_above_max", I(0)) + ", " + Member("seconds_above_alert", I(0)) + " }";
        var result = string.Join(",",
            Member("code", T(code)),
            Member("session_id", T(session.Hash)),
            Member("patient_id", T(User.id)),
            Member("duration", I(0)),
            Member("expected_duration", I(1800)),
            Member("execution_date", T(ExecutionDate(utcNow))),
            Member("order", I(0)),
            Member("score", I(0)),
            Member("sequence_code", T(session.Code)),
            Member("side", T("none")),
            Member("state", T(state)),
            Member("repetitions", I(0)),
            Member("warmup_duration", I((long)stretchingSeconds)),
            Member("pauses", "[ ]"),
            Member("heart_rate", heart),
            Member("above_alert", "[ ]"),
            Member("pain", "[ ]"));
        return "{" + string.Join(",",
            Member("result", "{" + result + "}"),
            Member("patient_xp", I(100)),
            Member("sequence_duration", I(1800)),
            Member("sequence_total_score", I(0))) + "}";
    }

    /// <summary>The session's record after an exercise of score <paramref name="score"/>.</summary>
    public static string SequenceBody(CardioSession session, int score, bool hasPain, DateTime utcNow) =>
        Sequence(session, I(AverageScore(session, score)), I((long)session.TotalDuration), I(hasPain ? 1 : 0), utcNow);

    /// <summary>The session's record as the stretching writes it: full score, its own running time, no pain.</summary>
    public static string StretchingSequenceBody(CardioSession session, float stretchingSeconds, DateTime utcNow) =>
        Sequence(session, I(100), I((long)stretchingSeconds), "0", utcNow);

    private static string Sequence(CardioSession session, string totalScore, string duration, string hasPain, DateTime utcNow) =>
        "{" + Member("sequence", "{" + string.Join(",",
            Member("execution_date", T(ExecutionDate(utcNow))),
            Member("session_id", T(session.Hash)),
            Member("session_number", T(session.IDNumber)),
            Member("total_score", totalScore),
            Member("duration", duration),
            Member("has_pain", hasPain),
            Member("patient_xp", I(0))) + " }") + "}";

    public static void QueueResult(string body)
    {
        BufferedRequestsMgr.Add(ResultsAddress, body, null);
        WriteOfflineSession();
    }

    public static void QueueSequence(string body) => BufferedRequestsMgr.Add(SequencesAddress, body, null);

    /// <summary>Rewrites the session's queued record; nothing changes when none is queued for that session.</summary>
    public static void UpdateSequence(string body, CardioSession session) => DB.Instance.UPdateCardioSequenceJson(body, session.Hash);

    /// <summary>The one row of "offlineSession": this patient and today's local date.</summary>
    public static void WriteOfflineSession() =>
        DB.Instance.Edit("offlineSession", new Dictionary<string, string>
        {
            ["patient_id"] = User.id,
            ["last_session_date"] = SessionClock.Now().ToString("yyyy-MM-dd", CultureInfo.InvariantCulture),
        }, null);
}
