using System.Globalization;
using Platform.Ble;

namespace MiravonHome.Cardio;

/// <summary>
/// The development run of the oximetry session: with no patient signed in, a demo patient of its own (id 9001, so
/// the home's demo patient keeps its programme) gets a sequence due today whose session is one oximetry exercise on
/// the exercise bike in three phases of 3.5 minutes in all, written into the data folder (again at each start, the
/// same rows). The simulated O2Ring's pulse follows the phases and its saturation dips below 90 % for a while, so
/// that the alerts show.
/// </summary>
public static class OximetryDemoSession
{
    public const string PatientId = "9001";
    public const string Sequence = "OXIDEMO";
    public const string Code = "OXI_DEMO_BIKE";
    private const string CatalogueId = "9001";

    private static Dictionary<string, string> Row(params (string k, string v)[] pairs) => pairs.ToDictionary(p => p.k, p => p.v);
    private static string N(int v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>Writes the demo session unless a patient is signed in; false when it did not.</summary>
    public static bool Seed()
    {
        if (!string.IsNullOrEmpty(User.id) || !DB.HasInstance) return false;
        User.id = PatientId;
        User.currPlan = null;
        var db = DB.Instance;
        var today = SessionClock.Now().Date;
        string Day(int d) => today.AddDays(d).ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
        var mine = Row(("patient_id", PatientId));
        db.Edit("sequences", Row(("patient_id", PatientId), ("sequence_id", Sequence), ("date_from", Day(-1)), ("date_to", Day(30)),
            ("session_done", "0"), ("last_session_date", "")), mine);
        // The session index the first-request panel chooses for a first session.
        string session = Sequence + N(Math.Max(SessionNumberText.SessionNumber() - 1, 0));
        db.Edit("exercises", Row(("session_id", session), ("code", Code), ("sorting", "1")), Row(("code", Code)));
        db.Edit("used_exercises", Row(("id", CatalogueId), ("code", Code), ("exercise_typology", "TYPE_SANVORIX")), Row(("code", Code)));
        db.Edit("used_exercises_tools", Row(("exercise_id", CatalogueId), ("tool_id", "EXERCISE_BIKE")), Row(("exercise_id", CatalogueId)));
        db.Delete("O2ring_phases", mine);
        var phases = new[] { (60, 60, 50, 80, 105, 2, 4), (90, 75, 60, 100, 130, 4, 6), (60, 60, 50, 80, 105, 2, 4) };
        for (int i = 0; i < phases.Length; i++)
        {
            var (seconds, maxPerc, minPerc, min, max, effortMin, effortMax) = phases[i];
            db.Insert("O2ring_phases", Row(("patient_id", PatientId), ("sessionID", session), ("exerciseCode", Code), ("code", "OXIDEMO-P" + N(i + 1)),
                ("phase_order", N(i + 1)), ("duration", N(seconds)), ("heart_rate_min_perc", N(minPerc)), ("heart_rate_max_perc", N(maxPerc)),
                ("heart_rate_min", N(min)), ("heart_rate_max", N(max)), ("effort_min", N(effortMin)), ("effort_max", N(effortMax))), false);
        }
        if (BleHost.Radio?.Find<O2RingPeripheral>() is { } ring)
        {
            // Seconds of the radio's clock: a pulse that climbs in the middle phase, a saturation dip after a minute.
            ring.Pulse = t => 88 + (int)(24 * Math.Sin(Math.Min(1, Math.Max(0, (t % 210 - 60) / 90)) * Math.PI)) + (int)(3 * Math.Sin(t / 7));
            ring.Saturation = t => t % 210 is > 70 and < 100 ? 88 : 96 + (int)Math.Round(Math.Sin(t / 11));
        }
        return true;
    }
}
