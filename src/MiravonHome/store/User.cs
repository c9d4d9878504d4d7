using Platform.Scenes;
using System.Globalization;

namespace MiravonHome.Store;

/// <summary>
/// The person whose data the application works with: the signed-in home patient, or in clinic mode the patient a
/// clinician chose. Lives for the process; every sign-in, resume or choice overwrites it.
/// </summary>
public static class User
{
    private static readonly Ambient<string?> uidValue = new();
    public static ref string? uid => ref uidValue.Value;
    private static readonly Ambient<string> idValue = new(static () => "");
    public static ref string id => ref idValue.Value;
    private static readonly Ambient<string> emailValue = new(static () => "");
    public static ref string email => ref emailValue.Value;
    private static readonly Ambient<int> xpValue = new();
    public static ref int xp => ref xpValue.Value;
    private static readonly Ambient<string> pwdValue = new(static () => "");
    public static ref string pwd => ref pwdValue.Value;
    private static readonly Ambient<string> nameValue = new(static () => "");
    public static ref string name => ref nameValue.Value;
    private static readonly Ambient<string> operationDateValue = new(static () => "");
    public static ref string operationDate => ref operationDateValue.Value;
    private static readonly Ambient<PatientEntity.PatientSide> sideValue = new(static () => PatientEntity.PatientSide.LEFT);
    public static ref PatientEntity.PatientSide side => ref sideValue.Value;
    private static readonly Ambient<PatientEntity.OperationType> opTypeValue = new(static () => PatientEntity.OperationType.HIP_REPLACEMENT);
    public static ref PatientEntity.OperationType opType => ref opTypeValue.Value;
    private static readonly Ambient<string?> currPlanValue = new();
    public static ref string? currPlan => ref currPlanValue.Value;
    private static readonly Ambient<string?> singlePlanValue = new();
    public static ref string? singlePlan => ref singlePlanValue.Value;
    private static readonly Ambient<string> fromValue = new(static () => "");
    public static ref string from => ref fromValue.Value;
    private static readonly Ambient<string> surveyValue = new(static () => "");
    public static ref string survey => ref surveyValue.Value;
    /// <summary>"1" for a patient of a clinic's list (stored by the dashboard), "0" for one signed in here; empty where
    /// the store's format keeps no such column.</summary>
    private static readonly Ambient<string> fromClinicValue = new(static () => "");
    public static ref string from_clinic => ref fromClinicValue.Value;

    private static readonly Ambient<int> minFCValue = new();
    private static ref int minFC => ref minFCValue.Value;
    private static readonly Ambient<int> maxFCValue = new();
    private static ref int maxFC => ref maxFCValue.Value;
    private static readonly Ambient<int> alertFCValue = new();
    private static ref int alertFC => ref alertFCValue.Value;
    public static int MinFC { get => minFC; set => minFC = value; }
    public static int MaxFC { get => maxFC; set => maxFC = value; }
    public static int AlertFC { get => alertFC; set => alertFC = value; }

    private static string[] RestoreColumns => new[]
    {
        "session.email", "patients.email", "patients.id", "patients.identifier", "patients.surgery_date", "patients.side",
        "patients.user_typology", "patients.heartrate_threshold_min", "patients.heartrate_threshold_max",
        "patients.max_limit_heartrate", "patients.survey",
    }.Concat(DBSchema.HasColumn("patients", "from_clinic") ? new[] { "patients.from_clinic" } : Array.Empty<string>()).ToArray();

    /// <summary>Fills the record from the stored token row and the patient it names. Requires the token row.</summary>
    public static void Restore()
    {
        var session = DB.Instance.Get("session", new[] { "email", "uid" }, null, null, true);
        if (session.Count == 0)
        {
            // Callers restore only after a sign-in stored the token row; without it there is nobody to restore.
            Debug.LogError("Restore - no session row");
            return;
        }
        string storedEmail = session[0].GetValueOrDefault("email") ?? "";
        string storedUid = session[0].GetValueOrDefault("uid") ?? "";
        Debug.Log("Restore - User email " + storedEmail + ", uid " + storedUid);
        string key = storedEmail.Length > 0 ? storedEmail : storedUid;

        // The join on e-mail cannot match a token row without e-mail; a code account's patient is then found by the
        // stored uid directly.
        var res = storedEmail.Length > 0
            ? DB.Instance.GetJoin("patients", "email", "session", "email", RestoreColumns,
                new Dictionary<string, string> { ["session.email"] = key })
            : DB.Instance.Get("patients", RestoreColumns.Skip(1).Select(c => c.Substring("patients.".Length)).ToArray(),
                    new Dictionary<string, string> { ["email"] = key }, null, true)
                .Select(r => r.ToDictionary(kv => "patients." + kv.Key, kv => kv.Value)).ToList();
        // The token row keeps the account's e-mail in lower case while the clinic may spell the patient's with capitals:
        // the join then finds nobody, so the patient is looked for again ignoring case.
        if (res.Count == 0 && storedEmail.Length > 0) res = PatientsByEmailIgnoringCase(storedEmail);
        Debug.Log(string.Format("Restore - res {0}", res.Count));
        if (res.Count > 0)
        {
            var row = res[0];
            id = row.GetValueOrDefault("patients.id") ?? "";
            pwd = RememberedPassword();
            name = row.GetValueOrDefault("patients.identifier") ?? "";
            operationDate = row.GetValueOrDefault("patients.surgery_date") ?? "";
            survey = row.GetValueOrDefault("patients.survey") ?? "";
            from_clinic = row.GetValueOrDefault("patients.from_clinic") ?? "";
            side = row.GetValueOrDefault("patients.side") == "left" ? PatientEntity.PatientSide.LEFT : PatientEntity.PatientSide.RIGHT;
            opType = row.GetValueOrDefault("patients.user_typology") == "thr"
                ? PatientEntity.OperationType.HIP_REPLACEMENT
                : PatientEntity.OperationType.KNEE_REPLACEMENT;
            xp = 0;
            MinFC = Short(row.GetValueOrDefault("patients.heartrate_threshold_min"));
            MaxFC = Short(row.GetValueOrDefault("patients.heartrate_threshold_max"));
            AlertFC = Short(row.GetValueOrDefault("patients.max_limit_heartrate"));
            Debug.Log(string.Format("Restore - User MINFC {0}, MAXFC {1}, ALERTFC {2}", MinFC, MaxFC, AlertFC));
        }
        var seq = DB.Instance.Get("sequences", new[] { "patient_xp" }, new Dictionary<string, string> { ["patient_id"] = id }, null, true);
        if (seq.Count > 0) xp = Short32(seq[0].GetValueOrDefault("patient_xp"));
    }

    private static List<Dictionary<string, string>> PatientsByEmailIgnoringCase(string email)
    {
        var columns = RestoreColumns.Skip(1).Select(c => c.Substring("patients.".Length)).ToArray();
        return DB.Instance.Get("patients", columns, null, null, true)
            .Where(r => string.Equals(r.GetValueOrDefault("email"), email, StringComparison.OrdinalIgnoreCase))
            .Select(r => r.ToDictionary(kv => "patients." + kv.Key, kv => kv.Value))
            .ToList();
    }

    /// <summary>Reloads the cardio heart-rate limits of the current patient.</summary>
    public static void SetFCValuesIfOffline()
    {
        var rows = DB.Instance.Get("patients", new[] { "heartrate_threshold_min", "heartrate_threshold_max", "max_limit_heartrate" },
            new Dictionary<string, string> { ["id"] = id }, null, true);
        if (rows.Count == 0)
        {
            Debug.LogWarning("SetFCValuesIfOffline - no patient " + id);
            return;
        }
        MinFC = Short(rows[0].GetValueOrDefault("heartrate_threshold_min"));
        MaxFC = Short(rows[0].GetValueOrDefault("heartrate_threshold_max"));
        AlertFC = Short(rows[0].GetValueOrDefault("max_limit_heartrate"));
    }

    private static string RememberedPassword()
    {
        var cred = DB.Instance.Get("credentials", new[] { "pwd" }, null, null, true);
        if (cred.Count == 0) return "";
        var stored = cred[0].GetValueOrDefault("pwd") ?? "";
        if (stored.Length == 0) return "";
        try { return Helper.Deobfuscate(stored); }
        catch (Exception e)
        {
            Debug.LogError("Restore - the remembered password could not be read back: " + e.Message);
            return "";
        }
    }

    /// <summary>A stored limit as a 16-bit integer; an empty or unreadable value counts as 0.</summary>
    private static int Short(string? value)
    {
        if (short.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v)) return v;
        if (!string.IsNullOrEmpty(value)) Debug.LogWarning("Restore - heart-rate value out of range: " + value);
        return 0;
    }

    private static int Short32(string? value) =>
        int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0;
}
