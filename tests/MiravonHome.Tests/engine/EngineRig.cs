using MiravonHome.Engine;
using MiravonHome.Frame;
using MiravonHome.Sensors;
using MiravonHome.Store;
using MiravonHome.Tests.Sensors;
using Platform.Android;
using Platform.Ble;
using Platform.Scenes;
using Application = Platform.Android.Application;

namespace MiravonHome.Tests.Engine;

/// <summary>
/// The engine on the real sensor core without Bluetooth: a headless runtime, a stepped logic clock, the sensor core's
/// device manager with one Xsens device open, and packets fed to its measure as the driver hands them over. The store
/// is opened on a temporary folder when asked.
/// </summary>
internal sealed class EngineRig : IDisposable
{
    public const string Address = "D4:22:CD:00:10:01";
    private readonly HostSettings oldSettings;
    private readonly bool store;
    private int cnt;

    public Runtime Rt { get; }
    public string Data { get; }
    public SteppedLogicClock Clock { get; } = new();
    public QXDeviceMgr Devices { get; }
    public LogCatcher Log { get; } = new();

    public EngineRig(bool sensor = true, bool store = false)
    {
        this.store = store;
        oldSettings = Application.Settings;
        Data = Path.Combine(Path.GetTempPath(), "mh-engine-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Data);
        Application.Settings = new HostSettings { PersistentDataPath = Data, ExternalMediaPath = Path.Combine(Data, "media"), ProductName = "Zuvo" };
        Base.Reset();
        EventNotification.Reset();
        SensorEmulator.release();
        Helper.ResetSensorCache();
        LogicClock.Default = Clock;
        Rt = Runtime.CreateHeadless();
        if (store)
        {
            DB.ResetForTests();
            DB.CreateKept();
            Rt.Step();
        }
        Devices = new GameObject("QXDeviceMgr").AddComponent<QXDeviceMgr>();
        if (sensor) Open();
    }

    public void Open() => Devices.openDevice(Address, SensorCode.XSens, SensorKit.XsensParams());

    public XSensMeasure Measure => (XSensMeasure)Devices.device(Address)!.measure!;

    /// <summary>Hands the measure a packet whose orientation reads <paramref name="degrees"/> in <paramref name="plane"/> for a standing sensor.</summary>
    public void Feed(double degrees, MotionPlane plane = MotionPlane.Sagittal, float[]? acc = null, float[]? angVel = null)
    {
        var q = JointAngleMotion.ApplicationOrientationFor(degrees, plane);
        Measure.update(SensorKit.Packet(++cnt * 20_000, new[] { (float)q.W, (float)q.X, (float)q.Y, (float)q.Z },
            acc ?? new[] { 0f, 0f, 9.80665f }, angVel));
    }

    /// <summary>A packet of a sensor turned both ways at once (frontal then sagittal).</summary>
    public void FeedTilt(double frontal, double sagittal)
    {
        var standing = new Quat(Math.Sqrt(0.5), 0, Math.Sqrt(0.5), 0);
        var q = (Quat.FromAxisAngle(1, 0, 0, -frontal) * Quat.FromAxisAngle(0, 1, 0, -sagittal) * standing).Normalized();
        Measure.update(SensorKit.Packet(++cnt * 20_000, new[] { (float)q.W, (float)q.X, (float)q.Y, (float)q.Z }));
    }

    /// <summary>Points a logic at this rig's device manager, sensor and clock.</summary>
    public T Bind<T>(T logic) where T : RealTimeLogic
    {
        logic.devMgr = Devices;
        logic.clock = Clock;
        logic.SensorAddress = Address;
        return logic;
    }

    public void Dispose()
    {
        Log.Dispose();
        LogicClock.Default = new WallLogicClock();
        SensorEmulator.release();
        Helper.ResetSensorCache();
        MovementRTLogic.coach = null;
        Base.Reset();
        if (store) DB.ResetForTests();
        Application.Settings = oldSettings;
        try { Directory.Delete(Data, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
