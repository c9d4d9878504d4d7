using System.Buffers.Binary;
using System.Diagnostics;
using BlueZFake;
using MiravonHome.Devices;
using MiravonHome.Sensors;
using MiravonHome.Store;
using Platform.Android;
using Platform.Ble;
using Platform.Ble.BlueZ;
using Platform.Scenes;

// The BlueZ backend's notification path: a fake bluetoothd on a private dbus-daemon sends the simulated Xsens DOT's
// 44-byte payloads as PropertiesChanged "Value" signals; the radio turns each into the plug-in's data message, the
// device list hands it to the DOT's driver, which fills the packet for the sensor core. Reported: notifications per
// second (sent back to back), and the time from the signal leaving the fake to the radio's message and to the
// driver's packet (p50, p99), with the main thread stepping as fast as it can and at 60 frames a second.
// Run with: dotnet run -c Release --project bench/BlueZBench [-- --count N --seconds S]
int count = 20_000;
double seconds = 10;
for (int i = 0; i + 1 < args.Length; i++)
{
    if (args[i] == "--count") count = int.Parse(args[++i]);
    else if (args[i] == "--seconds") seconds = double.Parse(args[++i], System.Globalization.CultureInfo.InvariantCulture);
}
if (!PrivateBus.Available)
{
    Console.Error.WriteLine("dbus-daemon is not installed (Debian package dbus-daemon)");
    return 1;
}

var folder = Path.Combine(Path.GetTempPath(), "mh-bluez-bench-" + Guid.NewGuid().ToString("N")[..8]);
Directory.CreateDirectory(folder);
Application.Settings = new HostSettings { PersistentDataPath = folder, ExternalMediaPath = Path.Combine(folder, "media") };
Platform.Scenes.Debug.ConsoleLevel = LogType.Error;
using var bus = new PrivateBus();
var air = SimulatedSensors.Build(new BleHostSettings { Motion = "still", ClockMode = RadioClockMode.Manual, ConnectLatency = 0.05 });
// Started from the main thread, not after an await: the runtime's context is installed on this thread below, and a
// thread-pool thread carrying it would hold up the bus library's continuations until the next frame.
using var fake = FakeBlueZ.StartAsync(bus.Address, air).GetAwaiter().GetResult();
var rt = Runtime.CreateHeadless();
try
{
    DB.CreateKept();
    rt.Step();
    var radio = (BlueZRadio)BleHost.Install(new BleHostSettings { Backend = BleBackend.BlueZ, BusAddress = bus.Address }, rt)!;
    if (!radio.Started.Wait(TimeSpan.FromSeconds(20))) throw new Exception("the radio did not read BlueZ");
    radio.Messages.Keep = false;
    var listener = BLEListener.CreateKept();
    rt.Step();
    var dotPeripheral = air.Find<XsensDotPeripheral>()!;
    bool Pump(Func<bool> until)
    {
        var w = Stopwatch.StartNew();
        while (!until())
        {
            if (w.Elapsed.TotalSeconds > 20) return false;
            air.Advance(1.0 / 60);
            rt.Step();
            Thread.Sleep(1);
        }
        return true;
    }
    radio.StartScan();
    if (!Pump(() => listener.Scanner.DiscoveredDevices.ContainsKey(dotPeripheral.Address))) throw new Exception("the DOT was not heard");
    listener.DeviceManager.ConnectDevice(dotPeripheral.Address);
    if (!Pump(() => listener.DeviceManager.GetDevice(dotPeripheral.Address) is XSensDevice)) throw new Exception("the DOT did not connect");
    var dot = (XSensDevice)listener.DeviceManager.GetDevice(dotPeripheral.Address)!;
    Pump(() => true);

    // Times by payload timestamp: the signal leaving the fake, the radio's message, the driver's packet.
    var sent = new long[count + 1];
    var atRadio = new long[count + 1];
    fake.Notifying = (_, bytes) =>
    {
        int ts = BinaryPrimitives.ReadInt32LittleEndian(bytes);
        if (ts > 0 && ts <= count) sent[ts] = Stopwatch.GetTimestamp();
    };
    radio.NotificationHandled = (_, text) =>
    {
        // "address,uuid,HEX": the timestamp is the payload's first four bytes, little-endian.
        var hex = text.AsSpan(text.LastIndexOf(',') + 1, 8);
        Span<byte> b = stackalloc byte[4];
        Convert.FromHexString(hex, b, out int _, out int _);
        int ts = BinaryPrimitives.ReadInt32LittleEndian(b);
        if (ts > 0 && ts <= count) atRadio[ts] = Stopwatch.GetTimestamp();
    };
    var payloads = new byte[count + 1][];
    for (int i = 1; i <= count; i++)
        payloads[i] = XsensDotPeripheral.BuildPayload(i, new Quat(Math.Cos(i * 0.001), Math.Sin(i * 0.001), 0, 0), (0, 0, 9.8f), (0, 0, 0));

    (double[] radioMs, double[] driverMs, int received, bool ordered, double elapsed) Run(int n, double rate, bool paced)
    {
        Array.Clear(sent);
        Array.Clear(atRadio);
        var atDriver = new long[n + 1];
        dot.ClearBuffer();
        int received = 0, last = 0;
        bool ordered = true;
        long bytes0 = radio.NotificationBytes, n0 = radio.Notifications;
        var sender = new Thread(() =>
        {
            var clock = Stopwatch.StartNew();
            for (int i = 1; i <= n; i++)
            {
                if (rate > 0)
                {
                    double due = i / rate;
                    while (clock.Elapsed.TotalSeconds < due) Thread.Sleep(1);
                }
                dotPeripheral.InjectPacket(GattUuids.DotMeasurementData, payloads[i]);
            }
        }) { IsBackground = true };
        var wall = Stopwatch.StartNew();
        sender.Start();
        var frame = Stopwatch.StartNew();
        while (received < n && wall.Elapsed.TotalSeconds < n / Math.Max(rate, 1000) + 30)
        {
            rt.Step();
            var now = Stopwatch.GetTimestamp();
            foreach (var stamp in dot.ReadElementsFromBufferAndClear().GetValueOrDefault("Timestamp") ?? new List<float[]>())
            {
                int ts = (int)stamp[0];
                if (ts <= last) ordered = false;
                last = ts;
                if (ts > 0 && ts <= n) { atDriver[ts] = now; received++; }
            }
            if (paced)
            {
                while (frame.Elapsed.TotalSeconds < 1.0 / 60) Thread.Sleep(1);
                frame.Restart();
            }
        }
        double elapsed = wall.Elapsed.TotalSeconds;
        sender.Join();
        double ms(long a, long b) => (b - a) * 1000.0 / Stopwatch.Frequency;
        var radioMs = Enumerable.Range(1, n).Where(i => sent[i] != 0 && atRadio[i] != 0).Select(i => ms(sent[i], atRadio[i])).Order().ToArray();
        var driverMs = Enumerable.Range(1, n).Where(i => sent[i] != 0 && atDriver[i] != 0).Select(i => ms(sent[i], atDriver[i])).Order().ToArray();
        var perNotification = (radio.NotificationBytes - bytes0) / (double)Math.Max(1, radio.Notifications - n0);
        Console.WriteLine($"  allocated by the radio per notification: {perNotification:F0} bytes");
        return (radioMs, driverMs, received, ordered, elapsed);
    }

    static double P(double[] sorted, double q) => sorted.Length == 0 ? double.NaN : sorted[Math.Min(sorted.Length - 1, (int)(q * sorted.Length))];

    Run(2000, 0, paced: false); // warm-up
    Console.WriteLine($"Back to back, {count} DOT payloads:");
    var burst = Run(count, 0, paced: false);
    Console.WriteLine($"  {burst.received} of {count} reached the driver, {(burst.ordered ? "in order" : "OUT OF ORDER")}, " +
                      $"{burst.received / burst.elapsed:F0} notifications per second through to the driver");

    int n60 = (int)(seconds * 60);
    foreach (var paced in new[] { false, true })
    {
        Console.WriteLine($"At 60 Hz for {seconds} s, main thread {(paced ? "at 60 frames a second" : "stepping as fast as it can")}:");
        var r = Run(n60, 60, paced);
        Console.WriteLine($"  {r.received} of {n60} reached the driver, {(r.ordered ? "in order" : "OUT OF ORDER")}");
        Console.WriteLine($"  signal -> radio's message   p50 {P(r.radioMs, 0.5):F3} ms  p99 {P(r.radioMs, 0.99):F3} ms");
        Console.WriteLine($"  signal -> driver's packet   p50 {P(r.driverMs, 0.5):F3} ms  p99 {P(r.driverMs, 0.99):F3} ms");
    }
    return 0;
}
finally
{
    BleHost.Uninstall();
    try { Directory.Delete(folder, true); } catch (IOException) { }
}
