using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using GameBundles;
using MiravonHome.Games.Labirinth;
using Platform.Bundles;
using Platform.Graphics;
using Platform.Scenes;
using Platform.Ui;

// The frame time of the Labirinth in a real window, through the program's frame path (the frame skipper in front of
// the window, frames not paced): its bundle is made and loaded, the hardest maze is shown with a ball, and the board
// is tilted round and round while each frame (the game's update, the physics steps, the lit 3D scene and the
// canvases, the swap) is timed on the wall clock. The median, 95th and 99th percentiles and the worst frame are given
// as min / median / max over several runs (fresh processes) with the load average. It opens a window: run it on a
// display or under Xvfb (xvfb-run -a -s "-screen 0 1920x1080x24" dotnet run -c Release --project bench/GamesBench).
// Options: --frames N (measured frames, default 600), --runs N (default 3), --check-pixels (every 50th drawn frame
// compared with the same frame drawn whole: the drawing's correctness, at a cost that makes that run's times no measure), --game Labirinth|Memory|Monsters|Colors|Water|Balls|Constellation|Clawcrane|Cars|Unlocker|Rabbit|Drawbridge|Flowers (default
// Labirinth: Memory's largest board of 5 x 4 cards with the cursor sweeping it, or Monsters' wall of 5 x 5 shelves
// swept by the spotlight). Each run is made with the program's drawing and with the earlier one (whole frames,
// Raylib's own shader, the renderer's threads left to it) side by side.
string benchGame = Bench.BenchRuns.Option(args, "--game", "Labirinth");
if (!Bench.BenchRuns.IsRun(args))
    return Bench.BenchRuns.Drive(benchGame switch
        {
            "Memory" => "Memory, a board of 5 x 4 cards swept by the cursor in a 1920x1080 window",
            "Monsters" => "Monsters, a wall of 5 x 5 shelves swept by the spotlight in a 1920x1080 window",
            "Colors" => "Colors, the three disks of buttons turning under the sweeping hand in a 1920x1080 window",
            "Water" => "Water, the hard glass poured layer after layer in a 1920x1080 window",
            "Clawcrane" => "Clawcrane, 20 toys with the claw sweeping them and catching the star in a 1920x1080 window",
            "Balls" => "Balls, balls of four kinds thrown every 0.6 s at the paddle turning to and fro in a 1920x1080 window",
            "Cars" => "Cars, the hard level with the car steered to and fro on the scrolling road in a 1920x1080 window",
            "Unlocker" => "Unlocker, the hard level with the dial turned to and fro in a 1920x1080 window",
            "Constellation" => "Constellation, Draco with its lines drawn and the sight sweeping the sky in a 1920x1080 window",
            "Drawbridge" => "Drawbridge, the bridge raised and lowered with walkers every 1 to 2 s in a 1920x1080 window",
            "Flowers" => "Flowers, the watering can pouring as it swings in and out of the vase in a 1920x1080 window",
            "Rabbit" => "Rabbit, the hard level's first path with the rabbit hopping round the meadow in a 1920x1080 window",
            _ => "Labirinth, hard maze, tilted round and round in a 1920x1080 window",
        },
        new[] { "--frames", Bench.BenchRuns.Option(args, "--frames", "600"), "--game", benchGame }.Concat(args.Contains("--check-pixels") ? new[] { "--check-pixels" } : Array.Empty<string>()),
        new List<(string, string[])> { ("window, regions", new[] { "--drawing", "regions" }), ("earlier, whole frames", new[] { "--drawing", "whole" }) },
        int.Parse(Bench.BenchRuns.Option(args, "--runs", "3"), CultureInfo.InvariantCulture),
        new[]
        {
            ("p50", "frame ms, median"), ("p95", "frame ms, 95th percentile"), ("p99", "frame ms, 99th percentile (goal 16.7)"),
            ("max", "worst frame ms"), ("over", "frames over 16.7 ms, of 600 or --frames"), ("cores", "process CPU, cores"),
            ("light", "lighting a frame on the processor, ms"), ("regions", "frames drawn only where they changed, %"),
            ("pixels_checked", "frames checked against a whole drawing (--check-pixels)"), ("pixels_differ", "of them with pixels that differ"),
        });
int frames = int.Parse(Bench.BenchRuns.Option(args, "--frames", "600"), CultureInfo.InvariantCulture);
bool whole = Bench.BenchRuns.Option(args, "--drawing", "regions") == "whole";

var root = Path.Combine(Path.GetTempPath(), "miravon-gamesbench-" + Guid.NewGuid().ToString("N")[..8]);
try
{
    var rt = Runtime.Create(new SteppingClock());
    FramePacing.BeforeWindow(whole ? "capped" : "display");
    using var window = RaylibBackend.TryOpen(1920, 1080, "GamesBench");
    if (window == null) { Console.Error.WriteLine("No display: run under xvfb-run"); return 1; }
    window.Paced = false;
    var backend = FrameSkipper.Wrap(window);
    if (whole)
    {
        // The earlier drawing, every changed frame drawn: each one's cost is timed.
        FramePacing.UseCapped(window, FrameSkipper.Of(backend)!);
        FrameSkipper.Of(backend)!.MinInterval = TimeSpan.Zero;
        window.RedrawOnInput = false;
    }
    var pixelChecks = new Bench.PixelChecks(args.Contains("--check-pixels"));
    pixelChecks.Attach(window, FrameSkipper.Of(backend)!);
    Platform.Graphics.Graphics.Backend = backend;
    UiSystem.Backend = backend;
    UiSystem.EnsureAttached();
    Console.WriteLine("renderer: " + window.Renderer + " (" + RendererThreads.Described + "); " + Bench.BenchRuns.Load());

    Action<float> sweep;
    string label;
    if (benchGame == "Memory")
    {
        // The game's own scene pieces under its object, on a canvas of their own; the board dealt at its largest.
        var game = new GameObject(MiravonHome.Games.Memory.MemoryScene.GameName);
        MiravonHome.Games.Memory.MemoryScene.AddTo(UiFactory.Canvas().gameObject);
        var handler = game.GetComponentInChildren<MiravonHome.Games.Memory.MemoryGameHandler>(true)!;
        var overlay = game.GetComponent<MiravonHome.Games.GameOverlay>()!.overlay!;
        overlay.SetActive(true);
        overlay.GetComponentInChildren<MiravonHome.Games.Memory.MemoryTutorial>(true)!.howToPlay!.SetActive(false);
        rt.Step();
        handler.initialized = false;
        handler.CreateBoard(5, 4);
        var cards = handler.GetComponentsInChildren<MiravonHome.Games.Memory.MemoryCard>();
        for (int i = 0; i < cards.Length; i += 3) cards[i].flipping = 1;
        sweep = t => handler.cursor!.transform.position = new Vector3(7 * MathF.Sin(t * 1.1f), 3 * MathF.Cos(t * 0.7f), -3);
        label = $"Memory, {cards.Length} cards";
    }
    else if (benchGame == "Drawbridge")
    {
        // The bridge raised and lowered over and over while walkers come every 1 to 2 s and cross or fall.
        new GameObject(MiravonHome.Games.Drawbridge.DrawbridgeScene.GameName);
        MiravonHome.Games.Drawbridge.DrawbridgeScene.AddTo(UiFactory.Canvas().gameObject);
        var handler = MiravonHome.Frame.Base.FindObjectsOfTypeAll<MiravonHome.Games.Drawbridge.DrawbridgeGameHandler>().Single();
        var overlay = handler.transform.parent!.GetComponent<MiravonHome.Games.GameOverlay>()!.overlay!;
        overlay.SetActive(true);
        overlay.GetComponent<MiravonHome.Games.Drawbridge.DrawbridgeTutorial>()!.howToPlay!.SetActive(false);
        rt.Step();
        handler.enabled = false;
        var spawner = handler.spawner!;
        spawner.minTime = 1;
        spawner.maxTime = 2;
        spawner.tutorialSteps = true;
        var joint = handler.tieRod!.GetComponent<Platform.Physics2D.TargetJoint2D>()!;
        sweep = t => joint.target = new Vector2(joint.target.X, -7 + 4 * MathF.Sin(t * 0.9f));
        label = "Drawbridge, walkers every 1 to 2 s";
    }
    else if (benchGame == "Flowers")
    {
        // The watering can pouring as it swings in and out of the vase.
        new GameObject(MiravonHome.Games.Flowers.FlowersScene.GameName);
        MiravonHome.Games.Flowers.FlowersScene.AddTo(UiFactory.Canvas().gameObject);
        var mgr = MiravonHome.Frame.Base.FindObjectsOfTypeAll<MiravonHome.Games.Flowers.FlowersGameManager>().Single();
        rt.Step();
        mgr.SelectDifficulty(2);
        mgr.transform.parent!.GetComponent<MiravonHome.Games.GameOverlay>()!.overlay!.SetActive(false);
        mgr.enabled = false;
        mgr.hideAllItems();
        mgr.wateringCan!.SetActive(true);
        var water = mgr.wateringCan.transform.GetChild(0).gameObject;
        water.SetActive(true);
        water.GetComponent<ParticleSystem>()!.Play();
        var holder = mgr.movingObj!.transform;
        sweep = t => holder.localEulerZ = 25 + 25 * MathF.Sin(t * 2);
        label = "Flowers, the watering can swinging";
    }
    else if (benchGame == "Colors")
    {
        MiravonHome.Games.Colors.ColorsKinds.Register();
        var bundle = AssetBundle.LoadFromFile(ColorsBundle.Write(root))!;
        var request = bundle.LoadAssetAsync(ColorsBundle.TemplateName);
        while (!request.isDone) rt.Step();
        var content = request.asset!.Instantiate()!;
        bundle.Unload(false);
        content.GetComponentInChildren<MiravonHome.Games.Colors.ColorsTutorial>(true)!.howToPlay!.SetActive(false);
        var mgr = content.GetComponent<MiravonHome.Games.Colors.ColorsGameManager>()!;
        mgr.SelectDifficulty(3);
        mgr.StartGame();
        for (int i = 0; i < 12; i++) mgr.cells[i].SetActive(true);
        var hand = mgr.hand!.transform;
        sweep = t =>
        {
            hand.position = new Vector3(4 * MathF.Sin(t * 1.1f), 4 * MathF.Cos(t * 0.7f), -1);
            mgr.disks!.transform.localEulerZ = t * 120;
        };
        label = $"Colors, {mgr.buttons.Count} buttons";
    }
    else if (benchGame == "Water")
    {
        // The hard glass poured layer after layer over and over: a stream with its splash, the stirred surfaces, the
        // foam and the bubbles, the poured liquid's handle turning.
        MiravonHome.Games.Water.WaterKinds.Register();
        var bundle = AssetBundle.LoadFromFile(WaterBundle.Write(root))!;
        var request = bundle.LoadAssetAsync(WaterBundle.TemplateName);
        while (!request.isDone) rt.Step();
        var content = request.asset!.Instantiate()!;
        bundle.Unload(false);
        content.GetComponentInChildren<MiravonHome.Games.Water.WaterTutorial>(true)!.howToPlay!.SetActive(false);
        var mgr = content.GetComponent<MiravonHome.Games.Water.WaterGameManager>()!;
        mgr.SelectDifficulty(3);
        mgr.StartGame();
        mgr.enabled = false;
        var glass = mgr.glass!;
        int pouring = -1;
        sweep = t =>
        {
            if (glass.currFill >= 1) glass.empty();
            int layer = Math.Min(2, (int)(glass.currFill * 3));
            if (layer != pouring)
            {
                pouring = layer;
                for (int i = 0; i < mgr.waterFalls.Length; i++) mgr.waterFalls[i]!.SetActive(false);
                var fall = mgr.waterFalls.First(w => w!.GetComponent<MiravonHome.Games.Water.Valve>()!.liquid == mgr.liquidWantedOrder[layer])!;
                fall.SetActive(true);
                fall.transform.localPosition = new Vector3(fall.transform.localPosition.X, mgr.waterFallEnd.Y, 0);
                fall.GetComponentInChildren<ParticleSystem>(true)!.Play();
            }
            glass.addLiquid(mgr.liquidWantedOrder[layer], 1f / 240, layer);
            mgr.bubbles!.SetActive(glass.currFill >= 0.5f);
            // As in play, the handle of the liquid poured turns.
            mgr.valves[mgr.liquidWantedOrder[layer].type].rotationValve!.transform.localEulerZ = 60 * MathF.Sin(t * 1.7f);
        };
        label = "Water, the hard glass poured";
    }
    else if (benchGame == "Clawcrane")
    {
        MiravonHome.Games.Clawcrane.ClawcraneKinds.Register();
        var bundle = AssetBundle.LoadFromFile(ClawcraneBundle.Write(root))!;
        var request = bundle.LoadAssetAsync(ClawcraneBundle.TemplateName);
        while (!request.isDone) rt.Step();
        var content = request.asset!.Instantiate()!;
        bundle.Unload(false);
        content.GetComponentInChildren<MiravonHome.Games.Clawcrane.ClawcraneTutorial>(true)!.howToPlay!.SetActive(false);
        var mgr = content.GetComponent<MiravonHome.Games.Clawcrane.ClawcraneGameManager>()!;
        // The hard level at its most toys: the claw sweeps the field and catches the star whenever it passes it.
        mgr.SelectDifficulty(3);
        mgr.objectNumber = MiravonHome.Games.Clawcrane.ClawcraneGameManager.MostObjects(3);
        mgr.StartGame();
        var claw = mgr.sight!.transform;
        sweep = t => claw.localPosition = new Vector3(6.5f * MathF.Sin(t * 1.1f), -1 + 4.5f * MathF.Cos(t * 0.7f), mgr.yLimits.X);
        label = $"Clawcrane, {mgr.normies.Count + 1} objects";
    }
    else if (benchGame == "Balls")
    {
        MiravonHome.Games.Balls.BallsKinds.Register();
        var bundle = AssetBundle.LoadFromFile(BallsBundle.Write(root))!;
        var request = bundle.LoadAssetAsync(BallsBundle.TemplateName);
        while (!request.isDone) rt.Step();
        var content = request.asset!.Instantiate()!;
        bundle.Unload(false);
        content.GetComponentInChildren<MiravonHome.Games.Balls.BallsTutorial>(true)!.Skip();
        var mgr = content.GetComponent<MiravonHome.Games.Balls.BallsGameManager>()!;
        var tilt = new MiravonHome.Engine.KeyRtLogic(null);
        mgr.logic = tilt;
        mgr.SelectDifficulty(3);
        mgr.StartGame();
        mgr.currentBalls = 4;
        // A ball more every 0.6 s besides the game's own, so that several are on the field under the turning paddle.
        int thrown = 0;
        sweep = t =>
        {
            tilt.lastAngle = 60 * MathF.Sin(t * 1.7f);
            if ((int)(t / 0.6f) > thrown) { thrown++; mgr.spawnBall(-1); }
        };
        label = "Balls, four kinds thrown every 0.6 s";
    }
    else if (benchGame == "Cars")
    {
        // The hard level on the road: the car steered to and fro between the lanes while the road and the cars on it
        // scroll past.
        MiravonHome.Games.Cars.CarsKinds.Register();
        var bundle = AssetBundle.LoadFromFile(CarsBundle.Write(root))!;
        var request = bundle.LoadAssetAsync(CarsBundle.TemplateName);
        while (!request.isDone) rt.Step();
        var content = request.asset!.Instantiate()!;
        bundle.Unload(false);
        content.GetComponentInChildren<MiravonHome.Games.Cars.CarsTutorial>(true)!.howToPlay!.SetActive(false);
        var mgr = content.GetComponent<MiravonHome.Games.Cars.CarsGameManager>()!;
        var tilt = new MiravonHome.Engine.KeyRtLogic(null);
        mgr.logic = tilt;
        mgr.SelectDifficulty(3);
        mgr.StartGame();
        sweep = t => tilt.lastAngle = 60 * MathF.Sin(t * 0.9f);
        label = "Cars, the hard level";
    }
    else if (benchGame == "Unlocker")
    {
        // The hard level: the dial turned to and fro by the joint's angle.
        MiravonHome.Games.Unlocker.UnlockerKinds.Register();
        var bundle = AssetBundle.LoadFromFile(UnlockerBundle.Write(root))!;
        var request = bundle.LoadAssetAsync(UnlockerBundle.TemplateName);
        while (!request.isDone) rt.Step();
        var content = request.asset!.Instantiate()!;
        bundle.Unload(false);
        content.GetComponentInChildren<MiravonHome.Games.Unlocker.UnlockerTutorial>(true)!.howToPlay!.SetActive(false);
        var mgr = content.GetComponent<MiravonHome.Games.Unlocker.UnlockerGameManager>()!;
        var tilt = new MiravonHome.Engine.KeyRtLogic(null);
        mgr.logic = tilt;
        mgr.SelectDifficulty(3);
        mgr.StartGame();
        sweep = t => tilt.lastAngle = 80 * MathF.Sin(t * 0.8f);
        label = "Unlocker, the hard level";
    }
    else if (benchGame == "Rabbit")
    {
        MiravonHome.Games.Rabbit.RabbitKinds.Register();
        var bundle = AssetBundle.LoadFromFile(RabbitBundle.Write(root))!;
        var request = bundle.LoadAssetAsync(RabbitBundle.TemplateName);
        while (!request.isDone) rt.Step();
        var content = request.asset!.Instantiate()!;
        bundle.Unload(false);
        content.GetComponentInChildren<MiravonHome.Games.Rabbit.RabbitTutorial>(true)!.tutorialPanel!.SetActive(false);
        var mgr = content.GetComponent<MiravonHome.Games.Rabbit.RabbitGameManager>()!;
        mgr.SelectDifficulty(3);
        mgr.StartGame();
        var hop = mgr.rabbit!.transform;
        sweep = t => hop.position = new Vector3(6 * MathF.Sin(t * 0.9f), -0.75f + 4 * MathF.Cos(t * 0.6f), 0);
        label = "Rabbit, hard level's first path";
    }
    else if (benchGame == "Constellation")
    {
        // Draco at play: four stars linked, the line to the fifth growing and shrinking, the sight sweeping the sky.
        MiravonHome.Games.Constellation.ConstellationKinds.Register();
        var bundle = AssetBundle.LoadFromFile(ConstellationBundle.Write(root))!;
        var request = bundle.LoadAssetAsync(ConstellationBundle.TemplateName);
        while (!request.isDone) rt.Step();
        var content = request.asset!.Instantiate()!;
        bundle.Unload(false);
        content.GetComponentInChildren<MiravonHome.Games.Constellation.ConstellationTutorial>(true)!.howToPlay!.SetActive(false);
        var mgr = content.GetComponent<MiravonHome.Games.Constellation.ConstellationGameManager>()!;
        mgr.SelectDifficulty(2);
        mgr.StartGame();
        for (int i = 0; i < 4; i++) mgr.activateNextMarker();
        var sight = mgr.sight!.transform;
        var star = mgr.sight.GetComponent<MiravonHome.Games.Constellation.ShootingStar>()!;
        sweep = t =>
        {
            sight.position = new Vector3(6 * MathF.Sin(t * 1.1f), -0.5f + 4 * MathF.Cos(t * 0.7f), -1);
            star.isSettingPosition = true;
            star.percFactor = 0.5f + 0.5f * MathF.Sin(t * 2);
            mgr.drawLine();
        };
        label = $"Constellation, {mgr.currConstMarkers.Length} stars";
    }
    else if (benchGame == "Monsters")
    {
        MiravonHome.Games.Monsters.MonstersKinds.Register();
        var bundle = AssetBundle.LoadFromFile(MonstersBundle.Write(root))!;
        var request = bundle.LoadAssetAsync(MonstersBundle.TemplateName);
        while (!request.isDone) rt.Step();
        var content = request.asset!.Instantiate()!;
        bundle.Unload(false);
        content.GetComponentInChildren<MiravonHome.Games.Monsters.MonstersTutorial>(true)!.howToPlay!.SetActive(false);
        var mgr = content.GetComponent<MiravonHome.Games.Monsters.MonstersGameManager>()!;
        mgr.SelectDifficulty(3);
        mgr.StartGame();
        // The game places the spotlight itself every frame from its input's two angles: the sweep turns those, so
        // that the light moves as a patient's arm would move it (and the game finds and scares what it lights).
        var light = mgr.pointLight!;
        var input = new MiravonHome.Engine.FrontalPlaneMovRTLogic(null);
        mgr.logic = input;
        var anglesField = typeof(MiravonHome.Engine.FrontalPlaneMovRTLogic).GetField("_lastAngles", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!;
        sweep = t =>
        {
            light.gameObject.SetActive(true);
            object angles = anglesField.GetValue(input)!;
            angles.GetType().GetProperty("Value")!.SetValue(angles, new Vector2(46 * MathF.Sin(t * 1.1f), 40 * MathF.Cos(t * 0.7f)));
            anglesField.SetValue(input, angles);
        };
        label = $"Monsters, {mgr.mensole.Count} shelves";
    }
    else
    {
        LabirinthKinds.Register();
        var bundle = AssetBundle.LoadFromFile(LabirinthBundle.Write(root))!;
        var request = bundle.LoadAssetAsync(LabirinthBundle.TemplateName);
        while (!request.isDone) rt.Step();
        var content = request.asset!.Instantiate()!;
        bundle.Unload(false);
        content.GetComponent<LabirinthTutorial>()!.howToPlay!.SetActive(false);
        var mgr = content.GetComponent<LabirinthGameManager>()!;
        mgr.SelectDifficulty(3);
        mgr.StartGame();
        sweep = t =>
        {
            if (mgr.currentMaze != null)
                mgr.currentMaze.transform.localEulerAngles = new Vector3(20 * MathF.Sin(t * 1.3f), 0, 20 * MathF.Cos(t * 0.9f));
        };
        label = "Labirinth, hard maze";
    }
    for (int i = 0; i < 60; i++) Frame();

    var times = new List<double>(frames);
    var wall = Stopwatch.StartNew();
    var cpuStart = Process.GetCurrentProcess().TotalProcessorTime;
    for (int i = 0; i < frames; i++)
    {
        sweep(i / 60f);
        var sw = Stopwatch.StartNew();
        Frame();
        times.Add(sw.Elapsed.TotalMilliseconds);
    }
    double cores = (Process.GetCurrentProcess().TotalProcessorTime - cpuStart).TotalSeconds / wall.Elapsed.TotalSeconds;
    var cap = Stopwatch.StartNew();
    for (int i = 0; i < 100; i++) World3D.Capture();
    Console.WriteLine($"lighting a frame on the processor: {cap.Elapsed.TotalMilliseconds / 100:F2} ms");
    var step = Stopwatch.StartNew();
    for (int i = 0; i < 100; i++) Platform.Physics3D.Physics3D.Simulate(1f / 50);
    Console.WriteLine($"a physics step: {step.Elapsed.TotalMilliseconds / 100:F2} ms");
    times.Sort();
    double Pct(double p) => times[Math.Min(times.Count - 1, (int)(p * times.Count))];
    var scene = World3D.Capture();
    Console.WriteLine($"{label}: {scene?.Items.Count ?? 0} meshes, {(scene?.Positions.Length ?? 0) / 3} triangles, {frames} frames");
    Console.WriteLine($"frame ms: mean {times.Average():F2}, median {Pct(0.5):F2}, 95% {Pct(0.95):F2}, 99% {Pct(0.99):F2}, max {times[^1]:F2}; over 16.7 ms: {times.Count(x => x > 16.7)}");
    Bench.BenchRuns.Result("p50", Bench.BenchRuns.P(times, 0.5));
    Bench.BenchRuns.Result("p95", Bench.BenchRuns.P(times, 0.95));
    Bench.BenchRuns.Result("p99", Bench.BenchRuns.P(times, 0.99));
    Bench.BenchRuns.Result("max", times[^1]);
    Bench.BenchRuns.Result("over", times.Count(x => x > 16.7));
    Bench.BenchRuns.Result("cores", cores);
    if (FrameSkipper.Of(backend) is { } skipper)
    {
        Console.WriteLine($"frames drawn {skipper.Drawn} ({skipper.DrawnInRegions} only where they changed, {skipper.ScreensDrawn / Math.Max(1, skipper.Drawn) * 100:F0} % of the screen each), kept {skipper.Skipped}");
        Console.WriteLine($"drawn whole for changes over three quarters of the screen: {skipper.DrawnWholeForSize}, of them not cleared first (opaque calls paint every pixel): {skipper.WholeUncleared}; pieces drawn with a scissor each: {skipper.RegionsDrawn}; still frames shown again from kept pixels: {skipper.Presented}; scaled copies of pictures made: {window.CopiesMade}, drawn from: {window.CopyDraws} times");
        Bench.BenchRuns.Result("regions", 100.0 * skipper.DrawnInRegions / Math.Max(1, skipper.Drawn));
    }
    pixelChecks.Report();
    Bench.BenchRuns.Result("light", cap.Elapsed.TotalMilliseconds / 100);
    return 0;

    void Frame()
    {
        backend.BeginFrame(Color.black);
        rt.Step(1f / 60);
        backend.EndFrame();
    }
}
finally
{
    try { Directory.Delete(root, true); } catch (IOException) { }
}
