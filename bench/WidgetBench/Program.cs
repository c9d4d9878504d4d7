using System.Diagnostics;
using MiravonHome.ExerciseScreens.Widgets;
using MiravonHome.Showcase.ExerciseScreens.Widgets;
using Platform.Android;
using Platform.Graphics;
using Platform.Scenes;
using Platform.Ui;

// Drawing cost of the widget gallery in the real window, every widget live. Needs a display:
//   xvfb-run -a -s "-screen 0 1920x1080x24" dotnet run -c Release --project bench/WidgetBench
// Options: --frames N (measured frames, default 900), --warmup N (default 180), --size WxH (default 1280x800),
// --product NAME (edition, default Zuvo). The frame limiter is off, so each frame is drawn as fast as it can be.
int frames = 900, warmup = 180, width = 1280, height = 800;
string product = "Zuvo";
for (int i = 0; i + 1 < args.Length; i += 2)
{
    switch (args[i])
    {
        case "--frames": frames = int.Parse(args[i + 1]); break;
        case "--warmup": warmup = int.Parse(args[i + 1]); break;
        case "--product": product = args[i + 1]; break;
        case "--size":
            var wh = args[i + 1].Split('x');
            width = int.Parse(wh[0]); height = int.Parse(wh[1]);
            break;
    }
}

var root = Directory.CreateTempSubdirectory("widgetbench-");
try
{
    Application.Settings = new HostSettings
    {
        PersistentDataPath = Path.Combine(root.FullName, "data"),
        ExternalMediaPath = Path.Combine(root.FullName, "media"),
        ProductName = product,
    };
    Application.EnsureFolders();
    var window = RaylibBackend.TryOpen(width, height, "WidgetBench");
    if (window == null)
    {
        Console.Error.WriteLine("WidgetBench draws in a window: run it under xvfb-run or on a desktop");
        return 1;
    }
    using (window)
    {
        window.Paced = false;
        var rt = Runtime.Create(new RealClock());
        Graphics.Backend = window;
        var clock = Stopwatch.StartNew();
        TimeSpan drawStart = default, drawEnd = default;
        rt.Draw += () => drawStart = clock.Elapsed;
        UiSystem.Backend = window;
        UiSystem.EnsureAttached();
        rt.Draw += () => drawEnd = clock.Elapsed;
        // the floor: a frame that only clears the window and swaps
        var empty = new List<double>();
        for (int f = 0; f < warmup + frames / 2; f++)
        {
            var t0 = clock.Elapsed;
            window.BeginFrame(Color.black);
            rt.RunFrame();
            window.EndFrame();
            if (f >= warmup) empty.Add((clock.Elapsed - t0).TotalMilliseconds);
        }

        rt.Scenes.Register(WidgetGalleryScene.Name, WidgetGalleryScene.Build);
        rt.Scenes.LoadSceneNow(WidgetGalleryScene.Name);
        var feed = GameObject.FindObjectOfType<WidgetGalleryFeed>()!;
        // a knee bend from 0° to 90° and back every 2 s: a repetition, a ripple and an arrow every 2 s
        feed.angleSource = () => (float)(45 - 45 * Math.Cos(Time.time * Math.PI));

        var whole = new List<double>();
        var frame = new List<double>();
        var draw = new List<double>();
        for (int f = 0; f < warmup + frames; f++)
        {
            var t0 = clock.Elapsed;
            window.BeginFrame(Color.black);
            rt.RunFrame();
            var t1 = clock.Elapsed;
            window.EndFrame();
            var t2 = clock.Elapsed;
            if (f < warmup) continue;
            frame.Add((t1 - t0).TotalMilliseconds);
            draw.Add((drawEnd - drawStart).TotalMilliseconds);
            whole.Add((t2 - t0).TotalMilliseconds);
        }
        rt.QuitNow();

        static string Row(string what, List<double> ms)
        {
            var s = ms.OrderBy(v => v).ToList();
            double P(double p) => s[Math.Min(s.Count - 1, (int)(p * s.Count))];
            return $"{what,-46} mean {ms.Average(),6:F2}  median {P(0.5),6:F2}  p95 {P(0.95),6:F2}  max {s[^1],6:F2} ms";
        }
        Console.WriteLine($"Widget gallery, {product}, window {width}x{height}, {frames} frames after {warmup} of warm-up, frame limiter off");
        Console.WriteLine(Row("empty frame (clear and swap only)", empty));
        Console.WriteLine(Row("widgets' draw calls (the UI draw step)", draw));
        Console.WriteLine(Row("frame on the CPU (update, layout, draw calls)", frame));
        Console.WriteLine(Row("whole frame (with the GPU flush and swap)", whole));
        Console.WriteLine($"budget 16.7 ms a frame (60 fps); repetitions fed: {feed.reps}");
    }
    return 0;
}
finally
{
    try { root.Delete(true); } catch (IOException) { }
}
