using System.Diagnostics;
using System.Globalization;
using Bench;
using MiravonHome.ExerciseScreens;
using MiravonHome.Showcase.ExerciseScreens;
using MiravonHome.Frame;
using MiravonHome.Sensors;
using Platform.Android;
using Platform.Ble;
using MiravonHome.Devices;
using Platform.Graphics;
using Platform.Scenes;
using Platform.Ui;
using PageBench;
using Application = Platform.Android.Application;

// Motion-to-pixel delay of the repetition page through the program's own frame path (the frame skipper and the
// window's pacing, as Program runs them): for each Xsens DOT packet, the time from its entering the plug-in's
// message queue to the swap of the first frame drawn after the page's update read the logic's angle computed from
// it, while the Polar strap and the O2Ring stream as well. Also the frame time, the frame's own work and the
// process's CPU. Each figure is given as min / median / max over several runs (fresh processes), for the display's
// pacing and the earlier capped one side by side, with the load average.
// Needs a display: xvfb-run -a -s "-screen 0 1920x1080x24" dotnet run -c Release --project bench/PageBench
// Options: --seconds N (measured time per run, default 20), --runs N (default 3), --pacing display|capped|both (default both),
// --check-pixels (every 50th drawn frame is read back and compared with the same frame drawn whole: the drawing's
// correctness, at a cost that makes that run's times no measure).
if (!BenchRuns.IsRun(args))
{
    string pacingArg = BenchRuns.Option(args, "--pacing", "both");
    var variants = new List<(string, string[])>();
    if (pacingArg is "display" or "both") variants.Add(("display pacing", new[] { "--pacing", "display" }));
    if (pacingArg is "capped" or "both") variants.Add(("capped (earlier)", new[] { "--pacing", "capped" }));
    return BenchRuns.Drive("Repetition page through the program's frame path (Xsens DOT, Polar strap and O2Ring streaming)",
        new[] { "--seconds", BenchRuns.Option(args, "--seconds", "20") }.Concat(args.Contains("--check-pixels") ? new[] { "--check-pixels" } : Array.Empty<string>()), variants, int.Parse(BenchRuns.Option(args, "--runs", "3"), CultureInfo.InvariantCulture),
        new[]
        {
            ("m2p_p50", "packet queued -> frame on screen, p50 ms"),
            ("m2p_p95", "packet queued -> frame on screen, p95 ms (goal 37)"),
            ("m2p_p99", "packet queued -> frame on screen, p99 ms (goal 45)"),
            ("frame_p50", "frame time p50 ms"),
            ("frame_p99", "frame time p99 ms (goal 16.7)"),
            ("work_p99", "frame's work (update, draw, swap) p99 ms"),
            ("over", "frames over 16.7 ms, %"),
            ("drawn", "frames drawn a second"),
            ("regions", "of them drawn only where changed, %"),
            ("share", "screen drawn per drawn frame, %"),
            ("cores", "process CPU, cores (goal 1)"),
            ("pixels_checked", "frames checked against a whole drawing (--check-pixels)"),
            ("pixels_differ", "of them with pixels that differ"),
        });
}
int seconds = int.Parse(BenchRuns.Option(args, "--seconds", "20"), CultureInfo.InvariantCulture);
string pacing = BenchRuns.Option(args, "--pacing", "display");

var root = Path.Combine(Path.GetTempPath(), "miravon-pagebench-" + Guid.NewGuid().ToString("N")[..8]);
Directory.CreateDirectory(root);
Application.Settings = new HostSettings { PersistentDataPath = root, ExternalMediaPath = Path.Combine(root, "media") };
FramePacing.BeforeWindow(pacing);
var window = RaylibBackend.TryOpen(1920, 1080, "PageBench");
if (window == null) { Console.Error.WriteLine("No display: run under xvfb-run"); return 1; }
// The program's frame path: the skipper in front of the window, the pacing the program chooses.
var backend = FrameSkipper.Wrap(window);
var skipper = FrameSkipper.Of(backend)!;
if (pacing == "capped") FramePacing.UseCapped(window, skipper);
var pixelChecks = new PixelChecks(args.Contains("--check-pixels"));
pixelChecks.Attach(window, skipper);
Graphics.Backend = backend;
UiSystem.Backend = backend;
UiSystem.EnsureAttached();
var runtime = Runtime.Create(new RealClock());
double NowMs() => Stopwatch.GetTimestamp() * 1000.0 / Stopwatch.Frequency;
Console.WriteLine($"renderer {window.Renderer} ({RendererThreads.Described}), {(pacing == "capped" ? "capped pacing (whole frames, at most 30 changed a second in software)" : "display pacing (every changed frame, only where it changed in software)")}, {BenchRuns.Load()}");
// Per Xsens packet (by its timestamp): queued, delivered to the driver and measure, read by a logic pass, computed,
// read by the page, on screen, end of the frame's slot.
var traces = new Dictionary<int, Trace>();
var frameTimes = new List<double>();
var drawTimes = new List<double>();
var handOvers = new List<double>();
var updateTimes = new List<double>();
var endTimes = new List<double>();
bool measuring = false;
double sampleRate = 0;
double measureUntil = double.MaxValue;
try
{
    BleHost.Settings = new BleHostSettings { Motion = "still" };
    SimulatedSensors.Register();
    BleHost.RegisterDefault();
    Bootstrap.Run();
    var radio = SimulatedSensors.Radio!;
    var dispatcher = runtime.Dispatcher;
    var dotAddress = radio.Find<XsensDotPeripheral>()!.Address;
    radio.MessageSink = (target, method, text) =>
    {
        dispatcher.SendMessage(target, method, text);
        // "address,characteristic,payload hex": the Xsens payload starts with its little-endian timestamp
        if (method == "OnDataReceived" && text.StartsWith(dotAddress, StringComparison.OrdinalIgnoreCase))
        {
            var parts = text.Split(',');
            if (parts.Length == 3 && parts[2].Length >= 8)
            {
                var b = Convert.FromHexString(parts[2].AsSpan(0, 8));
                int ts = BitConverter.ToInt32(b, 0);
                lock (traces) traces[ts] = new Trace { queued = NowMs() };
                // Runs on the main thread right after the message's delivery to the driver (the queue is in order).
                dispatcher.Post(() => { lock (traces) if (traces.TryGetValue(ts, out var t)) { t.delivered = NowMs(); t.deliveredFrame = Time.frameCount; } });
            }
        }
    };
    bool started = false;
    var dot = radio.Find<XsensDotPeripheral>()!;
    sampleRate = dot.SampleRate;
    dot.Motion = new JointAngleMotion(t => Volatile.Read(ref started) ? 45 + 40 * Math.Sin(t * 1.6) : 0);

    BenchRepetitionPage? page = null;
    runtime.Scenes.Register("PageBench", _ =>
    {
        new GameObject("EventSystem").AddComponent<EventSystem>();
        var canvas = UiFactory.Canvas("Canvas");
        canvas.GetComponent<CanvasScaler>()!.screenMatchMode = CanvasScaler.ScreenMatchMode.Expand;
        var menu = BiofeedbackPageBuilder.Menu(canvas.rectTransform);
        BiofeedbackPageBuilder.VideoImage(menu);
        page = BiofeedbackPageBuilder.Repetition<BenchRepetitionPage>(menu);
        page.nowMs = NowMs;
        new GameObject("SensorProblemsPanel").SetActive(false);
        new GameObject("Base").AddComponent<Base>();
        var driver = new GameObject("BiofeedbackDemoDriver").AddComponent<BiofeedbackDemoDriver>();
        driver.page = "repetition";
        driver.skipTutorial = true;
        driver.configure = e =>
        {
            e.rtLogic = new BenchLogic(e.mDevMgr, NowMs);
            e.init(e);
        };
        new GameObject("OtherSensors").AddComponent<OtherSensors>();
    });
    runtime.Scenes.LoadSceneNow("PageBench");

    // The frame's wait for the worker at its start: between a handler added before the logic started and one after.
    double handOverFrom = double.NaN;
    runtime.FrameStart += () => handOverFrom = NowMs();
    bool handOverTimed = false;
    var readings = new List<BenchLogic.Reading>();
    int lastShown = -1;
    // Packets the page read in frames that were not drawn: the next drawn frame shows them.
    var waiting = new List<int>();
    int drawnAtStart = 0, regionsAtStart = 0;
    double screensAtStart = 0;
    TimeSpan cpuAtStart = default;
    double measureStart = 0;
    double slotStart = NowMs();
    while (!window.CloseRequested)
    {
        double t0 = NowMs();
        backend.BeginFrame(Color.black);
        runtime.RunFrame();
        double t1 = NowMs();
        int drawnBefore = skipper.Drawn;
        backend.EndFrame();
        if (measuring) { updateTimes.Add(t1 - t0); if (skipper.Drawn > drawnBefore) endTimes.Add(window.LastPresented * 1000.0 / Stopwatch.Frequency - t1); }
        bool drawn = skipper.Drawn > drawnBefore;
        double presented = drawn ? window.LastPresented * 1000.0 / Stopwatch.Frequency : double.NaN;
        double now = NowMs();
        if (page != null && !started && page.currActivity?.isStarted == true)
        {
            Volatile.Write(ref started, true);
            if (!handOverTimed)
            {
                handOverTimed = true;
                runtime.FrameStart += () => { if (measuring) handOvers.Add(NowMs() - handOverFrom); };
            }
            // a few seconds for the movement and the range recording to settle before measuring
            measureUntil = now + 4000 + seconds * 1000;
        }
        if (started && !measuring && now > measureUntil - seconds * 1000)
        {
            measuring = true;
            lock (traces) traces.Clear();
            drawnAtStart = skipper.Drawn;
            regionsAtStart = skipper.DrawnInRegions;
            screensAtStart = skipper.ScreensDrawn;
            cpuAtStart = Process.GetCurrentProcess().TotalProcessorTime;
            measureStart = now;
        }
        if (measuring)
        {
            frameTimes.Add(now - slotStart);
            if (drawn) drawTimes.Add(presented - slotStart);
            var logic = page?.currActivity?.rtLogic as BenchLogic;
            if (logic != null)
                while (logic.Readings.TryDequeue(out var r))
                    lock (traces)
                        if (traces.TryGetValue(r.Timestamp, out var t) && double.IsNaN(t.read)) { t.read = r.ReadMs; t.computed = r.ComputedMs; }
            if (page is { readThisFrame: { } seen } p && seen.Timestamp != lastShown)
            {
                lastShown = seen.Timestamp;
                lock (traces)
                    if (traces.TryGetValue(seen.Timestamp, out var t))
                    {
                        t.pageRead = p.readAtMs;
                        t.readFrame = Time.frameCount;
                        waiting.Add(seen.Timestamp);
                    }
            }
            if (drawn && waiting.Count > 0)
            {
                lock (traces)
                    foreach (var ts in waiting)
                        if (traces.TryGetValue(ts, out var t))
                        {
                            t.shownFrame = Time.frameCount;
                            t.presented = presented;
                            t.slotEnd = now;
                        }
                waiting.Clear();
            }
        }
        if (measuring && drawn && frameTimes.Count % 300 == 0)
            Console.WriteLine("regions of a drawn frame: " + string.Join(", ", skipper.LastRegions.Select(r => $"{r.x:0},{r.y:0} {r.width:0}x{r.height:0}")));
        slotStart = now;
        if (now > measureUntil || page?.currActivity?.rtLogic?.doneAcquiring == true && measuring) break;
    }
    double measuredS = (NowMs() - measureStart) / 1000;
    if (measuring && measuredS > 0)
    {
        int drawnN = skipper.Drawn - drawnAtStart;
        BenchRuns.Result("drawn", drawnN / measuredS);
        BenchRuns.Result("regions", 100.0 * (skipper.DrawnInRegions - regionsAtStart) / Math.Max(1, drawnN));
        BenchRuns.Result("share", 100.0 * (skipper.ScreensDrawn - screensAtStart) / Math.Max(1, drawnN));
        BenchRuns.Result("cores", (Process.GetCurrentProcess().TotalProcessorTime - cpuAtStart).TotalSeconds / measuredS);
    }
}
finally
{
    runtime.QuitNow();
    window.Dispose();
    try { Directory.Delete(root, true); } catch (IOException) { }
}

static double P(List<double> v, double q) => BenchRuns.P(v, q);
string F(List<double> v) => string.Format(CultureInfo.InvariantCulture, "p50 {0,5:F1}  p95 {1,5:F1}  p99 {2,5:F1}", P(v, 0.5), P(v, 0.95), P(v, 0.99));
List<double> Of(Func<Trace, double> f) => traces.Values.Select(f).Where(double.IsFinite).ToList();
var all = traces.Values.ToList();
var shown = all.Where(t => double.IsFinite(t.presented)).ToList();
var toScreen = Of(t => t.presented - t.queued);
var toSlotEnd = Of(t => t.slotEnd - t.queued);
Console.WriteLine($"repetition page at 50 Hz (a 20 ms pass period), the Xsens DOT sending at {sampleRate} Hz with the Polar strap and the O2Ring streaming; {all.Count} packets, "
    + $"{all.Count(t => double.IsFinite(t.read))} read by a logic pass, {shown.Count} shown, over {frameTimes.Count} frames ({drawTimes.Count} drawn)");
Console.WriteLine("motion-to-pixel delay (ms), packet queued to the swap of the frame showing it: " + F(toScreen)
    + "   (bound: 1000/50 ms pass + one frame, about 37 ms)");
Console.WriteLine("                      packet queued to the end of that frame's slot: " + F(toSlotEnd));
Console.WriteLine("where it goes, per shown packet (ms):");
Console.WriteLine("  queue -> driver and measure (main thread)  " + F(Of(t => t.delivered - t.queued)));
Console.WriteLine("  measure -> logic pass reads it             " + F(Of(t => t.read - t.delivered)));
Console.WriteLine("  pass reads -> angle computed               " + F(Of(t => t.computed - t.read)));
Console.WriteLine("  angle computed -> page update reads it     " + F(Of(t => t.pageRead - t.computed)));
Console.WriteLine("  page update -> frame on screen             " + F(Of(t => t.presented - t.pageRead)));
Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "  shown by the frame that delivered the packet: {0:F1} %, by the frame that read it: {1:F1} % of the shown packets",
    100.0 * shown.Count(t => t.shownFrame == t.deliveredFrame) / Math.Max(1, shown.Count), 100.0 * shown.Count(t => t.shownFrame == t.readFrame) / Math.Max(1, shown.Count)));
Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "frame time: p50 {0:F1} ms, p99 {1:F1} ms (update, draw and swap of drawn frames: p50 {2:F1} ms, p99 {3:F1} ms)",
    P(frameTimes, 0.5), P(frameTimes, 0.99), P(drawTimes, 0.5), P(drawTimes, 0.99)));
Console.WriteLine("  the frame's update, layout and recorded draw calls (ms): " + F(updateTimes));
Console.WriteLine("  the drawn frame's calls made to the window, up to its swap (ms): " + F(endTimes));
Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "frame start held for the worker's pass: p50 {0:F3} ms, p99 {1:F3} ms, max {2:F3} ms",
    P(handOvers, 0.5), P(handOvers, 0.99), handOvers.Count > 0 ? handOvers.Max() : double.NaN));
pixelChecks.Report();
BenchRuns.Result("m2p_p50", P(toScreen, 0.5));
BenchRuns.Result("m2p_p95", P(toScreen, 0.95));
BenchRuns.Result("m2p_p99", P(toScreen, 0.99));
BenchRuns.Result("frame_p50", P(frameTimes, 0.5));
BenchRuns.Result("frame_p99", P(frameTimes, 0.99));
BenchRuns.Result("work_p99", P(drawTimes, 0.99));
BenchRuns.Result("over", 100.0 * frameTimes.Count(t => t > 1000.0 / 60 + 0.5) / Math.Max(1, frameTimes.Count));
return toScreen.Count > 0 ? 0 : 1;

/// <summary>Connects the other simulated peripherals as they are found and polls the oximeter once a second.</summary>
internal sealed class OtherSensors : Component
{
    private float nextPoll;

    protected override void Update()
    {
        var listener = BLEListener.Instance;
        if (listener == null || BiofeedbackPage.FirstXsens() == null) return;
        var devices = listener.DeviceManager;
        if (listener.Bluetooth.State != BluetoothManager.Status.BUSY)
            foreach (var (address, _) in listener.Scanner.DiscoveredDevices)
                if (devices.GetDevice(address) == null) { devices.ConnectDevice(address); break; }
        if (Time.unscaledTime < nextPoll) return;
        nextPoll = Time.unscaledTime + 1;
        foreach (var d in devices.ConnectedDevices.ToArray())
            if (d is ViatomDevice ring) ring.ReadPacket();
    }
}

/// <summary>The moments of one Xsens packet on its way to the screen (ms; NaN until reached).</summary>
internal sealed class Trace
{
    public double queued = double.NaN, delivered = double.NaN, read = double.NaN, computed = double.NaN,
        pageRead = double.NaN, presented = double.NaN, slotEnd = double.NaN;
    public int deliveredFrame = -1, readFrame = -3, shownFrame = -2;
}
