using System.Diagnostics;
using System.Globalization;
using Bench;

// CPU of the program's window on a virtual display (Xvfb, so the software renderer): each scene is started, and
// once it is up (for "live", a repetition set under way: the calibration passed) it runs a warm-up, then its processor
// time is measured over a fixed wall time and reported in cores (1.0 = one core busy), with the frames the window
// drew. Every scene runs several times, with the display's pacing and with the earlier capped one; the table gives
// min / median / max over the runs and the load average (figures on a loaded machine are pessimistic).
// Run with: dotnet run -c Release --project bench/WindowBench
// Options: --seconds N (measured time per run, default 10), --warmup N (default 2), --runs N (default 3),
// --screen WxH (default 1920x1080), --pacing display|capped|both (default both), scene names ("live" is the
// repetition page of the showcase's BiofeedbackDemo during its set, the sensor following a slow bend).
int seconds = int.Parse(BenchRuns.Option(args, "--seconds", "10"), CultureInfo.InvariantCulture);
double warmUp = double.Parse(BenchRuns.Option(args, "--warmup", "2"), CultureInfo.InvariantCulture);
int runs = int.Parse(BenchRuns.Option(args, "--runs", "3"), CultureInfo.InvariantCulture);
string screen = BenchRuns.Option(args, "--screen", "1920x1080");
string pacingArg = BenchRuns.Option(args, "--pacing", "both");
var scenes = new List<string>();
for (int i = 0; i < args.Length; i++)
{
    if (args[i].StartsWith("--", StringComparison.Ordinal)) { i++; continue; }
    scenes.Add(args[i]);
}
if (scenes.Count == 0) scenes.AddRange(new[] { "live", "Login", "SensorDemo", "MainDemo", "WidgetGallery" });
var pacings = pacingArg == "both" ? new[] { "display", "capped" } : new[] { pacingArg };

var program = Path.Combine(AppContext.BaseDirectory, "MiravonHome.Showcase.dll");
int display = 90 + Environment.ProcessId % 100;
using var xvfb = Process.Start(new ProcessStartInfo("Xvfb", $":{display} -screen 0 {screen}x24 -nolisten tcp")
{
    UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true,
})!;
Thread.Sleep(1500);
if (xvfb.HasExited) { Console.Error.WriteLine("Xvfb did not start (apt-get install xvfb)"); return 1; }

Console.WriteLine($"Window CPU on Xvfb {screen}, {seconds} s per run after the scene is up and {warmUp} s of warm-up, {runs} runs; start: {BenchRuns.Load()}");
var cores = new Dictionary<(string, string), List<double>>();
var drawnPerS = new Dictionary<(string, string), List<double>>();
var root = Path.Combine(Path.GetTempPath(), "miravon-windowbench-" + Guid.NewGuid().ToString("N")[..8]);
try
{
    for (int r = 0; r < runs; r++)
        foreach (var scene in scenes)
            foreach (var pacing in pacings)
            {
                var (c, d, note) = Measure(scene, pacing, r);
                Console.WriteLine($"  run {r + 1} {scene,-14} {pacing,-8} {c,6:0.00} cores  {d,6:0.0} frames drawn/s over the run  {note}; {BenchRuns.Load()}");
                if (!double.IsFinite(c)) continue;
                (cores.TryGetValue((scene, pacing), out var l) ? l : cores[(scene, pacing)] = new()).Add(c);
                (drawnPerS.TryGetValue((scene, pacing), out var m) ? m : drawnPerS[(scene, pacing)] = new()).Add(d);
            }
}
finally
{
    try { xvfb.Kill(); xvfb.WaitForExit(); } catch (InvalidOperationException) { }
    try { Directory.Delete(root, true); } catch (IOException) { }
}
Console.WriteLine();
Console.WriteLine($"min / median / max over {runs} runs ({BenchRuns.Load()} at the end):");
Console.Write($"{"scene",-16}");
foreach (var p in pacings) Console.Write($"{p + " cores",24}{p + " drawn/s",24}");
Console.WriteLine();
foreach (var scene in scenes)
{
    Console.Write($"{scene,-16}");
    foreach (var p in pacings)
        Console.Write($"{(cores.TryGetValue((scene, p), out var l) ? BenchRuns.Spread(l) : "-"),24}{(drawnPerS.TryGetValue((scene, p), out var d) ? BenchRuns.Spread(d) : "-"),24}");
    Console.WriteLine();
}
return 0;

(double cores, double drawnPerSecond, string note) Measure(string scene, string pacing, int run)
{
    bool live = scene == "live";
    var psi = new ProcessStartInfo(Environment.ProcessPath!.EndsWith("dotnet") ? Environment.ProcessPath : "dotnet")
    {
        UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true,
    };
    psi.ArgumentList.Add(program);
    foreach (var a in new[] { "--data-dir", Path.Combine(root, scene + "-" + pacing + "-" + run), "--scene", live ? "BiofeedbackDemo" : scene, "--verbose", "--frame-pacing", pacing })
        psi.ArgumentList.Add(a);
    if (live)
        foreach (var a in new[] { "--ble-motion", "sine", "--page", "repetition", "--skip-tutorial" }) psi.ArgumentList.Add(a);
    psi.Environment["DISPLAY"] = ":" + display;
    using var p = Process.Start(psi)!;
    var output = new List<string>();
    // The scene is up: for the live page, once the calibration passed and the set runs; else once the window is open
    // and the first scene loaded.
    using var up = new ManualResetEventSlim();
    bool windowOpen = false;
    void Line(string? l)
    {
        if (l == null) return;
        lock (output) output.Add(l);
        if (l.Contains("Window ", StringComparison.Ordinal) && l.Contains(" monitor; renderer", StringComparison.Ordinal)) windowOpen = true;
        if (live ? l.Contains("PASSED", StringComparison.Ordinal) : windowOpen && l.Contains(" loaded", StringComparison.Ordinal) && l.Contains("Scene ", StringComparison.Ordinal)) up.Set();
    }
    p.OutputDataReceived += (_, e) => Line(e.Data);
    p.ErrorDataReceived += (_, e) => Line(e.Data);
    p.BeginOutputReadLine();
    p.BeginErrorReadLine();
    var started = Stopwatch.StartNew();
    try
    {
        if (!up.Wait(TimeSpan.FromSeconds(live ? 60 : 30)))
        {
            return (double.NaN, double.NaN, "never came up: " + string.Join(" | ", output.TakeLast(3)));
        }
        double upAfter = started.Elapsed.TotalSeconds;
        Thread.Sleep(TimeSpan.FromSeconds(warmUp));
        if (p.HasExited) return (double.NaN, double.NaN, "ended early: " + string.Join(" | ", output.TakeLast(3)));
        var cpu0 = p.TotalProcessorTime;
        var wall = Stopwatch.StartNew();
        Thread.Sleep(TimeSpan.FromSeconds(seconds));
        p.Refresh();
        double cpu = (p.TotalProcessorTime - cpu0).TotalSeconds;
        double elapsed = wall.Elapsed.TotalSeconds;
        Stop(p);
        string frames;
        lock (output) frames = output.LastOrDefault(l => l.Contains("Frames drawn:")) is { } line ? line[(line.IndexOf("Frames drawn:", StringComparison.Ordinal) + 14)..] : "?";
        // Drawn frames over the whole run, start-up and warm-up included (an upper bound of the measured part's rate).
        int total = DrawnOf(frames);
        double rate = total < 0 ? double.NaN : total / started.Elapsed.TotalSeconds;
        return (cpu / elapsed, rate, $"up after {upAfter:0.0} s; whole run: {frames}");
    }
    finally { if (!p.HasExited) Stop(p); }
}

static void Stop(Process p)
{
    // A polite stop: the program logs how many frames it drew and kept.
    using (var kill = Process.Start(new ProcessStartInfo("kill") { ArgumentList = { "-TERM", p.Id.ToString(CultureInfo.InvariantCulture) }, UseShellExecute = false })) kill?.WaitForExit();
    if (!p.WaitForExit(10_000)) p.Kill(true);
    p.WaitForExit();
}

static int DrawnOf(string summary)
{
    var first = summary.Split(' ', 2)[0];
    return int.TryParse(first, NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : -1;
}
