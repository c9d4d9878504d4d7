namespace MiravonHome.Home;

/// <summary>Shows, when it starts, each session that is due now (start date ≤ today &lt; end date) as done or still to do.</summary>
public class CurrentSessionCounter : Component
{
    public SessionObject[] SessionCounter = Array.Empty<SessionObject>();

    protected override void Start()
    {
        var today = SessionClock.Now().Date;
        var open = PatientProgramme.Sessions("session_id", "start_date", "end_date", "done")
            .Where(PatientProgramme.HasWindow)
            .Where(r => StoreDates.Parse(r.GetValueOrDefault("start_date")) <= today && today < StoreDates.Parse(r.GetValueOrDefault("end_date")))
            .ToList();
        for (int i = 0; i < open.Count && i < SessionCounter.Length; i++)
            SessionCounter[i]?.SetSession(StoreDates.Flag(open[i].GetValueOrDefault("done"))
                ? SessionObject.SessionState.Done
                : SessionObject.SessionState.NotDone);
    }
}
