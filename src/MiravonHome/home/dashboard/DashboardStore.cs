using System.Globalization;

namespace MiravonHome.Home;

/// <summary>
/// The dashboard's rows: the saved plans ("plans", "plans_seq", "plans_seq_tools") and the clinician's patients
/// ("patients"), each replaced as a whole in one transaction from an answer that was read in full; and the small
/// readings the lists show (ages, minutes, typologies).
/// </summary>
public static class DashboardStore
{
    private static string N(long v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>The answer's records when it is a 200 that reads as a list of <typeparamref name="T"/>; else none, logged.</summary>
    public static T[]? Read<T>(Response? response, string what, Func<T, bool> isRecord)
    {
        if (response == null || response.code != 200)
        {
            Debug.LogError(what + ": answer " + (response?.code ?? 0) + ", the stored rows are kept");
            return null;
        }
        try
        {
            var records = JsonHelper.FromJson<T>(response.text.Trim());
            if (records.Any(r => r == null || !isRecord(r)))
            {
                Debug.LogError(what + ": the answer is not a list, the stored rows are kept");
                return null;
            }
            return records;
        }
        catch (Exception e)
        {
            Debug.LogError(what + ": the answer can't be read (" + e.Message + "), the stored rows are kept");
            return null;
        }
    }

    public static bool IsPlan(PlanData p) => p.id != 0 || p.name != null;

    public static bool IsPatient(UserData u) => u.id != 0 || u.email != null;

    /// <summary>Replaces the stored plans by <paramref name="plans"/>, each with the duration it was received with.</summary>
    public static void StorePlans(DB db, IReadOnlyList<PlanData> plans)
    {
        db.RunInTransaction(() =>
        {
            db.Delete("plans");
            db.Delete("plans_seq");
            db.Delete("plans_seq_tools");
            foreach (var p in plans)
            {
                db.Insert("plans", new Dictionary<string, string>
                {
                    ["id"] = N(p.id),
                    ["name"] = p.name ?? "",
                    ["trunk_only"] = p.trunk_only ? "1" : "0",
                    ["side"] = p.side ?? "",
                    ["duration"] = N(p.duration),
                    ["warm_up_code"] = p.warm_up_code ?? "",
                    ["cool_down_code"] = p.cool_down_code ?? "",
                    ["warm_up_time"] = N(p.warm_up_time),
                    ["cool_down_time"] = N(p.cool_down_time),
                }, false);
                foreach (var e in p.saved_sequences_exercises ?? new List<SequenceData>())
                {
                    if (e == null) continue;
                    db.Insert("plans_seq", new Dictionary<string, string>
                    {
                        ["plan_id"] = N(p.id),
                        ["code"] = e.code ?? "",
                        ["sorting"] = N(e.order),
                        ["side"] = e.side ?? "",
                        ["sets"] = N(e.sets),
                        ["show_side"] = N(e.show_side),
                        ["division"] = N(e.group_id),
                        ["difficulty"] = e.difficulty?.code ?? "",
                    }, false);
                }
            }
        });
    }

    /// <summary>Replaces the stored patients, keeping each one's "adaptive_tutorial" across the refresh ("0" for a new one).</summary>
    public static void StorePatients(DB db, IReadOnlyList<UserData> patients)
    {
        db.RunInTransaction(() =>
        {
            var tutorial = new Dictionary<long, string>();
            foreach (var row in db.Get("patients", new[] { "id", "adaptive_tutorial" }))
                if (long.TryParse(row.GetValueOrDefault("id"), NumberStyles.Integer, CultureInfo.InvariantCulture, out var id))
                    tutorial[id] = row.GetValueOrDefault("adaptive_tutorial") ?? "0";
            db.Delete("patients");
            bool marked = DBSchema.HasColumn("patients", "from_clinic");
            foreach (var u in patients)
            {
                var row = new Dictionary<string, string>
                {
                    ["id"] = N(u.id),
                    ["email"] = u.email ?? "",
                    ["user_typology"] = u.user_typology?.code ?? "",
                    ["surgery_date"] = u.surgery_date ?? "",
                    ["center_id"] = N(u.center_id),
                    ["birth_date"] = u.birth_date ?? "",
                    ["weight"] = N(u.weight),
                    ["height"] = N(u.height),
                    ["bmi"] = u.bmi.ToString(CultureInfo.CurrentCulture),
                    ["notes"] = u.notes ?? "",
                    ["side"] = u.side ?? "",
                    ["gender"] = u.gender ?? "",
                    ["identifier"] = u.identifier ?? "",
                    ["use_imperial"] = N(u.use_imperial),
                    ["active"] = u.active ? "True" : "False",
                    ["home_user_id"] = u.home_user_id ?? "",
                    ["name"] = u.name_lastname?.name ?? "",
                    ["lastname"] = u.name_lastname?.lastname ?? "",
                    ["simplified"] = N(u.simplified),
                    ["xp"] = N(u.xp),
                    ["adaptive_tutorial"] = tutorial.GetValueOrDefault(u.id, "0"),
                };
                // One of the clinic's list, not a patient signed in on this tablet; where the store's format has the column.
                if (marked) row["from_clinic"] = "1";
                db.Insert("patients", row, false);
            }
        });
    }

    /// <summary>Whole calendar years from a "yyyy-MM-dd" birth date to <paramref name="today"/>: the birthday itself
    /// counts, the day before it does not. None for a date that does not parse or lies ahead.</summary>
    public static int? Age(string? birthDate, DateTime today)
    {
        if (!DateTime.TryParseExact((birthDate ?? "").Trim(), "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var birth))
            return null;
        int years = today.Year - birth.Year;
        if (today.Month < birth.Month || (today.Month == birth.Month && today.Day < birth.Day)) years--;
        return years < 0 ? null : years;
    }

    /// <summary>The operation a typology stands for: "acl" the ACL, "thr" the hip, any other the knee.</summary>
    public static PatientEntity.OperationType OperationOf(string? typology) => (typology ?? "").Trim().ToLowerInvariant() switch
    {
        "acl" => PatientEntity.OperationType.ACL,
        "thr" => PatientEntity.OperationType.HIP_REPLACEMENT,
        _ => PatientEntity.OperationType.KNEE_REPLACEMENT,
    };

    /// <summary>The minutes a plan's list shows for its stored duration in seconds: whole minutes plus one.</summary>
    public static int ListedMinutes(string? duration) =>
        (int)Math.Floor(StoreDates.Int(duration) / 60.0) + 1;
}
