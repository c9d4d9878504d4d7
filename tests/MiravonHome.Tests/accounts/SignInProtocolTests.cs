/*
 * Exercises the sign-in protocol from request bodies to database rows, using a scripted server and
 * the fixture's database. Post sends one request and waits for its callback; TryReadAccepted then
 * decides whether the response counts as a sign-in, and the Store methods write the parsed answer
 * into the tables. Several tests skip the server and feed a Response or LoginJson straight into
 * those later stages. The order of the Store calls matters, because storing a different patient
 * wipes rows written earlier. Session counting and the repair of queued requests are tested
 * directly on their tables.
 */
using Fixtures;
using MiravonHome.Accounts;
using MiravonHome.Frame;
using MiravonHome.Store;
using Row = System.Collections.Generic.Dictionary<string, string>;

namespace MiravonHome.Tests.Accounts;

public sealed class SignInProtocolTests : IDisposable
{
    private readonly AccountsFixture f = new();

    public void Dispose() => f.Dispose();

    /// <summary>
    /// A full accepted answer. Several details are checked later: data.id (3) differs from
    /// patient_id (57), the address is in lower case, max_limit_heartrate is null, and
    /// password_to_set and survey sit beside the patient object, not inside it.
    /// </summary>
    private const string Answer =
        "{\"data\":{\"id\":3,\"email\":\"ab12cd@link.miravonhome.app\",\"surgery_date\":\"2024-02-01\",\"patient_id\":57}," +
        "\"patient\":{\"name\":\"Ada\",\"lastname\":\"Lovelace\",\"email\":\"ab12cd@link.miravonhome.app\",\"birth_date\":\"1980-12-10\",\"weight\":60,\"height\":170," +
        "\"side\":\"left\",\"gender\":\"f\",\"user_typology\":1,\"badges\":[{\"badge_code\":\"FIRST\"},{\"badge_code\":\"WEEK\"}]," +
        "\"video_list\":[\"W1\",\"W2\",\"W3\"],\"simplified\":1,\"polls_type\":\"pain\",\"heartrate_threshold_min\":90,\"heartrate_threshold_max\":140,\"max_limit_heartrate\":null}," +
        "\"professional\":{\"name\":\"Grace\",\"lastname\":\"Hopper\",\"avatar\":\"http://pic/g.png\"},\"password_to_set\":true,\"signed_consent\":true,\"survey\":\"http://survey/1\"}";

    /// <summary>
    /// The tablet's own details and colored_stripes appear once, above a list of two sensors, so
    /// storing this answer gives one tabletInfo row and two sensor rows.
    /// </summary>
    private const string Sensors =
        "{\"uuid\":\"U-1\",\"udi_di\":\"UDI\",\"md\":\"MD\",\"sn\":\"SN-9\",\"reference\":\"REF\",\"creation_date\":\"2023\",\"creation_date_udi\":\"2023u\",\"manual_site\":\"http://m\"," +
        "\"colored_stripes\":true,\"product_sensors\":[{\"bt_address\":\"D4:22:CD:00:9A:01\",\"sensor_type\":\"xsens\",\"sensor_kit\":\"K1\"},{\"bt_address\":\"D4:22:CD:00:9A:02\",\"sensor_type\":\"xsens\",\"sensor_kit\":\"K1\"}]}";

    /// <summary>
    /// Turns the callback-based Send into a blocking call: the callback fills a local variable, and
    /// Until runs the fixture until it is set. If no response arrives, the assertion fails here,
    /// not later on a null.
    /// </summary>
    private Response Post(string path, string body, string accountEmail)
    {
        Response? got = null;
        SignInProtocol.Send(path, body, accountEmail, r => got = r, f.Caller);
        Assert.True(f.Until(() => got != null));
        return got!;
    }

    [Fact]
    public void The_sign_in_and_sensor_bodies_carry_their_members_in_order_with_escaped_values()
    {
        // The answers are irrelevant in this test, so each request gets an empty object and only
        // the recorded requests are compared.
        f.Server.Handler = _ => ScriptedAnswer.Json(200, "{}");
        // The code is given in lower case, while the expected address and password hold AB12CD,
        // which shows that both are derived from an upper-cased code.
        string code = "ab12cd";
        string email = LinkCodeAccount.PseudoEmail(code), password = LinkCodeAccount.Password(code);
        Post(SignInProtocol.LinkUserSignIn, SignInProtocol.LinkUserSignInBody(email, password, "tok\"en", "1.0.0", f.Config.configData.uid), email);
        Post(SignInProtocol.HomeUserSignIn, SignInProtocol.SignInBody("pat@x.org", "p\\w", ""), "pat@x.org");
        Post(SignInProtocol.ProfessionalSignIn, SignInProtocol.SignInBody("doc@x.org", "pw", null), "");
        Post(SignInProtocol.LinkUserSensors, SignInProtocol.SensorBody(SignInProtocol.TabletIdentifier(f.Config.configData)), email);
        // With the uid empty, TabletIdentifier falls back to the device serial and logs it. This
        // comes after the other bodies are built, because they need TAB-0042 from the same
        // configuration object.
        f.Config.configData.uid = "";
        Post(SignInProtocol.ProfessionalSensors, SignInProtocol.SensorBody(SignInProtocol.TabletIdentifier(f.Config.configData)), "doc@x.org");

        var r = f.Server.Requests;
        Assert.Equal(new[] { "/api/link_users/auth/sign_in.json", "/api/home_users/auth/sign_in.json", "/api/professionals/auth/sign_in.json",
            "/api/link_users/retrieve_sensor.json", "/api/professionals/retrieve_sensor.json" }, r.Select(x => x.Path));
        Assert.Equal("{\"email\":\"AB12CD@link.miravonhome.app\",\"password\":\"AB12CD-miravon-link\",\"firebase_token\":\"tok\\u0022en\",\"app_home_version\":\"1.0.0\",\"uid\":\"TAB-0042\"}", r[0].Body);
        Assert.Equal("{\"email\":\"pat@x.org\",\"password\":\"p\\\\w\",\"firebase_token\":\"\"}", r[1].Body);
        Assert.Equal("{\"email\":\"doc@x.org\",\"password\":\"pw\",\"firebase_token\":\"\"}", r[2].Body);
        Assert.Equal("{\"uuid\":\"TAB-0042\"}", r[3].Body);
        Assert.Equal("{\"uuid\":\"TEST-SERIAL-0001\"}", r[4].Body);
        Assert.Contains("Device S/N is: TEST-SERIAL-0001", f.Lines());
        Assert.All(r, x => Assert.StartsWith("application/json", x.Header("Content-Type")));
    }

    [Fact]
    public void An_accepted_code_sign_in_fills_the_account_patient_clinician_and_sensor_tables()
    {
        // The server hands out the scripted answers in order, so the sign-in request must be
        // posted before the sensor request.
        f.Server.Answer(ScriptedAnswer.Json(200, Answer, ScriptedAnswer.Tokens(uid: "AB12CD@link.miravonhome.app")), ScriptedAnswer.Json(200, Sensors));
        string email = LinkCodeAccount.PseudoEmail("AB12CD"), password = LinkCodeAccount.Password("AB12CD");

        var signIn = Post(SignInProtocol.LinkUserSignIn, SignInProtocol.LinkUserSignInBody(email, password, "push-1", "1.0.0", "TAB-0042"), email);
        Assert.True(SignInProtocol.TryReadAccepted(signIn, out var answer));
        SignInProtocol.StoreCredentials(email, password, null);
        SignInProtocol.StorePatientCode(answer, email, password, "push-1");
        Assert.True(SignInProtocol.StoreSensors(Post(SignInProtocol.LinkUserSensors, SignInProtocol.SensorBody("TAB-0042"), email), true));

        // The response's uid header has an upper-case code, yet the session row holds the
        // lower-case address. The credentials row keeps the address exactly as it was passed to
        // StoreCredentials.
        Assert.Equal("ab12cd@link.miravonhome.app", f.Rows("session", "email").Single()["email"]);
        var cred = f.Rows("credentials", "uid", "pwd").Single();
        Assert.Equal(email, cred["uid"]);
        Assert.Equal(password, Helper.Deobfuscate(cred["pwd"]));
        // The two tables store the name in opposite orders: surname first in pt, given name first
        // in the patients identifier.
        Assert.Equal("Lovelace Ada", f.Rows("pt", "name").Single()["name"]);
        Assert.Equal(new[] { "Grace", "Hopper", "http://pic/g.png" }, f.Rows("professional_data", "name", "lastname", "avatar").Single().Values);
        // The id comes from patient_id, not data.id, so 57 is expected and not 3. The three videos
        // are joined to W1-W2-W3, and the null max_limit_heartrate is stored as 0.
        var p = f.Db.Get("patients", new[] { "id", "email", "identifier", "video_list", "firebase_token", "heartrate_threshold_max", "max_limit_heartrate", "survey", "polls_type", "pwd", "user_typology", "surgery_date" }).Single();
        Assert.Equal(new[] { "57", "ab12cd@link.miravonhome.app", "Ada Lovelace", "W1-W2-W3", "push-1", "140", "0", "http://survey/1", "pain" },
            new[] { p["id"], p["email"], p["identifier"], p["video_list"], p["firebase_token"], p["heartrate_threshold_max"], p["max_limit_heartrate"], p["survey"], p["polls_type"] });
        Assert.Equal(password, Helper.Deobfuscate(p["pwd"]));
        Assert.Equal("http://survey/1", User.survey);
        Assert.Equal(new[] { "FIRST", "WEEK" }, f.Rows("patient_badges", "code").Select(r => r["code"]));
        var sensors = f.Rows("sensor", "sensor_address", "colored_stripes");
        Assert.Equal(new[] { "D4:22:CD:00:9A:01", "D4:22:CD:00:9A:02" }, sensors.Select(s => s["sensor_address"]));
        // The single colored_stripes value is repeated on both sensor rows, as the .NET text
        // "True" and not the JSON spelling.
        Assert.All(sensors, s => Assert.Equal("True", s["colored_stripes"]));
        Assert.Equal(new[] { "U-1", "REF", "SN-9" }, f.Rows("tabletInfo", "uuid", "ref", "sn").Single().Values);
        Assert.DoesNotContain(f.Lines(), l => l.Contains(password));
    }

    /// <summary>
    /// Success means exactly 200. The 201 row matters most: it carries a complete, readable answer
    /// and must still be refused, so a check for any 2xx status would fail here.
    /// </summary>
    [Theory]
    [InlineData(401)]
    [InlineData(201)]
    [InlineData(404)]
    [InlineData(500)]
    public void Any_answer_but_200_is_a_refusal_and_stores_nothing(int status)
    {
        f.Server.Answer(ScriptedAnswer.Json(status, status == 401 ? "{\"errors\":[\"Invalid login credentials\"]}" : Answer), ScriptedAnswer.Json(status, Sensors));
        // An older sensor row is planted first. It has to survive the refused answer, so
        // StoreSensors must check the status before it clears the table.
        f.Db.Insert("sensor", new Row { ["sensor_address"] = "OLD" }, false);

        var signIn = Post(SignInProtocol.HomeUserSignIn, SignInProtocol.SignInBody("pat@x.org", "wrong", ""), "pat@x.org");
        Assert.False(SignInProtocol.TryReadAccepted(signIn, out _));
        Assert.False(SignInProtocol.StoreSensors(Post(SignInProtocol.ProfessionalSensors, SignInProtocol.SensorBody("T"), "pat@x.org"), false));

        Assert.Empty(f.Rows("session", "email"));
        Assert.Empty(f.Rows("patients", "id"));
        Assert.Empty(f.Rows("pt", "name"));
        Assert.Equal("OLD", f.Rows("sensor", "sensor_address").Single()["sensor_address"]);
    }

    /// <summary>
    /// The status is 200 throughout, so the body alone causes the refusal. The last two rows are
    /// JSON objects whose members have the wrong type, text for a numeric id and an array for a
    /// weight; TryReadAccepted must return false for them and not let the parsing exception escape.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("<html>bad gateway</html>")]
    [InlineData("[]")]
    [InlineData("\"text\"")]
    [InlineData("{\"data\":{\"patient_id\":\"fifty\"}}")]
    [InlineData("{\"patient\":{\"weight\":[1]}}")]
    public void An_answer_that_is_not_a_JSON_object_is_not_a_sign_in(string body) =>
        Assert.False(SignInProtocol.TryReadAccepted(new Response(200, body, new()), out _));

    [Fact]
    public void A_second_sign_in_of_the_stored_patient_inserts_no_second_row()
    {
        Assert.True(SignInProtocol.TryReadAccepted(new Response(200, Answer, new()), out var answer));
        // User.email is static, so it is cleared to keep an address from an earlier test out of
        // this one.
        User.email = "";
        SignInProtocol.StorePatientCode(answer, "AB12CD@link.miravonhome.app", "pw", "t1");
        SignInProtocol.StorePatientCode(answer, "AB12CD@link.miravonhome.app", "pw", "t2");
        // The same patient is stored twice by code and then once by e-mail, so both paths must
        // recognise the existing row. StorePatientEmail returns false although the answer has
        // password_to_set true, because nothing new was inserted.
        Assert.False(SignInProtocol.StorePatientEmail(answer, "ab12cd@link.miravonhome.app", "pw"));

        Assert.Single(f.Rows("patients", "id"));
    }

    [Fact]
    public void An_e_mail_sign_in_of_another_patient_wipes_the_patient_data_first()
    {
        // The stored patient has a different id and address from the answer's, which is what
        // triggers the wipe; the plans row shows that the wipe reaches beyond the patients table.
        f.Db.Insert("patients", new Row { ["id"] = "12", ["email"] = "other@x.org" }, false);
        f.Db.Insert("plans", new Row { ["id"] = "1" }, false);
        Assert.True(SignInProtocol.TryReadAccepted(new Response(200, Answer, new()), out var answer));
        // Writes the pt row before the patient is stored. That row is gone afterwards, so a caller
        // that wants to keep the name must store the person after StorePatientEmail, not before
        // it.
        SignInProtocol.StorePersonAndClinician(answer);

        bool toSet = SignInProtocol.StorePatientEmail(answer, "ab12cd@link.miravonhome.app", "pw");

        Assert.True(toSet);
        Assert.Equal("57", f.Rows("patients", "id").Single()["id"]);
        Assert.Empty(f.Rows("pt", "name"));
        Assert.Empty(f.Rows("plans", "id"));
        Assert.Contains("cleaning the db", f.Lines());
    }

    /// <summary>
    /// With 3 stored and 2 in the answer, the old 3 stay. With 3 and 3 the rows are replaced,
    /// because equal counts still rewrite; with 1 and 2 both new ones are stored. The 0 and 0 row
    /// checks that two empty sides cause no failure.
    /// </summary>
    [Theory]
    [InlineData(3, 2, 3)]
    [InlineData(3, 3, 3)]
    [InlineData(1, 2, 2)]
    [InlineData(2, 1, 2)]
    [InlineData(0, 0, 0)]
    public void Badges_are_rewritten_unless_the_answer_holds_fewer_than_are_stored(int stored, int inAnswer, int after)
    {
        for (int i = 0; i < stored; i++) f.Db.Insert("patient_badges", new Row { ["code"] = "OLD" + i }, false);
        var answer = new LoginJson { data = new LoginData { patient_id = 57 }, patient = new LoginPatient { badges = Enumerable.Range(0, inAnswer).Select(i => new Badge { badge_code = "NEW" + i }).ToList() } };

        SignInProtocol.StoreBadges(answer);

        var codes = f.Rows("patient_badges", "code").Select(r => r["code"]).ToList();
        Assert.Equal(after, codes.Count);
        // The prefix tells which set survived, which the count alone cannot do when both sides
        // hold the same number.
        Assert.All(codes, c => Assert.StartsWith(inAnswer >= stored ? "NEW" : "OLD", c));
    }

    /// <summary>
    /// A hyphen stands only between names, so a single name has none, and an empty or null list
    /// gives an empty string.
    /// </summary>
    [Theory]
    [InlineData(new[] { "A", "B", "C" }, "A-B-C")]
    [InlineData(new[] { "A" }, "A")]
    [InlineData(new string[0], "")]
    [InlineData(null, "")]
    public void The_welcome_videos_are_joined_by_hyphens(string[]? names, string stored) =>
        Assert.Equal(stored, SignInProtocol.VideoList(names));

    [Fact]
    public void Session_counting_starts_at_one_and_keeps_the_other_counters()
    {
        SignInProtocol.CountSession();
        Assert.Equal(new[] { "1", "0", "0", "0" }, f.Rows("sensor_stats", "session", "disconnection", "scan_tries", "connection_tries").Single().Values);
        // Another counter is changed between the two calls. The second call must raise session
        // from 1 to 2 and leave scan_tries at 4, so the row has to be updated, not replaced by a
        // fresh one with zeros.
        f.Db.UpdateSet("sensor_stats", new Row { ["scan_tries"] = "4" }, new Row { ["session"] = "1" });
        SignInProtocol.CountSession();
        Assert.Equal(new[] { "2", "4" }, f.Rows("sensor_stats", "session", "scan_tries").Single().Values);
    }

    [Fact]
    public void Queued_bodies_with_infinite_or_missing_numbers_are_repaired_and_passwords_stay_protected()
    {
        // The text for NaN depends on the culture, so it is taken from the current one to match
        // what number formatting would produce on the machine running the test.
        string nan = System.Globalization.CultureInfo.CurrentCulture.NumberFormat.NaNSymbol;
        User.email = "pat@x.org";
        BufferedRequestsMgr.Add("http://x/a", "{\"q\":Infinity,\"r\":" + nan + "}", null);
        BufferedRequestsMgr.Add("http://x/b", "{\"password\":\"Infinity-pw\",\"v\":Infinity}", null);
        BufferedRequestsMgr.Add("http://x/c", "{\"v\":1}", null);

        SignInProtocol.FixRequestsInDB();

        // Rows are read by their sorting column, so the indexes below follow the order in which
        // the requests were added.
        var rows = f.Db.Get("requests", new[] { "resource", "json" }, null, "sorting", true);
        Assert.Equal("{\"q\":100,\"r\":0}", rows[0]["json"]);
        // The password must not be readable in the stored row, even after the repair has rewritten
        // it; ForSending restores the plain body. The third request holds no faulty number and
        // must come through unchanged.
        Assert.DoesNotContain("100-pw", rows[1]["json"]);
        Assert.Equal("{\"password\":\"100-pw\",\"v\":100}", BufferedRequestsMgr.ForSending(rows[1]["json"]));
        Assert.Equal("{\"v\":1}", rows[2]["json"]);
    }
}
