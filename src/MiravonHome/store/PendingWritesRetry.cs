namespace MiravonHome.Store;

/// <summary>
/// The kept object that tries the waiting store writes again every <see cref="PendingWrites.RetrySeconds"/> of real
/// time, across scenes, while any wait; once all are written it removes itself.
/// </summary>
public class PendingWritesRetry : Component
{
    public const string ObjectName = "PendingWritesRetry";

    private double next;

    public static void Ensure()
    {
        if (GameObject.FindObjectOfType<PendingWritesRetry>(true) != null) return;
        var go = new GameObject(ObjectName);
        go.AddComponent<PendingWritesRetry>();
        DontDestroyOnLoad(go);
    }

    protected override void Start() => next = Time.realtimeSinceStartupAsDouble + PendingWrites.RetrySeconds;

    protected override void Update()
    {
        if (Time.realtimeSinceStartupAsDouble < next) return;
        next = Time.realtimeSinceStartupAsDouble + PendingWrites.RetrySeconds;
        if (PendingWrites.Instance.Retry()) Destroy(gameObject);
    }

    protected override void OnApplicationQuit()
    {
        if (PendingWrites.Instance.Retry()) return;
        Debug.LogError(PendingWrites.Instance.Count + " store writes could not be stored before the program ended");
    }
}
