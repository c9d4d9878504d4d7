using System.Globalization;
using System.Reflection;
using MiravonHome.Frame;

namespace MiravonHome.Store;

/// <summary>A call kept in the typed store "buffer" until it is sent.</summary>
[Table("buffer_entry")]
public class BufferEntry : TypedRow
{
    public enum STATE { UNSENT = 0, SENT = 1 }

    public string endPoint { get; set; } = "";
    public string resource { get; set; } = "";
    public string jsonPayload { get; set; } = "";
    public STATE state { get; set; } = STATE.UNSENT;

    public BufferEntry() { }

    public BufferEntry(string endPoint, string resource, string jsonPayload)
    {
        this.endPoint = endPoint;
        this.resource = resource;
        this.jsonPayload = jsonPayload;
    }

    public override string ToString() =>
        "[BufferEntry: ID=" + ID + ",endPoint=" + endPoint + ", resource=" + resource + ", jsonPayload=" + LogMask.Body(jsonPayload) + ", state=" + state + "]";

    public override bool Equals(object? obj) =>
        obj is BufferEntry o && o.ID == ID && o.endPoint == endPoint && o.resource == resource && o.jsonPayload == jsonPayload;

    public override int GetHashCode() => HashCode.Combine(ID, endPoint, resource, jsonPayload);
}

/// <summary>
/// A buffer of calls in the typed store "buffer", with a collector thread that keeps a snapshot of the table. The
/// caller's pause, snapshot read and resume and the collector's snapshot replacement share one lock.
/// </summary>
public class CallBuffer
{
    public const int CollectorDelay = 1000;

    public DatabaseManager dbMgr { get; }
    public DataCollector collectorThread { get; }

    public CallBuffer()
    {
        dbMgr = new DatabaseManager("buffer");
        collectorThread = new DataCollector(dbMgr, CollectorDelay);
    }

    public bool saveEntry(BufferEntry entry)
    {
        collectorThread.pause();
        dbMgr.Insert(entry, out var error);
        collectorThread.unpause();
        return error == DatabaseManager.ERROR.NONE;
    }

    public void start() => collectorThread.start();
    public void stop() => collectorThread.stop();
    public void pause() => collectorThread.pause();
    public void unpause() => collectorThread.unpause();

    public void setSent(int id) =>
        collectorThread.execModification("UPDATE buffer_entry SET state = ? WHERE id = ? ;", (int)BufferEntry.STATE.SENT, id);

    public BufferEntry? firstSendableEntry()
    {
        collectorThread.pause();
        try { return collectorThread.Snapshot().OrderBy(e => e.ID).FirstOrDefault(e => e.state == BufferEntry.STATE.UNSENT); }
        finally { collectorThread.unpause(); }
    }

    /// <summary>Reads the whole table every <see cref="delay"/> ms while it is active and not paused.</summary>
    public sealed class DataCollector
    {
        private Thread? dbCollector;
        private readonly DatabaseManager dbMgr;
        private volatile bool isActive;
        private bool isPaused;
        private List<BufferEntry> dbData = new();
        private readonly int delay;
        private readonly object mCmdLock = new();
        private readonly ManualResetEventSlim wake = new(false);

        public DataCollector(DatabaseManager dbMgr, int delay)
        {
            this.dbMgr = dbMgr;
            this.delay = delay;
        }

        public bool IsActive => isActive;
        public bool IsPaused { get { lock (mCmdLock) return isPaused; } }

        public void start()
        {
            isActive = true;
            dbCollector = new Thread(Loop) { IsBackground = true, Name = "CallBuffer collector" };
            dbCollector.Start();
        }

        public void stop()
        {
            isActive = false;
            wake.Set();
            dbCollector = null;
        }

        public void pause()
        {
            lock (mCmdLock)
            {
                if (isPaused) Debug.LogWarning("The collector was already paused.");
                isPaused = true;
            }
        }

        public void unpause()
        {
            lock (mCmdLock)
            {
                if (!isPaused) Debug.LogWarning("The collector was already on work.");
                isPaused = false;
            }
        }

        /// <summary>Reads the table into the snapshot now (what one turn of the loop does).</summary>
        public void Collect()
        {
            lock (mCmdLock)
            {
                if (!isPaused) dbData = dbMgr.GetAll<BufferEntry>();
            }
        }

        public List<BufferEntry> Snapshot()
        {
            lock (mCmdLock) return dbData.ToList();
        }

        public void execModification(string query, params object?[] values)
        {
            pause();
            var error = dbMgr.Execute(query, values);
            if (error == DatabaseManager.ERROR.NONE) unpause();
            else Debug.LogError("The buffer's change failed: " + error);
        }

        private void Loop()
        {
            while (isActive)
            {
                Collect();
                // Waits the delay, or less when stopped.
                wake.Wait(delay);
            }
        }
    }
}

/// <summary>An exercise result that describes itself by its public properties and packs sample series into short text.</summary>
public abstract class ExerJSON
{
    public string code { get; set; }
    public string sequence_code { get; set; }
    public int duration { get; set; }
    public string session_id { get; set; }
    public string token { get; set; }
    public int order { get; set; }
    public string state { get; set; }
    public int score { get; set; }
    public int set { get; set; }
    public string typology { get; set; }

    protected ExerJSON(string code, string sequence_code, int duration, string session_id, string token, int order, string state, int score, int set, string typology)
    {
        this.code = code;
        this.sequence_code = sequence_code;
        this.duration = duration;
        this.session_id = session_id;
        this.token = token;
        this.order = order;
        this.state = state;
        this.score = score;
        this.set = set;
        this.typology = typology;
    }

    public virtual Dictionary<string, object?> getProperties() =>
        GetType().GetProperties(BindingFlags.Public | BindingFlags.Instance)
            .Where(p => p.CanRead && p.GetIndexParameters().Length == 0)
            .ToDictionary(p => p.Name, p => p.GetValue(this));

    /// <summary>The count, ":", then each sample to one decimal (ties to even) followed by ";", as Base64 of its UTF-8.</summary>
    public static string compressSamples(IReadOnlyList<float> samples)
    {
        var text = new System.Text.StringBuilder();
        text.Append(samples.Count.ToString(CultureInfo.CurrentCulture)).Append(':');
        foreach (var s in samples)
            text.Append(Math.Round((double)s, 1, MidpointRounding.ToEven).ToString(CultureInfo.CurrentCulture)).Append(';');
        var packed = text.ToString();
        Debug.Log(packed);
        return packed.Base64Encode();
    }
}

/// <summary>An empty class of the server layer.</summary>
public class Web { }

/// <summary>What can write itself as JSON and be read back from a map.</summary>
public interface JSONAble
{
    string toJSONString(bool unwrap);
    JSONAble CreateFromJSON(Dictionary<string, string> values);
    JSONAble CreateFromJSON(Dictionary<string, object> values);
}

/// <summary>The badges of a sign-in answer.</summary>
public class ResultsJson
{
    public Accounts.Badge[] badges { get; set; } = Array.Empty<Accounts.Badge>();
}
