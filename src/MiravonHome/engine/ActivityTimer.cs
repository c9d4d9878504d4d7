using System.Globalization;

namespace MiravonHome.Engine;

/// <summary>
/// The session stopwatch, on the manager object "ActivityTimer": counts the seconds spent in the running session
/// frame by frame while started, and keeps the count in "session_timer_rec" (one row per patient and session id) so
/// that a resumed session goes on from the stored value. It ends with its scene.
/// </summary>
public class ActivityTimer : Component
{
    public const string Table = "session_timer_rec";

    public float timer;
    public bool stopped = true;

    public float _timer => timer;

    private static string SessionId => Base.instance?.activityMgr?.currSessionId ?? "";

    private static Dictionary<string, string> Key() => new() { ["user_id"] = User.id, ["session_id"] = SessionId };

    protected override void Start() => timer = 0;

    protected override void Update()
    {
        if (!stopped) timer += Time.deltaTime;
    }

    /// <summary>Goes on from the stored count of the session, when there is one above 0.</summary>
    public void StartTimer()
    {
        var rows = DB.Instance.Get(Table, new[] { "session_id", "timer" }, Key());
        if (rows.Count > 0 && float.TryParse(rows[0]["timer"], NumberStyles.Float, CultureInfo.InvariantCulture, out var stored) && stored > 0)
            timer = stored;
        stopped = false;
    }

    public void StopTimer() => stopped = true;

    /// <summary>Replaces the session's stored count, in one transaction so that a stop in between loses nothing.</summary>
    public void SaveTimer()
    {
        var db = DB.Instance;
        var key = Key();
        var row = new Dictionary<string, string>(key) { ["timer"] = timer.ToString(CultureInfo.InvariantCulture) };
        db.RunInTransaction(() =>
        {
            db.Delete(Table, key);
            db.Insert(Table, row, false);
        });
    }

    public void ResetTimer() => timer = 0;

    public void ResetAndDelete()
    {
        timer = 0;
        DB.Instance.Delete(Table, Key());
    }

    /// <summary>The count stored for the session; 0 when none.</summary>
    public static float StoredTime(string userId, string sessionId)
    {
        var rows = DB.Instance.Get(Table, new[] { "timer" }, new Dictionary<string, string> { ["user_id"] = userId, ["session_id"] = sessionId });
        return rows.Count > 0 && float.TryParse(rows[0]["timer"], NumberStyles.Float, CultureInfo.InvariantCulture, out var t) ? t : 0;
    }

    protected override void OnApplicationQuit()
    {
        var runner = Base.instance?.activityMgr;
        if (runner != null && runner.activities.Count > 0 && !ReferenceEquals(runner.currActivity, runner.activities[0]))
        {
            try { Base.instance!.activityTimer.SaveTimer(); }
            catch (Exception e) { Debug.LogError("The session stopwatch could not be saved: " + e.Message); }
        }
        stopped = true;
    }
}
