namespace MiravonHome.Home;

/// <summary>
/// Which session of the patient's active sequence is the current one, and the record of a session done on this
/// device. The active sequence is the patient's first stored "sequences" row; a session recorded today stays current
/// until midnight. Every call reads the store again.
/// </summary>
public static class SessionNumberText
{
    private static Dictionary<string, string> Mine() => new() { ["patient_id"] = User.id };

    /// <summary>The 1-based number of the session the patient should do today; 1 when the patient has no sequence.</summary>
    public static int SessionNumber()
    {
        var seq = DB.Instance.Get("sequences", new[] { "session_done" }, Mine());
        int d = seq.Count > 0 ? StoreDates.Int(seq[0].GetValueOrDefault("session_done")) : 0;
        var recorded = DB.Instance.Get("patient_session", new[] { "session_number", "session_date" }, Mine());
        int r = 1;
        if (recorded.Count > 0)
        {
            r = StoreDates.Int(recorded[0].GetValueOrDefault("session_number"));
            if (!StoreDates.IsToday(recorded[0].GetValueOrDefault("session_date"))) r++;
        }
        return Math.Max(d, r);
    }

    /// <summary>The number of the last session done; 0 when the patient has no stored sequence.</summary>
    public static int LastSession()
    {
        var seq = DB.Instance.Get("sequences", new[] { "session_done" }, Mine());
        if (seq.Count == 0) return 0;
        var recorded = DB.Instance.Get("patient_session", new[] { "session_number" }, Mine());
        int l = recorded.Count > 0 ? StoreDates.Int(recorded[0].GetValueOrDefault("session_number")) : 0;
        return Math.Max(l, StoreDates.Int(seq[0].GetValueOrDefault("session_done")));
    }

    /// <summary>Whether this device recorded a session of the patient's as done today.</summary>
    public static bool DoneToday()
    {
        var recorded = DB.Instance.Get("patient_session", new[] { "session_number", "session_date" }, Mine());
        return recorded.Count > 0 && StoreDates.IsToday(recorded[0].GetValueOrDefault("session_date"));
    }

    /// <summary>In home mode, keeps the current session number with today's date as the patient's one record.</summary>
    public static void RecordSession()
    {
        if (string.IsNullOrEmpty(User.email)) return;
        var row = new Dictionary<string, string>
        {
            ["patient_id"] = User.id,
            ["session_number"] = StoreDates.Text(SessionNumber()),
            ["session_date"] = SessionClock.Now().Date.ToString("yyyy-MM-dd", Helper.CurrentCulture()),
        };
        // One transaction: a stop between the delete and the insert must not lose the record.
        DB.Instance.Edit("patient_session", row, Mine());
    }
}
