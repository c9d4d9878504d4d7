/*
 * Supplies the clinic's side of the login tests as a table from request path to answer. The
 * constructor fills the table with defaults and hooks it to the server, whose handler looks the
 * path up at each request. A test can therefore replace an entry at any time, even with the scene
 * open, and the next request gets the new answer.
 */
using Fixtures;

namespace MiravonHome.Tests.Accounts;

/// <summary>
/// The clinic as the login scene meets it, answered by path on the scripted server: no update, translation versions
/// whose files the tablet has, a code account "DEMO42", an e-mail patient and a clinician, the consent, an empty plan.
/// Each answer can be replaced by the test.
/// </summary>
public sealed class LoginScript
{
    public const string Code = "DEMO42";
    public const string LinkEmail = "DEMO42@link.miravonhome.app";
    public const string Clinician = "doc@clinic.org";
    public const string Patient = "anna@home.org";

    /// <summary>
    /// The keys are paths without the query string, since the handler cuts that off before the
    /// lookup.
    /// </summary>
    public readonly Dictionary<string, Func<RecordedRequest, ScriptedAnswer>> Answers = new();

    /// <summary>
    /// Builds the body of a successful sign-in. The signed flag decides whether the consent is
    /// asked for, and the patient's e-mail is lower-cased while the account's keeps its case, so
    /// code comparing the two has to allow for that.
    /// </summary>
    public static string Answer(string email, bool signedConsent, int id = 57, string name = "Marco", string last = "Rossi") =>
        "{\"data\":{\"id\":3,\"email\":\"" + email + "\",\"surgery_date\":\"2026-10-20\",\"patient_id\":" + id + "}," +
        "\"patient\":{\"name\":\"" + name + "\",\"lastname\":\"" + last + "\",\"email\":\"" + email.ToLowerInvariant() + "\",\"badges\":[],\"video_list\":[]}," +
        "\"professional\":{\"name\":\"Laura\",\"lastname\":\"Bianchi\",\"avatar\":\"\"},\"password_to_set\":false,\"signed_consent\":" + (signedConsent ? "true" : "false") + "}";

    /// <summary>
    /// Both actions are mandatory and start unticked. The tests expect the ids 11 and 12 in the
    /// acceptance they read back.
    /// </summary>
    public const string Consent =
        "{\"id\":1,\"name\":\"Privacy\",\"payload\":\"We keep your results.\",\"actions\":[" +
        "{\"id\":11,\"mandatory\":true,\"payload\":\"Therapy\",\"action_value\":false},{\"id\":12,\"mandatory\":true,\"payload\":\"Research\",\"action_value\":false}]}";

    public LoginScript(ScriptedHttpServer server)
    {
        Answers["/api/commons/get_update_app"] = _ => ScriptedAnswer.Json(200, "[]");
        // The hashes must equal those the tests insert in the translations table, or the scene
        // would start a download.
        Answers["/api/commons/get_version"] = _ => ScriptedAnswer.Json(200, "[{\"gen_server\":\"x\",\"gen_hash\":\"g1\",\"gen_file\":\"en-US.json\",\"exe_server\":\"x\",\"exe_hash\":\"e1\",\"exe_file\":\"en-US_exe.json\"}]");
        // The consent is unsigned here, so a code sign-in goes through the consent view by
        // default.
        Answers["/api/link_users/auth/sign_in.json"] = _ => ScriptedAnswer.Json(200, Answer(LinkEmail, false), ScriptedAnswer.Tokens(uid: LinkEmail));
        Answers["/api/link_users/retrieve_sensor.json"] = _ => ScriptedAnswer.Json(200, "{\"uuid\":\"TAB\",\"product_sensors\":[{\"bt_address\":\"D4:22:CD:00:9A:01\",\"sensor_type\":\"XSENS\",\"sensor_kit\":\"K\"}]}");
        Answers["/api/professionals/retrieve_sensor.json"] = _ => ScriptedAnswer.Json(200, "{\"product_sensors\":[]}");
        Answers["/api/link_users/retrieve_privacy_consent.json"] = _ => ScriptedAnswer.Json(200, Consent);
        Answers["/api/link_users/accept_privacy_consent"] = _ => ScriptedAnswer.Json(200, "{}");
        Answers["/api/link_users/home_personal_sequences"] = _ => ScriptedAnswer.Json(200, "[]");
        Answers["/api/home_users/home_personal_sequences"] = _ => ScriptedAnswer.Json(200, "[]");
        // The account is recognised by its e-mail anywhere in the body, and the password isn't
        // looked at. Other e-mails get a 401.
        Answers["/api/professionals/auth/sign_in.json"] = r => r.Body.Contains(Clinician)
            ? ScriptedAnswer.Json(200, Answer(Clinician, true, 0, "Laura", "Bianchi"), ScriptedAnswer.Tokens(uid: Clinician))
            : ScriptedAnswer.Json(401, "{\"errors\":[\"Invalid login credentials\"]}");
        Answers["/api/home_users/auth/sign_in.json"] = r => r.Body.Contains(Patient)
            ? ScriptedAnswer.Json(200, Answer(Patient, true, 58, "Anna", "Verdi"), ScriptedAnswer.Tokens(uid: Patient))
            : ScriptedAnswer.Json(401, "{\"errors\":[\"Invalid login credentials\"]}");
        // "/api/x?id=1" is looked up as "/api/x". A path without an entry gets a 200 with an empty
        // list, so a mistyped key shows up as missing data and not as an error.
        server.Handler = r => Answers.TryGetValue(r.Path.Split('?')[0], out var a) ? a(r) : ScriptedAnswer.Json(200, "[]");
    }
}
