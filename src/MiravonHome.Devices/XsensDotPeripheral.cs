using System.Buffers.Binary;

namespace MiravonHome.Devices;

/// <summary>
/// A simulated Xsens DOT: configuration service (device information with the firmware version in bytes 6 to 8,
/// device control with the power-off frame), measurement service (control "01 01 1A" starts and "01 00 1A" stops the
/// 44-byte payload mode 0x1A; data notified at <see cref="SampleRate"/> Hz) and battery service (level and charging,
/// read and notified). The orientation follows <see cref="Motion"/>.
/// </summary>
public sealed class XsensDotPeripheral : VirtualPeripheral
{
    public const byte PayloadMode = 0x1A;
    public const double StandardGravity = 9.80665;

    private double nextSample = double.NaN;
    private double lastSampleTime = double.NaN;
    private Quat lastOrientation = Quat.Identity;
    private bool measuring;
    private byte battery = 85;
    private bool charging;

    public XsensDotPeripheral(string address, string name, MotionSource? motion = null) : base(address, name)
    {
        Motion = motion ?? new JointAngleMotion(_ => 0);
        AddService(GattUuids.DotConfigService, GattUuids.DotDeviceInfo, GattUuids.DotDeviceControl);
        AddService(GattUuids.DotMeasurementService, GattUuids.DotMeasurementControl, GattUuids.DotMeasurementData);
        AddService(GattUuids.DotBatteryService, GattUuids.DotBattery);
    }

    public MotionSource Motion { get; set; }
    public double SampleRate { get; set; } = 60;
    public (byte major, byte minor, byte revision) Firmware { get; set; } = (2, 6, 3);
    /// <summary>Upper limit of payloads sent in one radio step, so that a long pause does not flood the central.</summary>
    public int MaxCatchUp { get; set; } = 120;

    public bool Measuring { get { lock (Gate) return measuring; } }
    public bool PoweredOff { get; private set; }
    /// <summary>Payloads sent since the peripheral was created.</summary>
    public long PayloadsSent { get; private set; }

    protected override bool IsStreaming => measuring;

    public byte BatteryLevel { get { lock (Gate) return battery; } }
    public bool Charging { get { lock (Gate) return charging; } }

    /// <summary>Changes the battery; subscribed centrals are notified.</summary>
    public void SetBattery(byte level, bool isCharging)
    {
        lock (Gate)
        {
            if (level == battery && isCharging == charging) return;
            battery = level;
            charging = isCharging;
            Notify(GattUuids.DotBattery, new[] { battery, (byte)(charging ? 1 : 0) });
        }
    }

    /// <summary>Switches a powered-off sensor on again (it advertises).</summary>
    public void PowerOn()
    {
        lock (Gate)
        {
            PoweredOff = false;
            Advertising = true;
        }
    }

    protected internal override byte[]? OnRead(string characteristic)
    {
        switch (characteristic)
        {
            case GattUuids.DotDeviceInfo:
            {
                var info = new byte[34];
                var mac = Address.Split(':').Select(h => Convert.ToByte(h, 16)).Reverse().ToArray();
                Array.Copy(mac, info, Math.Min(6, mac.Length));
                info[6] = Firmware.major;
                info[7] = Firmware.minor;
                info[8] = Firmware.revision;
                return info;
            }
            case GattUuids.DotBattery: return new[] { battery, (byte)(charging ? 1 : 0) };
            case GattUuids.DotMeasurementControl: return new byte[] { 0x01, (byte)(measuring ? 1 : 0), PayloadMode };
            default: return null;
        }
    }

    protected internal override void OnWrite(string characteristic, byte[] data)
    {
        if (Stalled) return;
        if (characteristic == GattUuids.DotMeasurementControl)
        {
            // Type 1 (measurement), action 1 start / 0 stop, payload mode.
            if (data.Length < 3 || data[0] != 0x01) return;
            if (data[1] == 0x01 && data[2] == PayloadMode) StartMeasuring();
            else if (data[1] == 0x00) measuring = false;
        }
        else if (characteristic == GattUuids.DotDeviceControl)
        {
            if (data.Length >= 3 && data[0] == 0x02 && data[2] == 0x01) PowerOffNow();
        }
    }

    private void StartMeasuring()
    {
        if (measuring) return;
        measuring = true;
        nextSample = double.NaN;
    }

    private void PowerOffNow()
    {
        measuring = false;
        PoweredOff = true;
        Advertising = false;
        radio?.LoseConnection(this);
    }

    protected internal override void OnDisconnected()
    {
        measuring = false;
        nextSample = double.NaN;
    }

    protected internal override void Tick(double now)
    {
        if (!Connected || !measuring) return;
        double period = 1.0 / SampleRate;
        if (double.IsNaN(nextSample)) nextSample = now;
        int sent = 0;
        while (nextSample <= now + 1e-9)
        {
            if (sent++ >= MaxCatchUp)
            {
                // Samples the radio could not send in time are lost, as over the air.
                nextSample = now + period;
                break;
            }
            SendSample(nextSample);
            nextSample += period;
        }
    }

    private void SendSample(double t)
    {
        var q = Motion.OrientationAt(t).Normalized();
        Notify(GattUuids.DotMeasurementData, Payload(t, q));
        lastOrientation = q;
        lastSampleTime = t;
        PayloadsSent++;
    }

    private byte[] Payload(double t, Quat q)
    {
        // What the accelerometer reads (specific force, m/s²): the motion's own acceleration plus the push against
        // gravity, in the sensor's frame; and the angular velocity from the last sample (deg/s).
        var own = Motion.AccelerationAt(t);
        var g = q.Conjugate().Rotate(own.x, own.y, own.z + StandardGravity);
        double wx = 0, wy = 0, wz = 0;
        if (!double.IsNaN(lastSampleTime) && t > lastSampleTime)
        {
            var d = lastOrientation.Conjugate() * q;
            if (d.W < 0) d = new Quat(-d.W, -d.X, -d.Y, -d.Z);
            double k = 2.0 / (t - lastSampleTime) * 180.0 / Math.PI;
            wx = d.X * k; wy = d.Y * k; wz = d.Z * k;
        }
        return BuildPayload(unchecked((int)(long)Math.Round(t * 1_000_000)), q, ((float)g.x, (float)g.y, (float)g.z),
            ((float)wx, (float)wy, (float)wz));
    }

    /// <summary>The 44-byte payload of mode 0x1A: timestamp (µs), orientation w x y z, acceleration, angular velocity.</summary>
    public static byte[] BuildPayload(int timestamp, Quat q, (float x, float y, float z) acc, (float x, float y, float z) gyro)
    {
        var b = new byte[44];
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(0), timestamp);
        float[] values = { (float)q.W, (float)q.X, (float)q.Y, (float)q.Z, acc.x, acc.y, acc.z, gyro.x, gyro.y, gyro.z };
        for (int i = 0; i < values.Length; i++) BinaryPrimitives.WriteSingleLittleEndian(b.AsSpan(4 + 4 * i), values[i]);
        return b;
    }
}
