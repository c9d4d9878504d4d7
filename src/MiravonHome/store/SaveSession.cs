using System.Globalization;

namespace MiravonHome.Store;

/// <summary>
/// Keeps the running session's results after every exercise, on the scene object "SaveSession": the one
/// daily-sequence body in the upload queue (queued at the first exercise, rewritten after each), the day's
/// statistics in "patient_stats", the user's experience points, the exercise's own result and the resume point.
/// Everything one exercise writes to the store is one transaction: a stop of the program keeps all of it (the
/// resumed session skips the exercise, whose body stays queued) or none of it (the exercise is done again and its
/// body queued once). Numbers in the tables are written in the invariant culture.
/// </summary>
public class SaveSession : Component
{
    public const string ObjectName = "SaveSession";
    private const string TokenChars = "ABCDEFGHIJKLMNOPQRSTUVWXYZ0123456789";

    public List<string> badges = new();
    public string? session_id;
    public double msg_hash;
    public string? oldJson;
    public float total_duration;
    public float total_score;
    public bool first_exer = true;
    public int has_pain;
    public int simpliefied;
    public int sequence_completed = 1;
    public int currN;
    public int oldDivision = -1;

    /// <summary>The "patient_stats" row this session writes, as last written (or, for a resumed session, today's row of
    /// the session id), so that later exercises update it and no other session's row of the same day.</summary>
    private Dictionary<string, string>? statsRow;

    /// <summary>Whether this run has its "patient_stats" row (written at its first recorded exercise, or the row of
    /// the run it resumes).</summary>
    public bool WroteStatsRow => statsRow != null;

    private static ActivityMgr? Runner => Base.instance?.activityMgr;
    /// <summary>The session of the exercise being recorded: held while a kept write is written again later.</summary>
    private string? heldKey;
    private string SessionKey => heldKey ?? Runner?.currSessionId ?? "";
    private static bool Home => !string.IsNullOrEmpty(User.email);

    private static string I(long v) => v.ToString(CultureInfo.InvariantCulture);
    private static string F(float v) => v.ToString(CultureInfo.InvariantCulture);
    private static int Round(float v) => (int)Math.Round(v, MidpointRounding.ToEven);
    private static string Today => SessionClock.Now().ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
    private static string UtcNow => SessionClock.Now().ToUniversalTime().ToString("yyyy-MM-ddTHH:mm:ss", CultureInfo.InvariantCulture) + "Z";

    public static string Resource => Helper.ActualUrl(ExerciseResult.Path("daily_sequence"));

    /// <summary>Random capital letters and digits.</summary>
    public static string RandomString(int length)
    {
        var chars = new char[length];
        for (int i = 0; i < length; i++) chars[i] = TokenChars[Random.Shared.Next(TokenChars.Length)];
        return new string(chars);
    }

    private string SequenceExercises()
    {
        var rows = DB.Instance.Get("seq_sessions", new[] { "sequence_exercises" }, new Dictionary<string, string> { ["session_id"] = SessionKey });
        return rows.Count > 0 ? rows[0]["sequence_exercises"] : "";
    }

    /// <summary>Finds the session's queued body, or queues its first form; a resumed session goes on from its record.</summary>
    public void CreateResultSequence()
    {
        session_id = PatientSession.session_id;
        msg_hash = ExerciseResult.MsgHash;
        var patients = DB.Instance.Get("patients", new[] { "simplified" }, new Dictionary<string, string> { ["id"] = User.id });
        simpliefied = patients.Count > 0 && int.TryParse(patients[0]["simplified"], NumberStyles.Integer, CultureInfo.InvariantCulture, out var s) ? s : 0;
        if (patients.Count == 0) Debug.LogWarning("No patient row " + User.id + "; the session is reported as not simplified");
        string resource = Resource;
        string sender = BufferedRequestsMgr.Sender();
        string exercises = SequenceExercises();
        Debug.Log("currentSequenceExercisesReturned " + exercises);

        var queued = DB.Instance.Get(BufferedRequestsMgr.Table, new[] { "json" },
            new Dictionary<string, string> { ["resource"] = resource, ["sender_id"] = sender, ["session_id"] = session_id });
        var resumed = DB.Instance.Get(PatientSession.Table, new[] { "duration", "score", "activity_index" },
            new Dictionary<string, string> { ["session_id_req"] = session_id, ["home_user_id"] = User.id });
        if (queued.Count == 0)
        {
            var body = new ResultBody()
                .Text("patient_id", User.id)
                .Text("execution_date", UtcNow)
                .Text("session_id", session_id)
                .Int("is_home", Home ? 1 : 0)
                .QuotedDouble("msg_hash", msg_hash)
                .Text("token", RandomString(20))
                .Int("simplified", simpliefied)
                .Text("sequence_exercises", exercises)
                .ToString();
            BufferedRequestsMgr.Add(resource, body, session_id);
            oldJson = body;
        }
        else oldJson = BufferedRequestsMgr.ForSending(queued[0]["json"]);

        first_exer = true;
        if (resumed.Count > 0)
        {
            first_exer = false;
            total_duration = PatientSession.ParseFloat(resumed[0]["duration"]);
            total_score = PatientSession.ParseFloat(resumed[0]["score"]);
            currN = int.Parse(resumed[0]["activity_index"], NumberStyles.Integer, CultureInfo.InvariantCulture) + 1;
            statsRow = new Dictionary<string, string> { ["uid"] = User.id, ["date"] = Today, ["sequence_id"] = SessionKey };
        }
    }

    /// <summary>
    /// Records one ended exercise (repetition, balance or jump test). A store that refuses the write (a full disk)
    /// does not lose it: it is kept and written again, in order, once the store takes it (<see cref="PendingWrites"/>).
    /// </summary>
    public void UpdateResultSequence(Activity exercise)
    {
        var current = Runner?.currActivity ?? exercise;
        string key = SessionKey;
        int resume = ResumeIndex(current);
        PendingWrites.Instance.Run("The results of the exercise " + exercise.name, () => RecordOnce(exercise, current, key, resume));
    }

    private void RecordOnce(Activity exercise, Activity current, string key, int resume)
    {
        var saved = (session_id, msg_hash, oldJson, total_duration, total_score, first_exer, has_pain, simpliefied,
            sequence_completed, currN, oldDivision, statsRow, User.xp);
        heldKey = key;
        try
        {
            DB.Instance.RunInTransaction(() => Record(exercise, current, resume));
        }
        catch (Exception e)
        {
            // Nothing of the exercise reached the store: the session's figures stay those of the exercises recorded.
            (session_id, msg_hash, oldJson, total_duration, total_score, first_exer, has_pain, simpliefied,
                sequence_completed, currN, oldDivision, statsRow, User.xp) = saved;
            if (PendingWrites.IsStoreRefusal(e)) throw;
            Debug.LogError("The results of the exercise " + exercise.name + " could not be stored: " + e.Message);
        }
        finally { heldKey = null; }
    }

    private void Record(Activity exercise, Activity current, int resume)
    {
        if (first_exer && !exercise.bonusSequence) CreateResultSequence();
        Base.instance?.activityTimer?.SaveTimer();
        if (exercise.typology == Activity.Typology.STABILITY && exercise.rtLogic is StabilityRTLogic balance && exercise.time > 0)
            balance.StoreQuality((current.rtLogic?.Xp() ?? 0) * balance.time / exercise.time);
        currN += 1;
        if (exercise.bonusSequence)
        {
            UpdateBonusExerScore();
            return;
        }
        if (exercise.abruptExit || exercise.skipped) sequence_completed = 0;

        float value = exercise.GetExperienceValue();
        if (first_exer)
        {
            total_score = value;
            first_exer = false;
            statsRow = StatsRow();
            DB.Instance.Insert("patient_stats", statsRow, false);
            total_duration += 210;
            oldDivision = exercise.division;
        }
        else
        {
            total_score += (value - total_score) / currN;
            var row = StatsRow();
            DB.Instance.UpdateSet("patient_stats", row, statsRow ?? new Dictionary<string, string>
            {
                ["uid"] = User.id, ["date"] = Today, ["sequence_id"] = SessionKey,
            });
            statsRow = row;
            // Measured against the first exercise's division, which stays: each later exercise of another adds 180.
            if (exercise.division != oldDivision) total_duration += 180;
        }
        total_duration += Round(exercise.time) + 40;
        Debug.Log("userXP " + User.xp);
        User.xp += (int)exercise.GetResultValue();
        has_pain = has_pain > 0 || exercise.pain > 0 ? 1 : 0;
        if (Home)
            DB.Instance.UpdateSet("sequences", new Dictionary<string, string> { ["patient_xp"] = I(User.xp) },
                new Dictionary<string, string> { ["patient_id"] = User.id });
        else
            DB.Instance.UpdateSet("patients", new Dictionary<string, string> { ["xp"] = I(User.xp) },
                new Dictionary<string, string> { ["id"] = User.id });
        total_score = Math.Clamp(total_score, 0, 100);

        float planned = PlannedDuration();
        string exercises = SequenceExercises();
        Debug.Log("currentSequenceExercisesReturned on update " + exercises);
        float timer = ActivityTimer.StoredTime(User.id, SessionKey);
        var body = ResultBody.WithBadges(new ResultBody()
            .Text("patient_id", User.id)
            .Text("execution_date", UtcNow)
            .Text("session_id", session_id)
            .Int("total_score", Round(total_score))
            .Int("is_home", Home ? 1 : 0)
            .Float("duration", total_duration + PatientSession.duration)
            .Int("has_pain", has_pain)
            .Int("patient_xp", User.xp)
            .QuotedInt("exercises_todo", Runner?.totalActInSession ?? 0)
            .QuotedFloat("estimated_duration", planned)
            .QuotedFloat("real_duration", timer)
            .QuotedDouble("msg_hash", ExerciseResult.MsgHash)
            .Text("token", RandomString(20))
            .Int("simplified", simpliefied)
            .Text("sequence_exercises", exercises)
            .ToString(), badges);
        BufferedRequestsMgr.Update(Resource, body, oldJson ?? "");
        oldJson = body;

        exercise.SendResult(current, session_id ?? "");
        new PatientSession().Store(SessionKey, int.Parse(User.id, NumberStyles.Integer, CultureInfo.InvariantCulture), resume,
            Runner?.restoredIndex, total_score, total_duration);
    }

    /// <summary>The index the session resumes after: the last of a skipped activity's group, else the current one.</summary>
    private static int ResumeIndex(Activity current)
    {
        var runner = Runner;
        if (runner == null) return 0;
        if (!current.skipped) return runner.currActIndex;
        int next = current.group + 1;
        return next < runner.activitiesRef.Count ? runner.activitiesRef[next] - 1 : runner.activities.Count - 1;
    }

    private Dictionary<string, string> StatsRow() => new()
    {
        ["uid"] = User.id,
        ["duration"] = F(total_duration),
        ["date"] = Today,
        ["score"] = I(Round(total_score)),
        ["xp"] = I(Round(total_score)),
        ["sequence_id"] = SessionKey,
        ["sequence_completed"] = I(sequence_completed),
    };

    /// <summary>The session's planned duration: of its programme session at home, of its plan in the clinic; 0 (logged) without one.</summary>
    private float PlannedDuration()
    {
        var rows = Home
            ? DB.Instance.Get("seq_sessions", new[] { "duration" }, new Dictionary<string, string> { ["session_id"] = SessionKey })
            : DB.Instance.Get("plans", new[] { "duration" }, new Dictionary<string, string> { ["id"] = SessionKey });
        if (rows.Count > 0 && float.TryParse(rows[0]["duration"], NumberStyles.Float, CultureInfo.InvariantCulture, out var d)) return d;
        Debug.LogWarning("No planned duration for the session " + SessionKey);
        return 0;
    }

    /// <summary>A bonus run keeps only the exercise's best score; it never adds a row.</summary>
    public void UpdateBonusExerScore()
    {
        var current = Runner?.currActivity;
        if (current == null) return;
        float value = current.GetExperienceValue();
        string side = ExerciseResult.BonusSide(current);
        foreach (var row in DB.Instance.Get("bonus_exercises", new[] { "uid", "exercise_name", "score", "side" }))
        {
            if (row["uid"] != User.id || row["exercise_name"] != current.name || row["side"] != side) continue;
            if (!float.TryParse(row["score"], NumberStyles.Float, CultureInfo.InvariantCulture, out var stored) || stored >= value) continue;
            DB.Instance.UpdateSet("bonus_exercises", new Dictionary<string, string> { ["score"] = F(value) },
                new Dictionary<string, string> { ["uid"] = User.id, ["exercise_name"] = current.name, ["side"] = side });
            Debug.Log("Exercise's score updated");
        }
    }
}
