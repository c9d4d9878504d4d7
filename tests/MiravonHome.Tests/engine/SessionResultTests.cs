/*
 * Checks what an exercise leaves in the local tables and the request queue, and what the end of a
 * session sends. Session writes a catalogue and a programme, starts the runner and passes it to
 * Use, which swaps in exercises with known scores; Finish then points the runner at one of them
 * and saves its result. Daily, Stats and Member read the outcome back. Use has to come after a
 * start, since the start builds the runner's own exercises. The end-of-session tests call
 * ResultSender, with a scripted server where requests are expected.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Fixtures;
using MiravonHome.Engine;
using MiravonHome.Frame;
using MiravonHome.Store;
using Platform.Scenes;
using static MiravonHome.Tests.Engine.SessionRig;
using static MiravonHome.Tests.Frame.PatientRig;

namespace MiravonHome.Tests.Engine;

/// <summary>The daily-sequence body, "patient_stats", the experience points and the resume point after each exercise; the session's end.</summary>
public class SessionResultTests
{
    /// <summary>A dated session of <paramref name="items"/> prescription rows, run with the test's exercises in their place.</summary>
    private static ActivityMgr Session(SessionRig r, params ScoredExercise[] items)
    {
        // The programme rows all name E1 and differ only in their order, so the codes of the items
        // do not reach it. That is why the bodies carry "sequence_exercises" as "E1,E2", the
        // default of SessionJson, even when three exercises run.
        r.Catalogue("E1");
        r.Programme("[" + ProgrammeJson(0, 5, 0, "", SessionJson(1, string.Join(",", items.Select((_, i) => ExerciseJson("E1", i + 1))))) + "]");
        return Use(r.Start(), items);
    }

    private static ActivityMgr Use(ActivityMgr run, ScoredExercise[] items)
    {
        // The list and its index map are replaced together and must agree: entry i refers to
        // exercise i. Each exercise also becomes a group of its own, which lets Finish take the
        // group straight from the exercise.
        run.activities = items.Cast<Activity>().ToList();
        run.activitiesRef = items.Select((_, i) => i).ToList();
        for (int i = 0; i < items.Length; i++) items[i].group = i;
        return run;
    }

    private static void Finish(SessionRig r, int index)
    {
        // The runner does not advance by itself here, so both of its positions are set before the
        // save, which stores the resume point. Calling this with rising indices plays the session
        // in order.
        var run = r.Runner;
        run.currActIndex = index;
        run.currActGroupIndex = run.activities[index].group;
        r.Save.UpdateResultSequence(run.activities[index]);
    }

    /// <summary>
    /// Selects by the end of the resource because the queue also holds the results of the single
    /// exercises. Queue has already put each body through ForSending, so the JSON compared is the
    /// form meant for sending.
    /// </summary>
    private static List<Dictionary<string, string>> Daily(SessionRig r) => r.Queue().Where(q => q["resource"].EndsWith("daily_sequence")).ToList();

    /// <summary>
    /// Fails unless exactly one row exists, so each call also proves that a later exercise updated
    /// the row instead of adding one. A test with two runs on one day has to read the rows itself.
    /// </summary>
    private static Dictionary<string, string> Stats(SessionRig r) =>
        Assert.Single(r.Rows("patient_stats", "uid", "duration", "date", "score", "xp", "sequence_id", "sequence_completed"));

    /// <summary>
    /// Returns the raw text of the value: a string keeps its quotes, a number ends at the next
    /// comma or brace, and a missing key gives "". The quote before the key keeps "duration" from
    /// matching inside "estimated_duration" or "real_duration".
    /// </summary>
    private static string Member(string json, string key) => Regex.Match(json, "\"" + key + "\": (\"[^\"]*\"|[^,}]*)").Groups[1].Value;

    [Fact]
    public void The_first_exercise_queues_the_daily_sequence_and_rewrites_it_at_once_in_its_updated_form()
    {
        using var r = new SessionRig();
        var run = Session(r, new ScoredExercise("E1", 80, seconds: 60), new ScoredExercise("E2", 60), new ScoredExercise("E3", 100));
        Finish(r, 0);

        // One row after the save means that the rewrite replaced the queued body instead of adding
        // a second.
        var daily = Assert.Single(Daily(r));
        Assert.Equal(PatientSession.session_id, daily["session_id"]);
        Assert.Equal(r.Server.BaseUrl + "results/home_daily_sequence", daily["resource"]);
        // The two times differ in kind: "execution_date" is converted to UTC, while "msg_hash"
        // counts the milliseconds from 1970 to the unconverted clock time.
        string utc = Now.ToUniversalTime().ToString("yyyy-MM-ddTHH:mm:ss", CultureInfo.InvariantCulture) + "Z";
        string hash = (Now - new DateTime(1970, 1, 1)).TotalMilliseconds.ToString("G15", CultureInfo.InvariantCulture);
        // The fixed text is escaped and only the token is left as a pattern, as its 20 characters
        // are not known beforehand. "patient_xp" is 80 because the rig starts the patient at 0 and
        // the exercise earns its score; the 120 in the programme answer does not count here.
        var expected = "^" + Regex.Escape("{\"patient_id\": \"57\",\"execution_date\": \"" + utc + "\",\"session_id\": \"" + PatientSession.session_id +
            "\",\"total_score\": 80,\"is_home\": 1,\"duration\": 310,\"has_pain\": 0,\"patient_xp\": 80,\"exercises_todo\": \"1\"," +
            "\"estimated_duration\": \"30\",\"real_duration\": \"0\",\"msg_hash\": \"" + hash + "\",\"token\": \"") +
            "[A-Z0-9]{20}" + Regex.Escape("\",\"simplified\": 0,\"sequence_exercises\": \"E1,E2\"}") + "$";
        Assert.Matches(expected, daily["json"]);

        var stats = Stats(r);
        // The statistics say duration "0" although the body already says 310: the row takes the
        // total from before the current exercise.
        Assert.Equal(("57", "0", Day(0), "80", "80", run.currSessionId, "1"),
            (stats["uid"], stats["duration"], stats["date"], stats["score"], stats["xp"], stats["sequence_id"], stats["sequence_completed"]));
        Assert.Equal("80", Assert.Single(r.Rows("sequences", "patient_xp"))["patient_xp"]);
        // The stored index is that of the exercise just finished, so a resume begins one further
        // on.
        Assert.Equal("0", Assert.Single(r.Rows("sessions", "activity_index"))["activity_index"]);
        Assert.Single(r.Rows("session_timer_rec", "timer"));
        Assert.Single(r.Queue(), q => q["resource"].EndsWith("home_rep_result"));
    }

    [Fact]
    public void Each_exercise_updates_the_mean_score_the_pain_flag_the_duration_and_the_days_statistics()
    {
        using var r = new SessionRig();
        var run = Session(r, new ScoredExercise("E1", 80, division: 1), new ScoredExercise("E2", 60, division: 2),
            new ScoredExercise("E3", 100, division: 2));
        // The score is the running mean: 80, then (80 + 60) / 2 = 70, then 240 / 3 = 80. Pain is
        // remembered for the session, so the flag stays 1 after the third exercise although that
        // one has pain 0. The statistics' duration trails the body's by one exercise.
        var seen = new List<(string score, string pain, string duration, string statsDuration, string statsScore)>();
        var pains = new[] { 0, 7, 0 };
        for (int i = 0; i < 3; i++)
        {
            // The pain question after the exercise sets its pain.
            run.activities[i].pain = pains[i];
            Finish(r, i);
            var json = Assert.Single(Daily(r))["json"];
            var stats = Stats(r);
            seen.Add((Member(json, "total_score"), Member(json, "has_pain"), Member(json, "duration"), stats["duration"], stats["score"]));
        }
        // Both later exercises are of another division than the first's: 180 each.
        Assert.Equal(new[] { ("80", "0", "310", "0", "80"), ("70", "1", "590", "310", "70"), ("80", "1", "870", "590", "80") }, seen);
        // Experience adds up where the score is averaged: 80 + 60 + 100.
        Assert.Equal(240, User.xp);
        // One daily body, rewritten twice, and one result for each of the three exercises.
        Assert.Equal(4, r.Queue().Count);
        Assert.EndsWith("rep_result", r.Queue()[^1]["resource"]);
        // The last exercise removes the resume point, so nothing is left to resume.
        Assert.Empty(r.Rows("sessions", "activity_index"));
    }

    [Fact]
    public void A_skipped_exercise_marks_the_rest_of_the_session_as_not_completed()
    {
        using var r = new SessionRig();
        var run = Session(r, new ScoredExercise("E1", 80), new ScoredExercise("E2", 60), new ScoredExercise("E3", 60));
        // Set before the save, which reads it. The second exercise is not skipped, yet the flag
        // stays "0", so one skip counts for the whole session; the resume point still moves on to
        // 1.
        run.activities[0].skipped = true;
        Finish(r, 0);
        Assert.Equal("0", Stats(r)["sequence_completed"]);
        Finish(r, 1);
        Assert.Equal("0", Stats(r)["sequence_completed"]);
        Assert.Equal("1", Assert.Single(r.Rows("sessions", "activity_index"))["activity_index"]);
    }

    [Fact]
    public void Badges_close_the_body_after_a_line_break()
    {
        using var r = new SessionRig();
        Session(r, new ScoredExercise("E1", 80), new ScoredExercise("E2", 60));
        // The badges have to be there before Finish, which builds the body. The quote inside the
        // second name shows that names are escaped for JSON.
        r.Save.badges = new List<string> { "A", "B\"" };
        Finish(r, 0);
        Assert.EndsWith("\"sequence_exercises\": \"E1,E2\",\n\"badges\":[\"A\",\"B\\\"\"]}", Assert.Single(Daily(r))["json"]);
    }

    [Fact]
    public void A_second_run_of_the_day_updates_only_its_own_statistics_row()
    {
        using var r = new SessionRig();
        var run = Session(r, new ScoredExercise("E1", 80), new ScoredExercise("E2", 60), new ScoredExercise("E3", 60));
        Finish(r, 0);
        // Without the removal the next start would resume the first run, as the stored session
        // still has exercises left.
        new PatientSession().RemoveSession(run.currSessionId, 57);
        r.Clock = Now.AddHours(1);

        Use(r.Start(), new[] { new ScoredExercise("E1", 20), new ScoredExercise("E2", 40), new ScoredExercise("E3", 60) });
        Finish(r, 0);
        Finish(r, 1);
        // Sorting by score puts the second run first: its mean is (20 + 40) / 2 = 30 and its
        // duration is the 310 from before its second exercise. The first run keeps the 0 and 80 of
        // its single exercise.
        var rows = r.Rows("patient_stats", "duration", "score").OrderBy(x => x["score"]).ToList();
        Assert.Equal(new[] { ("310", "30"), ("0", "80") }, rows.Select(x => (x["duration"], x["score"])));
        Assert.Equal(2, Daily(r).Count);
    }

    [Fact]
    public void A_resumed_session_updates_its_queued_body_and_todays_statistics_from_its_record()
    {
        using var r = new SessionRig();
        Session(r, new ScoredExercise("E1", 80), new ScoredExercise("E2", 60), new ScoredExercise("E3", 60));
        Finish(r, 0);
        string id = PatientSession.session_id;

        // The stored session is left in place, so this start resumes it at index 1, after the one
        // finished exercise.
        var run = r.Start();
        Assert.Equal(1, run.restoredIndex);
        // Only the two remaining exercises are put in, so index 0 of this list is the session's
        // second exercise. The stored resume point still ends at 1, counted over the whole
        // session, and the mean takes in the stored 80: (80 + 60) / 2 = 70.
        Use(run, new[] { new ScoredExercise("E2", 60), new ScoredExercise("E3", 60) });
        Finish(r, 0);
        var daily = Assert.Single(Daily(r));
        Assert.Equal(id, daily["session_id"]);
        Assert.Equal("70", Member(daily["json"], "total_score"));
        Assert.Equal(("310", "70"), (Stats(r)["duration"], Stats(r)["score"]));
        Assert.Equal("1", Assert.Single(r.Rows("sessions", "activity_index"))["activity_index"]);
    }

    [Fact]
    public void The_estimated_duration_adds_180_for_each_later_exercise_of_a_division_other_than_the_first_exercises()
    {
        using var r = new SessionRig();
        // Division 1 returns at the end to show that the comparison is with the first exercise,
        // not the previous one: the fourth adds 100 and no 180.
        Session(r, new ScoredExercise("E1", 80, division: 1), new ScoredExercise("E2", 60, division: 2), new ScoredExercise("E3", 60, division: 2),
            new ScoredExercise("E4", 60, division: 1));
        var sent = new List<string>();
        for (int i = 0; i < 4; i++)
        {
            Finish(r, i);
            sent.Add(Member(Assert.Single(Daily(r))["json"], "duration"));
        }
        // 210 + 100 for the first; then 100 each, and 180 for each of division 2, the first exercise's division being 1.
        Assert.Equal(new[] { "310", "590", "870", "970" }, sent);
        // The reference division is still the first exercise's after all four saves; moving it
        // along would change the estimates above.
        Assert.Equal(1, r.Save.oldDivision);
    }

    [Fact]
    public void A_resumed_sessions_duration_estimate_counts_the_stored_duration_twice_and_the_division_change_once()
    {
        using var r = new SessionRig();
        Session(r, new ScoredExercise("E1", 80), new ScoredExercise("E2", 60), new ScoredExercise("E3", 60));
        Finish(r, 0);
        Assert.Equal("310", Member(Assert.Single(Daily(r))["json"], "duration"));

        // Loading the scene again creates a new SaveSession, so the division it remembered is lost
        // and only stored values carry over.
        var run = r.Start();
        Use(run, new[] { new ScoredExercise("E2", 60), new ScoredExercise("E3", 60) });
        Finish(r, 0);
        // The resume starts from the stored 310, the body adds the stored duration again, and the division read
        // afresh (none) adds 180: 310 + 180 + 100 + 310. The stopwatch's own time goes in "real_duration".
        Assert.Equal("900", Member(Assert.Single(Daily(r))["json"], "duration"));
    }

    [Fact]
    public void A_balance_exercise_reports_the_quality_scaled_by_the_share_of_its_time_done()
    {
        using var r = new SessionRig();
        r.Catalogue("B1", "TYPE_BAL", "ANGLE_FRONTAL_SAGITTAL");
        r.Programme("[" + ProgrammeJson(0, 5, 0, "", SessionJson(1, ExerciseJson("B1", 1) + "," + ExerciseJson("B1", 2))) + "]");
        var run = r.Start();
        // This is the exercise the runner built from the programme, not a ScoredExercise, so the
        // score comes from the real balance logic.
        var b = (StabilityExercise)run.activities[0];
        // A skipped exercise still reports the part that was done, next to its state.
        b.skipped = true;
        b.rtLogic!.time = 30;
        run.currActIndex = run.currActGroupIndex = 0;
        r.Save.UpdateResultSequence(b);
        // Still in place after 30 s of 45: the quality 1 counts for two thirds.
        var body = Assert.Single(r.Queue(), q => q["resource"].EndsWith("bal_result"))["json"];
        Assert.Equal("66.66667", Member(body, "score"));
        Assert.Equal("skipped", Member(body, "state").Trim('"'));
    }

    [Fact]
    public void A_bonus_run_only_raises_the_stored_best_score()
    {
        using var r = new SessionRig();
        var run = Session(r, new ScoredExercise("E1", 90));
        run.activities[0].bonusSequence = true;
        Finish(r, 0);
        // With no stored row the bonus run adds none; it changes a best score that already exists,
        // here from 40 to 90.
        Assert.Empty(r.Rows("bonus_exercises", "score"));
        Assert.Empty(Daily(r));
        r.Db.Insert("bonus_exercises", new Dictionary<string, string> { ["uid"] = "57", ["exercise_name"] = "E1", ["score"] = "40", ["side"] = "LEFT" }, false);
        Finish(r, 0);
        Assert.Equal("90", Assert.Single(r.Rows("bonus_exercises", "score"))["score"]);
        Assert.Empty(r.Rows("patient_stats", "score"));
    }

    [Fact]
    public void The_end_of_the_session_flushes_the_queue_to_the_server_and_tells_it_there_is_no_more_session()
    {
        using var r = new SessionRig();
        var run = Session(r, new ScoredExercise("E1", 80), new ScoredExercise("E2", 60), new ScoredExercise("E3", 60));
        Finish(r, 0);
        Finish(r, 1);
        // Copied before the end of the session, because sending empties the queue. It holds three
        // rows: the daily body and two exercise results.
        var queued = r.Queue().Select(q => (q["resource"], q["json"])).ToList();
        // The 500 in the answer to the daily body replaces the locally counted experience in
        // "sequences".
        r.Server.Handler = req => ScriptedAnswer.Json(201, req.Path.Contains("daily_sequence") ? "{\"patient_id\":57,\"patient\":{\"xp\":500}}" : "{}");

        bool done = false;
        new GameObject("resultBioPage").AddComponent<ResultSender>().CreateResultSequence(() => done = true);
        // Waits for both the callback and four requests, the three queued rows and the
        // notification, as neither alone shows that everything went out.
        Assert.True(r.Rt.StepUntilAnswered(() => done && r.Server.Count == 4));

        Assert.Empty(r.Queue());
        // The notification goes out beside the queue, which is sent one row at a time in its order.
        var sent = r.Server.Requests.Where(q => q.Path.StartsWith("/results/")).ToList();
        Assert.Equal(queued.Select(q => q.Item2), sent.Select(q => q.Body));
        Assert.Equal(queued.Select(q => new Uri(q.Item1).AbsolutePath), sent.Select(q => q.Path));
        var note = Assert.Single(r.Server.Requests, q => !q.Path.StartsWith("/results/"));
        Assert.Equal("/home_users/accept_notification", note.Path);
        Assert.Equal("{\"patient_id\": \"57\",\"notification_type\": \"no_more_session\"}", note.Body);
        Assert.Empty(r.Rows("sessions", "activity_index"));
        Assert.Equal("1", Assert.Single(r.Rows("patient_session", "session_number"))["session_number"]);
        Assert.Equal("500", Assert.Single(r.Rows("sequences", "patient_xp"))["patient_xp"]);
    }

    [Theory]
    // sessions done, the code of the next session ("" for none) → notification (null: none)
    [InlineData(2, "S4", null)]
    [InlineData(2, "", "no_next_session")]
    [InlineData(4, "S4", "no_more_session")]
    public void The_server_hears_when_no_next_session_follows(int done, string nextCode, string? type)
    {
        using var r = new SessionRig();
        r.Catalogue("E1");
        // With 2 sessions done, number 3 is running and number 4 comes next, so its blank code
        // means no next session. With 4 done, number 5 is the last and nothing follows, whatever
        // the code of number 4.
        var sessions = Enumerable.Range(1, 5).Select(n => SessionJson(n, ExerciseJson("E1", 1), code: n == 4 ? nextCode : null)).ToArray();
        r.Programme("[" + ProgrammeJson(-10, 10, done, Day(-1), sessions) + "]");
        r.Start();
        r.Server.Handler = _ => ScriptedAnswer.Json(201);
        bool called = false;
        new GameObject("resultBioPage").AddComponent<ResultSender>().CreateResultSequence(() => called = true);
        Assert.True(r.Rt.StepUntilAnswered(() => called && (type == null || r.Server.Count == 1)));
        // Gives an unwanted request time to show up before the count is checked.
        r.Rt.Steps(10);
        if (type == null) Assert.Equal(0, r.Server.Count);
        else Assert.Contains("\"notification_type\": \"" + type + "\"", Assert.Single(r.Server.Requests).Body);
    }

    [Fact]
    public void The_end_of_a_bonus_run_clears_it_and_still_calls_back()
    {
        using var r = new SessionRig();
        User.singlePlan = "E1";
        bool done = false;
        new GameObject("resultBioPage").AddComponent<ResultSender>().CreateResultSequence(() => done = true);
        // No step runs in between, so the callback has to come within the call itself.
        Assert.True(done);
        Assert.Null(User.singlePlan);
    }
}
