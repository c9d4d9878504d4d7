using System.Globalization;

namespace MiravonHome.Home;

/// <summary>
/// Which session of the patient's active programme is due today, and the record that a session was done today
/// (at most one "patient_session" row per patient: the last session number recorded and its day).
/// </summary>
public static class SessionNumberText
{
    private static string Today => MiravonHome.Engine.SessionClock.Now().ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    private static int Int(string? text) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0;

    /// <summary>
    /// The 1-based number of today's session: the larger of the first programme's done count and the session after
    /// the last one recorded (the recorded one itself while it is the same day).
    /// </summary>
    public static int SessionNumber()
    {
        var mine = new Dictionary<string, string> { ["patient_id"] = User.id };
        var sequences = DB.Instance.Get("sequences", new[] { "session_done" }, mine);
        int done = sequences.Count > 0 ? Int(sequences[0]["session_done"]) : 0;
        var recorded = DB.Instance.Get("patient_session", new[] { "session_number", "session_date" }, mine);
        int next = recorded.Count == 0 ? 1 : Int(recorded[0]["session_number"]) + (recorded[0]["session_date"] != Today ? 1 : 0);
        return Math.Max(done, next);
    }

    /// <summary>Records today's session as done; nothing in clinic mode.</summary>
    public static void RecordSession()
    {
        if (string.IsNullOrEmpty(User.email)) return;
        var row = new Dictionary<string, string>
        {
            ["patient_id"] = User.id,
            ["session_number"] = SessionNumber().ToString(CultureInfo.InvariantCulture),
            ["session_date"] = Today,
        };
        DB.Instance.Edit("patient_session", row, new Dictionary<string, string> { ["patient_id"] = User.id });
    }
}
