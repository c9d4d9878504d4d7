using BlueZFake;
using Platform.Android;
using Platform.Ble;
using Platform.Ble.BlueZ;
using Platform.Scenes;
using MiravonHome.Sensors;
using MiravonHome.Store;
using Application = Platform.Android.Application;
using Debug = Platform.Scenes.Debug;

namespace MiravonHome.Tests.Sensors.BlueZ;

/// <summary>
/// The plug-in on its BlueZ backend, talking over a private D-Bus daemon to a fake bluetoothd that serves the
/// simulated sensors (the "air", moved by hand): a headless runtime on a temporary data folder with the store open and,
/// after <see cref="StartListener"/>, the kept Bluetooth listener. <see cref="StepUntil"/> moves the air and the
/// frames on together, 1/60 s at a time, and between frames waits for the bus's next message rather than for a time.
/// </summary>
public sealed class BlueZFixture : IDisposable
{
    public const double Frame = 1.0 / 60;

    private readonly List<(string Text, LogType Type)> log = new();
    private readonly AutoResetEvent activity = new(false);

    public string Folder { get; }
    public Runtime Rt { get; }
    public PrivateBus Bus { get; }
    public SimRadio Air { get; }
    public FakeBlueZ? Fake { get; }
    public BlueZRadio Radio { get; }

    /// <param name="air">changes the simulated peripherals before they are served</param>
    /// <param name="bluez">false: no fake bluetoothd on the bus at all</param>
    /// <param name="busAddress">another bus address for the radio (one that can't be reached)</param>
    public BlueZFixture(Action<BleHostSettings>? air = null, bool adapter = true, bool bluez = true, bool store = true,
        Action<FakeBlueZ>? beforeStart = null, string? busAddress = null)
    {
        Folder = Path.Combine(Path.GetTempPath(), "miravon-bluez-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        Application.Settings = new HostSettings { PersistentDataPath = Folder, ExternalMediaPath = Path.Combine(Folder, "media") };
        DB.ResetForTests();
        BLEListener.ResetForTests();
        Debug.logMessageReceivedThreaded += OnLog;
        Rt = Runtime.CreateHeadless();
        Bus = new PrivateBus();
        var airSettings = new BleHostSettings { Motion = "still", ClockMode = RadioClockMode.Manual };
        air?.Invoke(airSettings);
        Air = SimulatedSensors.Build(airSettings);
        if (bluez)
        {
            Fake = FakeBlueZ.StartAsync(Bus.Address, Air, adapter).GetAwaiter().GetResult();
            beforeStart?.Invoke(Fake);
        }
        Radio = (BlueZRadio)BleHost.Install(new BleHostSettings { Backend = BleBackend.BlueZ, BusAddress = busAddress ?? Bus.Address }, Rt)!;
        Radio.Messages.Sent += () => activity.Set();
        Assert.True(Radio.Started.Wait(TimeSpan.FromSeconds(20)), "the radio did not read BlueZ");
        if (store)
        {
            DB.CreateKept();
            Rt.Step();
        }
    }

    public XsensDotPeripheral Dot => Air.Find<XsensDotPeripheral>()!;
    public PolarStrapPeripheral Polar => Air.Find<PolarStrapPeripheral>()!;
    public O2RingPeripheral Ring => Air.Find<O2RingPeripheral>()!;

    public BLEListener Listener => BLEListener.Instance!;
    public DeviceManager Devices => Listener.DeviceManager;

    public BLEListener StartListener()
    {
        var l = BLEListener.CreateKept();
        Rt.Step();
        return l;
    }

    public void RegisterSensor(string address, string type = "movella") =>
        DB.Instance.Insert("sensor", new Dictionary<string, string> { ["sensor_address"] = address, ["sensor_type"] = type }, false);

    /// <summary>One frame: the air moves on by a frame, the runtime steps, and the bus gets a moment to answer.</summary>
    public void Pump(int waitMs = 5)
    {
        Air.Advance(Frame);
        Rt.Step();
        activity.WaitOne(waitMs);
    }

    /// <summary>Pumps until the condition holds; false after <paramref name="seconds"/> of air time or 20 s of wall time.</summary>
    public bool StepUntil(Func<bool> condition, double seconds = 10)
    {
        var wall = System.Diagnostics.Stopwatch.StartNew();
        double end = Air.Now + seconds;
        while (!condition())
        {
            if (Air.Now >= end || wall.Elapsed.TotalSeconds > 20) return condition();
            Pump();
        }
        return true;
    }

    /// <summary>
    /// Steps the frames with the air held still until the condition holds: what the bus still carries arrives, and
    /// nothing new is sent meanwhile. Between frames it waits for the radio's next message; false only when the
    /// condition still fails after 20 s of wall time (a bus that hangs).
    /// </summary>
    public bool Settle(Func<bool> condition)
    {
        var wall = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            if (wall.Elapsed.TotalSeconds > 20) return condition();
            Rt.Step();
            activity.WaitOne(20);
        }
        return true;
    }

    /// <summary>The characteristic writes the fake took for a peripheral so far.</summary>
    public int Writes(VirtualPeripheral p) =>
        Fake!.CallList.Count(c => c.StartsWith("org.bluez.GattCharacteristic1.WriteValue " + Fake.DevicePath(p.Address), StringComparison.Ordinal));

    /// <summary>Pumps for <paramref name="seconds"/> of air time.</summary>
    public void Run(double seconds)
    {
        double end = Air.Now + seconds;
        while (Air.Now < end - 1e-9) Pump(1);
    }

    /// <summary>Connects a device through the device list and waits for its driver.</summary>
    public T Connect<T>(VirtualPeripheral p) where T : AbstractDevice
    {
        Scan();
        Devices.ConnectDevice(p.Address);
        Assert.True(StepUntil(() => Devices.GetDevice(p.Address) != null), "no connection to " + p);
        return Assert.IsType<T>(Devices.GetDevice(p.Address));
    }

    /// <summary>Runs a discovery until every advertising peripheral was heard.</summary>
    public void Scan()
    {
        Radio.StartScan();
        Assert.True(StepUntil(() => Air.Peripherals.Where(x => x.Advertising && !x.Connected)
            .All(x => Sent("OnNotify").Any(t => t.StartsWith(x.Address + ",")))), "not every peripheral was heard");
    }

    /// <summary>The texts of the messages the radio sent by that method, in order.</summary>
    public IEnumerable<string> Sent(string method) => Radio.Messages.Kept.Where(m => m.Method == method).Select(m => m.Text);

    public string[] Lines(LogType? type = null)
    {
        lock (log) return log.Where(l => type == null || l.Type == type).Select(l => l.Text).ToArray();
    }

    public bool Logged(string text) => Lines().Any(l => l.Contains(text));

    private void OnLog(string text, string stack, LogType type) { lock (log) log.Add((text, type)); }

    public void Dispose()
    {
        Debug.logMessageReceivedThreaded -= OnLog;
        BleHost.Uninstall();
        Fake?.Dispose();
        Bus.Dispose();
        BLEListener.ResetForTests();
        DB.ResetForTests();
        activity.Dispose();
        try { Directory.Delete(Folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
