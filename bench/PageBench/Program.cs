using System.Diagnostics;
using System.Globalization;
using MiravonHome.ExerciseScreens;
using MiravonHome.Frame;
using MiravonHome.Sensors;
using Platform.Android;
using Platform.Ble;
using Platform.Graphics;
using Platform.Scenes;
using Platform.Ui;
using PageBench;
using Application = Platform.Android.Application;

// Motion-to-pixel delay of the repetition page in the program's window: for each Xsens DOT packet, the time from
// its entering the plug-in's message queue to the end of the frame (drawn and presented) whose updateExer first
// reads the logic's angle computed from it, while the Polar strap and the O2Ring stream as well. Also the frame
// time. Needs a display: xvfb-run -a -s "-screen 0 1920x1080x24" dotnet run -c Release --project bench/PageBench
// Options: --seconds N (measured time, default 30).
int seconds = 30;
for (int i = 0; i < args.Length; i++)
    if (args[i] == "--seconds" && i + 1 < args.Length) seconds = int.Parse(args[++i], CultureInfo.InvariantCulture);

var root = Path.Combine(Path.GetTempPath(), "miravon-pagebench-" + Guid.NewGuid().ToString("N")[..8]);
Directory.CreateDirectory(root);
Application.Settings = new HostSettings { PersistentDataPath = root, ExternalMediaPath = Path.Combine(root, "media") };
var window = RaylibBackend.TryOpen(1920, 1080, "PageBench");
if (window == null) { Console.Error.WriteLine("No display: run under xvfb-run"); return 1; }
Graphics.Backend = window;
UiSystem.Backend = window;
UiSystem.EnsureAttached();
var runtime = Runtime.Create(new RealClock());
var clock = Stopwatch.StartNew();
var queued = new Dictionary<int, double>();
var delays = new List<double>();
var frameTimes = new List<double>();
bool measuring = false;
double measureUntil = double.MaxValue;
try
{
    BleHost.Settings = new BleHostSettings { Motion = "still" };
    BleHost.RegisterDefault();
    Bootstrap.Run();
    var radio = BleHost.Radio!;
    var dispatcher = runtime.Dispatcher;
    var dotAddress = radio.Find<XsensDotPeripheral>()!.Address;
    radio.MessageSink = (target, method, text) =>
    {
        // "address,characteristic,payload hex": the Xsens payload starts with its little-endian timestamp
        if (method == "OnDataReceived" && text.StartsWith(dotAddress, StringComparison.OrdinalIgnoreCase))
        {
            var parts = text.Split(',');
            if (parts.Length == 3 && parts[2].Length >= 8)
            {
                var b = Convert.FromHexString(parts[2].AsSpan(0, 8));
                int ts = BitConverter.ToInt32(b, 0);
                lock (queued) queued[ts] = clock.Elapsed.TotalMilliseconds;
            }
        }
        dispatcher.SendMessage(target, method, text);
    };
    bool started = false;
    var dot = radio.Find<XsensDotPeripheral>()!;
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
        new GameObject("SensorProblemsPanel").SetActive(false);
        new GameObject("Base").AddComponent<Base>();
        var driver = new GameObject("BiofeedbackDemoDriver").AddComponent<BiofeedbackDemoDriver>();
        driver.page = "repetition";
        driver.skipTutorial = true;
        driver.configure = e =>
        {
            e.rtLogic = new BenchLogic(e.mDevMgr);
            e.init(e);
        };
        new GameObject("OtherSensors").AddComponent<OtherSensors>();
    });
    runtime.Scenes.LoadSceneNow("PageBench");

    var arrived = new List<double>();
    var computed = new List<double>();
    int lastDevTs = -1, lastLogicTs = -1;
    runtime.FrameEnd += () =>
    {
        if (!measuring) return;
        double t = clock.Elapsed.TotalMilliseconds;
        if (BiofeedbackPage.FirstXsens() is { } d && d.Timestamp != lastDevTs)
        {
            lastDevTs = d.Timestamp;
            lock (queued) if (queued.TryGetValue(lastDevTs, out var q)) arrived.Add(t - q);
        }
        if ((page?.currActivity?.rtLogic as BenchLogic)?.Published is { } r && r.Timestamp != lastLogicTs)
        {
            lastLogicTs = r.Timestamp;
            lock (queued) if (queued.TryGetValue(lastLogicTs, out var q)) computed.Add(t - q);
        }
    };
    double last = clock.Elapsed.TotalMilliseconds;
    while (!window.CloseRequested)
    {
        window.BeginFrame(Color.black);
        runtime.RunFrame();
        window.EndFrame();
        double now = clock.Elapsed.TotalMilliseconds;
        if (page != null && !started && page.currActivity?.isStarted == true)
        {
            Volatile.Write(ref started, true);
            // a few seconds for the movement and the range recording to settle before measuring
            measureUntil = now + 4000 + seconds * 1000;
        }
        if (started && !measuring && now > measureUntil - seconds * 1000) measuring = true;
        if (measuring)
        {
            frameTimes.Add(now - last);
            if (page is { readThisFrame: >= 0 } p)
            {
                double at;
                bool known;
                lock (queued) known = queued.Remove(p.readThisFrame, out at);
                if (known) delays.Add(now - at);
                p.readThisFrame = -1;
            }
        }
        last = now;
        if (now > measureUntil || page?.currActivity?.rtLogic?.doneAcquiring == true && measuring)
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
                "where it goes (queue to the end of the frame that sees it): packet in the driver p50 {0:F1} / p95 {1:F1} ms; angle computed by the logic p50 {2:F1} / p95 {3:F1} ms",
                P(arrived, 0.5), P(arrived, 0.95), P(computed, 0.5), P(computed, 0.95)));
        if (now > measureUntil || page?.currActivity?.rtLogic?.doneAcquiring == true && measuring) break;
        lock (queued)
            if (queued.Count > 5000) foreach (var k in queued.Where(kv => now - kv.Value > 2000).Select(kv => kv.Key).ToList()) queued.Remove(k);
    }
}
finally
{
    runtime.QuitNow();
    window.Dispose();
    try { Directory.Delete(root, true); } catch (IOException) { }
}

static double P(List<double> v, double q)
{
    if (v.Count == 0) return double.NaN;
    var s = v.OrderBy(x => x).ToList();
    return s[Math.Min(s.Count - 1, (int)Math.Ceiling(q * s.Count) - 1)];
}
Console.WriteLine($"repetition page, Xsens DOT at 50 Hz with the Polar strap and the O2Ring streaming; {delays.Count} angles over {frameTimes.Count} frames");
Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "motion-to-pixel delay: p50 {0:F1} ms, p95 {1:F1} ms, p99 {2:F1} ms (bound: 20 ms pass + one frame, about 37 ms)",
    P(delays, 0.5), P(delays, 0.95), P(delays, 0.99)));
Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "frame time: p50 {0:F1} ms, p99 {1:F1} ms", P(frameTimes, 0.5), P(frameTimes, 0.99)));
return delays.Count > 0 ? 0 : 1;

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
