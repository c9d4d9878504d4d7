using System.Globalization;

namespace MiravonHome.Engine;

/// <summary>The three session builders: the patient's dated sequence, a clinician's saved plan and one bonus exercise.</summary>
public partial class ActivityMgr
{
    /// <summary>The catalogue columns of "used_exercises" a build reads, in this order.</summary>
    public static readonly string[] CatalogueColumns =
    {
        "id", "code", "sign", "abs_value", "from_angle", "flip_left", "offset", "body_part_id", "time_easy", "repetition_easy",
        "angle_rest_easy", "angle_work_easy", "time_medium", "repetition_medium", "angle_rest_medium", "angle_work_medium",
        "time_hard", "repetition_hard", "angle_rest_hard", "angle_work_hard", "time_video", "rest_time_video", "work_time_video",
        "created_at", "updated_at", "rest_initial_time_div", "sensor_position", "work_sensor_position", "calibration_position",
        "work_angle", "exercise_typology", "video", "audio_ita", "audio_eng", "require_calibration", "rest_init", "trans_up_1",
        "work_1", "trans_down_1", "rest_1", "trans_up_2", "work_2", "trans_down_2", "rest_2",
    };

    private static readonly string[] PrescriptionColumns = { "code", "sorting", "side", "difficulty", "division", "show_side", "sets" };

    private DB Store => database ?? DB.Instance;

    private static Dictionary<string, string> By(string column, string value) => new() { [column] = value };

    /// <summary>The catalogue row of an exercise code; a code without a row stops the build.</summary>
    public Dictionary<string, string> GetExerciseDct(string code)
    {
        var rows = Store.Get("used_exercises", CatalogueColumns, By("code", code));
        if (rows.Count == 0) throw new InvalidOperationException("No catalogue row for the exercise " + code);
        return rows[0];
    }

    /// <summary>The tool ids of a catalogue id, joined with ","; empty when it has none.</summary>
    public string GetTools(string code) =>
        string.Join(",", Store.Get("used_exercises_tools", new[] { "exercise_id", "tool_id" }, By("exercise_id", code)).Select(r => r["tool_id"]));

    /// <summary>The patient's dated sequences valid today, each one's session appended in the order of the rows.</summary>
    public void CreateSequence()
    {
        TabletPosition.Reset();
        var rows = Store.Get("sequences", new[] { "patient_id", "sequence_id", "date_from", "date_to", "session_done", "last_session_date" },
            By("patient_id", User.id));
        numActivities = 0;
        PatientSession.Reset();
        var today = SessionClock.Now().Date;
        foreach (var row in rows)
        {
            if (!(ParseDate(row["date_from"]) <= today && today <= ParseDate(row["date_to"]))) continue;
            int sessionNumber = SessionNumberText.SessionNumber();
            // The done count of the sequence being built, not of whichever sequence happens to be stored first.
            int done = 0;
            if (row["last_session_date"].Length > 0)
            {
                done = ParseInt(row["session_done"]);
                if (ParseDate(row["last_session_date"]) == today) done -= 1;
            }
            int index = Math.Max(sessionNumber - 1, done);
            string sessionId = row["sequence_id"] + index.ToString(CultureInfo.InvariantCulture);

            var sessions = Store.Get("seq_sessions", new[] { "trunk_only", "code", "message_before", "message_after", "sequence_type" },
                By("session_id", sessionId));
            if (sessions.Count == 0) throw new InvalidOperationException("No session " + sessionId + " in the stored programme");
            var ss = sessions[0];
            trunkOnly = ParseInt(ss["trunk_only"]) != 0;
            var messages = Helper.Find("MessagePage")?.GetComponent<MessagePage>();
            if (messages == null) Debug.LogWarning("No message page for the session's messages");
            else messages.setMessages(ss["message_before"], ss["message_after"]);

            if (ss["sequence_type"] == "CardioPersonalSequence")
            {
                SetActive("CardioModule", true);
                SetActive("Zuvo", false);
                return;
            }
            currSessionId = sessionId;
            int? restored = new PatientSession().Restore(currSessionId, ParseInt(User.id), true);
            Debug.Log(string.Format("Restored session:  {0} {1} {2}", currSessionId, User.id, restored));
            restoredIndex = restored;

            var exercises = Store.Get("exercises", new[] { "sequence_id" }.Concat(PrescriptionColumns).ToArray(),
                By("session_id", currSessionId), "sorting", true);
            bool ended = BuildRows(exercises, restored ?? 0, plan: false);
            RenumberGroups();
            if (ended) return;
        }
    }

    /// <summary>The clinician's saved plan <see cref="User.currPlan"/>, resumed where an interrupted run of it stopped.</summary>
    public void CreatePlan()
    {
        TabletPosition.Reset();
        numActivities = 0;
        foreach (var plan in Store.Get("plans", new[] { "name", "id", "trunk_only" }))
            if (plan["id"] == User.currPlan) trunkOnly = ParseInt(plan["trunk_only"]) != 0;
        currSessionId = User.currPlan ?? "";
        PatientSession.Reset();
        int? restored = new PatientSession().Restore(currSessionId, ParseInt(User.id), true);
        restoredIndex = restored;
        Debug.Log(string.Format("Restored session:  {0} {1} {2}", currSessionId, User.id, restored));
        var rows = Store.Get("plans_seq", new[] { "plan_id" }.Concat(PrescriptionColumns).ToArray(),
            By("plan_id", currSessionId), "sorting", true);
        BuildRows(rows, restored ?? 0, plan: true);
        RenumberGroups();
    }

    /// <summary>One exercise of the programme repeated once as a bonus: <see cref="User.singlePlan"/> is its code, a dash and the side.</summary>
    public void CreateSinglePlanHome()
    {
        TabletPosition.Reset();
        PatientSession.Reset();
        restoredIndex = null;
        numActivities = 0;
        currSessionId = User.currPlan ?? "";
        var rows = Store.Get("exercises", new[] { "sequence_id", "session_id", "code", "sorting", "side", "difficulty", "division", "show_side" });
        string single = User.singlePlan ?? "";
        int p = single.IndexOf('-');
        if (p <= 0)
        {
            Debug.LogError("Position of the char to trim can't be less then 1");
            return;
        }
        string side = single[(p + 1)..].ToLowerInvariant();
        User.singlePlan = single[..p];
        var row = rows.FirstOrDefault(r => r["code"] == User.singlePlan);
        if (row != null)
        {
            var ss = Store.Get("seq_sessions", new[] { "session_id", "trunk_only" }, By("session_id", row["session_id"]));
            if (ss.Count > 0) trunkOnly = ParseInt(ss[0]["trunk_only"]) != 0;
            var dct = GetExerciseDct(User.singlePlan);
            var bonus = new Dictionary<string, string>(row) { ["sets"] = "1", ["side"] = side };
            activities.Add(Factory(bonus, dct, 0));
        }
        if (activities.Count > 0) activities[0].bonusSequence = true;
        if (activities.Count >= 2) Debug.LogError("ERROR: This single plan has loaded more than one activity!");
    }

    /// <summary>
    /// Counts and builds the prescription rows, skipping the first <paramref name="skip"/> (done in an interrupted
    /// session). True when a "TYPE_VELKOS" row of a sequence ended the build there.
    /// </summary>
    private bool BuildRows(List<Dictionary<string, string>> rows, int skip, bool plan)
    {
        // The first activity of a further sequence opens a group of its own, whatever its sorting value.
        bool first = true;
        foreach (var row in rows)
        {
            numActivities += 1;
            if (skip > 0)
            {
                skip--;
                continue;
            }
            var dct = GetExerciseDct(row["code"]);
            string typology = dct["exercise_typology"];
            Activity activity;
            if (typology == "TYPE_SANVORIX")
            {
                activity = new SanvorixExercise(row["code"], Helper.Find("O2RingExercise")?.GetComponent<MiravonHome.Cardio.O2RingPage>());
            }
            else if (typology == "TYPE_ACTIVITY_JUMP")
            {
                var jumps = Store.Get("jump_exercises", new[] { "code", "input_type", "input_component", "threshold_max", "threshold_perc", "local_count" },
                    By("code", row["code"]));
                if (jumps.Count == 0) throw new InvalidOperationException("No jump row for the exercise " + row["code"]);
                activity = new DynamicExercise(row["code"], Helper.Find("JumpPage")?.GetComponent<JumpPage>(), dct, row, jumps[0]);
            }
            else if (typology == "TYPE_VELKOS" && !plan) return true;
            else if (typology == "TYPE_ACTIVITY_STEP" && plan) throw new NotImplementedException("Step activities are not implemented");
            else activity = Factory(row, dct, numActivities);

            activities.Add(activity);
            if (activities.Count < 2 || first || activities[^1].group != activities[^2].group) activitiesRef.Add(activities.Count - 1);
            first = false;
        }
        return false;
    }

    private static Exercise Factory(Dictionary<string, string> row, Dictionary<string, string> dct, int order) =>
        Exercise.exerFactory(row, dct, order)
        ?? throw new FormatException("The exercise " + row.GetValueOrDefault("code", "") + " has stored values that are not numbers");

    /// <summary>
    /// Numbers the groups 0, 1, 2 … in list order, each group opening where an activity's group value as built
    /// differed from its predecessor's (the starts kept in <see cref="activitiesRef"/>), so that an activity's group
    /// indexes <see cref="activitiesRef"/> also across several sequences.
    /// </summary>
    private void RenumberGroups()
    {
        int number = -1;
        var starts = new HashSet<int>(activitiesRef);
        for (int i = 0; i < activities.Count; i++)
        {
            if (i == 0 || starts.Contains(i)) number++;
            activities[i].group = number;
        }
    }

    private static DateTime ParseDate(string text) =>
        DateTime.Parse(text, CultureInfo.InvariantCulture, DateTimeStyles.AllowWhiteSpaces).Date;

    private static int ParseInt(string? text) => int.Parse(text ?? "", NumberStyles.Integer, CultureInfo.InvariantCulture);
}
