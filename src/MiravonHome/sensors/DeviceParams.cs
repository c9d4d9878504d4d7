/*
 * Bundles the settings that DeviceManager passes to QXDeviceMgr.openDevice for an Xsens sensor.
 * Instances compare by value: Equals and GetHashCode cover the same ten properties, so a new
 * property belongs in both, and in ToString.
 */
namespace MiravonHome.Sensors;

/// <summary>How a device is opened in the sensor core. Note the constructor order: <c>code</c> comes third.</summary>
public class DeviceParams
{
    public QXDeviceMgr.DeviceVendors vendor { get; set; }
    public InputDevice.DeviceType type { get; set; }
    /// <summary>Sample frequency in Hz.</summary>
    public int freq { get; set; }
    public int accFs { get; set; }
    public int gyroFs { get; set; }
    public int offTime { get; set; }
    public PacketType packetType { get; set; }
    public bool upsideDown { get; set; }
    /// <summary>When set the measure also queues every packet for stream readers.</summary>
    public bool stream { get; set; }
    public SensorCode code { get; set; }

    /// <summary>
    /// Four int parameters stand in a row, so swapped values still compile: DeviceManager's 50, 16,
    /// 500, 240 become freq, accFs, gyroFs and offTime. The two flags at the end carry the same
    /// risk.
    /// </summary>
    public DeviceParams(QXDeviceMgr.DeviceVendors vendor, InputDevice.DeviceType type, SensorCode code, int freq, int accFs,
        int gyroFs, int offTime, PacketType packetType, bool upsideDown, bool stream)
    {
        this.vendor = vendor;
        this.type = type;
        this.code = code;
        this.freq = freq;
        this.accFs = accFs;
        this.gyroFs = gyroFs;
        this.offTime = offTime;
        this.packetType = packetType;
        this.upsideDown = upsideDown;
        this.stream = stream;
    }

    public override bool Equals(object? obj)
    {
        if (obj is not DeviceParams o) return false;
        return vendor == o.vendor && type == o.type && freq == o.freq && accFs == o.accFs && gyroFs == o.gyroFs
               && offTime == o.offTime && packetType == o.packetType && upsideDown == o.upsideDown && stream == o.stream
               && code == o.code;
    }

    /// <summary>
    /// The properties have public setters and feed the hash, so changing one while the object is a
    /// dictionary key or set member makes it unfindable there.
    /// </summary>
    public override int GetHashCode()
    {
        // Lets the multiplications wrap on overflow even in a build with checked arithmetic, where
        // they would otherwise throw.
        unchecked
        {
            int h = 17;
            h = h * 31 + (int)vendor;
            h = h * 31 + (int)type;
            h = h * 31 + freq;
            h = h * 31 + accFs;
            h = h * 31 + gyroFs;
            h = h * 31 + offTime;
            h = h * 31 + (int)packetType;
            h = h * 31 + (upsideDown ? 1 : 0);
            h = h * 31 + (stream ? 1 : 0);
            h = h * 31 + (int)code;
            return h;
        }
    }

    public override string ToString() =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture,
            "[DeviceParams: vendor={0}, type={1}, freq={2}, accFs={3}, gyroFs={4}, offTime={5}, packetType={6}, upsideDown={7}, stream={8}, code={9}]",
            vendor, type, freq, accFs, gyroFs, offTime, packetType, upsideDown ? "True" : "False", stream ? "True" : "False", code);
}
