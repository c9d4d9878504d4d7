namespace MiravonHome.Store;

/// <summary>Drains the upload queue when it starts, hosted by the configuration object so that scene changes do not stop it.</summary>
public class StartResultSender : Component
{
    protected override void Start()
    {
        var host = GameObject.Find("Config")?.GetComponent<Config>();
        if (host == null)
        {
            Debug.LogWarning("StartResultSender: no Config object to host the upload queue's drain");
            return;
        }
        StartRoutine(BufferedRequestsMgr.Process(() => { }, host));
    }
}
