namespace MiravonHome.Home;

/// <summary>
/// Reads of the current patient's stored programme. A session row is the patient's when its "sequence_id" is the
/// "sequence_id" of one of the patient's "sequences" rows; an id prefix would also give patient 1 the rows of patient 12.
/// </summary>
public static class PatientProgramme
{
    public static Dictionary<string, string> Mine() => new() { ["patient_id"] = User.id };

    /// <summary>The patient's "sequences" rows with the given columns, in storage order.</summary>
    public static List<Dictionary<string, string>> Sequences(params string[] columns) =>
        DB.Instance.Get("sequences", columns, Mine());

    /// <summary>Whether a session row has a window of days; rows of count-based plans have none.</summary>
    public static bool HasWindow(Dictionary<string, string> row) =>
        !string.IsNullOrWhiteSpace(row.GetValueOrDefault("start_date")) && !string.IsNullOrWhiteSpace(row.GetValueOrDefault("end_date"));

    /// <summary>The patient's "seq_sessions" rows with the given columns (and "sequence_id"), in storage order.</summary>
    public static List<Dictionary<string, string>> Sessions(params string[] columns)
    {
        var ids = new HashSet<string>(Sequences("sequence_id").Select(r => r.GetValueOrDefault("sequence_id") ?? ""), StringComparer.Ordinal);
        if (ids.Count == 0) return new List<Dictionary<string, string>>();
        var cols = columns.Contains("sequence_id") ? columns : columns.Append("sequence_id").ToArray();
        return DB.Instance.Get("seq_sessions", cols).Where(r => ids.Contains(r.GetValueOrDefault("sequence_id") ?? "")).ToList();
    }
}
