/*
 * Checks what is left behind when an activity sends its result: the JSON body in the request
 * queue, the row in patients_results and the best score in bonus_exercises. A typical test starts
 * a three-exercise session with Session, picks the current activity, sets its measured values by
 * hand, calls SendResult and reads the tables back through Queued and Result. Both readers demand
 * exactly one row, so a second send in the same test would fail there. Whole bodies are compared
 * as text, so member order, spacing and the quoting of numbers count as much as the values.
 */
using System.Globalization;
using System.Text.Json;
using MiravonHome.Engine;
using MiravonHome.Store;
using static MiravonHome.Tests.Engine.SessionRig;
using static MiravonHome.Tests.Frame.PatientRig;

namespace MiravonHome.Tests.Engine;

/// <summary>Each exercise's body in "requests" (member for member), its row of "patients_results" and its best score.</summary>
public class ExerciseResultTests
{
    /// <summary>
    /// Milliseconds from 1970 to the rig's fixed Now. The bodies carry it as msg_hash, or as token
    /// for the jump test, so it must be formatted exactly alike; 13 digits fit into G15 without an
    /// exponent.
    /// </summary>
    private static readonly string Hash = (Now - new DateTime(1970, 1, 1)).TotalMilliseconds.ToString("G15", CultureInfo.InvariantCulture);

    /// <summary>
    /// The exercises land at indices 0, 1 and 2, each in a group of its own, which is why the tests
    /// set the activity and group index to the same number.
    /// </summary>
    private static ActivityMgr Session(SessionRig r)
    {
        r.Catalogue("E1");
        r.Catalogue("B1", "TYPE_BAL", "ANGLE_FRONTAL_SAGITTAL");
        r.Catalogue("J1", "TYPE_ACTIVITY_JUMP");
        r.Jump("J1");
        // The arguments come back in the bodies: E1 as order 1, right, 2 sets; B1 as order 2,
        // left, 3 sets; J1 as order 3, left, 1 set, with its side hidden.
        r.Programme("[" + ProgrammeJson(0, 5, 0, "", SessionJson(1,
            ExerciseJson("E1", 1, "right", 2) + "," + ExerciseJson("B1", 2, "left", 3) + "," + ExerciseJson("J1", 3, "left", 1, showSide: 0))) + "]");
        return r.Start();
    }

    private static Dictionary<string, string> Queued(SessionRig r) => Assert.Single(r.Queue());

    private static Dictionary<string, string> Result(SessionRig r) =>
        Assert.Single(r.Rows("patients_results", "uid", "session_id", "exercise_name", "score", "side", "currSet", "max", "actGroup"));

    [Fact]
    public void An_interrupted_repetition_exercise_queues_its_body_member_for_member()
    {
        using var r = new SessionRig();
        var run = Session(r);
        // Sending reads the session's position, so both indices must point at the exercise under
        // test.
        run.currActIndex = run.currActGroupIndex = 0;
        var e = (RepetitionExercise)run.activities[0];
        // Seven repetitions against the ten prescribed make the state "interrupted" below.
        e.pain = 3;
        ((AdaptiveLogic)e.rtLogic!).adaptive_repetitions = 7;
        // Halves round to the even neighbour: 12.5 becomes 12, 13.5 becomes 14 and 14.2 becomes
        // 14. The list is sent as a string and keeps its trailing comma.
        e.rtLogic.mSamples[Activity.RawValue.ANGLE_SAGITTAL] = new List<float> { 12.5f, 13.5f, 14.2f };
        // A pain value on an exercise that is not being sent, to show further down that sending
        // clears it too.
        run.activities[1].pain = 4;
        e.SendResult(e, "SID");

        var q = Queued(r);
        Assert.Equal(r.Server.BaseUrl + "results/home_rep_result", q["resource"]);
        Assert.Equal(("pat@example.com", "pat@example.com", ""), (q["email"], q["sender_id"], q["session_id"]));
        // set_counter and order are quoted while set_todo is a bare number; the comparison fixes
        // these types.
        Assert.Equal("{\"patient_id\": \"57\",\"execution_date\": \"2026-03-10\",\"session_id\": \"SID\",\"code\": \"E1\",\"duration\": 42," +
            "\"is_home\": 1,\"repetitions_todo\": 10,\"repetitions_done\": 7,\"score\": 0,\"sequence_code\": \"E1\",\"set_todo\": 2," +
            "\"side\": \"right\",\"state\": \"interrupted\",\"work_ideal\": 26.25,\"work_parameter\": \"ANGLE_SAGITTAL\",\"set_counter\": \"2\"," +
            "\"pain_value\": 3,\"max_angle\": 0,\"work_samples\": \"[12,14,14,]\",\"order\": \"1\",\"msg_hash\": \"" + Hash + "\"}", q["json"]);

        var row = Result(r);
        // The row takes the runner's own session id, whereas the body carries the "SID" passed to
        // SendResult.
        Assert.Equal(("57", run.currSessionId, "E1", "right", "2", "1"), (row["uid"], row["session_id"], row["exercise_name"], row["side"], row["currSet"], row["actGroup"]));
        // The table stores the experience value, not the 0 that the body reports as score.
        Assert.Equal(e.GetExperienceValue(), float.Parse(row["score"], CultureInfo.InvariantCulture), 3);
        Assert.Equal((0, 0), (run.activities[0].pain, run.activities[1].pain));
        Assert.Single(r.Rows("bonus_exercises", "side"), b => b["side"] == "RIGHT");
    }

    [Fact]
    public void A_skipped_balance_exercise_reports_its_quality_and_its_two_angle_lists()
    {
        using var r = new SessionRig();
        var run = Session(r);
        run.currActIndex = run.currActGroupIndex = 1;
        var e = (StabilityExercise)run.activities[1];
        e.skipped = true;
        e.rtLogic!.quality = 0.75f;
        // The frontal angles become x_samples and the sagittal ones y_samples. Rounding half to
        // even gives 2 for 1.5 and -2 for -2.5, not -3.
        e.rtLogic.mSamples[Activity.RawValue.ANGLE_FRONTAL] = new List<float> { 1.5f, -2.5f };
        e.rtLogic.mSamples[Activity.RawValue.ANGLE_SAGITTAL] = new List<float>();
        e.SendResult(e, "SID");

        // The score is the quality in percent, 0.75 giving 75. An empty sample list still yields a
        // pair of brackets, and set_counter is a bare number here, unlike in the repetition body.
        Assert.Equal("{\"patient_id\": \"57\",\"execution_date\": \"2026-03-10\",\"session_id\": \"SID\",\"code\": \"B1\",\"duration\": 45," +
            "\"is_home\": 1,\"mean_distance\": 0,\"score\": 75,\"sequence_code\": \"B1\",\"set_todo\": 3,\"side\": \"left\",\"state\": \"skipped\"," +
            "\"pain_value\": 0,\"set_counter\": 3,\"x_samples\": \"[2,-2,]\",\"y_samples\": \"[]\",\"order\": \"2\",\"msg_hash\": \"" + Hash + "\"}",
            Queued(r)["json"]);
        Assert.EndsWith("bal_result", Queued(r)["resource"]);
        Assert.Equal("0", Result(r)["max"]);
    }

    [Fact]
    public void The_jump_test_reports_its_jumps_times_and_value()
    {
        using var r = new SessionRig();
        var run = Session(r);
        run.currActIndex = run.currActGroupIndex = 2;
        var j = (DynamicExercise)run.activities[2];
        j.init(j);
        j.page!.jumpsDone = 10;
        j.page.time = 20;
        j.pain = 2;
        // All ten jumps give 60, and 40 times 45 / 20 adds 90 for speed.
        Assert.Equal(150f, j.GetResultValue());
        j.SendResult(j, "SID");

        Assert.Equal("{\"code\": \"J1\",\"session_id\": \"SID\",\"duration\": 20,\"duration_todo\": 45,\"execution_date\": \"2026-03-10\"," +
            "\"token\": \"" + Hash + "\",\"is_home\": \"1\",\"order\": \"3\",\"pain_value\": 2,\"repetitions_done\": 10,\"repetitions_todo\": 10," +
            "\"set\": 1,\"score\": 150,\"sequence_code\": \"J1\",\"side\": \"none\",\"state\": \"completed\",\"patient_id\": \"57\"}", Queued(r)["json"]);
        Assert.EndsWith("results/home_activity_jump_result", Queued(r)["resource"]);
        var row = Result(r);
        // The hidden side turns into "none" in the body only; the row keeps the prescribed "left".
        Assert.Equal(("150", "left"), (row["score"], row["side"]));
        // Unlike the repetition exercise, a sent jump test leaves no best score.
        Assert.Empty(r.Rows("bonus_exercises", "side"));
    }

    /// <summary>
    /// The expected values fit 60 points for all jumps done plus 40 times maximum time over elapsed
    /// time, with that ratio held at 1 when the time is zero or past the maximum. Nine of ten jumps
    /// in 30 s earn nothing for completion and 40 * 1.5 = 60 for speed.
    /// </summary>
    [Theory]
    // jumps done, elapsed seconds → value (maximum time 45 s, 10 jumps)
    [InlineData(9, 30, 60)]
    [InlineData(10, 60, 100)]
    [InlineData(10, 0, 100)]
    [InlineData(0, 0, 40)]
    public void A_jump_value_is_never_infinite(int done, float seconds, float value)
    {
        using var r = new SessionRig();
        var run = Session(r);
        var j = (DynamicExercise)run.activities[2];
        j.page!.jumpsDone = done;
        j.page.time = seconds;
        Assert.Equal(value, j.GetResultValue(), 3);
    }

    [Fact]
    public void In_clinic_mode_the_paths_have_no_home_prefix_and_is_home_is_0()
    {
        using var r = new SessionRig();
        var run = Session(r);
        // Changed only after the session has started, so the mode is decided when the result is
        // sent. The sender then comes from the row inserted next.
        User.email = "";
        r.Db.Insert("pt", new Dictionary<string, string> { ["name"] = "Dr", ["email"] = "dr@clinic.example" }, false);
        run.currActIndex = 0;
        var e = (RepetitionExercise)run.activities[0];
        e.SendResult(e, "SID");
        var q = Queued(r);
        Assert.Equal(r.Server.BaseUrl + "results/rep_result", q["resource"]);
        Assert.Contains("\"is_home\": 0,", q["json"]);
        Assert.Equal("dr@clinic.example", q["sender_id"]);
    }

    [Fact]
    public void Server_texts_with_quotes_backslashes_and_accents_keep_the_body_valid()
    {
        using var r = new SessionRig();
        string code = "K\"9\\Ü\n";
        r.Catalogue(code);
        // The same code as above, escaped once for JSON and once more for C#, so that parsing the
        // programme must give back the raw text.
        r.Programme("[" + ProgrammeJson(0, 5, 0, "", SessionJson(1, ExerciseJson("K\\\"9\\\\Ü\\n", 1))) + "]");
        var run = r.Start();
        run.currActIndex = 0;
        var e = run.activities[0];
        Assert.Equal(code, e.name);
        e.SendResult(e, "SID");
        var json = Queued(r)["json"];
        // Quote, backslash and line break are escaped again on the way out, while the accented
        // letter stays as it is. Parsing the body afterwards proves that it is valid JSON.
        Assert.Contains("\"code\": \"K\\\"9\\\\Ü\\n\",", json);
        using var doc = JsonDocument.Parse(json);
        Assert.Equal(code, doc.RootElement.GetProperty("code").GetString());
        Assert.Equal(code, doc.RootElement.GetProperty("sequence_code").GetString());
    }

    [Fact]
    public void Numbers_in_the_tables_and_bodies_do_not_follow_the_system_language()
    {
        using var r = new SessionRig();
        var run = Session(r);
        run.currActIndex = 0;
        var e = new ScoredExercise("E7", 62.5f) { maximal = 33.75f, sets = 2 };
        var old = CultureInfo.CurrentCulture;
        try
        {
            // German writes 62.5 with a comma, so any formatting that follows the current culture
            // would show up in the rows below. The finally block puts the culture back even if
            // sending throws.
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
            e.SendResult(e, "SID");
        }
        finally { CultureInfo.CurrentCulture = old; }
        var row = Result(r);
        Assert.Equal(("62.5", "33.75"), (row["score"], row["max"]));
        Assert.Equal("62.5", Assert.Single(r.Rows("bonus_exercises", "score"))["score"]);
        Assert.Contains("\"work_ideal\": 0,", Queued(r)["json"]);
    }

    [Fact]
    public void The_best_score_is_kept_once_per_user_exercise_and_side()
    {
        using var r = new SessionRig();
        Session(r);
        var e = new ScoredExercise("E7", 50);
        void Bonus(float v) { e.experience = v; e.addBonusExer(); }
        // Only a higher value replaces the stored one: 50 rises to 70, the equal 70 adds no second
        // row and 40 is ignored.
        Bonus(50);
        Bonus(70);
        Bonus(70);
        Bonus(40);
        e.side = Activity.Side.RIGHT;
        Bonus(20);
        // With the side hidden the score goes under BOTH although side is still RIGHT, so 10 gets
        // its own row instead of losing to 20.
        e.showSide = false;
        Bonus(10);
        var rows = r.Rows("bonus_exercises", "uid", "exercise_name", "score", "side").OrderBy(x => x["side"]).ToList();
        Assert.Equal(new[] { ("BOTH", "10"), ("LEFT", "70"), ("RIGHT", "20") }, rows.Select(x => (x["side"], x["score"])));
        Assert.All(rows, x => Assert.Equal(("57", "E7"), (x["uid"], x["exercise_name"])));
    }

    [Fact]
    public void An_oximetry_activity_has_no_result_of_its_own()
    {
        var a = new SanvorixExercise("OX", null);
        Assert.Equal(Activity.Typology.SANVORIX, a.typology);
        // Sending and the experience value throw for this type, so callers must not treat it like
        // an exercise; stars and score simply answer 0.
        Assert.Throws<NotImplementedException>(() => a.SendResult(a, "SID"));
        Assert.Throws<NotImplementedException>(() => a.GetExperienceValue());
        Assert.Equal((0, 0), (a.stars(), a.score()));
    }
}
