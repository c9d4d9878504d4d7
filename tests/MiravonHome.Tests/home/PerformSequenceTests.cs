/*
 * Checks the dashboard button that asks the server for a patient's programme, replaces the stored
 * one with the answer and opens the exercise scene. Most tests seed an old programme or none, call
 * Dashboard() to set the user and build the button, queue one scripted answer, and call Press(),
 * which waits for success or a logged error. They then compare the rows in sequences,
 * seq_sessions, exercises and exer_descs. The last test calls PerformSequence.Store directly to
 * see what a failing write leaves behind.
 */
using System.Text;
using Fixtures;
using Platform.Scenes;
using MiravonHome.Home;
using MiravonHome.Store;
using MiravonHome.Frame;

namespace MiravonHome.Tests.Home;

public sealed class PerformSequenceTests : IDisposable
{
    private readonly HomeFixture h = new();
    private PerformSequence button = null!;

    public void Dispose() => h.Dispose();

    /// <summary>Patient 12's programme of twelve sessions; the first has a knee exercise on both sides and a
    /// three-phase cardio exercise, and the knee exercise comes back in the last session.</summary>
    private static string Programme()
    {
        var sessions = new StringBuilder();
        // Twelve sessions take the index to 10 and 11, so the ids are also tested with two digits.
        for (int i = 0; i < 12; i++)
        {
            if (i > 0) sessions.Append(',');
            // Only the first and last sessions have exercises; the ten between have an empty list.
            // The last one has a null difficulty and no phases key, to cover absent values.
            string exercises = i == 0
                ? "{\"code\":\"KNEE_EXT\",\"difficulty\":{\"id\":2,\"code\":\"medium\"},\"order\":1,\"side\":\"left\",\"group_id\":1,\"show_side\":1,\"sets\":3,\"phases\":[]}," +
                  "{\"code\":\"BIKE\",\"difficulty\":{\"id\":1,\"code\":\"easy\"},\"order\":2,\"side\":\"both\",\"group_id\":2,\"show_side\":0,\"sets\":1,\"phases\":[" +
                  "{\"code\":\"P1\",\"duration\":60},{\"code\":\"P2\",\"duration\":120},{\"code\":\"P3\",\"duration\":60}]}"
                : i == 11 ? "{\"code\":\"KNEE_EXT\",\"difficulty\":null,\"order\":1,\"side\":\"right\",\"group_id\":1,\"show_side\":0,\"sets\":2}" : "";
            sessions.Append("{\"sequence_type\":\"PersonalSequence\",\"session_number\":" + (i + 1) + ",\"trunk_only\":" + (i == 0 ? "true" : "false") +
                ",\"duration\":900,\"code\":\"S" + i + "\",\"warm_up_code\":\"WU\",\"cool_down_code\":\"\",\"warm_up_time\":300,\"cool_down_time\":0," +
                "\"message_before\":\"hi\",\"message_after\":\"bye\",\"side\":\"left\",\"sequence_exercises\":\"x\",\"personal_sequences_exercises\":[" + exercises + "]}");
        }
        // The answer is a list with one programme. It has no patient id, so the stored rows must
        // take theirs from the signed-in user.
        return "[{\"patient_xp\":40,\"date_from\":\"2024-01-01\",\"date_to\":\"2024-03-31\",\"session_done\":3,\"last_session_date\":\"2024-03-09\",\"sessions\":[" + sessions + "]}]";
    }

    /// <summary>
    /// Patient id, date_from and date_to joined without separators: "12" + "2024-01-01" +
    /// "2024-03-31". A session id adds the zero-based index to this.
    /// </summary>
    private const string Seq = "122024-01-012024-03-31";

    /// <summary>
    /// Sets the id that the request sends and the stored ids begin with. User.from is left alone,
    /// so a test can tell whether the button changed it.
    /// </summary>
    private void Dashboard()
    {
        User.id = "12";
        User.email = "clinic@example.com";
        h.F.Load("Dashboard", () => button = new GameObject("PerformSequence").AddComponent<PerformSequence>());
    }

    /// <summary>
    /// Gives patient 12 an old programme and patient 1 another one. The rows of patient 1 are the
    /// control: they must survive each replacement, which shows that the deletes are limited to one
    /// patient.
    /// </summary>
    private void SeedOldProgramme()
    {
        h.Seed("sequences", HomeFixture.Row(("patient_id", "12"), ("sequence_id", "12OLD"), ("session_done", "1")),
            HomeFixture.Row(("patient_id", "1"), ("sequence_id", "1OTHER"), ("session_done", "0")));
        h.Seed("seq_sessions", HomeFixture.Row(("sequence_id", "12OLD"), ("session_id", "12OLD0")),
            HomeFixture.Row(("sequence_id", "1OTHER"), ("session_id", "1OTHER0")));
        h.Seed("exercises", HomeFixture.Row(("sequence_id", "12OLD"), ("session_id", "12OLD0"), ("code", "OLD_EX")),
            HomeFixture.Row(("sequence_id", "1OTHER"), ("session_id", "1OTHER0"), ("code", "OTHER_EX")));
    }

    private void Press()
    {
        button.OnClick();
        // Waits for either outcome, the exercise scene opened or an error line beginning "Personal
        // sequences", and fails if neither comes. A test for a bad answer therefore ends as soon
        // as the error is logged.
        Assert.True(h.F.Until(() => MainStandIn.Opened.Count > 0 || h.F.Lines(LogType.Error).Any(l => l.StartsWith("Personal sequences"))));
        // One more step is run before the tests read the active scene.
        h.Rt.Step();
    }

    [Fact]
    public void The_answer_replaces_the_patients_programme_with_its_exact_ids_and_opens_main_from_the_dashboard()
    {
        SeedOldProgramme();
        Dashboard();
        h.Server.Answer(ScriptedAnswer.Json(200, Programme()));
        Press();

        // Single also proves that one press sends one request to this path.
        var request = h.Server.Requests.Single(r => r.Path == "/api/home_users/personal_sequences");
        Assert.Equal("POST", request.Method);
        Assert.Equal("{\"patient_id\":\"12\"}", request.Body);
        Assert.Equal("Dashboard", User.from);
        Assert.Equal(new[] { "Dashboard" }, MainStandIn.Opened);
        Assert.Equal("main", h.Rt.Scenes.ActiveScene.name);

        var seq = h.F.Rows("sequences", "patient_id", "sequence_id", "date_from", "date_to", "session_done", "last_session_date");
        // Two rows mean that 12OLD is gone: one for patient 1 and one new row for patient 12.
        Assert.Equal(2, seq.Count);
        Assert.Contains(seq, r => r["sequence_id"] == "1OTHER");
        var mine = seq.Single(r => r["patient_id"] == "12");
        Assert.Equal((Seq, "2024-01-01", "2024-03-31", "3", "2024-03-09"), (mine["sequence_id"], mine["date_from"], mine["date_to"], mine["session_done"], mine["last_session_date"]));

        var sessions = h.Db.Get("seq_sessions", new[] { "sequence_id", "session_id", "session_number", "code", "duration", "trunk_only", "warm_up_code", "cool_down_code", "warm_up_time", "cool_down_time" },
            new Dictionary<string, string> { ["sequence_id"] = Seq });
        // Compares the ids in the order they are returned, so the sessions must come back as 0 to
        // 11 and not in text order, where 10 would precede 2.
        Assert.Equal(Enumerable.Range(0, 12).Select(i => Seq + i), sessions.Select(s => s["session_id"]));
        Assert.EndsWith("10", sessions[10]["session_id"]);
        // Numbers are read back as text and the boolean trunk_only as "1" or "0". The empty
        // cool_down_code stays an empty string.
        Assert.Equal(("1", "S0", "900", "1", "WU", "", "300", "0"), (sessions[0]["session_number"], sessions[0]["code"], sessions[0]["duration"], sessions[0]["trunk_only"],
            sessions[0]["warm_up_code"], sessions[0]["cool_down_code"], sessions[0]["warm_up_time"], sessions[0]["cool_down_time"]));
        Assert.Equal("0", sessions[1]["trunk_only"]);
        Assert.Single(h.Db.Get("seq_sessions", new[] { "session_id" }, new Dictionary<string, string> { ["sequence_id"] = "1OTHER" }));
        Assert.Empty(h.Db.Get("seq_sessions", new[] { "session_id" }, new Dictionary<string, string> { ["sequence_id"] = "12OLD" }));

        var exercises = h.F.Rows("exercises", "sequence_id", "session_id", "code", "sorting", "show_side", "side", "sets", "difficulty");
        // The control row comes first because it was there before; the new rows follow in
        // programme order. KNEE_EXT appears twice, once for each session that uses it, and OLD_EX
        // is gone.
        Assert.Equal(new[] { "OTHER_EX", "KNEE_EXT", "BIKE", "KNEE_EXT" }, exercises.Select(e => e["code"]));
        var knee = exercises[1];
        // The JSON field order is stored as sorting, and difficulty keeps the object's code,
        // "medium", not its id 2.
        Assert.Equal((Seq, Seq + "0", "1", "1", "left", "3", "medium"), (knee["sequence_id"], knee["session_id"], knee["sorting"], knee["show_side"], knee["side"], knee["sets"], knee["difficulty"]));
        // The null difficulty of the last session is stored as an empty string and does not stop
        // the write.
        Assert.Equal((Seq + "11", "right", "2", ""), (exercises[3]["session_id"], exercises[3]["side"], exercises[3]["sets"], exercises[3]["difficulty"]));

        // One description per code (the last upsert); the cardio phases come from the plan update, not from here.
        var descs = h.F.Rows("exer_descs", "code", "description");
        // The codes are sorted before comparing, so the order of the description rows does not
        // matter.
        Assert.Equal(new[] { "BIKE", "KNEE_EXT" }, descs.Select(d => d["code"]).Order());
        Assert.Empty(h.F.Rows("O2ring_phases", "code"));
    }

    [Fact]
    public void The_dashboards_writer_keeps_its_own_rows_without_the_sign_ins_division_session_type_messages_and_points()
    {
        Dashboard();
        h.Server.Answer(ScriptedAnswer.Json(200, Programme()));
        Press();

        // The same answer read by the plan update of a sign-in fills these; the dashboard's rows go without them.
        var seq = Assert.Single(h.F.Rows("sequences", "patient_id", "patient_xp"));
        // The answer does carry patient_xp 40 and the messages "hi" and "bye", so empty columns
        // here show that this writer passes over them, not that the data was missing.
        Assert.True(string.IsNullOrEmpty(seq["patient_xp"]), "patient_xp " + seq["patient_xp"]);
        var first = h.Db.Get("seq_sessions", new[] { "sequence_type", "message_before", "message_after", "sequence_exercises" },
            new Dictionary<string, string> { ["session_id"] = Seq + "0" }).Single();
        Assert.All(first.Values, v => Assert.True(string.IsNullOrEmpty(v), "a sign-in column written: " + v));
        Assert.All(h.F.Rows("exercises", "division"), r => Assert.True(string.IsNullOrEmpty(r["division"]), "division " + r["division"]));
    }

    /// <summary>
    /// Each case pairs a label with an answer. They cover error statuses with a JSON body, status
    /// 200 with an object where a list is expected, a body that is not JSON, and a dropped
    /// connection.
    /// </summary>
    public static TheoryData<string, ScriptedAnswer> ErrorAnswers => new()
    {
        { "server error with a JSON body", ScriptedAnswer.Json(500, "{\"error\":\"boom\"}") },
        { "refused", ScriptedAnswer.Json(422, "[]") },
        { "200 with an error object", ScriptedAnswer.Json(200, "{\"error\":\"no patient\"}") },
        { "200 that is not JSON", ScriptedAnswer.Json(200, "<html>proxy</html>") },
        { "no answer", ScriptedAnswer.Dropped() },
    };

    [Theory]
    [MemberData(nameof(ErrorAnswers))]
    public void An_answer_that_is_not_a_programme_leaves_the_stored_one_and_the_scene(string what, ScriptedAnswer answer)
    {
        SeedOldProgramme();
        Dashboard();
        h.Server.Answer(answer);
        Press();

        Assert.Empty(MainStandIn.Opened);
        Assert.Equal("Dashboard", h.Rt.Scenes.ActiveScene.name);
        // User.from becomes "Dashboard" only on success, so a failed press must not set it.
        Assert.NotEqual("Dashboard", User.from);
        Assert.Contains(h.F.Lines(LogType.Error), l => l.StartsWith("Personal sequences"));
        // The old rows must still be there, so nothing may be deleted until the answer has proved
        // to be a programme.
        Assert.Equal(new[] { "12OLD", "1OTHER" }, h.F.Rows("sequences", "sequence_id").Select(r => r["sequence_id"]));
        Assert.Equal(new[] { "OLD_EX", "OTHER_EX" }, h.F.Rows("exercises", "code").Select(r => r["code"]));
        // The label serves to name the case; this assertion is the only use of it in the body.
        Assert.True(what.Length > 0);
    }

    [Fact]
    public void An_empty_list_clears_the_patients_programme_and_still_starts_the_session_scene()
    {
        SeedOldProgramme();
        Dashboard();
        // An empty list with status 200 is a valid answer meaning no programme, so patient 12's
        // rows go and the scene opens. The same body with status 422, among the error answers,
        // leaves the rows in place.
        h.Server.Answer(ScriptedAnswer.Json(200, "[]"));
        Press();

        Assert.Equal(new[] { "1OTHER" }, h.F.Rows("sequences", "sequence_id").Select(r => r["sequence_id"]));
        Assert.Equal(new[] { "OTHER_EX" }, h.F.Rows("exercises", "code").Select(r => r["code"]));
        Assert.Equal(new[] { "Dashboard" }, MainStandIn.Opened);
    }

    [Fact]
    public void A_write_that_fails_half_way_leaves_the_old_programme_whole()
    {
        SeedOldProgramme();
        // Store takes no patient id and the JSON holds none, so the user is set by hand because
        // Dashboard() is not called.
        User.id = "12";
        var programmes = JsonHelper.FromJson<PerformSequence.SequenceJson>(Programme());
        // A session whose text is too big for the column type cannot fail in SQLite; a damaged table can: the
        // descriptions' table goes, so the first upsert fails after the deletes and the first inserts.
        using (var cmd = h.Db.dbcon!.CreateCommand())
        {
            cmd.CommandText = "DROP TABLE exer_descs";
            cmd.ExecuteNonQuery();
        }

        // Store is called without the button so that the exception reaches the test.
        Assert.ThrowsAny<Exception>(() => { PerformSequence.Store(h.Db, programmes); });

        // The old rows are back in all three tables and no new ones remain, so the deletes and
        // inserts made before the failure must be undone together.
        Assert.Equal(new[] { "12OLD", "1OTHER" }, h.F.Rows("sequences", "sequence_id").Select(r => r["sequence_id"]));
        Assert.Equal(new[] { "12OLD0", "1OTHER0" }, h.F.Rows("seq_sessions", "session_id").Select(r => r["session_id"]));
        Assert.Equal(new[] { "OLD_EX", "OTHER_EX" }, h.F.Rows("exercises", "code").Select(r => r["code"]));
    }
}
