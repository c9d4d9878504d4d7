namespace MiravonHome.Home;

/// <summary>
/// The start gate of date-ranged plans, whose sessions each have a window of days ("start_date" to "end_date"): the
/// due session is found by today's window rather than by the count of sessions done. The button's per-frame logic,
/// the sensor test, the notification and the opening of the program panel are those of <see cref="EnableSensor"/>.
/// </summary>
public class EnableSensorVelkos : EnableSensor
{
    /// <summary>The random choice among the last sessions once every open one is done; seeded from the clock.</summary>
    public Random random = new();

    protected override void Decide()
    {
        SensorAddresses = new List<string>();
        if (email.Length == 0)
        {
            sessionValid = true;
            return;
        }
        FillSensorAddresses();
        var res_seq = Sequences();
        var recorded = database!.Get("patient_session", new[] { "patient_id", "session_number", "session_date" }, Mine());
        int remote = GetSessionsNumber();
        if (recorded.Count > 0)
            sessionValid = res_seq.Count > 0 && HasExercises(Math.Max(remote, SessionNumberText.SessionNumber()), res_seq);
        else
            sessionValid = res_seq.Count > 0 && HasExercises(remote, res_seq);
    }

    /// <summary>The zero-based index of the due session among the patient's session rows, or −1.</summary>
    public int GetSessionsNumber()
    {
        var today = SessionClock.Now().Date;
        var all = database!.Get("seq_sessions", new[] { "session_id" });
        if (all.Count == 0) return -1;
        var cardio = database.Get("offlineSession", new[] { "patient_id", "last_session_date" }, Mine());
        bool notToday = cardio.Count == 0 || !IsTodayOrEmpty(cardio[0].GetValueOrDefault("last_session_date"));
        var rows = PatientProgramme.Sessions("session_id", "start_date", "end_date", "done").Where(PatientProgramme.HasWindow).ToList();
        Dictionary<string, string>? prev = null;
        for (int idx = 0; idx < rows.Count; idx++)
        {
            var row = rows[idx];
            var start = StoreDates.Parse(row.GetValueOrDefault("start_date"));
            var end = StoreDates.Parse(row.GetValueOrDefault("end_date"));
            if (start <= today && today < end)
            {
                if (StoreDates.Flag(row.GetValueOrDefault("done")))
                {
                    prev = row;
                    continue;
                }
                return prev == null || notToday ? idx : idx - 1;
            }
            if (prev != null && end > StoreDates.Parse(prev.GetValueOrDefault("end_date")))
                return RepeatOneOfTheLast(row, idx);
        }
        return rows.Count - 1;
    }

    /// <summary>
    /// Every open session is done: one of the last ones is offered again, from k − 3 up to (not including) idx, k being
    /// the number at the end of the row's session id. With no such range (k − 3 not below idx) the last done one is
    /// offered.
    /// </summary>
    private int RepeatOneOfTheLast(Dictionary<string, string> row, int idx)
    {
        var id = row.GetValueOrDefault("session_id") ?? "";
        int cut = User.id.Length + (row.GetValueOrDefault("start_date") ?? "").Length + (row.GetValueOrDefault("end_date") ?? "").Length;
        int k = cut < id.Length && int.TryParse(id.AsSpan(cut), System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var n) ? n : idx;
        int from = Math.Max(0, k - 3);
        return from < idx ? random.Next(from, idx) : idx - 1;
    }

    private static bool IsTodayOrEmpty(string? date) => !string.IsNullOrEmpty(date) && StoreDates.IsToday(date);

    /// <summary>The session of index <paramref name="sessionNumber"/> in the first window that has not ended yet.</summary>
    public override bool HasExercises(int sessionNumber, List<Dictionary<string, string>> res_seq)
    {
        if (sessionNumber == -1) return false;
        var today = SessionClock.Now().Date;
        var sequenceId = res_seq[0].GetValueOrDefault("sequence_id") ?? "";
        var window = database!.Get("seq_sessions", new[] { "start_date", "end_date" }, new Dictionary<string, string> { ["sequence_id"] = sequenceId })
            .FirstOrDefault(r => PatientProgramme.HasWindow(r) && StoreDates.Parse(r.GetValueOrDefault("end_date")) > today);
        if (window == null)
        {
            // Every window of the active sequence has ended: no session can be looked up, and none is due.
            Debug.LogWarning("Every session window of the sequence " + sequenceId + " has ended");
            return false;
        }
        var sessionId = User.id + window.GetValueOrDefault("start_date") + window.GetValueOrDefault("end_date") + StoreDates.Text(sessionNumber);
        return HasExercisesOf(sessionId, res_seq);
    }

    /// <summary>Loads the exercise scene; nothing calls it.</summary>
    public void LoadProgram() => Runtime.Current.Scenes.LoadSceneAsync("main");
}
