/*
 * Builds and tears down the surroundings of one Bluetooth test. The constructor points the
 * platform at a fresh folder, resets the kept singletons, and only then creates the runtime, the
 * simulated plug-in and, if asked, the store. Tests then register sensors, start the listener and
 * step the runtime, reading results through the device list and the log. Store, listener, plug-in
 * and settings are reached through static members, so a fixture must be disposed before another
 * one is built.
 */
using Platform.Android;
using Platform.Scenes;
using Application = Platform.Android.Application;
using Debug = Platform.Scenes.Debug;
using Platform.Ble;
using MiravonHome.Sensors;
using MiravonHome.Store;

namespace MiravonHome.Tests.Sensors.Ble;

/// <summary>
/// A headless runtime on a temporary data folder with the store open, the simulated plug-in on the frame clock and
/// (after <see cref="StartListener"/>) the kept Bluetooth listener; the log is captured.
/// </summary>
public sealed class BleFixture : IDisposable
{
    public string Folder { get; }
    public Runtime Rt { get; }
    public SimRadio Radio { get; }
    private readonly List<(string Text, LogType Type)> log = new();

    public BleFixture(Action<BleHostSettings>? configure = null, bool store = true)
    {
        Folder = Path.Combine(Path.GetTempPath(), "miravon-ble-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        Application.Settings = new HostSettings { PersistentDataPath = Folder, ExternalMediaPath = Path.Combine(Folder, "media") };
        DB.ResetForTests();
        BLEListener.ResetForTests();
        // Subscribed before the runtime and the plug-in exist, so their start-up messages are
        // captured too.
        Debug.logMessageReceivedThreaded += OnLog;
        Rt = Runtime.CreateHeadless();
        var settings = new BleHostSettings { Motion = "still" };
        // Runs before the installation below, which is the last moment at which a test's changes
        // to the settings can shape the simulated radio.
        configure?.Invoke(settings);
        Radio = SimulatedSensors.Install(settings, Rt)!;
        if (store)
        {
            DB.CreateKept();
            // One frame for the newly created store object to start before a test uses it.
            Rt.Step();
        }
    }

    public XsensDotPeripheral Dot => Radio.Find<XsensDotPeripheral>()!;
    public PolarStrapPeripheral Polar => Radio.Find<PolarStrapPeripheral>()!;
    public O2RingPeripheral Ring => Radio.Find<O2RingPeripheral>()!;

    /// <summary>
    /// Null until StartListener has run; Devices and Connect rely on it, so they need that call
    /// first.
    /// </summary>
    public BLEListener Listener => BLEListener.Instance!;
    public DeviceManager Devices => Listener.DeviceManager;

    public void RegisterSensor(string address, string type = "movella") =>
        DB.Instance.Insert("sensor", new Dictionary<string, string> { ["sensor_address"] = address, ["sensor_type"] = type }, false);

    public BLEListener StartListener()
    {
        var l = BLEListener.CreateKept();
        Rt.Step();
        return l;
    }

    /// <summary>Connects a peripheral through the device list (no auto-connection needed).</summary>
    public T Connect<T>(VirtualPeripheral p) where T : AbstractDevice
    {
        Devices.ConnectDevice(p.Address);
        Assert.True(Rt.StepUntil(() => Devices.GetDevice(p.Address) != null, 5), "no connection to " + p);
        return Assert.IsType<T>(Devices.GetDevice(p.Address));
    }

    public string[] Lines(LogType? type = null)
    {
        // The handler can be called from other threads, hence the lock. ToArray runs the lazy
        // query inside it, so callers get a snapshot that later messages cannot change.
        lock (log) return log.Where(l => type == null || l.Type == type).Select(l => l.Text).ToArray();
    }

    public bool Logged(string text) => Lines().Any(l => l.Contains(text));

    public void ClearLog() { lock (log) log.Clear(); }

    private void OnLog(string text, string stack, LogType type) { lock (log) log.Add((text, type)); }

    public void Dispose()
    {
        Debug.logMessageReceivedThreaded -= OnLog;
        BleHost.Uninstall();
        BLEListener.ResetForTests();
        DB.ResetForTests();
        // The folder goes last, after the store has been reset. A file still in use or a denied
        // deletion leaves the folder behind instead of failing the test.
        try { Directory.Delete(Folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
