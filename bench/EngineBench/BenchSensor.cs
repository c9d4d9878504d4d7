/*
 * Opens one device on the given manager, then pushes synthetic packets straight into its measure
 * on the caller's thread. Program shares one instance among the logics, so the packet counter runs
 * on from one to the next.
 */
using MiravonHome.Sensors;
using Platform.Ble;
using MiravonHome.Devices;

namespace EngineBench;

/// <summary>The sensor core's device manager with one Xsens device open, fed packets as the driver hands them over.</summary>
public sealed class BenchSensor
{
    public const string Address = "D4:22:CD:00:B0:01";
    private int cnt;

    public QXDeviceMgr Devices { get; }

    public BenchSensor(QXDeviceMgr devices)
    {
        Devices = devices;
        Devices.openDevice(Address, SensorCode.XSens, new DeviceParams(QXDeviceMgr.DeviceVendors.XSENS, InputDevice.DeviceType.EXEL_S3,
            SensorCode.XSens, 50, 16, 500, 240, PacketType.AO, true, false));
    }

    public AbsMeasure Measure => Devices.device(Address)!.measure!;

    /// <summary>
    /// Only the orientation, the third acceleration component and the counter's value vary between
    /// packets; the other readings stay constant.
    /// </summary>
    public void Feed(double degrees, float accZ = 9.80665f)
    {
        var q = JointAngleMotion.ApplicationOrientationFor(degrees, MotionPlane.Sagittal);
        Measure.update(new XSensPacket(++cnt * 20_000, new[] { 0.2f, 0.1f, accZ }, new float[3], new float[3], new[] { 1f, 2f, 3f },
            new[] { (float)q.W, (float)q.X, (float)q.Y, (float)q.Z }, Array.Empty<int>(), -1));
    }
}
