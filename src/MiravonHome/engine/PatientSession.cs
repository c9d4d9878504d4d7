using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace MiravonHome.Engine;

/// <summary>
/// The id of the running session, its score and duration so far, and the resume point that lets a session left
/// half-way go on later the same day (one row of "sessions" per session and patient). Numbers are stored and read
/// in the invariant culture, so that a change of the system language leaves the resume point readable.
/// </summary>
public class PatientSession
{
    public const string Table = "sessions";
    private static readonly string[] Columns = { "sequence_id", "home_user_id", "activity_index", "session_id_req", "score", "duration" };

    private static readonly Ambient<string> sessionId = new(static () => "");
    private static readonly Ambient<float> scoreValue = new();
    private static readonly Ambient<float> durationValue = new();
    private static readonly Ambient<List<int>> notToolIndexValue = new(static () => new());
    private static readonly Ambient<string?> notificationHash = new();

    public static ref string session_id => ref sessionId.Value;
    public static ref float score => ref scoreValue.Value;
    public static ref float duration => ref durationValue.Value;
    public static ref List<int> notToolIndex => ref notToolIndexValue.Value;
    public static ref string? session_notification_hash => ref notificationHash.Value;

    /// <summary>A fresh session: a new id, score and duration 0, no activity taken out.</summary>
    public static void Reset()
    {
        NewId();
        score = 0;
        duration = 0;
        notToolIndex = new List<int>();
    }

    private static void NewId() =>
        session_id = GetHashString(User.id + SessionClock.Now().ToString("yyyyMMddHHmmssmmm", CultureInfo.InvariantCulture));

    public static byte[] GetHash(string inputString) => MD5.HashData(Encoding.UTF8.GetBytes(inputString));

    public static string GetHashString(string inputString) => Convert.ToHexString(GetHash(inputString));

    /// <summary>
    /// Replaces the resume point of the session with the one after <paramref name="activity_index"/> (an index into
    /// the runner's list; the rows done before a restore and the activities taken out are added). No row is left
    /// when nothing of the prescription is still to do. The delete and the insert are one transaction: a stop of the
    /// program between them never loses the resume point.
    /// </summary>
    public void Store(string sequence_id, int user_id, int activity_index, int? restoredIndex, float score, float duration)
    {
        notToolIndex.Sort();
        foreach (var removed in notToolIndex)
            if (removed <= activity_index) activity_index++;
        int stored = activity_index + (restoredIndex ?? 0);
        var key = new Dictionary<string, string> { ["sequence_id"] = sequence_id, ["home_user_id"] = Int(user_id) };
        int total = Base.instance?.activityMgr?.numActivities ?? 0;
        var db = DB.Instance;
        db.RunInTransaction(() =>
        {
            db.Delete(Table, key);
            if (stored + 1 < total)
                db.Insert(Table, new Dictionary<string, string>
                {
                    ["sequence_id"] = sequence_id,
                    ["home_user_id"] = Int(user_id),
                    ["activity_index"] = Int(stored),
                    ["session_id_req"] = session_id,
                    ["score"] = Float(score),
                    ["duration"] = Float(duration),
                }, false);
        });
    }

    /// <summary>
    /// The number of leading prescription rows an interrupted run of the session did, with its id, score and
    /// duration taken back; no value (and the record removed) when there is none or it is not from today's last
    /// statistics day.
    /// </summary>
    public int? Restore(string seq_id, int user_id, bool delete)
    {
        var rows = DB.Instance.Get(Table, Columns, new Dictionary<string, string> { ["sequence_id"] = seq_id, ["home_user_id"] = Int(user_id) });
        var stats = DB.Instance.Get("patient_stats", new[] { "date" }, new Dictionary<string, string> { ["uid"] = Int(user_id) }, "date", false);
        bool resume = rows.Count > 0 && (stats.Count == 0 || ParseDate(stats[0]["date"]) == SessionClock.Now().Date);
        if (resume)
        {
            var row = rows[0];
            session_id = row["session_id_req"];
            score = ParseFloat(row["score"]);
            duration = ParseFloat(row["duration"]);
            if (string.IsNullOrEmpty(session_id)) NewId();
            return int.Parse(row["activity_index"], NumberStyles.Integer, CultureInfo.InvariantCulture) + 1;
        }
        NewId();
        score = 0;
        duration = 0;
        RemoveSession(seq_id, user_id);
        return null;
    }

    /// <summary>Deletes the resume point and the running results of the current session.</summary>
    public void RemoveSession(string sequence_id, int user_id)
    {
        var db = DB.Instance;
        db.RunInTransaction(() =>
        {
            db.Delete(Table, new Dictionary<string, string> { ["sequence_id"] = sequence_id, ["home_user_id"] = Int(user_id) });
            var runner = Base.instance?.activityMgr;
            if (runner != null)
                db.Delete("patients_results", new Dictionary<string, string> { ["session_id"] = runner.currSessionId, ["uid"] = Int(user_id) });
        });
    }

    private static string Int(int v) => v.ToString(CultureInfo.InvariantCulture);

    internal static string Float(float v) => v.ToString(CultureInfo.InvariantCulture);

    internal static float ParseFloat(string text) => float.Parse(text, NumberStyles.Float, CultureInfo.InvariantCulture);

    private static DateTime ParseDate(string text) => DateTime.Parse(text, CultureInfo.InvariantCulture).Date;
}
