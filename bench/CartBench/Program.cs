using System.Diagnostics;
using MiravonHome.Engine;
using MiravonHome.Frame;
using MiravonHome.Games;
using MiravonHome.Games.Cart;
using MiravonHome.Sensors;
using Platform.Android;
using Platform.Graphics;
using Platform.Scenes;
using Platform.Ui;

// Frame time of a motion game while it runs, in the program's own games scene drawn through the program's frame path
// (the frame skipper in front of the window, frames not paced, so that each one's own cost is timed: update, layout,
// draw, swap): the game is chosen by its button, its guide and how-to-play passed, and it is played by a scripted patient who
// steers at every junction to the track's end. Reports the
// median, the 95th and 99th percentiles and the worst frame against the 16.7 ms of a 60 Hz frame, as min / median /
// max over several runs (fresh processes) with the load average, for the frames drawn where they changed and drawn
// whole side by side. It draws in a real window: run it on a display or under
// xvfb-run -a -s "-screen 0 1920x1080x24" dotnet run -c Release --project bench/CartBench
// Options: --runs N (default 3); --headless: no window, every draw call recorded but no pixels rasterised (says so).
if (!Bench.BenchRuns.IsRun(args))
{
    bool headlessRun = args.Contains("--headless");
    var common = headlessRun ? new[] { "--headless" } : Array.Empty<string>();
    var variants = headlessRun
        ? new List<(string, string[])> { ("headless (no pixels)", Array.Empty<string>()) }
        : new List<(string, string[])> { ("window, regions", new[] { "--drawing", "regions" }), ("window, whole frames", new[] { "--drawing", "whole" }) };
    return Bench.BenchRuns.Drive("Cart played to its end, frame by frame" + (headlessRun ? " on the headless backend: draw calls made and recorded, nothing rasterised" : " in a 1920x1080 window"),
        common, variants, int.Parse(Bench.BenchRuns.Option(args, "--runs", "3"), System.Globalization.CultureInfo.InvariantCulture),
        new[]
        {
            ("p50", "frame ms, median"), ("p95", "frame ms, 95th percentile"), ("p99", "frame ms, 99th percentile (goal 16.7)"),
            ("max", "worst frame ms"), ("over", "frames over 16.7 ms, %"), ("cores", "process CPU, cores"),
        });
}
bool window = !args.Contains("--headless");
bool whole = Bench.BenchRuns.Option(args, "--drawing", "regions") == "whole";
const float Dt = 1f / 60f;
Platform.Scenes.Debug.logMessageReceivedThreaded += (_, _, _) => { };
var root = Path.Combine(Path.GetTempPath(), "miravon-gamesbench-" + Guid.NewGuid().ToString("N")[..8]);
Directory.CreateDirectory(Path.Combine(root, "data"));
Application.Settings = new HostSettings
{
    PersistentDataPath = Path.Combine(root, "data"),
    ExternalMediaPath = Path.Combine(root, "media"),
    ApplicationId = "com.miravon.home",
    ProductName = "Zuvo",
};
KeyStore.Folder = Path.Combine(root, "keys");
try
{
    var rt = Runtime.CreateHeadless();
    var headless = window ? null : new HeadlessBackend(1920, 1080);
    using var raylib = window ? RaylibBackend.TryOpen(1920, 1080, "CartBench") : null;
    if (window && raylib == null) { Console.Error.WriteLine("No display: run under xvfb-run, or pass --headless"); return 1; }
    if (raylib != null) raylib.Paced = false;
    IGraphicsBackend backend = raylib != null ? FrameSkipper.Wrap(raylib) : headless!;
    if (raylib != null && whole)
    {
        raylib.Retention = FrameRetention.None;
        FrameSkipper.Of(backend)!.RedrawRegions = false;
    }
    Platform.Graphics.Graphics.Backend = backend;
    UiSystem.Backend = backend;
    UiSystem.EnsureAttached();
    Bootstrap.Run();
    var clock = new SteppedLogicClock();
    LogicClock.Default = clock;
    // Nobody is signed in: the scene shows the demo clinic's texts, as in the showcase.
    MiravonHome.Showcase.ExerciseScreens.MainDemoSeed.WriteTranslations();
    GamesChoiceScene.Register(rt.Scenes);
    rt.Scenes.LoadSceneNow(GamesChoiceScene.Name);
    rt.Steps(2);
    GameRandom.InitState(37);
    var b = Base.instance!;
    Helper.Find("CartCodeCart-J")!.GetComponent<Button>()!.onClick.Invoke();
    rt.Steps(100);
    b.videoEnv!.nextStep();
    rt.Steps(2);
    Helper.Find("CartSkipTutorial")!.GetComponent<Button>()!.onClick.Invoke();

    var manager = Base.FindObjectsOfTypeAll<CartGameManager>().Single();
    var times = new List<double>();
    var playWall = System.Diagnostics.Stopwatch.StartNew();
    var cpuStart = System.Diagnostics.Process.GetCurrentProcess().TotalProcessorTime;
    double scale = 1000.0 / Stopwatch.Frequency;
    int calls = 0;
    for (int frame = 0; frame < 60 * 200 && b.activityMgr.currActivity?.rtLogic is { } logic && !logic.doneAcquiring; frame++)
    {
        // The patient points at the exit lane of the junction ahead.
        var piece = manager.nearestArea?.transform.parent?.gameObject.name;
        int lanes = piece == null ? 0 : Math.Clamp(piece[3] - '0' - manager.currentSlotOn, -2, 2);
        SensorEmulator.value = lanes * 30;
        clock.Advance(Dt);
        logic.stepWorker();
        long t0 = Stopwatch.GetTimestamp();
        backend.BeginFrame(Color.black);
        rt.Step(Dt);
        backend.EndFrame();
        times.Add((Stopwatch.GetTimestamp() - t0) * scale);
        if (headless != null) calls = Math.Max(calls, headless.LastFrame.Count);
    }
    var cpuAt = System.Diagnostics.Process.GetCurrentProcess().TotalProcessorTime - cpuStart;
    var warm = times.Skip(120).OrderBy(t => t).ToArray();
    Console.WriteLine(window
        ? $"Cart in a window ({raylib!.Renderer}), {times.Count} frames to the game's end ({manager.trailsCounter} on the track counter)"
        : $"Cart, {times.Count} frames to the game's end ({manager.trailsCounter} on the track counter), up to {calls} draw calls a frame");
    Console.WriteLine($"  frame ms: mean {warm.Average():0.000}, 99th percentile {warm[(int)(warm.Length * 0.99)]:0.000}, worst {warm[^1]:0.000}; over 16.7 ms: {warm.Count(t => t > 16.7)} of {warm.Length}");
    if (FrameSkipper.Of(backend) is { } skipper)
        Console.WriteLine($"  frames drawn {skipper.Drawn} ({skipper.DrawnInRegions} only where they changed), kept {skipper.Skipped}; {Bench.BenchRuns.Load()}");
    var w = warm.ToList();
    Bench.BenchRuns.Result("p50", Bench.BenchRuns.P(w, 0.5));
    Bench.BenchRuns.Result("p95", Bench.BenchRuns.P(w, 0.95));
    Bench.BenchRuns.Result("p99", Bench.BenchRuns.P(w, 0.99));
    Bench.BenchRuns.Result("max", warm[^1]);
    Bench.BenchRuns.Result("over", 100.0 * warm.Count(t => t > 16.7) / warm.Length);
    Bench.BenchRuns.Result("cores", cpuAt.TotalSeconds / Math.Max(0.001, playWall.Elapsed.TotalSeconds));
    SensorEmulator.release();
}
finally
{
    try { Directory.Delete(root, true); } catch (IOException) { }
}
return 0;
