using System.Diagnostics;
using MiravonHome.Engine;
using MiravonHome.Frame;
using MiravonHome.Games;
using MiravonHome.Games.Lumberjack;
using MiravonHome.Sensors;
using Platform.Android;
using Platform.Graphics;
using Platform.Physics2D;
using Platform.Scenes;
using Platform.Ui;

// Frame time of a motion game while it runs, in the program's own games scene on the headless backend (every draw
// call of the frame is made and recorded; no pixels are rasterised): the game is chosen, its guide passed, and it
// is played by a scripted patient to its end. Reports the mean, the 99th percentile and the worst frame against the
// 16.7 ms of a 60 Hz frame. Run with: dotnet run -c Release --project bench/LumberjackBench
// With --window the frames are drawn in a real window (under xvfb-run without a display).
bool window = args.Contains("--window");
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
    using var raylib = window ? RaylibBackend.TryOpen(1920, 1080, "LumberjackBench") : null;
    if (window && raylib == null) { Console.Error.WriteLine("No display: run under xvfb-run"); return 1; }
    if (raylib != null) Raylib_cs.Raylib.SetTargetFPS(0);
    IGraphicsBackend backend = (IGraphicsBackend?)raylib ?? headless!;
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
    GameRandom.InitState(26);
    var b = Base.instance!;
    Base.FindObjectsOfTypeAll<choiceGame>().Single().startSequence("Lumberjack-G");
    rt.Steps(100);
    b.videoEnv!.nextStep();
    rt.Steps(2);

    var manager = Base.FindObjectsOfTypeAll<LumberjackGameManager>().Single();
    var wood = manager.wood!;
    var head = wood.axeCollider!.GetComponent<Collider2D>()!;
    var bomb = wood.transform.Find(AxeAndLog.BombName)!.gameObject;
    var times = new List<double>();
    double scale = 1000.0 / Stopwatch.Frequency;
    int calls = 0;
    for (int frame = 0; frame < 60 * 200 && b.activityMgr.currActivity?.rtLogic is { } logic && !logic.doneAcquiring; frame++)
    {
        bool chop = head.enabled && !wood.bombActive && !bomb.activeSelf && wood.boxCollider!.enabled;
        SensorEmulator.value = chop ? 30 : -30;
        clock.Advance(Dt);
        logic.stepWorker();
        long t0 = Stopwatch.GetTimestamp();
        backend.BeginFrame(Color.black);
        rt.Step(Dt);
        backend.EndFrame();
        times.Add((Stopwatch.GetTimestamp() - t0) * scale);
        if (headless != null) calls = Math.Max(calls, headless.LastFrame.Count);
    }
    var warm = times.Skip(120).OrderBy(t => t).ToArray();
    Console.WriteLine(window
        ? $"Lumberjack in a window ({((RaylibBackend)backend).Renderer}), {times.Count} frames to the game's end ({wood.chopped} logs)"
        : $"Lumberjack, {times.Count} frames to the game's end ({wood.chopped} logs), up to {calls} draw calls a frame");
    Console.WriteLine($"  frame ms: mean {warm.Average():0.000}, 99th percentile {warm[(int)(warm.Length * 0.99)]:0.000}, worst {warm[^1]:0.000}; over 16.7 ms: {warm.Count(t => t > 16.7)} of {warm.Length}");
    SensorEmulator.release();
}
finally
{
    try { Directory.Delete(root, true); } catch (IOException) { }
}
return 0;
