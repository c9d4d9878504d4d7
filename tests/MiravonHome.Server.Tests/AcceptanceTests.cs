/*
 * Starts a server for each row, signs in as the kind of account the row names and posts the body
 * with its tokens. A status of 200 or 201 counts as taken.
 */
using System.Net;

namespace MiravonHome.Server.Tests;

/// <summary>Bodies the application can send in its corner cases are taken: a refused post would be queued by the
/// tablet and retried for ever, holding up the results behind it.</summary>
public class AcceptanceTests
{
    /// <summary>
    /// The rows cover empty strings where an id, list or hash would stand, a completely empty body,
    /// an empty symptom list and a six-character password. The first word picks the account, since
    /// the paths belong to different kinds of user.
    /// </summary>
    [Theory]
    [InlineData("link", "results/home_daily_sequence", "{\"patient_id\": \"1\",\"execution_date\": \"2026-12-26T09:00:00Z\",\"session_id\": \"\",\"is_home\": 1,\"msg_hash\": \"1\",\"token\": \"T\",\"simplified\": 0,\"sequence_exercises\": \"\"}")]
    [InlineData("link", "calls/close", "{\"channel\":\"\"}")]
    [InlineData("link", "link_users/create_request", "{\"request\":\"\"}")]
    [InlineData("link", "link_users/send_answers", "{\"questionnaire_id\":\"1\",\"answers_date\":\"2026-12-26\",\"answers\":\"\"}")]
    [InlineData("link", "link_users/accept_privacy_consent", "")]
    [InlineData("link", "link_users/accept_privacy_consent", "{\"privacy_consent_actions\":[{\"action_id\":\"99\",\"value\":\"True\"}]}")]
    [InlineData("clinician", "home_users/accept_notification", "{\"notification_type\":\"triage_warning_after_session\",\"session_notification_hash\":\"\",\"notification_symptoms\":[]}")]
    [InlineData("home", "home_users/change_password.json", "{\"password\":\"six666\"}")]
    [InlineData("clinician", "statistics/create_statistic", "{\"session\": 3, \"disconnection\": 0, \"scan_tries\": 1, \"connection_tries\": 1, \"uuid\": \"0f8fad5b-d9cb-469f-a165-70867728950e\"}")]
    public async Task A_corner_case_body_of_the_application_is_taken(string who, string path, string body)
    {
        await using var f = await ClinicFixture.Start();
        // The last arm takes `clinician`, and would also take a misspelt word.
        var t = who switch { "link" => await f.SignInLink(), "home" => await f.SignInHome(), _ => await f.SignInClinician() };
        var (a, text) = await f.Post(path, body, t);
        // The status and the answer's text go into the failure message, so a refused row shows its
        // reason.
        Assert.True(a.StatusCode is HttpStatusCode.OK or HttpStatusCode.Created, (int)a.StatusCode + " " + text);
    }
}
