using Platform.Scenes;

namespace Platform.Ble;

/// <summary>The plug-in's own log: kept in memory and, once the application has named it, appended to a file.</summary>
public sealed class PluginLog
{
    private readonly object gate = new();
    private readonly List<string> lines = new();
    private string? path;

    public string? FilePath { get { lock (gate) return path; } }

    public IReadOnlyList<string> Lines { get { lock (gate) return lines.ToArray(); } }

    public void Open(string filePath)
    {
        lock (gate)
        {
            path = filePath;
            try { Directory.CreateDirectory(Path.GetDirectoryName(filePath)!); }
            catch (Exception e) { lines.Add("log folder not created: " + e.Message); path = null; }
        }
    }

    public void Write(string line)
    {
        var stamped = AppClock.Now.ToString("yyyy-MM-dd HH:mm:ss.fff") + " " + line;
        lock (gate)
        {
            lines.Add(stamped);
            if (lines.Count > 5000) lines.RemoveRange(0, 1000);
            if (path == null) return;
            try { File.AppendAllText(path, stamped + "\n"); }
            catch (IOException) { /* the plug-in's log is best effort: a full disk must not stop the radio */ }
            catch (UnauthorizedAccessException) { }
        }
    }
}
