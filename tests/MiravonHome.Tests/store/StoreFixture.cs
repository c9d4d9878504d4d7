using Microsoft.Data.Sqlite;
using Platform.Android;
using Platform.Scenes;
using MiravonHome.Store;

namespace MiravonHome.Tests.Store;

/// <summary>
/// A headless runtime on a temporary persistent data folder, with the log captured. <see cref="Start"/> creates
/// a store object as the program does; <see cref="Restart"/> closes it and starts a new one on the same folder.
/// </summary>
public sealed class StoreFixture : IDisposable
{
    public string Folder { get; }
    public Runtime Rt { get; private set; }
    public List<(string Text, LogType Type)> Log { get; } = new();
    private readonly object logLock = new();
    private readonly HostSettings oldSettings = Application.Settings;
    public static readonly DateTime Start0 = new(2024, 1, 31, 23, 59, 0);

    public StoreFixture(string folderPrefix = "miravon-store-")
    {
        Folder = Path.Combine(Path.GetTempPath(), folderPrefix + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        Application.Settings = new HostSettings { PersistentDataPath = Folder, ExternalMediaPath = Path.Combine(Folder, "media") };
        DB.ResetForTests();
        Debug.logMessageReceivedThreaded += OnLog;
        Rt = Runtime.Create(new SteppingClock(Start0));
    }

    public string DbPath => Path.Combine(Folder, "Tessavo.db");

    public DB Start()
    {
        var db = DB.CreateKept();
        Rt.Step();
        return db;
    }

    public DB Restart()
    {
        DB.ResetForTests();
        // The next run goes on from this one's time (a test may have set it).
        Rt = Runtime.Create(new SteppingClock(AppClock.Now));
        return Start();
    }

    /// <summary>Closes the store so that the file can be changed behind its back.</summary>
    public void Stop() => DB.ResetForTests();

    public void ClearLog() { lock (logLock) Log.Clear(); }

    /// <summary>Stops recording the log (the file log then is the only one that takes the messages).</summary>
    public void StopRecording() => Debug.logMessageReceivedThreaded -= OnLog;

    public string[] Lines(LogType? type = null)
    {
        lock (logLock) return Log.Where(l => type == null || l.Type == type).Select(l => l.Text).ToArray();
    }

    private void OnLog(string text, string stack, LogType type) { lock (logLock) Log.Add((text, type)); }

    public string[] Backups() => Directory.GetFiles(Folder, "BackupDB_*.db").Select(Path.GetFileName).OrderBy(n => n).ToArray()!;

    /// <summary>Runs SQL directly on the file (the store closed), to make a file of an earlier release.</summary>
    public void RawSql(params string[] statements)
    {
        using var con = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = DbPath, Pooling = false }.ToString());
        con.Open();
        foreach (var s in statements)
        {
            using var cmd = con.CreateCommand();
            cmd.CommandText = s;
            cmd.ExecuteNonQuery();
        }
    }

    public List<(string Name, string Type, string? Default)> TableInfo(string table)
    {
        using var con = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = DbPath, Pooling = false, Mode = SqliteOpenMode.ReadOnly }.ToString());
        con.Open();
        using var cmd = con.CreateCommand();
        cmd.CommandText = "SELECT name, type, dflt_value FROM pragma_table_info($t) ORDER BY cid";
        cmd.Parameters.AddWithValue("$t", table);
        using var r = cmd.ExecuteReader();
        var list = new List<(string, string, string?)>();
        while (r.Read()) list.Add((r.GetString(0), r.GetString(1), r.IsDBNull(2) ? null : r.GetString(2)));
        return list;
    }

    /// <summary>The definition of the table as the file keeps it.</summary>
    public string TableSql(string table)
    {
        using var con = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = DbPath, Pooling = false, Mode = SqliteOpenMode.ReadOnly }.ToString());
        con.Open();
        using var cmd = con.CreateCommand();
        cmd.CommandText = "SELECT sql FROM sqlite_master WHERE type = 'table' AND name = $t";
        cmd.Parameters.AddWithValue("$t", table);
        return cmd.ExecuteScalar() as string ?? "";
    }

    public string[] TableNames()
    {
        using var con = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = DbPath, Pooling = false, Mode = SqliteOpenMode.ReadOnly }.ToString());
        con.Open();
        using var cmd = con.CreateCommand();
        cmd.CommandText = "SELECT name FROM sqlite_master WHERE type = 'table' ORDER BY name";
        using var r = cmd.ExecuteReader();
        var list = new List<string>();
        while (r.Read()) list.Add(r.GetString(0));
        return list.ToArray();
    }

    public void Dispose()
    {
        Debug.logMessageReceivedThreaded -= OnLog;
        DB.ResetForTests();
        Application.Settings = oldSettings;
        try { Directory.Delete(Folder, true); } catch (IOException) { }
    }
}
