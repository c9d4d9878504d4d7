using System.Diagnostics;
using MiravonHome.Engine;
using MiravonHome.Frame;
using MiravonHome.Games;
using MiravonHome.Games.Cart;
using MiravonHome.Games.Lumberjack;
using MiravonHome.Sensors;
using Platform.Android;
using Platform.Graphics;
using Platform.Physics2D;
using Platform.Scenes;
using Platform.Ui;

// Frame time of a motion game while it runs, in the program's own games scene drawn through the program's frame path
// (the frame skipper in front of the window, frames not paced, so that each one's own cost is timed: update, layout,
// draw, swap): the game is chosen, its guide passed, and it is played by a scripted patient to its end. Reports the
// median, the 95th and 99th percentiles and the worst frame against the 16.7 ms of a 60 Hz frame, as min / median /
// max over several runs (fresh processes) with the load average, for the frames drawn where they changed and drawn
// whole side by side. It draws in a real window: run it on a display or under
// xvfb-run -a -s "-screen 0 1920x1080x24" dotnet run -c Release --project bench/LumberjackBench
// Options: --game Lumberjack|Cart (default Lumberjack; Cart is steered at every junction to the track's end); --runs N (default 3); --headless: no window, every draw call recorded but no pixels rasterised (says so);
// --check-pixels: every 50th drawn frame is read back and compared with the same frame drawn whole (the drawing's
// correctness, at a cost that makes that run's times no measure).
string benchGame = Bench.BenchRuns.Option(args, "--game", "Lumberjack");
if (benchGame is not ("Lumberjack" or "Cart")) { Console.Error.WriteLine("--game: Lumberjack or Cart"); return 2; }
if (!Bench.BenchRuns.IsRun(args))
{
    bool headlessRun = args.Contains("--headless");
    var common = (headlessRun ? new[] { "--headless" } : Array.Empty<string>()).Concat(new[] { "--game", benchGame }).Concat(args.Contains("--check-pixels") ? new[] { "--check-pixels" } : Array.Empty<string>());
    var variants = headlessRun
        ? new List<(string, string[])> { ("headless (no pixels)", Array.Empty<string>()) }
        : new List<(string, string[])> { ("window, regions", new[] { "--drawing", "regions" }), ("earlier, whole frames", new[] { "--drawing", "whole" }) };
    return Bench.BenchRuns.Drive(benchGame + " played to its end, frame by frame" + (headlessRun ? " on the headless backend: draw calls made and recorded, nothing rasterised" : " in a 1920x1080 window"),
        common, variants, int.Parse(Bench.BenchRuns.Option(args, "--runs", "3"), System.Globalization.CultureInfo.InvariantCulture),
        new[]
        {
            ("p50", "frame ms, median"), ("p95", "frame ms, 95th percentile"), ("p99", "frame ms, 99th percentile (goal 16.7)"),
            ("max", "worst frame ms"), ("over", "frames over 16.7 ms, %"), ("cores", "process CPU, cores"),
            ("pixels_checked", "frames checked against a whole drawing (--check-pixels)"), ("pixels_differ", "of them with pixels that differ"),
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
    // The earlier drawing leaves the software renderer's threads to it, as the program's capped pacing does.
    FramePacing.BeforeWindow(whole ? "capped" : "display");
    using var raylib = window ? RaylibBackend.TryOpen(1920, 1080, "LumberjackBench") : null;
    if (window && raylib == null) { Console.Error.WriteLine("No display: run under xvfb-run, or pass --headless"); return 1; }
    if (raylib != null) raylib.Paced = false;
    IGraphicsBackend backend = raylib != null ? FrameSkipper.Wrap(raylib) : headless!;
    if (raylib != null && whole)
    {
        // The earlier drawing (whole frames, Raylib's own shader), every changed frame drawn: each one's cost is timed.
        FramePacing.UseCapped(raylib, FrameSkipper.Of(backend)!);
        FrameSkipper.Of(backend)!.MinInterval = TimeSpan.Zero;
        raylib.RedrawOnInput = false;
    }
    var pixelChecks = new Bench.PixelChecks(args.Contains("--check-pixels"));
    if (raylib != null) pixelChecks.Attach(raylib, FrameSkipper.Of(backend)!);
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
    bool cart = benchGame == "Cart";
    GameRandom.InitState(cart ? 37 : 26);
    var b = Base.instance!;
    if (cart) Helper.Find("CartCodeCart-J")!.GetComponent<Button>()!.onClick.Invoke();
    else Base.FindObjectsOfTypeAll<choiceGame>().Single().startSequence("Lumberjack-G");
    rt.Steps(100);
    b.videoEnv!.nextStep();
    rt.Steps(2);
    if (cart) Helper.Find("CartSkipTutorial")!.GetComponent<Button>()!.onClick.Invoke();

    // The scripted patient: Lumberjack's chops whenever the log can be chopped; Cart's points at the exit lane of the
    // junction ahead. The summary says how far each got.
    Func<float> steer;
    Func<string> reached;
    if (cart)
    {
        var manager = Base.FindObjectsOfTypeAll<CartGameManager>().Single();
        steer = () =>
        {
            var piece = manager.nearestArea?.transform.parent?.gameObject.name;
            return 30 * (piece == null ? 0 : Math.Clamp(piece[3] - '0' - manager.currentSlotOn, -2, 2));
        };
        reached = () => manager.trailsCounter + " on the track counter";
    }
    else
    {
        var wood = Base.FindObjectsOfTypeAll<LumberjackGameManager>().Single().wood!;
        var head = wood.axeCollider!.GetComponent<Collider2D>()!;
        var bomb = wood.transform.Find(AxeAndLog.BombName)!.gameObject;
        steer = () => head.enabled && !wood.bombActive && !bomb.activeSelf && wood.boxCollider!.enabled ? 30 : -30;
        reached = () => wood.chopped + " logs";
    }
    var times = new List<double>();
    List<double> inRegions = new(), drawnWhole = new(), kept = new();
    var playWall = System.Diagnostics.Stopwatch.StartNew();
    var cpuStart = System.Diagnostics.Process.GetCurrentProcess().TotalProcessorTime;
    double scale = 1000.0 / Stopwatch.Frequency;
    int calls = 0;
    for (int frame = 0; frame < 60 * 200 && b.activityMgr.currActivity?.rtLogic is { } logic && !logic.doneAcquiring; frame++)
    {
        SensorEmulator.value = steer();
        clock.Advance(Dt);
        logic.stepWorker();
        long t0 = Stopwatch.GetTimestamp();
        var sk = FrameSkipper.Of(backend);
        int drawnBefore = sk?.Drawn ?? 0, regionsBefore = sk?.DrawnInRegions ?? 0;
        backend.BeginFrame(Color.black);
        rt.Step(Dt);
        backend.EndFrame();
        double ms = (Stopwatch.GetTimestamp() - t0) * scale;
        times.Add(ms);
        if (sk != null && frame >= 120)
            (sk.DrawnInRegions > regionsBefore ? inRegions : sk.Drawn > drawnBefore ? drawnWhole : kept).Add(ms);
        if (headless != null) calls = Math.Max(calls, headless.LastFrame.Count);
    }
    var cpuAt = System.Diagnostics.Process.GetCurrentProcess().TotalProcessorTime - cpuStart;
    var warm = times.Skip(120).OrderBy(t => t).ToArray();
    Console.WriteLine(window
        ? $"{benchGame} in a window ({raylib!.Renderer}, {RendererThreads.Described}), {times.Count} frames to the game's end ({reached()})"
        : $"{benchGame}, {times.Count} frames to the game's end ({reached()}), up to {calls} draw calls a frame");
    Console.WriteLine($"  frame ms: mean {warm.Average():0.000}, 99th percentile {warm[(int)(warm.Length * 0.99)]:0.000}, worst {warm[^1]:0.000}; over 16.7 ms: {warm.Count(t => t > 16.7)} of {warm.Length}");
    if (FrameSkipper.Of(backend) is { } skipper)
        Console.WriteLine($"  frames drawn {skipper.Drawn} ({skipper.DrawnInRegions} only where they changed), kept {skipper.Skipped}; {Bench.BenchRuns.Load()}");
    string Of(List<double> l) => l.Count == 0 ? "none" : $"{l.Count} frames, median {Bench.BenchRuns.P(l, 0.5):0.0} ms, 99th percentile {Bench.BenchRuns.P(l, 0.99):0.0} ms";
    if (FrameSkipper.Of(backend) != null)
        Console.WriteLine($"  drawn whole for changes over three quarters of the screen: {FrameSkipper.Of(backend)!.DrawnWholeForSize}, of them not cleared first (opaque calls paint every pixel): {FrameSkipper.Of(backend)!.WholeUncleared}; pieces drawn with a scissor each: {FrameSkipper.Of(backend)!.RegionsDrawn}");
        Console.WriteLine($"  drawn where they changed: {Of(inRegions)}; drawn whole: {Of(drawnWhole)}; left on screen: {Of(kept)}");
    pixelChecks.Report();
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
