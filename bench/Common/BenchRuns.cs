using System.Diagnostics;
using System.Globalization;

namespace Bench;

/// <summary>
/// Several runs of a benchmark, each in a fresh process, for one or more variants side by side: every run prints
/// "RESULT name=value" lines; the driver prints each figure's min / median / max over the runs per variant and the
/// machine's load average before and after each run (figures on a loaded machine are pessimistic).
/// </summary>
public static class BenchRuns
{
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>True when this process is one run (started by <see cref="Drive"/>), not the driver.</summary>
    public static bool IsRun(string[] args) => args.Contains("--once");

    /// <summary>The 1, 5 and 15 minute load averages and the processor count.</summary>
    public static string Load()
    {
        string avg = "?";
        try { avg = string.Join(" ", File.ReadAllText("/proc/loadavg").Split(' ').Take(3)); }
        catch (IOException) { }
        return "load average " + avg + " on " + Environment.ProcessorCount + " cores";
    }

    public static void Result(string name, double value) =>
        Console.WriteLine("RESULT " + name + "=" + value.ToString("R", Inv));

    /// <summary>The value of an option (<c>--name value</c>), else <paramref name="fallback"/>.</summary>
    public static string Option(string[] args, string name, string fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : fallback;
    }

    /// <summary>Runs this program <paramref name="runs"/> times per variant with <c>--once</c>, the common arguments
    /// and the variant's, echoing each run's lines, then prints the table.</summary>
    public static int Drive(string title, IEnumerable<string> common, IReadOnlyList<(string Name, string[] Args)> variants, int runs,
        IReadOnlyList<(string Key, string Label)> rows)
    {
        Console.WriteLine(title);
        Console.WriteLine("start: " + Load());
        var results = variants.ToDictionary(v => v.Name, _ => new Dictionary<string, List<double>>());
        var commonArgs = common.ToArray();
        for (int r = 0; r < runs; r++)
            foreach (var (name, vargs) in variants)
            {
                string before = Load();
                var psi = SelfStart();
                foreach (var a in commonArgs.Concat(vargs).Append("--once")) psi.ArgumentList.Add(a);
                psi.RedirectStandardOutput = true;
                psi.UseShellExecute = false;
                using var p = Process.Start(psi)!;
                string? line;
                while ((line = p.StandardOutput.ReadLine()) != null)
                {
                    if (line.StartsWith("RESULT ", StringComparison.Ordinal))
                    {
                        var kv = line[7..].Split('=', 2);
                        if (kv.Length == 2 && double.TryParse(kv[1], NumberStyles.Float, Inv, out var v))
                        {
                            var map = results[name];
                            if (!map.TryGetValue(kv[0], out var list)) map[kv[0]] = list = new List<double>();
                            list.Add(v);
                        }
                    }
                    else Console.WriteLine("  [" + name + " " + (r + 1) + "] " + line);
                }
                p.WaitForExit();
                Console.WriteLine($"  [{name} {r + 1}] exit {p.ExitCode}; before: {before}; after: {Load()}");
            }
        Console.WriteLine();
        Console.WriteLine($"min / median / max over {runs} runs ({Load()} at the end):");
        Console.Write($"{"",-52}");
        foreach (var (name, _) in variants) Console.Write($"{name,24}");
        Console.WriteLine();
        foreach (var (key, label) in rows)
        {
            Console.Write($"{label,-52}");
            foreach (var (name, _) in variants)
                Console.Write($"{(results[name].TryGetValue(key, out var l) ? Spread(l) : "-"),24}");
            Console.WriteLine();
        }
        return 0;
    }

    public static string Spread(List<double> values)
    {
        if (values.Count == 0) return "-";
        var s = values.OrderBy(v => v).ToList();
        double median = s.Count % 2 == 1 ? s[s.Count / 2] : (s[s.Count / 2 - 1] + s[s.Count / 2]) / 2;
        return string.Format(Inv, "{0} / {1} / {2}", F(s[0]), F(median), F(s[^1]));
    }

    private static string F(double v) => Math.Abs(v) >= 100 ? v.ToString("F0", Inv) : Math.Abs(v) >= 10 ? v.ToString("F1", Inv) : v.ToString("F2", Inv);

    /// <summary>A start of this very program (its apphost, or dotnet with its assembly).</summary>
    private static ProcessStartInfo SelfStart()
    {
        var path = Environment.ProcessPath!;
        if (Path.GetFileNameWithoutExtension(path) == "dotnet")
        {
            var psi = new ProcessStartInfo(path);
            psi.ArgumentList.Add(System.Reflection.Assembly.GetEntryAssembly()!.Location);
            return psi;
        }
        return new ProcessStartInfo(path);
    }

    /// <summary>The value at quantile <paramref name="q"/> (0..1) of the values, NaN when there are none.</summary>
    public static double P(IReadOnlyCollection<double> v, double q)
    {
        if (v.Count == 0) return double.NaN;
        var s = v.OrderBy(x => x).ToList();
        return s[Math.Clamp((int)Math.Ceiling(q * s.Count) - 1, 0, s.Count - 1)];
    }
}
