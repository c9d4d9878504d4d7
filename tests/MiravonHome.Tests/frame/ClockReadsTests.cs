/*
 * Searches the program's C# sources, line by line, for direct reads of the system's date and time.
 * Root climbs from the test output to the solution folder, and Offenders turns each matching line
 * into an entry of path, line number and text. One test runs this over the real folders and fails
 * with the list, the other over a small tree it writes itself. The search works on text, so the
 * sources must be present where the tests run.
 */
using System.Text.RegularExpressions;

namespace MiravonHome.Tests.Frame;

/// <summary>The program reads the time from its one clock: a test stepping that clock moves every date and stamp.</summary>
public partial class ClockReadsTests
{
    /// <summary>The folders of the program's own code; the clinic server is a program of its own with its own time.</summary>
    private static readonly string[] Folders = { "src/MiravonHome", "src/Platform", "src/MiravonHome.Devices", "src/MiravonHome.Showcase" };

    /// <summary>The clock's real implementation: the one place that reads the system's time.</summary>
    private static readonly string[] Allowed = { "src/Platform/Scenes/RealClock.cs" };

    /// <summary>
    /// The leading \b keeps MyDateTime.Now out, the closing one keeps out longer names that begin
    /// with Now or Today, and blanks around the dot are allowed.
    /// </summary>
    [GeneratedRegex(@"\bDateTime(Offset)?\s*\.\s*(Now|UtcNow|Today)\b")]
    private static partial Regex SystemTime();

    /// <summary>
    /// Climbing works from any depth of output folder. Without a solution file above it the method
    /// throws, so the scan cannot start from a wrong place.
    /// </summary>
    private static string Root()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "MiravonHome.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("no MiravonHome.slnx above " + AppContext.BaseDirectory);
    }

    /// <summary>
    /// Folders and allowed paths are relative to root and use forward slashes. This is an iterator
    /// that reads files only while it is enumerated, so callers need ToList before the folder goes
    /// away.
    /// </summary>
    internal static IEnumerable<string> Offenders(string root, IEnumerable<string> folders, IReadOnlyCollection<string> allowed)
    {
        foreach (var folder in folders)
        {
            var full = Path.Combine(root, folder);
            if (!Directory.Exists(full)) continue;
            // Ordinal order gives the same list whatever order the file system returns, which the
            // exact comparison in the second test relies on.
            foreach (var file in Directory.EnumerateFiles(full, "*.cs", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
            {
                var rel = Path.GetRelativePath(root, file).Replace('\\', '/');
                // The relative path is tested, so a bin or obj folder above the root does not hide
                // the sources.
                if (rel.Contains("/bin/") || rel.Contains("/obj/") || allowed.Contains(rel)) continue;
                var lines = File.ReadAllLines(file);
                for (int i = 0; i < lines.Length; i++)
                {
                    var line = lines[i];
                    int comment = line.IndexOf("//", StringComparison.Ordinal);
                    var code = comment >= 0 ? line[..comment] : line;
                    // A line gives one entry however many reads it holds, and i + 1 turns the
                    // array index into the line number an editor shows.
                    if (SystemTime().IsMatch(code)) yield return rel + ":" + (i + 1) + ": " + line.Trim();
                }
            }
        }
    }

    [Fact]
    public void No_code_of_the_program_reads_the_systems_time_but_the_clock()
    {
        var offenders = Offenders(Root(), Folders, Allowed).ToList();
        Assert.True(offenders.Count == 0, "Read the time from AppClock (or SessionClock) instead:\n" + string.Join("\n", offenders));
    }

    [Fact]
    public void The_scan_names_each_offending_line_and_passes_over_comments_and_the_clock_itself()
    {
        var root = Path.Combine(Path.GetTempPath(), "miravon-scan-" + Guid.NewGuid().ToString("N")[..8]);
        try
        {
            Directory.CreateDirectory(Path.Combine(root, "src/App/sub"));
            Directory.CreateDirectory(Path.Combine(root, "src/App/obj"));
            File.WriteAllText(Path.Combine(root, "src/App/sub/A.cs"), "class A {\n  var a = DateTime.Now;\n  // DateTime.UtcNow in a comment\n  var b = DateTimeOffset . UtcNow; var c = DateTime.Today;\n  var d = AppClock.Now; var e = MyDateTime.Now;\n}\n");
            File.WriteAllText(Path.Combine(root, "src/App/Clock.cs"), "var t = DateTime.UtcNow;\n");
            File.WriteAllText(Path.Combine(root, "src/App/obj/G.cs"), "var t = DateTime.UtcNow;\n");

            var found = Offenders(root, new[] { "src/App", "src/Missing" }, new[] { "src/App/Clock.cs" }).ToList();

            Assert.Equal(new[] { "src/App/sub/A.cs:2: var a = DateTime.Now;", "src/App/sub/A.cs:4: var b = DateTimeOffset . UtcNow; var c = DateTime.Today;" }, found);
        }
        finally { Directory.Delete(root, true); }
    }
}
