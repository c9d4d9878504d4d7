namespace MiravonHome.Store;

/// <summary>
/// Drains the upload queue when it starts, hosted by the configuration object so that scene changes do not stop it.
/// It sits on the scenes a signed-in user arrives at (the patient home and the clinician's dashboard), so that rows
/// left by an earlier run go out at start and after every sign-in, not only at the next session's end.
/// </summary>
public class StartResultSender : Component
{
    protected override void Start()
    {
        var host = GameObject.Find(Config.ObjectName)?.GetComponent<Config>();
        if (host == null)
        {
            Debug.LogWarning("StartResultSender: no Config object to host the upload queue's drain");
            return;
        }
        // The sign-in's own drain may still be under way: a second one would only race it for the same rows.
        if (BufferedRequestsMgr.Draining)
        {
            Debug.Log("StartResultSender: the upload queue is being drained already");
            return;
        }
        StartRoutine(BufferedRequestsMgr.Process(() => { }, host));
    }
}
