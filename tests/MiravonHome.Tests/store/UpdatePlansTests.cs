/*
 * Follows a programme sync from the server's JSON answer to the tables sequences, seq_sessions,
 * exercises, O2ring_phases and exer_descs. OldProgramme seeds a stored programme for patient 57
 * and a row of patient 58 that must survive; Sync runs UpdatePlans and steps until its callback;
 * Col and Get read the result. Two rules run through the tests: the callback comes whether the
 * sync succeeds, fails or is never sent, and a failed sync leaves the old programme whole. Where a
 * request is expected, its answer is scripted before Sync is called.
 */
using Fixtures;
using MiravonHome.Store;

namespace MiravonHome.Tests.Store;

public class UpdatePlansTests
{
    /// <summary>
    /// One programme with two sessions. The first has E1 with three phases and E2 with none; the
    /// second has E1 again and leaves out most optional members. That should give three exercise
    /// rows, three phase rows and only two descriptions.
    /// </summary>
    private const string Programme = @"[{""patient_xp"":250,""date_from"":""2024-01-08"",""date_to"":""2024-03-31"",""session_done"":3,
        ""last_session_date"":""2024-01-20"",""sessions"":[
        {""sequence_type"":""home"",""session_number"":1,""trunk_only"":true,""duration"":30,""code"":""S-A"",""warm_up_code"":""W1"",
         ""cool_down_code"":""C1"",""warm_up_time"":5,""cool_down_time"":4,""message_before"":""Hi"",""sequence_exercises"":""E1,E2"",
         ""personal_sequences_exercises"":[
           {""code"":""E1"",""difficulty"":{""id"":2,""code"":""EASY""},""order"":1,""side"":""left"",""group_id"":1,""show_side"":1,""sets"":3,
            ""phases"":[{""code"":""P0"",""duration"":60,""heart_rate_min_perc"":50,""heart_rate_max_perc"":70,""heart_rate_min"":90,
              ""heart_rate_max"":120,""effort_max"":6,""effort_min"":3},{""code"":""P1"",""duration"":30},{""code"":""P2"",""duration"":20}]},
           {""code"":""E2"",""order"":2,""side"":""right"",""group_id"":2,""sets"":1}]},
        {""sequence_type"":""home"",""session_number"":2,""trunk_only"":false,""duration"":25,""code"":""S-B"",
         ""personal_sequences_exercises"":[{""code"":""E1"",""order"":1,""sets"":2}]}]}]";

    /// <summary>
    /// The rows of patient 57 are linked by the ids 57old and 57old0, so a rewrite has to find them
    /// in four tables. The 58other row shows whether a sync reaches beyond its own patient.
    /// </summary>
    private static void OldProgramme(ServerFixture f)
    {
        f.Db.Insert("sequences", new Dictionary<string, string> { ["patient_id"] = "57", ["sequence_id"] = "57old" }, false);
        f.Db.Insert("sequences", new Dictionary<string, string> { ["patient_id"] = "58", ["sequence_id"] = "58other" }, false);
        f.Db.Insert("seq_sessions", new Dictionary<string, string> { ["sequence_id"] = "57old", ["session_id"] = "57old0" }, false);
        f.Db.Insert("exercises", new Dictionary<string, string> { ["sequence_id"] = "57old", ["session_id"] = "57old0", ["code"] = "OLD" }, false);
        f.Db.Insert("O2ring_phases", new Dictionary<string, string> { ["patient_id"] = "57", ["code"] = "OLDP", ["sessionID"] = "57old0" }, false);
    }

    /// <summary>
    /// True says only that the callback ran before the limit, not that a programme was written, so
    /// callers must check the tables as well. The uid goes into the request, while "57" is the
    /// patient id under which rows are stored.
    /// </summary>
    private static bool Sync(ServerFixture f, string uid = "pat@example.com")
    {
        bool done = false;
        var plans = f.Caller.gameObject.AddComponent<UpdatePlans>();
        plans.DoUpdate("pat@example.com", uid, "57", () => done = true);
        return f.Until(() => done);
    }

    /// <summary>
    /// Rows come in whatever order Get returns them, so callers sort before they compare several
    /// values.
    /// </summary>
    private static string[] Col(ServerFixture f, string table, string column) =>
        f.Db.Get(table, new[] { column }).Select(r => r[column]).ToArray();

    [Fact]
    public void A_real_answer_rewrites_the_patients_programme()
    {
        using var f = new ServerFixture();
        OldProgramme(f);
        // A leftover body that differs from the "{}" a sync posts must not hold the sync back, and
        // it must be gone afterwards.
        BufferClass.buffer.Enqueue("{\"stale\":1}");
        f.Server.Answer(ScriptedAnswer.Json(200, Programme));
        Assert.True(Sync(f));

        var req = Assert.Single(f.Server.Requests);
        Assert.StartsWith("/home_users/home_personal_sequences?patient_id=", req.Path);
        Assert.Equal("pat@example.com", PatientId(req.Path));
        Assert.Equal("{}", req.Body);
        Assert.Empty(BufferClass.buffer);

        var seq = f.Db.Get("sequences", new[] { "patient_id", "patient_xp", "sequence_id", "session_done", "last_session_date" });
        // The sequence id joins patient id, date_from and date_to: 57, 2024-01-08 and 2024-03-31
        // give 572024-01-082024-03-31.
        Assert.Equal(new[] { "572024-01-082024-03-31", "58other" }, seq.Select(r => r["sequence_id"]).OrderBy(s => s));
        var mine = seq.Single(r => r["patient_id"] == "57");
        Assert.Equal(("250", "3", "2024-01-20"), (mine["patient_xp"], mine["session_done"], mine["last_session_date"]));

        var sessions = f.Db.Get("seq_sessions", new[] { "session_id", "trunk_only", "message_before", "message_after", "warm_up_time" }, null, "session_id", true);
        // A session id is the sequence id plus the session's position from 0, not its
        // session_number: sessions 1 and 2 end in 0 and 1.
        Assert.Equal(new[] { "572024-01-082024-03-310", "572024-01-082024-03-311" }, sessions.Select(r => r["session_id"]));
        // The JSON has no message_after, and a member that is absent is stored as empty text, not
        // as null.
        Assert.Equal(("Hi", "", "5"), (sessions[0]["message_before"], sessions[0]["message_after"], sessions[0]["warm_up_time"]));
        Assert.Equal("", sessions[1]["message_before"]);

        var ex = f.Db.Get("exercises", new[] { "code", "sorting", "sets", "division", "difficulty", "show_side", "session_id" });
        Assert.Equal(3, ex.Count);
        // E1 is stored twice, with 3 sets in the first session and 2 in the second, so this relies
        // on the first session's row coming first. Its sorting comes from order, its division from
        // group_id and its difficulty from the code inside the nested object.
        var e1 = ex.First(r => r["code"] == "E1");
        Assert.Equal(("1", "3", "1", "EASY", "1"), (e1["sorting"], e1["sets"], e1["division"], e1["difficulty"], e1["show_side"]));

        // The phases carry no number of their own; phase_order is their position in the array, so
        // P0, P1 and P2 get 0, 1 and 2.
        Assert.Equal(new[] { "0", "1", "2" }, Col(f, "O2ring_phases", "phase_order").OrderBy(s => s));
        Assert.DoesNotContain("OLDP", Col(f, "O2ring_phases", "code"));
        // E1 occurs in both sessions but is described once.
        Assert.Equal(new[] { "E1", "E2" }, Col(f, "exer_descs", "code").OrderBy(s => s));
    }

    /// <summary>
    /// The cases are a server error, a 200 whose body is not JSON, and a 200 whose JSON reports
    /// errors. Status 0 is this test's own mark for a connection dropped without an answer.
    /// </summary>
    [Theory]
    [InlineData(500, "{\"error\":\"boom\"}")]
    [InlineData(200, "<html>not json</html>")]
    [InlineData(200, "{\"errors\":[\"no programme\"]}")]
    [InlineData(0, "")]
    public void A_failed_answer_keeps_the_stored_programme_and_still_ends_the_flow(int status, string body)
    {
        using var f = new ServerFixture();
        OldProgramme(f);
        f.Server.Answer(status == 0 ? ScriptedAnswer.Dropped() : ScriptedAnswer.Json(status, body));
        Assert.True(Sync(f));
        Assert.Equal(new[] { "57old", "58other" }, Col(f, "sequences", "sequence_id").OrderBy(s => s));
        Assert.Equal(new[] { "OLD" }, Col(f, "exercises", "code"));
        Assert.Equal(new[] { "OLDP" }, Col(f, "O2ring_phases", "code"));
        Assert.Contains(f.Lines(), l => l.StartsWith("Plan update: "));
    }

    [Fact]
    public void A_rewrite_that_fails_half_way_keeps_the_whole_stored_programme()
    {
        using var f = new ServerFixture();
        OldProgramme(f);
        // The descriptions are written after the old programme is deleted: make that write fail.
        using (var cmd = f.Db.dbcon!.CreateCommand())
        {
            cmd.CommandText = "DROP TABLE exer_descs";
            cmd.ExecuteNonQuery();
        }
        f.Server.Answer(ScriptedAnswer.Json(200, Programme));
        Assert.True(Sync(f));
        // The old rows are back in four tables although the rewrite had got past its deletes, so
        // the deletes and the failed write must be undone together.
        Assert.Equal(new[] { "57old", "58other" }, Col(f, "sequences", "sequence_id").OrderBy(s => s));
        Assert.Equal(new[] { "57old0" }, Col(f, "seq_sessions", "session_id"));
        Assert.Equal(new[] { "OLD" }, Col(f, "exercises", "code"));
        Assert.Equal(new[] { "OLDP" }, Col(f, "O2ring_phases", "code"));
        Assert.Contains(f.Lines(), l => l.StartsWith("Plan update failed, the stored programme is kept: "));
    }

    /// <summary>
    /// The recorded path has no host, so a dummy one is put in front to make it a valid Uri.
    /// ParseQueryString undoes the escaping and reads a bare "+" as a space.
    /// </summary>
    private static string? PatientId(string path) =>
        System.Web.HttpUtility.ParseQueryString(new Uri("http://h" + path).Query)["patient_id"];

    /// <summary>
    /// Both ids break if they are not escaped: the "+" would come back as a space, and the "&amp;"
    /// would cut the second id down to "a".
    /// </summary>
    [Theory]
    [InlineData("anna+rehab@example.com")]
    [InlineData("a&b=c@example.com")]
    public void The_account_id_reaches_the_server_as_typed(string uid)
    {
        using var f = new ServerFixture();
        f.Server.Answer(ScriptedAnswer.Json(200, "[]"));
        Assert.True(Sync(f, uid));
        var req = Assert.Single(f.Server.Requests);
        Assert.Equal(uid, PatientId(req.Path));
        // The fixture starts with User.uid as null, so the sync itself must have set it.
        Assert.Equal(uid, User.uid);
    }

    [Fact]
    public void A_single_object_is_one_programme_and_an_empty_list_removes_the_programme()
    {
        using var f = new ServerFixture();
        OldProgramme(f);
        // The object is not wrapped in an array and the status is 201, and both must be accepted.
        // With dates a and b the sequence id becomes 57ab.
        f.Server.Answer(ScriptedAnswer.Json(201, "{\"date_from\":\"a\",\"date_to\":\"b\",\"sessions\":[]}"));
        Assert.True(Sync(f));
        Assert.Equal(new[] { "57ab", "58other" }, Col(f, "sequences", "sequence_id").OrderBy(s => s));

        // Both syncs post the same body, so the buffer is emptied to give the guard nothing to
        // match.
        BufferClass.buffer.Clear();
        f.Server.Answer(ScriptedAnswer.Json(200, "[]"));
        Assert.True(Sync(f));
        // An empty list is a valid answer meaning no programme, so the rows of patient 57 go,
        // unlike after a failed answer.
        Assert.Equal(new[] { "58other" }, Col(f, "sequences", "sequence_id"));
    }

    [Fact]
    public void A_sync_whose_body_the_guard_holds_still_ends_the_sign_in()
    {
        using var f = new ServerFixture();
        OldProgramme(f);
        // This is the very body a sync posts, so the guard takes the coming request for a repeat.
        BufferClass.buffer.Enqueue("{}");
        Assert.True(Sync(f));
        Assert.Equal(0, f.Server.Count);
        Assert.Equal(new[] { "57old", "58other" }, Col(f, "sequences", "sequence_id").OrderBy(s => s));
        // The buffer is emptied even though nothing was sent, so a later sync is not held back by
        // the same entry.
        Assert.Empty(BufferClass.buffer);
        Assert.Contains(f.Lines(), l => l.StartsWith("Plan update: not sent, the same request was sent a moment ago"));
    }
    [Fact]
    public void Members_the_server_leaves_null_are_read_as_empty_and_the_programme_is_still_written()
    {
        using var f = new ServerFixture();
        OldProgramme(f);
        // Optional numbers and flags come as null: the programme must still arrive, not be refused whole.
        f.Server.Answer(ScriptedAnswer.Json(200, @"[{""patient_xp"":null,""date_from"":""2024-01-08"",""date_to"":null,
            ""session_done"":null,""last_session_date"":null,""sessions"":[{""sequence_type"":""home"",""session_number"":1,
            ""trunk_only"":null,""duration"":null,""code"":""S-A"",""warm_up_time"":null,""cool_down_time"":null,""message_before"":null,
            ""personal_sequences_exercises"":[{""code"":""E1"",""difficulty"":null,""order"":1,""group_id"":null,""show_side"":null,""sets"":3,
              ""phases"":[{""code"":""P0"",""duration"":60,""heart_rate_min_perc"":null,""heart_rate_max_perc"":null,""heart_rate_min"":null,
                ""heart_rate_max"":null,""effort_max"":null,""effort_min"":null}]}]}]}]"));
        Assert.True(Sync(f));

        // An open-ended programme has no end date.
        Assert.Equal(new[] { "572024-01-08", "58other" }, Col(f, "sequences", "sequence_id").OrderBy(s => s));
        var session = Assert.Single(f.Db.Get("seq_sessions", new[] { "session_id", "trunk_only", "duration", "warm_up_time" }));
        // A null date_to adds nothing to the id, so 57 and 2024-01-08 plus session position 0 give
        // 572024-01-080. Null numbers and flags are stored as 0.
        Assert.Equal(("572024-01-080", "0", "0", "0"), (session["session_id"], session["trunk_only"], session["duration"], session["warm_up_time"]));
        var exercise = Assert.Single(f.Db.Get("exercises", new[] { "code", "sets", "division", "difficulty" }));
        // The null group_id becomes division 0, while the null difficulty, whose code is text,
        // becomes empty.
        Assert.Equal(("E1", "3", "0", ""), (exercise["code"], exercise["sets"], exercise["division"], exercise["difficulty"]));
        var phase = Assert.Single(f.Db.Get("O2ring_phases", new[] { "code", "duration", "heart_rate_min" }));
        Assert.Equal(("P0", "60", "0"), (phase["code"], phase["duration"], phase["heart_rate_min"]));
    }
}
