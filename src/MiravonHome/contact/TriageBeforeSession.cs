namespace MiravonHome.Contact;

/// <summary>
/// Opens the triage before the session once the scene's session is built: the patient says how they feel first,
/// and the panel covers the session's first page until the answer is sent.
/// </summary>
public class TriageBeforeSession : Component
{
    protected override void Start()
    {
        if (Base.instance?.activityMgr?.activities.Count > 0) Triage.ShowBeforeSession();
    }
}
