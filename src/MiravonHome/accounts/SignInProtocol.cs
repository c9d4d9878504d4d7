using System.Collections;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace MiravonHome.Accounts;

/// <summary>
/// What the sign-in screens send and store: the three sign-in calls and the sensor-assignment call with their bodies
/// (members in a fixed order, written by a JSON writer), the reading of their answers, and the routines that write the
/// account, the patient, the clinician and the sensors into the local store. Only a 200 answer that is a JSON object
/// counts as a sign-in; anything else is a refusal and stores nothing.
/// </summary>
public static class SignInProtocol
{
    public const string ProfessionalSignIn = "professionals/auth/sign_in.json";
    public const string HomeUserSignIn = "home_users/auth/sign_in.json";
    public const string LinkUserSignIn = "link_users/auth/sign_in.json";
    public const string ProfessionalSensors = "professionals/retrieve_sensor.json";
    public const string LinkUserSensors = "link_users" + "/retrieve_sensor.json";

    /// <summary>The patient-data tables the e-mail screen wipes before another patient signs in, in order.</summary>
    public static readonly string[] PatientDataTables =
    {
        "pt", "sequences", "seq_sessions", "exercises", "patient_stats", "messages", "patients_messages",
        "patients_results", "patient_settings", "plans", "plans_seq_tools", "sessions", "patient_badges",
    };

    // ---- bodies ----

    /// <summary>A clinician's or e-mail patient's sign-in: "email", "password", "firebase_token".</summary>
    public static string SignInBody(string? email, string? password, string? firebaseToken) =>
        Body(("email", email), ("password", password), ("firebase_token", firebaseToken));

    /// <summary>A link-code patient's sign-in: "email", "password", "firebase_token", "app_home_version", "uid".</summary>
    public static string LinkUserSignInBody(string? email, string? password, string? firebaseToken, string? appHomeVersion, string? uid) =>
        Body(("email", email), ("password", password), ("firebase_token", firebaseToken), ("app_home_version", appHomeVersion), ("uid", uid));

    /// <summary>The sensor-assignment body: "uuid".</summary>
    public static string SensorBody(string? uuid) => Body(("uuid", uuid));

    /// <summary>A JSON object of string members in the given order; values escaped by the writer, none as empty text.</summary>
    public static string Body(params (string name, string? value)[] members)
    {
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            foreach (var (name, value) in members) w.WriteString(name, value ?? "");
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    // ---- calls ----

    /// <summary>
    /// Posts a sign-in or sensor call to the configured server on <paramref name="host"/>, with
    /// <paramref name="accountEmail"/> as the call's account e-mail. A sign-in empties the guard of recently sent
    /// bodies first, so that trying again with the same values is sent again.
    /// </summary>
    public static Routine Send(string path, string body, string accountEmail, Action<Response> callback, Component host)
    {
        if (path.EndsWith("/auth/sign_in.json", StringComparison.Ordinal)) BufferClass.buffer.Clear();
        return host.StartRoutine(new Post(accountEmail ?? "").do_call(Helper.ActualUrl(path), body, callback, host, -1));
    }

    // ---- answers ----

    /// <summary>The sign-in answer of an accepted sign-in (status 200, a JSON object); false for a refusal.</summary>
    public static bool TryReadAccepted(Response? response, out LoginJson answer)
    {
        answer = null!;
        if (response == null || response.code != 200) return false;
        var read = AccountJson.First<LoginJson>(response.text);
        if (read == null) return false;
        answer = read;
        return true;
    }

    // ---- storing ----

    /// <summary>The remembered sign-in, one row: "uid" trimmed, the password protected, "code" when given.</summary>
    public static void StoreCredentials(string uid, string password, string? code)
    {
        var row = new Dictionary<string, string> { ["uid"] = (uid ?? "").Trim(), ["pwd"] = Helper.Obfuscate(password ?? "") };
        if (code != null) row["code"] = code;
        DB.Instance.Insert("credentials", row, true);
    }

    /// <summary>"pt" (the signed-in person) and "professional_data" (the patient's clinician) from an answer.</summary>
    public static void StorePersonAndClinician(LoginJson answer, string? ptEmail = null)
    {
        var pt = new Dictionary<string, string> { ["name"] = (answer.patient?.lastname ?? "") + " " + (answer.patient?.name ?? "") };
        if (ptEmail != null) pt["email"] = ptEmail;
        DB.Instance.Insert("pt", pt, true);
        DB.Instance.Insert("professional_data", new Dictionary<string, string>
        {
            ["name"] = answer.professional?.name ?? "",
            ["lastname"] = answer.professional?.lastname ?? "",
            ["avatar"] = answer.professional?.avatar ?? "",
        }, true);
    }

    /// <summary>Stores a link-code patient's accepted sign-in (the plan update that follows is the screen's).</summary>
    public static void StorePatientCode(LoginJson answer, string pseudoEmail, string password, string? pushToken)
    {
        var patients = DB.Instance.Get("patients", new[] { "email" });
        if (!(patients.Count == 1 && patients[0]["email"] == pseudoEmail)) DB.Instance.Delete("patients");
        StorePersonAndClinician(answer);
        bool stored = AlreadyStored(answer);
        Debug.Log("[WebView] json. " + answer.survey);
        string id = PatientId(answer);
        if (stored)
            DB.Instance.UpdateSet("patients", new Dictionary<string, string> { ["survey"] = answer.survey ?? "" },
                new Dictionary<string, string> { ["id"] = id });
        else
        {
            var row = PatientRow(answer, password);
            row["firebase_token"] = pushToken ?? "";
            var p = answer.patient;
            row["heartrate_threshold_min"] = Int(p?.heartrate_threshold_min ?? 0);
            row["heartrate_threshold_max"] = Int(p?.heartrate_threshold_max ?? 0);
            row["max_limit_heartrate"] = Int(p?.max_limit_heartrate ?? 0);
            row["survey"] = answer.survey ?? "";
            DB.Instance.Insert("patients", row, false);
        }
        User.survey = answer.survey ?? "";
        StoreBadges(answer);
        StorePollsType(answer);
    }

    /// <summary>
    /// Stores an e-mail patient's accepted sign-in after the screen's checks; "pt" and "professional_data" are the
    /// screen's first step (<see cref="StorePersonAndClinician"/>). Another patient than the single stored one wipes
    /// the patient data first. True when the patient was new and the answer asks for a new password.
    /// </summary>
    public static bool StorePatientEmail(LoginJson answer, string email, string password)
    {
        var patients = DB.Instance.Get("patients", new[] { "email" });
        if (!(patients.Count == 1 && patients[0]["email"] == (answer.patient?.email ?? "")))
        {
            CleanDB();
            DB.Instance.Delete("patients");
        }
        bool passwordToSet = false;
        if (!AlreadyStored(answer))
        {
            DB.Instance.Insert("patients", PatientRow(answer, password), false);
            passwordToSet = answer.password_to_set;
        }
        StoreBadges(answer);
        StorePollsType(answer);
        return passwordToSet;
    }

    /// <summary>
    /// The patient counts as stored when a "patients" row has the answer's patient id and the e-mail an insert of
    /// this answer writes; a second sign-in of the same patient therefore inserts no second row.
    /// </summary>
    public static bool AlreadyStored(LoginJson answer) =>
        DB.Instance.Get("patients", new[] { "id", "email" }, new Dictionary<string, string>
        {
            ["id"] = PatientId(answer), ["email"] = answer.patient?.email ?? "",
        }).Count > 0;

    private static Dictionary<string, string> PatientRow(LoginJson answer, string password)
    {
        var p = answer.patient ?? new LoginPatient();
        var row = new Dictionary<string, string>
        {
            ["id"] = PatientId(answer),
            ["pwd"] = Helper.Obfuscate(password ?? ""),
            ["email"] = p.email ?? "",
            ["user_typology"] = Int(p.user_typology),
            ["surgery_date"] = answer.data?.surgery_date ?? "",
            ["birth_date"] = p.birth_date ?? "",
            ["weight"] = Int(p.weight),
            ["height"] = Int(p.height),
            ["side"] = p.side ?? "",
            ["gender"] = p.gender ?? "",
            ["name"] = p.name ?? "",
            ["lastname"] = p.lastname ?? "",
            ["identifier"] = (p.name ?? "") + " " + (p.lastname ?? ""),
            ["video_list"] = VideoList(p.video_list),
            ["simplified"] = Int(p.simplified),
        };
        // A home patient, not one of a clinic's list; written where the store's format has the column.
        if (DBSchema.HasColumn("patients", "from_clinic")) row["from_clinic"] = "0";
        return row;
    }

    /// <summary>The welcome videos joined by "-", none after the last; empty text for a missing list.</summary>
    public static string VideoList(IEnumerable<string?>? names) => names == null ? "" : string.Join("-", names.Select(n => n ?? ""));

    /// <summary>The answer's badges replace the stored ones unless the answer holds fewer than are stored.</summary>
    public static void StoreBadges(LoginJson answer)
    {
        var codes = (answer.patient?.badges ?? new List<Badge>()).Select(b => b?.badge_code ?? "").ToList();
        int stored = DB.Instance.Get("patient_badges", new[] { "code" }).Count;
        if (codes.Count < stored) return;
        DB.Instance.MultipleInsert("patient_badges", codes.Select(c => (IDictionary<string, string>)new Dictionary<string, string> { ["code"] = c }), true);
    }

    public static void StorePollsType(LoginJson answer) =>
        DB.Instance.UpdateSet("patients", new Dictionary<string, string> { ["polls_type"] = answer.patient?.polls_type ?? "" },
            new Dictionary<string, string> { ["id"] = PatientId(answer) });

    /// <summary>
    /// The sensors of a sensor-assignment answer (200 only; any other answer leaves the sensors as they were), and with
    /// <paramref name="withTablet"/> (the link-code sign-in) the tablet's device record.
    /// </summary>
    public static bool StoreSensors(Response? response, bool withTablet)
    {
        if (response == null) return false;
        Debug.Log(string.Format("Save data sensor response: {0}\n{1}", response.code, response.text));
        if (response.code != 200) return false;
        var answer = AccountJson.First<TabletAndSensorDataJSON>(response.text);
        if (answer == null)
        {
            Debug.LogError("The sensor answer is not a sensor record; the stored sensors stay");
            return false;
        }
        string stripes = answer.colored_stripes ? "True" : "False";
        var rows = (answer.product_sensors ?? new List<ProductSensorJSON>()).Where(s => s != null).Select(s => (IDictionary<string, string>)new Dictionary<string, string>
        {
            ["sensor_address"] = s.bt_address ?? "",
            ["sensor_type"] = s.sensor_type ?? "",
            ["sensor_kit"] = s.sensor_kit ?? "",
            ["colored_stripes"] = stripes,
        }).ToList();
        DB.Instance.MultipleInsert("sensor", rows, true);
        if (withTablet)
            DB.Instance.Insert("tabletInfo", new Dictionary<string, string>
            {
                ["uuid"] = answer.uuid ?? "", ["md"] = answer.md ?? "", ["sn"] = answer.sn ?? "", ["udi_di"] = answer.udi_di ?? "",
                ["ref"] = answer.reference ?? "", ["creation_date"] = answer.creation_date ?? "",
                ["creation_date_udi"] = answer.creation_date_udi ?? "", ["manual_site"] = answer.manual_site ?? "",
            }, true);
        return true;
    }

    /// <summary>The configured tablet identifier, else the device's serial number.</summary>
    public static string TabletIdentifier(ConfigData? config)
    {
        if (!string.IsNullOrEmpty(config?.uid)) return config.uid;
        var serial = Application.buildSerial ?? "";
        Debug.Log("Device S/N is: " + serial);
        return serial;
    }

    /// <summary>Queued bodies with an infinite or not-a-number value get 100 and 0 in their place.</summary>
    public static void FixRequestsInDB()
    {
        string nan = CultureInfo.CurrentCulture.NumberFormat.NaNSymbol;
        foreach (var row in DB.Instance.Get("requests", new[] { "json", "sorting" }))
        {
            var json = QueuedBody.Unprotect(row["json"]);
            if (!json.Contains("Infinity") && !json.Contains(nan)) continue;
            var fixedJson = json.Replace("Infinity", "100").Replace(nan, "0");
            DB.Instance.UpdateSetNumericFilter("requests", new Dictionary<string, string> { ["json"] = QueuedBody.Protect(fixedJson) },
                new Dictionary<string, string> { ["sorting"] = row["sorting"] });
        }
    }

    /// <summary>One more application session in "sensor_stats", the other counters kept.</summary>
    public static void CountSession()
    {
        var rows = DB.Instance.Get("sensor_stats", new[] { "session", "disconnection", "scan_tries", "connection_tries" });
        string Value(string column) => rows.Count > 0 && !string.IsNullOrEmpty(rows[0][column]) ? rows[0][column] : "0";
        long.TryParse(Value("session"), NumberStyles.Integer, CultureInfo.InvariantCulture, out var sessions);
        DB.Instance.Edit("sensor_stats", new Dictionary<string, string>
        {
            ["session"] = (sessions + 1).ToString(CultureInfo.InvariantCulture),
            ["disconnection"] = Value("disconnection"),
            ["scan_tries"] = Value("scan_tries"),
            ["connection_tries"] = Value("connection_tries"),
        }, null);
    }

    /// <summary>Empties the patient-data tables (another patient signs in on the e-mail screen).</summary>
    public static void CleanDB()
    {
        foreach (var table in PatientDataTables) DB.Instance.Delete(table);
        Debug.Log("cleaning the db");
    }

    private static string PatientId(LoginJson answer) => (answer.data?.patient_id ?? 0).ToString(CultureInfo.InvariantCulture);

    private static string Int(long v) => v.ToString(CultureInfo.InvariantCulture);
}
