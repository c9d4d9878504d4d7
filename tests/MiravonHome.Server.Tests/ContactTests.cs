/*
 * Checks what patients send to the clinic and read back from it: consent, questionnaires,
 * notifications, triage warnings, messages and call control. Each test starts its own
 * ClinicFixture, signs in, posts hand-written JSON and then compares the status with the rows left
 * in the received or patients table. Many tests send the same body twice, because a repeat must be
 * accepted without being stored or logged again. No state passes between tests, so each count
 * starts from the seeded store.
 */
using System.Net;
using System.Text.Json;
using MiravonHome.Server.Seed;

namespace MiravonHome.Server.Tests;

public class ContactTests
{
    [Fact]
    public async Task Consent_is_fetched_for_the_signed_in_patient_and_accepting_the_mandatory_action_signs_it()
    {
        await using var f = await ClinicFixture.Start();
        var home = await f.SignInHome();
        // The home patient's tokens are used on a link_users path, so this also shows that the
        // prefix does not tie the call to link accounts.
        var (a, body) = await f.Get("link_users/retrieve_privacy_consent.json", home);
        Assert.Equal(HttpStatusCode.OK, a.StatusCode);
        using var doc = JsonDocument.Parse(body);
        // The order matters from here on: the first action is the mandatory one and starts out not
        // accepted.
        var actions = doc.RootElement.GetProperty("actions").EnumerateArray().ToList();
        Assert.Equal(2, actions.Count);
        Assert.True(actions[0].GetProperty("mandatory").GetBoolean());
        Assert.False(actions[0].GetProperty("action_value").GetBoolean());

        // The ids are taken from the answer, while the values go as the strings "True" and
        // "False", not as JSON booleans. Only the mandatory action is accepted, which has to be
        // enough to sign.
        var accept = "{\"privacy_consent_actions\":[{\"action_id\":\"" + actions[0].GetProperty("id").GetInt64() + "\",\"value\":\"True\"},{\"action_id\":\"" + actions[1].GetProperty("id").GetInt64() + "\",\"value\":\"False\"}]}";
        Assert.Equal(HttpStatusCode.OK, (await f.Post("link_users/accept_privacy_consent", accept, home)).answer.StatusCode);
        // The sign-in answer reports signed_consent, so a second sign-in is the way to see the
        // stored state; its new tokens also serve the next post.
        var (again, text) = await f.Post("home_users/auth/sign_in.json", ClinicFixture.SignInBody(DemoClinic.HomePatientEmail, DemoClinic.HomePatientPassword));
        Assert.True(JsonDocument.Parse(text).RootElement.GetProperty("signed_consent").GetBoolean());
        // The older form numbers the two actions 1 and 2.
        Assert.Equal(HttpStatusCode.OK, (await f.Post("home_users/accept_consent", "{\"actions\":[{\"id\":\"1\",\"value\":\"False\"},{\"id\":\"2\",\"value\":\"True\"}]}", ClinicFixture.TokensOf(again))).answer.StatusCode);
        // The last post refused action 1, the mandatory one, and accepted action 2. That has to
        // take the signature back, so the column returns to 0 for the patient with id 2.
        Assert.Equal(0, f.Count("SELECT signed_consent FROM patients WHERE id = 2"));
    }

    [Fact]
    public async Task Questionnaire_answers_are_kept_once_and_the_answered_questionnaire_is_no_longer_offered()
    {
        await using var f = await ClinicFixture.Start();
        var t = await f.SignInLink();
        var (a, polls) = await f.Get("link_users/get_polls", t);
        Assert.Equal(HttpStatusCode.OK, a.StatusCode);
        // The answer is an array whose first element holds the questionnaires; the same path is
        // read again after answering.
        var q = JsonDocument.Parse(polls).RootElement[0].GetProperty("questionnaires")[0];
        Assert.Equal(1, q.GetProperty("questionnaire_id").GetInt32());
        Assert.Equal("number", q.GetProperty("questions")[0].GetProperty("type").GetString());

        var answers = "{\"questionnaire_id\":\"1\",\"answers_date\":\"2026-12-26\",\"answers\":\"1:3;2:20;\"}";
        // The first post creates the row and gets 201; the identical second one gets 200 and must
        // add nothing, so the count below stays at 1.
        Assert.Equal(HttpStatusCode.Created, (await f.Post("link_users/send_answers", answers, t)).answer.StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await f.Post("link_users/send_answers", answers, t)).answer.StatusCode);
        Assert.Equal(1, f.Count("SELECT COUNT(*) FROM received WHERE kind = 'answers'"));
        // The outer element is still there after answering; only its questionnaires list has
        // become empty.
        var after = JsonDocument.Parse((await f.Get("link_users/get_polls", t)).body).RootElement[0].GetProperty("questionnaires");
        Assert.Equal(0, after.GetArrayLength());
    }

    [Fact]
    public async Task Notifications_reach_the_store_under_either_patient_prefix_once_per_day_and_body()
    {
        await using var f = await ClinicFixture.Start();
        var link = await f.SignInLink();
        // One constant body posted twice is the same notification on the same day, so the answers
        // are 201 and then 200.
        const string body = "{\"patient_id\":\"1\",\"notification_type\":\"no_today_session\"}";
        Assert.Equal(HttpStatusCode.Created, (await f.Post("home_users/accept_notification", body, link)).answer.StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await f.Post("home_users/accept_notification", body, link)).answer.StatusCode);
        var triage = "{\"notification_type\":\"triage_warning_before_session\",\"session_notification_hash\":\"H\",\"notification_symptoms\":[{\"code\":\"SWELLING\",\"value\":true}]}";
        Assert.Equal(HttpStatusCode.Created, (await f.Post("link_users/accept_notification", triage, link)).answer.StatusCode);
        // Three posts leave two rows: one for the repeated no_today_session body and one for the
        // triage warning sent under the other prefix.
        Assert.Equal(2, f.Count("SELECT COUNT(*) FROM received WHERE kind = 'notification'"));
    }

    /// <summary>
    /// The rows cover an empty list, null, a value given as the string "true" instead of a boolean,
    /// an entry without a code, and an entry that is a bare string. Between them they use all three
    /// triage types.
    /// </summary>
    [Theory]
    [InlineData("triage_warning_during_session", "[]")]
    [InlineData("triage_warning_after_session", "null")]
    [InlineData("triage_warning_after_session", "[{\"code\":\"SWELLING\",\"value\":\"true\"}]")]
    [InlineData("triage_warning_after_session", "[{\"value\":true}]")]
    [InlineData("triage_warning_before_session", "[\"SWELLING\"]")]
    public async Task A_triage_warning_of_another_shape_is_refused_and_not_kept(string type, string symptoms)
    {
        await using var f = await ClinicFixture.Start();
        var link = await f.SignInLink();
        // symptoms is pasted in as raw JSON without quotes, which is how a row can supply null or
        // an array.
        var body = "{\"notification_type\":\"" + type + "\",\"session_notification_hash\":\"H\",\"notification_symptoms\":" + symptoms + "}";
        Assert.Equal((HttpStatusCode)422, (await f.Post("link_users/accept_notification", body, link)).answer.StatusCode);
        // Counting rows as well as checking the 422 shows that the refusal happens before anything
        // is stored.
        Assert.Equal(0, f.Count("SELECT COUNT(*) FROM received WHERE kind = 'notification'"));
    }

    [Fact]
    public async Task A_triage_warning_is_logged_for_the_clinician_once_with_the_ticked_symptoms()
    {
        await using var f = await ClinicFixture.Start();
        var link = await f.SignInLink();
        // SWELLING is sent with false so that the log line can prove it lists only symptoms whose
        // value is true, in the order sent. The body has no patient_id, so the patient 1 in the
        // expected text has to come from the signed-in account.
        var triage = "{\"notification_type\":\"triage_warning_after_session\",\"session_notification_hash\":\"S1\",\"notification_symptoms\":" +
                     "[{\"code\":\"SWELLING\",\"value\":false},{\"code\":\"DIZZINESS\",\"value\":true},{\"code\":\"SHORT_BREATH\",\"value\":true}]}";
        Assert.Equal(HttpStatusCode.Created, (await f.Post("link_users/accept_notification", triage, link)).answer.StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await f.Post("link_users/accept_notification", triage, link)).answer.StatusCode);
        // The log is read straight after the answers without waiting, so the server has to log the
        // warning before it answers. Two posts and a single matching line show that the repeat is
        // not logged.
        var warnings = f.Log.Where(l => l.text.Contains("Triage warning", StringComparison.Ordinal)).ToList();
        var (level, text) = Assert.Single(warnings);
        Assert.Equal(Microsoft.Extensions.Logging.LogLevel.Warning, level);
        Assert.Equal("CLINIC SERVER - Triage warning after the session from patient 1, session S1: DIZZINESS, SHORT_BREATH", text);
    }

    [Fact]
    public async Task Messages_carry_the_avatar_path_at_the_server_origin_and_symptoms_come_in_the_asked_language()
    {
        await using var f = await ClinicFixture.Start();
        var t = await f.SignInLink();
        var (a, body) = await f.Post("link_users/home_personal_sentences", "{\"patient_id\":\"1\"}", t);
        Assert.Equal(HttpStatusCode.OK, a.StatusCode);
        var m = Assert.Single(JsonDocument.Parse(body).RootElement.EnumerateArray());
        Assert.Equal(1, m.GetProperty("patient_id").GetInt32());
        var thumb = m.GetProperty("professional").GetProperty("avatar").GetProperty("thumb").GetProperty("url").GetString()!;
        // The address is a path starting with a slash, so a client has to put the server's origin
        // in front of it.
        Assert.StartsWith("/", thumb);
        // The link account belongs to patient 1; asking for patient 2 is refused with 403 even
        // though the tokens are valid.
        Assert.Equal(HttpStatusCode.Forbidden, (await f.Post("link_users/home_personal_sentences", "{\"patient_id\":\"2\"}", t)).answer.StatusCode);

        // The language is asked for with the short code el, where the translation files use el-GR.
        var (s, symptoms) = await f.Get("link_users/symptoms/?moment=after&locale=el", t);
        Assert.Equal(HttpStatusCode.OK, s.StatusCode);
        Assert.Contains("Ζάλη", JsonDocument.Parse(symptoms).RootElement.GetProperty("symptoms").EnumerateArray().Select(x => x.GetProperty("translation").GetString()));
    }

    [Theory]
    [InlineData("calls/answer")]
    [InlineData("calls/hangup")]
    [InlineData("calls/close")]
    public async Task Call_control_posts_are_answered_and_kept_once_per_channel(string path)
    {
        await using var f = await ClinicFixture.Start();
        var t = await f.SignInLink();
        // Both posts get 200 here, not 201 and then 200, so only the row count can show that the
        // repeat was not kept.
        Assert.Equal(HttpStatusCode.OK, (await f.Post(path, "{\"channel\":\"room-7\"}", t)).answer.StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await f.Post(path, "{\"channel\":\"room-7\"}", t)).answer.StatusCode);
        // In LIKE the underscore matches any one character and the percent sign the rest, so one
        // query finds the row whichever of the three paths stored it. Each path runs on its own
        // server, hence exactly 1.
        Assert.Equal(1, f.Count("SELECT COUNT(*) FROM received WHERE kind LIKE 'call_%'"));
    }
}
