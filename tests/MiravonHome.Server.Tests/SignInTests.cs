/*
 * Exercises signing in over HTTP for link, home and professional accounts, and the calls that
 * depend on the tokens handed out. Each test starts its own ClinicFixture, posts a body built by
 * SignInBody, and reads the tokens from the answer's headers; later calls send those tokens back.
 * SignInLink and SignInClinician shorten these steps where the sign-in itself is not being tested.
 * Where an answer cannot show the outcome, as with what is kept of passwords and tokens, the store
 * is queried directly.
 */
using System.Net;
using System.Text.Json;
using MiravonHome.Server.Seed;

namespace MiravonHome.Server.Tests;

public class SignInTests
{
    /// <summary>
    /// Two rows change the letter case of the e-mail, with different outcomes: demo42 in small
    /// letters must come back as LinkEmail, while Anna.Verdi must come back with the capitals that
    /// were typed. The comparison with the uid header is case-sensitive, so both forms matter.
    /// </summary>
    public static TheoryData<string, string, string, bool, string> Accounts => new()
    {
        // path, e-mail as the application sends it, password, link-code body, expected uid header
        { "link_users/auth/sign_in.json", ClinicFixture.LinkEmail, ClinicFixture.LinkPassword, true, ClinicFixture.LinkEmail },
        { "link_users/auth/sign_in.json", "demo42@link.miravonhome.app", ClinicFixture.LinkPassword, true, ClinicFixture.LinkEmail },
        { "home_users/auth/sign_in.json", DemoClinic.HomePatientEmail, DemoClinic.HomePatientPassword, false, DemoClinic.HomePatientEmail },
        { "home_users/auth/sign_in.json", "Anna.Verdi@demo.miravonhome.app", DemoClinic.HomePatientPassword, false, "Anna.Verdi@demo.miravonhome.app" },
        { "professionals/auth/sign_in.json", DemoClinic.ClinicianEmail, DemoClinic.ClinicianPassword, false, DemoClinic.ClinicianEmail },
    };

    /// <summary>
    /// The same checks run for the three kinds of account, because the login record has one common
    /// shape; only the patient details further down are limited to patients.
    /// </summary>
    [Theory, MemberData(nameof(Accounts))]
    public async Task A_sign_in_answers_the_login_record_with_all_five_token_headers(string path, string email, string password, bool link, string uid)
    {
        await using var f = await ClinicFixture.Start();
        var (a, body) = await f.Post(path, ClinicFixture.SignInBody(email, password, "", link));
        Assert.Equal(HttpStatusCode.OK, a.StatusCode);
        var t = ClinicFixture.TokensOf(a);
        Assert.All(new[] { t.AccessToken, t.Client, t.Uid, t.Expiry, t.TokenType }, v => Assert.False(string.IsNullOrEmpty(v)));
        Assert.Equal(uid, t.Uid);
        Assert.True(t.AccessToken.Length >= 32);
        // The expiry is a Unix time in seconds sent as text. Twenty days is a lower bound, so a
        // somewhat shorter or longer token lifetime does not break this test.
        Assert.True(long.Parse(t.Expiry) > DateTimeOffset.UtcNow.AddDays(20).ToUnixTimeSeconds());
        Assert.Null(ClinicFixture.Header(a, "LinkCode"));

        using var doc = JsonDocument.Parse(body);
        var root = doc.RootElement;
        Assert.Equal(JsonValueKind.Object, root.GetProperty("patient").ValueKind);
        Assert.Equal(JsonValueKind.String, root.GetProperty("patient").GetProperty("name").ValueKind);
        // The avatar must be an absolute address on the loopback server, not a relative path.
        Assert.StartsWith("http://127.0.0.1:", root.GetProperty("professional").GetProperty("avatar").GetString());
        Assert.Equal(JsonValueKind.Number, root.GetProperty("data").GetProperty("patient_id").ValueKind);
        Assert.Equal(JsonValueKind.False, root.GetProperty("password_to_set").ValueKind);
        // Either value passes; what matters is that the field is a real JSON boolean and not null,
        // a string or missing.
        Assert.True(root.GetProperty("signed_consent").ValueKind is JsonValueKind.True or JsonValueKind.False);
        // A clinician's answer still needs a patient object with a name, checked above, but these
        // further fields are asked only of patient sign-ins.
        if (!path.StartsWith("professionals"))
        {
            var p = root.GetProperty("patient");
            Assert.Equal(JsonValueKind.Number, p.GetProperty("user_typology").ValueKind);
            Assert.Equal(JsonValueKind.Array, p.GetProperty("badges").ValueKind);
            Assert.Equal(JsonValueKind.Array, p.GetProperty("video_list").ValueKind);
            // The patient's e-mail is the account the application keeps in its patient row.
            Assert.Equal(uid.ToLowerInvariant(), p.GetProperty("email").GetString()!.ToLowerInvariant());
        }
    }

    /// <summary>
    /// The rows cover a link code sent as password without its suffix, a plain wrong password,
    /// link-style credentials on the home path, a home patient's right credentials on the clinician
    /// path, and empty fields. The status must be 401 in each case, so the caller is not told by it
    /// which part was wrong.
    /// </summary>
    [Theory]
    [InlineData("link_users/auth/sign_in.json", "DEMO42@link.miravonhome.app", "DEMO42")]
    [InlineData("home_users/auth/sign_in.json", DemoClinic.HomePatientEmail, "wrong")]
    [InlineData("home_users/auth/sign_in.json", "DEMO42@link.miravonhome.app", "DEMO42-miravon-link")]
    [InlineData("professionals/auth/sign_in.json", DemoClinic.HomePatientEmail, DemoClinic.HomePatientPassword)]
    [InlineData("professionals/auth/sign_in.json", "", "")]
    public async Task A_wrong_password_or_the_wrong_kind_of_account_is_refused_without_tokens(string path, string email, string password)
    {
        await using var f = await ClinicFixture.Start();
        var (a, body) = await f.Post(path, ClinicFixture.SignInBody(email, password));
        Assert.Equal(HttpStatusCode.Unauthorized, a.StatusCode);
        Assert.Null(ClinicFixture.Header(a, "access-token"));
        Assert.Contains("errors", body);
    }

    [Fact]
    public async Task Passwords_and_tokens_are_kept_only_in_one_way_form()
    {
        await using var f = await ClinicFixture.Start();
        var t = await f.SignInLink();
        var stored = f.Server.Store.Read(u => u.Rows("SELECT password_hash FROM accounts")).Select(r => r.S("password_hash")).ToList();
        // The prefix names the derivation scheme, so an account stored in another format fails
        // here even if its text does not contain a password.
        Assert.All(stored, h => Assert.StartsWith("pbkdf2-sha256$", h));
        Assert.DoesNotContain(stored, h => h.Contains(DemoClinic.HomePatientPassword) || h.Contains(ClinicFixture.LinkPassword));
        // The two counts belong together: zero rows for the raw token would also be found if no
        // token had been stored, so the second query proves that the row exists under the token's
        // hash.
        Assert.Equal(0, f.Count("SELECT COUNT(*) FROM tokens WHERE token_hash = $0", t.AccessToken));
        Assert.Equal(1, f.Count("SELECT COUNT(*) FROM tokens WHERE token_hash = $0", MiravonHome.Server.Auth.Secrets.HashOf(t.AccessToken)));
    }

    [Fact]
    public async Task A_signed_in_call_needs_the_token_with_its_own_client_and_uid_and_sign_out_ends_it()
    {
        await using var f = await ClinicFixture.Start();
        var t = await f.SignInLink();
        const string sensors = "link_users/retrieve_sensor.json";
        var body = "{\"uuid\":\"" + DemoClinic.TabletId + "\"}";
        Assert.Equal(HttpStatusCode.Unauthorized, (await f.Post(sensors, body)).answer.StatusCode);
        // Each with expression copies the valid tokens and changes one field, so a refusal can
        // only come from that field. The uid used next belongs to a real account, which shows that
        // an existing user's name does not help with someone else's token.
        Assert.Equal(HttpStatusCode.Unauthorized, (await f.Post(sensors, body, t with { Client = "other" })).answer.StatusCode);
        Assert.Equal(HttpStatusCode.Unauthorized, (await f.Post(sensors, body, t with { Uid = DemoClinic.HomePatientEmail })).answer.StatusCode);
        Assert.Equal(HttpStatusCode.Unauthorized, (await f.Post(sensors, body, t with { AccessToken = t.AccessToken + "x" })).answer.StatusCode);

        // The unchanged tokens must still work after the refused attempts, which also proves that
        // the body and path were not the reason for the refusals.
        var (ok, _) = await f.Post(sensors, body, t);
        Assert.Equal(HttpStatusCode.OK, ok.StatusCode);
        // Not rotated: the same token comes back, and still works.
        Assert.Equal(t.AccessToken, ClinicFixture.Header(ok, "access-token"));
        Assert.Equal(ClinicFixture.LinkEmail, ClinicFixture.Header(ok, "uid"));

        var (bye, _) = await f.Send(HttpMethod.Delete, f.Api("link_users/auth/sign_out"), null, t);
        Assert.Equal(HttpStatusCode.OK, bye.StatusCode);
        // These exact tokens were accepted before the sign-out, so the 401 shows that the server
        // itself has ended them.
        Assert.Equal(HttpStatusCode.Unauthorized, (await f.Post(sensors, body, t)).answer.StatusCode);
    }

    [Fact]
    public async Task The_demo_tablet_gets_the_simulated_sensors_and_an_unknown_tablet_none()
    {
        await using var f = await ClinicFixture.Start();
        var t = await f.SignInLink();
        var (a, body) = await f.Post("link_users/retrieve_sensor.json", "{\"uuid\":\"" + DemoClinic.TabletId + "\"}", t);
        Assert.Equal(HttpStatusCode.OK, a.StatusCode);
        using var doc = JsonDocument.Parse(body);
        Assert.Equal(DemoClinic.TabletId, doc.RootElement.GetProperty("uuid").GetString());
        Assert.Equal(JsonValueKind.True, doc.RootElement.GetProperty("colored_stripes").ValueKind);
        var addresses = doc.RootElement.GetProperty("product_sensors").EnumerateArray().Select(s => s.GetProperty("bt_address").GetString()).ToArray();
        // The sequences are compared element by element, so the answer must list the sensors in
        // the order of DemoClinic.Sensors as well as completely.
        Assert.Equal(DemoClinic.Sensors.Select(s => s.address), addresses);

        var clinician = await f.SignInClinician();
        Assert.Equal(HttpStatusCode.OK, (await f.Post("professionals/retrieve_sensor.json", "{\"uuid\":\"" + DemoClinic.TabletId + "\"}", clinician)).answer.StatusCode);
        // An unknown tablet is answered with 404, not with 200 and an empty sensor list.
        Assert.Equal(HttpStatusCode.NotFound, (await f.Post("link_users/retrieve_sensor.json", "{\"uuid\":\"OTHER\"}", t)).answer.StatusCode);
    }

    [Fact]
    public async Task A_clinician_hands_a_tablet_over_with_a_one_time_sign_in_name()
    {
        await using var f = await ClinicFixture.Start();
        // No tokens are sent with this call: the clinician's e-mail and password travel in the
        // body, and a wrong password must stop the handover.
        var wrong = await f.Post("professionals/set_patient_home", "{\"professional_email\":\"" + DemoClinic.ClinicianEmail + "\",\"professional_password\":\"no\",\"user_email\":\"" + DemoClinic.HomePatientEmail + "\"}");
        Assert.Equal(HttpStatusCode.Unauthorized, wrong.answer.StatusCode);

        var (a, body) = await f.Post("professionals/set_patient_home", JsonSerializer.Serialize(new
        {
            professional_email = DemoClinic.ClinicianEmail, professional_password = DemoClinic.ClinicianPassword, user_email = DemoClinic.HomePatientEmail,
        }));
        Assert.Equal(HttpStatusCode.OK, a.StatusCode);
        using var doc = JsonDocument.Parse(body);
        var uid = doc.RootElement.GetProperty("uid").GetString()!;
        // This relies on the demo data giving the home patient the id 2; changing the seeded
        // patients can break it.
        Assert.Equal(2, doc.RootElement.GetProperty("patient_id").GetInt64());
        Assert.Equal(DemoClinic.HomePatientEmail, doc.RootElement.GetProperty("email").GetString());

        // The returned uid serves as both e-mail and password, so whoever holds that one value can
        // sign in once.
        var signIn = ClinicFixture.SignInBody(uid, uid);
        var (first, firstBody) = await f.Post("home_users/auth/sign_in.json", signIn);
        Assert.Equal(HttpStatusCode.OK, first.StatusCode);
        // The header carries the patient's real e-mail and not the one-time name, which is used up
        // by this sign-in; repeating the same body below must give 401.
        Assert.Equal(DemoClinic.HomePatientEmail, ClinicFixture.Header(first, "uid"));
        Assert.Contains("\"Anna\"", firstBody);
        Assert.Equal(HttpStatusCode.Unauthorized, (await f.Post("home_users/auth/sign_in.json", signIn)).answer.StatusCode);
    }

    [Fact]
    public async Task A_registered_patient_can_sign_in_with_the_link_code_the_clinic_gave()
    {
        await using var f = await ClinicFixture.Start();
        var clinician = await f.SignInClinician();
        var (a, body) = await f.Post("professionals/patients", "{\"user_typology\":\"knee\",\"surgery_date\":\"2026-12-01\",\"birth_date\":\"1970-02-03\",\"weight\":70,\"height\":170,\"bmi\":24.2,\"notes\":\"\",\"side\":\"left\",\"gender\":\"male\",\"name\":\"Luca\",\"lastname\":\"Neri\",\"use_imperial\":0}", clinician);
        Assert.Equal(HttpStatusCode.Created, a.StatusCode);
        using var doc = JsonDocument.Parse(body);
        var email = doc.RootElement.GetProperty("email").GetString()!;
        // The code is six characters from A to Z and 2 to 9, so the digits 0 and 1 never occur in
        // it.
        Assert.Matches("^[A-Z2-9]{6}@link\\.miravonhome\\.app$", email);
        var code = email[..6];
        var (signIn, _) = await f.Post("link_users/auth/sign_in.json", ClinicFixture.SignInBody(email, code + "-miravon-link", "", true));
        Assert.Equal(HttpStatusCode.OK, signIn.StatusCode);

        var (list, listBody) = await f.Get("professionals/patients", clinician);
        Assert.Equal(HttpStatusCode.OK, list.StatusCode);
        Assert.Contains("\"Neri\"", listBody);
        // A patient's token does not reach the clinician's list.
        Assert.Equal(HttpStatusCode.Forbidden, (await f.Get("professionals/patients", await f.SignInLink())).answer.StatusCode);
    }
}
