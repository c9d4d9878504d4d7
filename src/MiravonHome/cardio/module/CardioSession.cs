/*
 * Turns the stored plan for today into a playable list of exercises and decides, after each one,
 * what comes next. The constructor does the loading: it finds the sequence whose dates include
 * today, picks one of its sessions and builds a record per exercise side. During play the caller
 * moves CurrentIndex and raises the counts, since this class just reads them. When an exercise
 * finishes, call ExerciseEnded before reading FollowingExercise, because the choice depends on the
 * executed time; then call ClearFollowingExercise before the next choice.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace MiravonHome.Cardio;

/// <summary>
/// The cardio session that is due for the patient: its exercise records in play order, the running totals and the
/// choice of each next exercise by time, heart rate, pain and intensity. Reads the local store only.
/// </summary>
public class CardioSession
{
    public const string DefaultVideo = "1lropaikqo4u3uk8f9kmvzba3cs5";

    public string Code = "";
    public string Id = "";
    public string IDNumber = "";
    /// <summary>Planned length, seconds.</summary>
    public float Duration;
    /// <summary>
    /// Separate from Duration and not written in this class; CardioRecords sends it, cut to whole
    /// seconds, as the sequence's duration.
    /// </summary>
    public float TotalDuration;
    public int NoOfExercisesDone;
    public List<int> TotalHeartSamples = new();
    public List<VELKOSExercise> Exercises = new();
    /// <summary>
    /// Takes one entry per ended exercise, so a record played twice appears twice.
    /// </summary>
    public List<VELKOSExercise> ExercisesDone = new();
    /// <summary>
    /// Runs parallel to Exercises: one tool per record, in the same order.
    /// </summary>
    public List<Activity.Tools> Tools = new();
    private VELKOSExercise? followingExercise;
    public int CurrentIndex;
    /// <summary>The session's identifier on the server: 32 upper-case hexadecimal digits.</summary>
    public string Hash;
    /// <summary>Executed seconds that count against the planned length.</summary>
    public float TotaleExecutionTime;
    public float _TotalScore;

    private static Dictionary<string, string> By(string column, string value) => new() { [column] = value };

    public CardioSession()
    {
        Hash = NewHash(User.id, SessionClock.Now());
        try
        {
            // A store that cannot be read yields an empty session instead of a failed constructor.
            // The duration is parsed after the exercises are built, so a bad one also ends in the
            // catch, which is why the lists are emptied there. Exception types outside the filter
            // still reach the caller.
            FindDueSession();
        }
        catch (Exception e) when (e is FormatException or InvalidOperationException or Microsoft.Data.Sqlite.SqliteException)
        {
            Debug.LogError("Cardio session not read from the store: " + e.Message);
            Exercises.Clear();
            Tools.Clear();
            Duration = 0;
        }
        NoOfExercisesDone = 0;
        TotaleExecutionTime = 0;
        _TotalScore = 0;
    }

    /// <summary>
    /// MD5 of the account, the creation time and random bytes: the time alone would give two tablets starting in the
    /// same second the same session id.
    /// </summary>
    public static string NewHash(string? accountId, DateTime created)
    {
        var random = RandomNumberGenerator.GetBytes(16);
        string text = (accountId ?? "") + created.ToString(CultureInfo.CurrentCulture) + Convert.ToHexString(random);
        return Convert.ToHexString(MD5.HashData(Encoding.UTF8.GetBytes(text)));
    }

    /// <summary>
    /// Throws when Exercises is empty, so check the count first, as GetNextExercise2 and
    /// GetAverageHeartRate do.
    /// </summary>
    public VELKOSExercise CurrentExercise => Exercises[CurrentIndex];
    public int Score => (int)_TotalScore;
    /// <summary>
    /// Can go below zero: 600 planned seconds and 660 executed give -60.
    /// </summary>
    public float RemainingTime() => Duration - TotaleExecutionTime;

    /// <summary>The next exercise, chosen on the first read and kept until <see cref="ClearFollowingExercise"/>.</summary>
    public VELKOSExercise? FollowingExercise
    {
        get
        {
            // Null stands for "not chosen yet", so a choice that came out null is worked out again
            // on the next read. Reading can also change the current exercise, because
            // GetNextExercise2 clears its pain values and alert track in one branch; build the
            // exercise's result body before that.
            if (followingExercise == null)
            {
                followingExercise = GetNextExercise2();
                Debug.LogWarning(followingExercise != null ? "Setting following exercise to " + followingExercise.Code : "Following exercise is null");
            }
            return followingExercise;
        }
    }

    public void ClearFollowingExercise()
    {
        followingExercise = null;
        Debug.LogWarning("Resetting following exercise");
    }

    public void AddScore(int value)
    {
        Debug.Log(string.Format("Adding {0} to total score that is {1}", value, _TotalScore));
        _TotalScore += value;
    }

    private void FindDueSession()
    {
        var db = DB.Instance;
        var sequences = db.Get("sequences", new[] { "patient_id", "sequence_id", "date_from", "date_to", "session_done", "last_session_date" },
            By("patient_id", User.id));
        var sessions = db.Get("seq_sessions", new[] { "code", "sequence_id", "session_id", "session_number", "sequence_type", "duration" });
        var today = SessionClock.Now().Date;
        foreach (var sequence in sequences)
        {
            var own = sessions.Where(s => s["sequence_id"] == sequence["sequence_id"]).ToList();
            // Both end dates count as due, and times of day are ignored. The first matching
            // sequence decides: the loop returns after it even when it has no session to offer.
            if (!(StoreDates.Parse(sequence["date_from"]).Date <= today && today <= StoreDates.Parse(sequence["date_to"]).Date)) continue;

            // The done count of the sequence that is due, not of whichever sequence was stored first.
            int done = 0;
            if (sequence["last_session_date"].Length > 0)
            {
                done = StoreDates.Int(sequence["session_done"]);
                // A session already done today is offered again today. With session_done 3 and a
                // last date of today the index is 2, the third session; tomorrow it is 3, the
                // fourth.
                if (StoreDates.IsToday(sequence["last_session_date"])) done -= 1;
            }
            // The larger of the two positions wins: a session number of 5 against a done count of
            // 2 gives index 4.
            int index = Math.Max(SessionNumberText.SessionNumber() - 1, done);
            if (index < 0 || index >= own.Count)
            {
                Debug.LogWarning("No cardio session " + index + " in the sequence " + sequence["sequence_id"]);
                return;
            }
            var session = own[index];
            BuildExercises(session);
            Code = session["code"];
            IDNumber = session["session_number"];
            Duration = (float)Decimal(session["duration"]);
            foreach (var e in Exercises) Tools.Add(e.Tool);
            return;
        }
    }

    private void BuildExercises(Dictionary<string, string> session)
    {
        var db = DB.Instance;
        Id = session["session_id"];
        foreach (var row in db.Get("exercises", new[] { "code", "side", "difficulty" }, By("session_id", Id)))
        {
            // The column name depends on the row, so a difficulty of 2 asks for repetition_2. The
            // catalogue is therefore queried per exercise, and a missing column skips that
            // exercise alone.
            string repetitionColumn = "repetition_" + row["difficulty"];
            string[] columns =
            {
                "id", "code", "intensity", "threshold", "axial_component", "repetition_duration", "sensor_position", repetitionColumn,
                "sign", "video", "toggle_sensor_position",
            };
            List<Dictionary<string, string>> catalogue;
            try
            {
                catalogue = db.Get("used_exercises", columns, By("code", row["code"]));
            }
            catch (Exception e) when (e is ArgumentException or KeyNotFoundException or InvalidOperationException)
            {
                Debug.LogError("Cardio exercise " + row["code"] + " skipped: no catalogue column " + repetitionColumn);
                continue;
            }
            if (catalogue.Count == 0)
            {
                Debug.LogWarning("Cardio exercise " + row["code"] + " skipped: not in the catalogue");
                continue;
            }
            var c = catalogue[0];
            // Makes a fresh record for one side. Intensity is stored one lower than in the
            // catalogue, so catalogue 1 to 3 become the 0 to 2 that GetNextExercise2 switches on.
            // Unreadable numbers throw here and are caught below.
            VELKOSExercise Record(Activity.Side side, bool bilateral)
            {
                var r = new VELKOSExercise
                {
                    Code = c["code"],
                    SessionId = session["sequence_id"],
                    Side = side,
                    Bilateral = bilateral,
                    Intensity = Short(c["intensity"]) - 1,
                    AxialComponent = Short(c["axial_component"]),
                    SignalFlip = Short(c["sign"]),
                    Repetitions = Short(c[repetitionColumn]),
                    SingleRepetitionTime = (float)Decimal(c["repetition_duration"]),
                    Threshold = (float)Decimal(c["threshold"]),
                    StripPosition = StrapPosition(c["sensor_position"]),
                    ToggleSensorPosition = StoreDates.Flag(c["toggle_sensor_position"]),
                    VideoName = c["video"].Length > 0 ? c["video"] : DefaultVideo,
                    Tool = ToolOf(c["id"]),
                    Counter = 0,
                };
                // Planned seconds: 10 repetitions of 6 seconds give 60.
                r.Duration = r.Repetitions * r.SingleRepetitionTime;
                return r;
            }

            List<VELKOSExercise> records;
            try
            {
                // A side of "none" becomes a one-sided RIGHT, which can be picked as an entry
                // record. "both" gives a LEFT and a RIGHT marked bilateral; if either fails to
                // build, neither is added.
                string side = row["side"] == "none" ? "right" : row["side"];
                records = side == "both"
                    ? new List<VELKOSExercise> { Record(Activity.Side.LEFT, true), Record(Activity.Side.RIGHT, true) }
                    : new List<VELKOSExercise> { Record(Enum.Parse<Activity.Side>(side, true), false) };
            }
            catch (Exception e) when (e is FormatException or ArgumentException or OverflowException)
            {
                Debug.LogError("Cardio exercise " + row["code"] + " skipped: " + e.Message);
                continue;
            }

            // Puts the first stored record of intensity 2 at the front, where index 0 starts the
            // session. Rows of intensity 0, 1, 2, 1 build up as 0; 1 0; 2 1 0; 2 1 0 1. Once a 2
            // leads, later rows are appended; until then each goes in front. Adding a pair as a
            // range keeps LEFT before RIGHT.
            if (Exercises.Count == 0 || Exercises[0].Intensity == 2) Exercises.AddRange(records);
            else Exercises.InsertRange(0, records);
        }
    }

    private Activity.Tools ToolOf(string catalogueId)
    {
        var tools = DB.Instance.Get("used_exercises_tools", new[] { "exercise_id", "tool_id" }, By("exercise_id", catalogueId));
        if (tools.Count == 0) return new Activity.Tools(Activity.Tools.Type.NONE);
        string id = tools[0]["tool_id"];
        if (id == "BALL") return new Activity.Tools(Activity.Tools.Type.SMALL_BALL);
        // TryParse also accepts bare numbers that name no member, so IsDefined is needed to turn
        // those away.
        if (Enum.TryParse<Activity.Tools.Type>(id, true, out var type) && Enum.IsDefined(type)) return new Activity.Tools(type);
        Debug.LogWarning("Unknown tool " + id + " of the catalogue exercise " + catalogueId);
        return new Activity.Tools(Activity.Tools.Type.NONE);
    }

    private static ActivityMgr.STRAP_STATE StrapPosition(string text)
    {
        string name = text.Replace("SENSOR_", "");
        // Case must match here, unlike the tool names.
        if (Enum.TryParse<ActivityMgr.STRAP_STATE>(name, false, out var p) && Enum.IsDefined(p)) return p;
        Debug.LogWarning("Unknown strap position " + text);
        return ActivityMgr.STRAP_STATE.NONE;
    }

    /// <summary>
    /// Fractions and values beyond 32767 throw, which makes BuildExercises skip the exercise.
    /// </summary>
    private static short Short(string text) => short.Parse(text, NumberStyles.Integer, CultureInfo.InvariantCulture);

    /// <summary>A stored decimal in the current culture's format, or in the store's own (a point) when it has that.</summary>
    private static double Decimal(string text)
    {
        // The Float style allows no group separators. In a culture with a decimal comma "1.5"
        // therefore fails here, instead of being read as 15, and the second parse gives 1.5.
        if (double.TryParse(text, NumberStyles.Float, CultureInfo.CurrentCulture, out var v)) return v;
        return double.Parse(text, NumberStyles.Float, CultureInfo.InvariantCulture);
    }

    /// <summary>Closes an exercise: an ordinary end counts its planned time; a high heart rate or pain counts the time it ran.</summary>
    public void ExerciseEnded(VELKOSExercise exer)
    {
        // The average and the pain values come from CurrentExercise, not from the argument, so
        // CurrentIndex must still point at the exercise that ended. An exercise planned for 60
        // seconds and stopped by pain at 25 adds 25.
        float average = GetAverageHeartRate(10);
        if (average >= User.MaxFC || CurrentExercise.PainValues.Count > 0) TotaleExecutionTime += exer.TotalTime;
        else TotaleExecutionTime += exer.Duration;
        ExercisesDone.Add(exer);
    }

    /// <summary>Mean of the current exercise's last <paramref name="numberOfSamples"/> heart-rate samples; 0 without samples.</summary>
    public float GetAverageHeartRate(int numberOfSamples)
    {
        if (Exercises.Count == 0) return 0;
        var all = CurrentExercise.HeartRateSamples.SelectMany(s => s).ToList();
        if (all.Count == 0) return 0;
        // With fewer samples than asked for, the mean covers those there are: 4 samples and a
        // request for 10 average the 4.
        if (all.Count > numberOfSamples) all = all.Skip(all.Count - numberOfSamples).ToList();
        return (float)all.Average();
    }

    /// <summary>True once the whole minutes executed reach the whole minutes planned.</summary>
    public bool TimeLimit()
    {
        // Both sides are cut to whole minutes. A plan of 630 seconds is reached at 600, while 599
        // is still 9 minutes against 10; a plan under a minute is reached at once.
        int doneMinutes = (int)(TotaleExecutionTime / 60);
        int doneSeconds = (int)(TotaleExecutionTime % 60);
        int plannedMinutes = (int)(Duration / 60);
        bool reached = doneMinutes >= plannedMinutes;
        Debug.Log(string.Format("CARDIO SESSION- Already done {0}:{1} minutes", doneMinutes, doneSeconds));
        Debug.Log(string.Format("CARDIO SESSION- Duration {0} minutes", plannedMinutes));
        Debug.Log(string.Format("CARDIO SESSION- Return {0} minutes", reached));
        return reached;
    }

    private VELKOSExercise? RightOf(VELKOSExercise left) =>
        Exercises.FirstOrDefault(e => e.Intensity == left.Intensity && e.Code == left.Code && e.Side == Activity.Side.RIGHT);

    private static bool IsBilateralLeft(VELKOSExercise e) => e.Bilateral && e.Side == Activity.Side.LEFT;

    /// <summary>The exercise after the current one; none ends the session.</summary>
    public VELKOSExercise? GetNextExercise2()
    {
        if (Exercises.Count == 0) return null;
        var current = CurrentExercise;
        // Time is tested before heart rate and pain. A bilateral LEFT still gets its RIGHT past
        // the limit, so the pair is completed before the session ends.
        if (TimeLimit()) return IsBilateralLeft(current) ? RightOf(current) : null;

        if (GetAverageHeartRate(10) < User.MaxFC && !current.HasExitWithPain)
        {
            if (IsBilateralLeft(current)) return RightOf(current);
            // Alternates effort: after intensity 0 or 1 comes a 2, after a 2 comes a 1. Without a
            // record of the wanted intensity the result is null.
            return current.Intensity switch
            {
                0 or 1 => GetNextExerciseWithLeastOccurencies(2),
                2 => GetNextExerciseWithLeastOccurencies(1),
                _ => null,
            };
        }

        Debug.LogWarning("Exercise with pain or avg heart samples over the first threshold ");
        // Records are played again, so marks left here would send this one into the same branch
        // after its next run. The heart-rate samples are not touched.
        current.PainValues.Clear();
        current.AlertTrack = null;
        current.HasExitWithPain = false;
        return GetNextExerciseWithLeastOccurencies(0);
    }

    /// <summary>The least played entry record (a LEFT, or a one-sided RIGHT) of that intensity; first in play order on a tie.</summary>
    public VELKOSExercise? GetNextExerciseWithLeastOccurencies(int Intensity)
    {
        // A bilateral RIGHT is left out because it is reached through its LEFT. OrderBy is stable,
        // which keeps play order on ties: counters 1, 0, 0 give the second record. The current
        // exercise is not excluded and may be returned again.
        var candidates = Exercises
            .Where(e => e.Intensity == Intensity && (e.Side == Activity.Side.LEFT || (e.Side == Activity.Side.RIGHT && !e.Bilateral)))
            .OrderBy(e => e.Counter)
            .ToList();
        foreach (var e in candidates)
            Debug.Log("GetNextExerciseWithLeastOccurencies es code " + e.Code + " side " + e.Side + " counter" + e.Counter);
        return candidates.FirstOrDefault();
    }
}
