/*
 * Posts exercise, daily, cardio and other result bodies to a started server and checks each answer
 * against what is then in the received table. A client may send a result again, for example after
 * a lost answer: the first post gives Created, the repeat gives OK and adds no row. Daily and
 * cardio sequences go further and keep one row per session, which a later form replaces. Rep and
 * Daily build the bodies and Kept counts rows by kind. Bodies that are refused must leave the
 * table empty.
 */
using System.Net;
using System.Text.Json;

namespace MiravonHome.Server.Tests;

public class ResultTests
{
    /// <summary>
    /// The msgHash tells results apart: the same value is a repeat, another value a new result.
    /// Some numbers are in quotes, and work_samples is a string whose list ends in a comma, so the
    /// server has to cope with both.
    /// </summary>
    private static string Rep(string msgHash, string patient = "1") =>
        "{\"patient_id\": \"" + patient + "\",\"execution_date\": \"2026-12-26\",\"session_id\": \"S1\",\"code\": \"KNEE_EXTENSION_SIT\",\"duration\": 60," +
        "\"is_home\": 1,\"repetitions_todo\": 8,\"repetitions_done\": 7,\"score\": 81.5,\"sequence_code\": \"KNEE_EXTENSION_SIT\",\"set_todo\": 2," +
        "\"side\": \"right\",\"state\": \"completed\",\"work_ideal\": 45,\"work_parameter\": \"ANGLE_SAGITTAL\",\"set_counter\": \"1\",\"pain_value\": 0," +
        "\"max_angle\": 52,\"work_samples\": \"[12,15,18,]\",\"order\": \"1\",\"msg_hash\": \"" + msgHash + "\"}";

    /// <summary>
    /// Patient, date and session S1 are fixed, so bodies made here belong to one session. The hash,
    /// score, xp and token vary, so a test can tell which form was kept.
    /// </summary>
    private static string Daily(string msgHash, int totalScore, int xp, string token) =>
        "{\"patient_id\": \"1\",\"execution_date\": \"2026-12-26T09:00:00Z\",\"session_id\": \"S1\",\"total_score\": " + totalScore + ",\"is_home\": 1," +
        "\"duration\": 95.5,\"has_pain\": 0,\"patient_xp\": " + xp + ",\"exercises_todo\": \"3\",\"estimated_duration\": \"900\",\"real_duration\": \"97.25\"," +
        "\"msg_hash\": \"" + msgHash + "\",\"token\": \"" + token + "\",\"simplified\": 0,\"sequence_exercises\": \"\"}";

    /// <summary>
    /// The kind is that of the result and not of the address: results/home_rep_result and
    /// results/rep_result both count as rep_result.
    /// </summary>
    private static long Kept(ClinicFixture f, string kind) => f.Count("SELECT COUNT(*) FROM received WHERE kind = $0", kind);

    [Fact]
    public async Task An_exercise_result_sent_again_is_stored_once_and_a_new_one_beside_it()
    {
        await using var f = await ClinicFixture.Start();
        var t = await f.SignInLink();
        var first = await f.Post("results/home_rep_result", Rep("1766740000000.25"), t);
        Assert.Equal(HttpStatusCode.Created, first.answer.StatusCode);
        var again = await f.Post("results/home_rep_result", Rep("1766740000000.25"), t);
        Assert.Equal(HttpStatusCode.OK, again.answer.StatusCode);
        // The repeat must answer the id of the row already stored, so a client that missed the
        // first answer ends up with the same id.
        Assert.Equal(JsonDocument.Parse(first.body).RootElement.GetProperty("id").GetInt64(), JsonDocument.Parse(again.body).RootElement.GetProperty("id").GetInt64());
        Assert.Equal(1, Kept(f, "rep_result"));
        // Nothing but msg_hash differs from the first body, and that alone makes it a second
        // result: the same exercise with the same values can be done twice.
        Assert.Equal(HttpStatusCode.Created, (await f.Post("results/home_rep_result", Rep("1766740099000.5"), t)).answer.StatusCode);
        Assert.Equal(2, Kept(f, "rep_result"));
        Assert.NotNull(ClinicFixture.Header(first.answer, "access-token"));
    }

    [Fact]
    public async Task The_daily_sequence_keeps_its_latest_form_per_session_and_answers_patient_id_and_xp()
    {
        await using var f = await ClinicFixture.Start();
        var t = await f.SignInLink();
        // This early form has no score, duration or xp and must still be accepted. The fuller form
        // below has the same patient and session.
        var shortForm = "{\"patient_id\": \"1\",\"execution_date\": \"2026-12-26T09:00:00Z\",\"session_id\": \"S1\",\"is_home\": 1,\"msg_hash\": \"1000.5\",\"token\": \"AAAAAAAAAAAAAAAAAAAA\",\"simplified\": 0,\"sequence_exercises\": \"\"}";
        Assert.Equal(HttpStatusCode.Created, (await f.Post("results/home_daily_sequence", shortForm, t)).answer.StatusCode);
        var (a, body) = await f.Post("results/home_daily_sequence", Daily("2000.5", 80, 140, "BBBBBBBBBBBBBBBBBBBB"), t);
        // Created, although the session already has a row: the fuller form is new content. That it
        // replaced the first one shows in the row count further down.
        Assert.Equal(HttpStatusCode.Created, a.StatusCode);
        using (var doc = JsonDocument.Parse(body))
        {
            Assert.Equal(1, doc.RootElement.GetProperty("patient_id").GetInt32());
            Assert.Equal(140, doc.RootElement.GetProperty("patient").GetProperty("xp").GetInt32());
            // The body sent 95.5 and the answer has a whole number, 96, so the value is rounded
            // and not cut to 95.
            Assert.Equal(96, doc.RootElement.GetProperty("duration").GetInt32());
            // Sent as the number 1 and answered as a JSON true.
            Assert.Equal(JsonValueKind.True, doc.RootElement.GetProperty("is_home").ValueKind);
        }
        // A later rewrite, then the older form arriving late (a retry): the later one stays.
        await f.Post("results/home_daily_sequence", Daily("3000.5", 85, 190, "CCCCCCCCCCCCCCCCCCCC"), t);
        var late = await f.Post("results/home_daily_sequence", Daily("2000.5", 80, 140, "BBBBBBBBBBBBBBBBBBBB"), t);
        Assert.True(late.answer.IsSuccessStatusCode);
        // The late form carries 140, but the answer reports the 190 of the form that was kept, so
        // the client learns the current value and not an echo of its own.
        Assert.Equal(190, JsonDocument.Parse(late.body).RootElement.GetProperty("patient").GetProperty("xp").GetInt32());
        Assert.Equal(1, Kept(f, "daily_sequence"));
        // The token of repeated letters marks the form. Finding the C's shows that the stored body
        // is the one sent with 3000.5, untouched by the late one.
        var kept = f.Server.Store.Read(u => u.Text("SELECT body FROM received WHERE kind = 'daily_sequence'"))!;
        Assert.Contains("CCCCCCCCCCCCCCCCCCCC", kept);
        // The session counts once in the programme, whatever the number of rewrites.
        Assert.Equal(1, f.Count("SELECT session_done FROM programmes WHERE patient_id = 1"));
    }

    /// <summary>
    /// These bodies strain the reader in different ways. The second has NaN as a score, the third
    /// has Infinity and a comma before the closing brace, none of which strict JSON allows. The
    /// fourth nests its result in results_home and names the patient in the query. The first and
    /// the fourth carry a token and no msg_hash, and a repeat of them must be recognised all the
    /// same.
    /// </summary>
    [Theory]
    [InlineData("results/home_activity_jump_result", "{\"code\": \"JUMP\",\"session_id\": \"S1\",\"duration\": 12.5,\"duration_todo\": 30,\"execution_date\": \"2026-12-26\",\"token\": \"1766740000000.5\",\"is_home\": \"1\",\"order\": \"3\",\"pain_value\": 0,\"repetitions_done\": 4,\"repetitions_todo\": 5,\"set\": 1,\"score\": 80,\"sequence_code\": \"JUMP\",\"side\": \"none\",\"state\": \"completed\",\"patient_id\": \"1\"}", "activity_jump_result")]
    [InlineData("results/home_bal_result", "{\"patient_id\": \"1\",\"execution_date\": \"2026-12-26\",\"session_id\": \"S1\",\"code\": \"BALANCE_SINGLE_LEG\",\"duration\": 30,\"is_home\": 1,\"mean_distance\": 3,\"score\": NaN,\"sequence_code\": \"BALANCE_SINGLE_LEG\",\"set_todo\": 1,\"side\": \"none\",\"state\": \"interrupted\",\"pain_value\": 0,\"set_counter\": 1,\"x_samples\": \"[]\",\"y_samples\": \"[]\",\"order\": \"3\",\"msg_hash\": \"1766740000000.5\"}", "bal_result")]
    [InlineData("results/rep_result", "{\"patient_id\": \"1\",\"execution_date\": \"2026-12-26\",\"session_id\": \"S1\",\"code\": \"X\",\"duration\": 60,\"is_home\": 0,\"repetitions_todo\": 8,\"repetitions_done\": 0,\"score\": Infinity,\"sequence_code\": \"X\",\"set_todo\": 1,\"side\": \"right\",\"state\": \"skipped\",\"work_ideal\": 45,\"work_parameter\": \"ANGLE_FRONTAL\",\"set_counter\": \"1\",\"pain_value\": 0,\"max_angle\": 0,\"work_samples\": \"[]\",\"order\": \"1\",\"msg_hash\": \"1\",}", "rep_result")]
    [InlineData("results/home_sanvorix_result?patient_id=1", "{\"results_home\":{\"code\": \"OX\",\"session_id\": \"S1\",\"duration\": 1200,\"execution_date\": \"2026-12-26\",\"token\": \"QWERTYUIOPASDFGHJKLZ\",\"is_home\": 1,\"order\": 1,\"pain_value\": 0,\"set\": 1,\"score\": 2000,\"sequence_code\": \"placeholder\"},\"side\": \"none\",\"state\": \"completed\",\"effort\": [],\"heart_rate\": {},\"oxygen_saturation\": {}}", "sanvorix_result")]
    public async Task The_result_bodies_are_taken_as_the_application_writes_them_and_kept_once(string path, string body, string kind)
    {
        await using var f = await ClinicFixture.Start();
        var t = await f.SignInLink();
        var (a, text) = await f.Post(path, body, t);
        // Uses Assert.True with the answer's text, so a failure shows the server's message and not
        // just the status.
        Assert.True(a.StatusCode == HttpStatusCode.Created, text);
        Assert.Equal(HttpStatusCode.OK, (await f.Post(path, body, t)).answer.StatusCode);
        Assert.Equal(1, Kept(f, kind));
    }

    [Fact]
    public async Task Cardio_results_and_sequences_are_taken_at_the_address_without_app()
    {
        await using var f = await ClinicFixture.Start();
        var t = await f.SignInLink();
        // The cardio addresses lie directly under /api/v1/, outside the base that f.Post puts in
        // front, so the full address is built here and goes through f.Send.
        var root = f.Server.Origin + "/api/v1/";
        var result = "{\"result\": {\"code\": \"BIKE\",\"session_id\": \"H1\",\"patient_id\": \"1\",\"duration\": \"300\",\"expected_duration\": \"300\",\"execution_date\": \"2026-12-26T10:00:00Z\",\"order\": \"1\",\"score\": \"81\",\"sequence_code\": \"C1\",\"side\": \"none\",\"state\": \"completed\",\"repetitions\": \"0\",\"expected_repetitions\": \"0\",\"warmup_duration\": \"0\",\"pauses\": [ ],\"heart_rate\": {\"samples\": [[90,95]],\"seconds_total\": \"300\",\"seconds_below_min\": \"0\", \"seconds_in_range\": \"300\", \"seconds_above_max\": \"0\", \"seconds_above_alert\": \"0\" },\"above_alert\": [ ],\"pain\": [ ]},\"patient_xp\": \"100\",\"sequence_duration\": \"0\",\"sequence_total_score\": \"81\"}";
        Assert.Equal(HttpStatusCode.Created, (await f.Send(HttpMethod.Post, root + "cardio/results", result, t)).answer.StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await f.Send(HttpMethod.Post, root + "cardio/results", result, t)).answer.StatusCode);
        var seq1 = "{\"sequence\": {\"execution_date\": \"2026-12-26T10:00:00Z\",\"session_id\": \"H1\",\"session_number\": \"1\",\"total_score\": \"81\",\"duration\": \"300\",\"has_pain\": \"0\",\"patient_xp\": \"0\" }}";
        // The duration is the one "300" in quotes in seq1, so seq2 is the same session with a
        // duration of 600. The changed body gets Created and takes the place of the first, while
        // the same body sent once more gets OK.
        var seq2 = seq1.Replace("\"300\"", "\"600\"");
        Assert.Equal(HttpStatusCode.Created, (await f.Send(HttpMethod.Post, root + "cardio/sequences", seq1, t)).answer.StatusCode);
        Assert.Equal(HttpStatusCode.Created, (await f.Send(HttpMethod.Post, root + "cardio/sequences", seq2, t)).answer.StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await f.Send(HttpMethod.Post, root + "cardio/sequences", seq2, t)).answer.StatusCode);
        // Two posts of the result and three of the sequence must leave one row of each kind.
        Assert.Equal(1, Kept(f, "cardio_result"));
        Assert.Equal(1, Kept(f, "cardio_sequence"));
        // The quotes belong to the text looked for: the stored body keeps the duration as the
        // string that was sent.
        Assert.Contains("\"600\"", f.Server.Store.Read(u => u.Text("SELECT body FROM received WHERE kind = 'cardio_sequence'"))!);
    }

    [Fact]
    public async Task A_patient_cannot_send_a_result_for_another_patient_and_a_refusal_stores_nothing()
    {
        await using var f = await ClinicFixture.Start();
        var t = await f.SignInLink();
        // The sign-in is patient 1 and the body names patient 2, so the answer is Forbidden
        // although the body itself is well formed.
        Assert.Equal(HttpStatusCode.Forbidden, (await f.Post("results/home_rep_result", Rep("5", patient: "2"), t)).answer.StatusCode);
        Assert.Equal(0, Kept(f, "rep_result"));
        // In the clinic the clinician sends the results of their own patient.
        var clinician = await f.SignInClinician();
        // This is the body refused above, with the same msg_hash. Created and not OK shows that
        // the refusal left nothing behind that would make it look like a repeat.
        Assert.Equal(HttpStatusCode.Created, (await f.Post("results/rep_result", Rep("5", patient: "2"), clinician)).answer.StatusCode);
    }

    /// <summary>
    /// A body cut off in the middle, one with a comma missing between two fields, and plain text.
    /// The tolerance that lets NaN or a trailing comma through must not stretch to these.
    /// </summary>
    [Theory]
    [InlineData("{\"patient_id\": \"1\", \"session_id\": ")]
    [InlineData("{\"patient_id\": \"1\" \"session_id\": \"S\"}")]
    [InlineData("not json")]
    public async Task A_malformed_body_gets_a_message_and_changes_nothing(string body)
    {
        await using var f = await ClinicFixture.Start();
        var t = await f.SignInLink();
        var (a, text) = await f.Post("results/home_daily_sequence", body, t);
        Assert.Equal(HttpStatusCode.BadRequest, a.StatusCode);
        Assert.Contains("not JSON", text);
        Assert.Equal(0, Kept(f, "daily_sequence"));
    }

    [Fact]
    public async Task A_body_over_the_bound_is_refused()
    {
        await using var f = await ClinicFixture.Start();
        var t = await f.SignInLink();
        // The filler alone is MaxBody characters of one byte each, so the JSON around it takes the
        // body just over the bound.
        var huge = "{\"patient_id\": \"1\", \"work_samples\": \"" + new string('1', MiravonHome.Server.Http.ApiPipeline.MaxBody) + "\"}";
        // The server answers 413 without reading the rest; the client may see that answer or the closed connection.
        try
        {
            var (a, _) = await f.Post("results/home_rep_result", huge, t);
            Assert.Equal(HttpStatusCode.RequestEntityTooLarge, a.StatusCode);
        }
        catch (HttpRequestException) { }
        // Holds for both outcomes. When the client saw nothing but a closed connection, this is
        // the check that decides the test.
        Assert.Equal(0, Kept(f, "rep_result"));
    }
    /// <summary>
    /// Several rows take a good body from Rep or Daily and spoil one field with Replace. Replace
    /// changes nothing when its text is not found, so a change to the spacing or values in those
    /// helpers must be followed here, or the row sends the body unspoiled. Paths with "../cardio"
    /// step up from the API base to /api/v1/. Where the expected text has quotes in it, the message
    /// must name the field in quotes.
    /// </summary>
    public static TheoryData<string, string, string> NotResults => new()
    {
        // path, body, what the refusal says
        { "results/home_rep_result", "", "empty" },
        { "results/home_rep_result", "   ", "empty" },
        { "results/home_rep_result", "{}", "empty object" },
        { "results/home_daily_sequence", "{}", "empty object" },
        { "results/home_rep_result", "[1, 2]", "JSON object" },
        { "results/home_rep_result", "\"text\"", "JSON object" },
        { "results/home_rep_result", Rep("7").Replace("\"patient_id\": \"1\"", "\"patient_id\": {\"id\": 1}"), "patient_id" },
        { "results/home_bal_result", Rep("7").Replace("\"patient_id\": \"1\"", "\"patient_id\": [1]"), "patient_id" },
        { "results/home_rep_result", Rep("7").Replace("\"duration\": 60", "\"duration\": \"abc\""), "\"duration\"" },
        { "results/home_rep_result", Rep("7").Replace("\"score\": 81.5", "\"score\": {}"), "\"score\"" },
        { "results/home_rep_result", Rep("7").Replace("\"session_id\": \"S1\",", ""), "session" },
        { "results/home_daily_sequence", Daily("1", 80, 100, "T").Replace("\"total_score\": 80", "\"total_score\": \"lots\""), "\"total_score\"" },
        { "results/home_activity_jump_result", "{\"code\": \"JUMP\",\"session_id\": \"S1\",\"duration\": [1]}", "\"duration\"" },
        { "results/home_sanvorix_result?patient_id=1", "{\"results_home\": {\"session_id\": \"S1\", \"duration\": \"long\"}}", "\"duration\"" },
        { "results/home_sanvorix_result?patient_id=1", "{\"results_home\": []}", "results_home" },
        { "../cardio/results", "{\"result\": {\"session_id\": \"H1\", \"patient_id\": {}}}", "patient_id" },
        { "../cardio/results", "{\"patient_xp\": \"100\"}", "\"result\"" },
        { "../cardio/sequences", "{\"sequence\": {\"session_id\": \"H1\", \"duration\": \"abc\"}}", "\"duration\"" },
        { "statistics/create_statistic", "", "empty" },
    };

    [Theory, MemberData(nameof(NotResults))]
    public async Task A_body_that_cannot_be_a_result_is_refused_with_a_message_and_nothing_is_stored(string path, string body, string message)
    {
        await using var f = await ClinicFixture.Start();
        // Signs in first, so the refusal is due to the body and not to a missing session.
        var t = await f.SignInLink();
        var (a, text) = await f.Post(path, body, t);
        Assert.Equal(HttpStatusCode.BadRequest, a.StatusCode);
        // GetProperty throws if the answer has no errors, and so does the index below if the list
        // is empty, so an answer without a message fails the test as well.
        var errors = JsonDocument.Parse(text).RootElement.GetProperty("errors");
        Assert.Contains(message, errors[0].GetString());
        // Counts over all kinds, unlike Kept, so a body stored under an unexpected kind would be
        // noticed too.
        Assert.Equal(0, f.Count("SELECT COUNT(*) FROM received"));
    }
}
