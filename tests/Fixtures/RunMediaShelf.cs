using System.Globalization;

namespace Fixtures;

/// <summary>
/// The folder where the clinic's media made during one test run are kept, shared by the run's test processes (each test
/// project runs in its own process under the same <c>dotnet test</c>): a medium is made once per run, by whichever test
/// asks first, and copied by the others. The run is told by the outermost dotnet process above this one; folders of
/// runs that ended long ago are removed.
/// </summary>
public static class RunMediaShelf
{
    private static readonly Lazy<string> folder = new(Open, LazyThreadSafetyMode.ExecutionAndPublication);

    public static string Folder => folder.Value;

    private static string Open()
    {
        var root = Path.Combine(Path.GetTempPath(), "miravon-run-media");
        Directory.CreateDirectory(root);
        foreach (var old in Directory.EnumerateDirectories(root))
        {
            try { if (Directory.GetLastWriteTimeUtc(old) < DateTime.UtcNow.AddHours(-2)) Directory.Delete(old, true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
        var run = Path.Combine(root, RunId());
        Directory.CreateDirectory(run);
        Directory.SetLastWriteTimeUtc(run, DateTime.UtcNow);
        return run;
    }

    /// <summary>The pid and start time of the outermost dotnet process among this one's ancestors (this one's own
    /// where the ancestry can't be read).</summary>
    private static string RunId()
    {
        int pid = Environment.ProcessId;
        string id = pid + "-" + StartOf(pid);
        for (int depth = 0; depth < 16; depth++)
        {
            var stat = Stat(pid);
            if (stat == null) break;
            int parent = int.Parse(stat[1], CultureInfo.InvariantCulture);
            if (parent <= 1) break;
            var parentStat = Stat(parent);
            if (parentStat == null || !parentStat[0].Contains("dotnet", StringComparison.Ordinal) && !parentStat[0].Contains("testhost", StringComparison.Ordinal) && !parentStat[0].Contains("vstest", StringComparison.Ordinal)) break;
            pid = parent;
            id = pid + "-" + parentStat[19];
        }
        return id;
    }

    private static string StartOf(int pid) => Stat(pid)?[19] ?? "0";

    /// <summary>The fields of /proc/PID/stat: [0] the program's name, [1] its parent, [19] its start time; null when unread.</summary>
    private static string[]? Stat(int pid)
    {
        try
        {
            var text = File.ReadAllText("/proc/" + pid.ToString(CultureInfo.InvariantCulture) + "/stat");
            int open = text.IndexOf('('), close = text.LastIndexOf(')');
            var name = text[(open + 1)..close];
            var rest = text[(close + 2)..].Split(' ');
            // rest[0] is the state, rest[1] the parent, rest[19] the start time.
            return [name, rest[1], .. rest[2..]];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentOutOfRangeException) { return null; }
    }
}
