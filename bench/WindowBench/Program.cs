using System.Diagnostics;
using System.Globalization;

// CPU of the program's window on a virtual display (Xvfb, so the software renderer): each scene runs for a warm-up,
// then its processor time is measured over a fixed wall time and reported in cores (1.0 = one core busy), with the
// share of frames the window actually drew. Run with: dotnet run -c Release --project bench/WindowBench
// Options: --seconds N (measured time per scene, default 10), --screen WxH (default 1920x1080), scene names.
int seconds = 10;
string screen = "1920x1080";
var scenes = new List<string>();
for (int i = 0; i < args.Length; i++)
{
    if (args[i] == "--seconds" && i + 1 < args.Length) seconds = int.Parse(args[++i], CultureInfo.InvariantCulture);
    else if (args[i] == "--screen" && i + 1 < args.Length) screen = args[++i];
    else scenes.Add(args[i]);
}
if (scenes.Count == 0) scenes.AddRange(new[] { "Login", "ScreensDemo", "SensorDemo", "MainDemo", "WidgetGallery" });
const double WarmUp = 4;

var program = Path.Combine(AppContext.BaseDirectory, "MiravonHome.Showcase.dll");
int display = 90 + Environment.ProcessId % 100;
using var xvfb = Process.Start(new ProcessStartInfo("Xvfb", $":{display} -screen 0 {screen}x24 -nolisten tcp")
{
    UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true,
})!;
Thread.Sleep(1500);
if (xvfb.HasExited) { Console.Error.WriteLine("Xvfb did not start (apt-get install xvfb)"); return 1; }

Console.WriteLine($"Window CPU on Xvfb {screen}, {seconds} s per scene after {WarmUp} s of warm-up");
Console.WriteLine($"{"scene",-16}{"cores",8}{"ms CPU/s",10}{"frames drawn",16}");
var root = Path.Combine(Path.GetTempPath(), "miravon-windowbench-" + Guid.NewGuid().ToString("N")[..8]);
try
{
    foreach (var scene in scenes)
    {
        var psi = new ProcessStartInfo(Environment.ProcessPath!.EndsWith("dotnet") ? Environment.ProcessPath : "dotnet")
        {
            UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true,
        };
        psi.ArgumentList.Add(program);
        foreach (var a in new[] { "--data-dir", Path.Combine(root, scene), "--scene", scene, "--verbose" }) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = ":" + display;
        using var p = Process.Start(psi)!;
        var output = new List<string>();
        p.OutputDataReceived += (_, e) => { if (e.Data != null) lock (output) output.Add(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (output) output.Add(e.Data); };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        Thread.Sleep(TimeSpan.FromSeconds(WarmUp));
        if (p.HasExited) { Console.WriteLine($"{scene,-16} ended early: " + string.Join(" | ", output.TakeLast(3))); continue; }
        var cpu0 = p.TotalProcessorTime;
        var wall = Stopwatch.StartNew();
        Thread.Sleep(TimeSpan.FromSeconds(seconds));
        p.Refresh();
        var cpu = (p.TotalProcessorTime - cpu0).TotalSeconds;
        double cores = cpu / wall.Elapsed.TotalSeconds;
        // A polite stop: the program logs how many frames it drew and kept.
        using (var kill = Process.Start(new ProcessStartInfo("kill") { ArgumentList = { "-TERM", p.Id.ToString(CultureInfo.InvariantCulture) }, UseShellExecute = false })) kill?.WaitForExit();
        if (!p.WaitForExit(10_000)) p.Kill(true);
        p.WaitForExit();
        string frames;
        lock (output) frames = output.LastOrDefault(l => l.Contains("Frames drawn:")) is { } line ? line[(line.IndexOf("Frames drawn:", StringComparison.Ordinal) + 14)..] : "?";
        Console.WriteLine($"{scene,-16}{cores,8:0.00}{cpu * 1000 / wall.Elapsed.TotalSeconds,10:0}{"  " + frames,16}");
    }
}
finally
{
    try { xvfb.Kill(); xvfb.WaitForExit(); } catch (InvalidOperationException) { }
    try { Directory.Delete(root, true); } catch (IOException) { }
}
return 0;
