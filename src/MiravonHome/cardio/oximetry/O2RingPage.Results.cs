/*
 * Turns the finished or abandoned run into queued requests and a local statistics row.
 * CreateResultSequence is the way in, called after the final rating or when the patient leaves
 * from the lost sensor panel. It puts the daily sequence in the queue first, then SendResult
 * rounds the sample totals, queues the oximetry result, stores the row and starts the sending. The
 * bodies are built as text by small helpers that write keys, quoted strings and
 * culture-independent numbers. exerciseEnded decides whether the run is reported as completed or
 * interrupted, so it must be settled before the call.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace MiravonHome.Cardio;

public partial class O2RingPage
{
    public const string DailySequencePath = "results/home_daily_sequence";
    public const string OximetryResultPath = "results/home_sanvorix_result?patient_id={0}";

    /// <summary>
    /// System.Text.Json leaves public fields out unless told otherwise; the sample records are
    /// serialized with this option so that their fields reach the body.
    /// </summary>
    private static readonly JsonSerializerOptions RecordOptions = new() { IncludeFields = true };

    /// <summary>Set once the run's results are queued: a later exit of the same run queues nothing again.</summary>
    private bool resultsQueued;

    /// <summary>The run's results so far: the daily sequence rewritten in the queue, then the oximetry result and the statistics row.</summary>
    public void CreateResultSequence()
    {
        if (resultsQueued)
        {
            Debug.Log("The results of this oximetry run are already queued");
            return;
        }
        // Set before the work begins, so a second call during or after it queues nothing, even if
        // a later step here throws.
        resultsQueued = true;
        double ms = MsgHash();
        int simplified = Simplified();
        string resource = Helper.ActualUrl(DailySequencePath);
        string sender = Helper.GetEmail();
        // Without an email from Helper, the first "pt" row supplies the sender, and an empty text
        // stands in when there is none. The sender is part of the queue lookup below, so it
        // decides which queued entry is found.
        if (string.IsNullOrEmpty(sender))
            sender = DB.Instance.Get("pt", new[] { "email" }).FirstOrDefault()?.GetValueOrDefault("email") ?? "";

        var queued = DB.Instance.Get(BufferedRequestsMgr.Table, new[] { "json" },
            new Dictionary<string, string> { ["resource"] = resource, ["sender_id"] = sender });
        // The body to be replaced, as it stands in the queue. A new short body is kept here rather
        // than built again, because each build draws a new random token and would no longer be the
        // same text.
        string previous;
        if (queued.Count == 0)
        {
            previous = DailySequenceShort(ms, simplified);
            BufferedRequestsMgr.Add(resource, previous, null);
        }
        else previous = BufferedRequestsMgr.ForSending(queued[0]["json"]);
        // Both paths end here: the short entry just added, or the first one already waiting, is
        // replaced by the full body, so the run adds no second daily sequence beside a waiting
        // one.
        BufferedRequestsMgr.Update(resource, DailySequenceFull(simplified), previous);
        SendResult();
    }

    /// <summary>Queues the oximetry result, stores the statistics row and starts sending the queue.</summary>
    public void SendResult()
    {
        // The totals are rounded in place and must be rounded before OximetryResult serializes
        // them. Halves go to the even number: 2.5 becomes 2 and 3.5 becomes 4.
        Round(heartRateSamples.seconds_in_range_for_intensity);
        heartRateSamples.seconds_out_of_range = MathF.Round(heartRateSamples.seconds_out_of_range, MidpointRounding.ToEven);
        oxygenSaturationSamples.seconds_out_of_range = MathF.Round(oxygenSaturationSamples.seconds_out_of_range, MidpointRounding.ToEven);
        var body = OximetryResult();
        BufferedRequestsMgr.Add(Helper.ActualUrl(string.Format(CultureInfo.InvariantCulture, OximetryResultPath, User.id)), body, null);
        DB.Instance.Insert("patient_stats", new Dictionary<string, string>
        {
            ["uid"] = User.id,
            ["duration"] = totalExerciseDuration.ToString(CultureInfo.CurrentCulture),
            ["date"] = Today(),
            ["score"] = "100",
            ["xp"] = "100",
            ["sequence_id"] = PatientSession.session_id,
            ["sequence_completed"] = exerciseEnded ? "true" : "false",
        }, false);
        // Sending starts last, once both requests are in the queue and the row is stored.
        StartRoutine(BufferedRequestsMgr.Process(() => { }, this));
    }

    /// <summary>"completed" once the planned time has been run, "interrupted" for a run left before its end.</summary>
    public string ResultState => exerciseEnded ? "completed" : "interrupted";

    public string DailySequenceShort(double ms, int simplified) => new ResultBody()
        .Text("patient_id", User.id)
        .Text("execution_date", UtcNow())
        .Text("session_id", PatientSession.session_id)
        .Int("is_home", 1)
        .Text("msg_hash", N(ms))
        .Text("token", RandomString(20))
        .Int("simplified", simplified)
        .ToString();

    public string DailySequenceFull(int simplified)
    {
        // The share of the planned time that was run, in percent: 300 of 600 seconds gives 50. A
        // completed run can come out slightly above 100, since its last frame may pass the planned
        // end. A plan of 0 seconds scores 0 instead of dividing by zero.
        float score = totalExerciseDuration > 0 ? exerciseTime / totalExerciseDuration * 100 : 0;
        return "{" + string.Join(",",
            M("patient_id", Q(User.id)),
            M("execution_date", Q(UtcNow())),
            M("session_id", Q(PatientSession.session_id)),
            M("total_score", N(score)),
            M("is_home", "1"),
            M("duration", N(totalExerciseDuration)),
            M("has_pain", "0"),
            M("patient_xp", User.xp.ToString(CultureInfo.InvariantCulture)),
            M("exercises_todo", Q("0")),
            M("estimated_duration", Q(N(totalExerciseDuration))),
            M("real_duration", Q(N(exerciseTime))),
            M("msg_hash", Q(N(MsgHash()))),
            M("token", Q(RandomString(20))),
            M("session_notification_hash", Q(SessionHash)),
            M("simplified", simplified.ToString(CultureInfo.InvariantCulture))) + "}";
    }

    public string OximetryResult()
    {
        var inner = "{" + string.Join(",",
            M("code", Q(exerciseCode)),
            M("session_id", Q(PatientSession.session_id)),
            M("duration", N(totalExerciseDuration)),
            M("execution_date", Q(Today())),
            M("token", Q(RandomString(20))),
            M("is_home", string.IsNullOrEmpty(Helper.GetEmail()) ? "0" : "1"),
            M("order", "1"),
            M("pain_value", "0"),
            M("set", "1"),
            M("score", "2000"),
            M("sequence_code", Q("placeholder"))) + "}";
        // The inner object goes in as it is, not through Q, which would turn it into a string. The
        // sample records are serialized as they stand at this moment.
        return "{" + string.Join(",",
            "\"results_home\":" + inner,
            M("side", Q("none")),
            M("state", Q(ResultState)),
            M("effort", EffortJson()),
            M("heart_rate", JsonSerializer.Serialize(heartRateSamples, RecordOptions)),
            M("oxygen_saturation", JsonSerializer.Serialize(oxygenSaturationSamples, RecordOptions))) + "}";
    }

    /// <summary>The ratings as [{"value": V, "seconds_since_start": S},...], or [0] when none was given.</summary>
    public string EffortJson()
    {
        if (effortList.Count == 0) return "[0]";
        return "[" + string.Join(",", effortList.Select(e =>
            "{" + M("value", e.value.ToString(CultureInfo.InvariantCulture)) + ", " +
            M("seconds_since_start", e.seconds_since_start.ToString(CultureInfo.InvariantCulture)) + "}")) + "]";
    }

    private static void Round(float[] seconds)
    {
        for (int i = 0; i < seconds.Length; i++) seconds[i] = MathF.Round(seconds[i], MidpointRounding.ToEven);
    }

    private static int Simplified()
    {
        var rows = DB.Instance.Get("patients", new[] { "simplified" }, new Dictionary<string, string> { ["id"] = User.id });
        if (rows.Count == 0)
        {
            Debug.LogWarning("No patient row " + User.id + "; the oximetry session is reported as not simplified");
            return 0;
        }
        // A value that does not read as a whole number counts as 0, without a log entry.
        return int.TryParse(rows[0]["simplified"], NumberStyles.Integer, CultureInfo.InvariantCulture, out var s) ? s : 0;
    }

    private static double MsgHash() => ExerciseResult.MsgHash;

    private static string Today() => ExerciseResult.Today;

    /// <summary>
    /// The time is converted to UTC before the "Z" is added; the suffix is plain text and converts
    /// nothing.
    /// </summary>
    private static string UtcNow() => Now.ToUniversalTime().ToString("yyyy-MM-ddTHH:mm:ss", CultureInfo.InvariantCulture) + "Z";

    /// <summary>
    /// The value is inserted untouched, so it must already be valid JSON: texts come through Q,
    /// numbers through N or an invariant ToString.
    /// </summary>
    private static string M(string key, string value) => "\"" + key + "\": " + value;

    private static string Q(string? text)
    {
        var sb = new StringBuilder();
        ResultBody.Quoted(sb, text ?? "");
        return sb.ToString();
    }

    /// <summary>
    /// The invariant culture keeps the decimal point: under Italian settings 12.5 would be written
    /// "12,5" and break the JSON.
    /// </summary>
    private static string N(double value) => value.ToString(CultureInfo.InvariantCulture);
    /// <summary>
    /// A separate overload keeps a float's own short text; widened to double first, 0.1 would be
    /// written as 0.100000001 and further digits.
    /// </summary>
    private static string N(float value) => value.ToString(CultureInfo.InvariantCulture);
}
