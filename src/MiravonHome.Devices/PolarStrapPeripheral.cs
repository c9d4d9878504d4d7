namespace MiravonHome.Devices;

/// <summary>
/// A simulated Polar heart-rate strap with the standard Heart Rate service (a Heart Rate Measurement notification once
/// a second: flags 0x16, the rate as one byte, one RR interval) and Battery service (Battery Level read and notified).
/// The rate follows <see cref="HeartRate"/>, a function of radio time.
/// </summary>
public sealed class PolarStrapPeripheral : VirtualPeripheral
{
    private double nextBeat = double.NaN;
    private byte battery = 90;

    public PolarStrapPeripheral(string address, string name) : base(address, name)
    {
        AddService(GattUuids.HeartRateService, GattUuids.HeartRateMeasurement);
        AddService(GattUuids.BatteryService, GattUuids.BatteryLevel);
    }

    /// <summary>Beats per minute at a radio time.</summary>
    public Func<double, int> HeartRate { get; set; } = t => 72 + (int)Math.Round(8 * Math.Sin(t / 10.0));

    public double Interval { get; set; } = 1.0;

    public byte BatteryLevel { get { lock (Gate) return battery; } }

    public void SetBattery(byte level)
    {
        lock (Gate)
        {
            if (level == battery) return;
            battery = level;
            Notify(GattUuids.BatteryLevel, new[] { battery });
        }
    }

    protected override bool IsStreaming => IsNotifying(GattUuids.HeartRateMeasurement) && !Stalled;

    protected internal override byte[]? OnRead(string characteristic) =>
        characteristic == GattUuids.BatteryLevel ? new[] { battery } : null;

    protected internal override void OnNotificationsChanged(string characteristic, bool enabled)
    {
        if (characteristic == GattUuids.HeartRateMeasurement) nextBeat = double.NaN;
    }

    protected internal override void Tick(double now)
    {
        if (!Connected || !IsNotifying(GattUuids.HeartRateMeasurement)) return;
        if (double.IsNaN(nextBeat)) nextBeat = now + Interval;
        if (now + 1e-9 < nextBeat) return;
        nextBeat = Math.Max(nextBeat + Interval, now);
        Notify(GattUuids.HeartRateMeasurement, Measurement(HeartRate(now)));
    }

    /// <summary>A Heart Rate Measurement value: 8-bit format, contact detected, one RR interval (1/1024 s).</summary>
    public static byte[] Measurement(int bpm)
    {
        bpm = Math.Clamp(bpm, 1, 255);
        int rr = (int)Math.Round(60.0 / bpm * 1024);
        return new byte[] { 0x16, (byte)bpm, (byte)(rr & 0xFF), (byte)(rr >> 8) };
    }
}
