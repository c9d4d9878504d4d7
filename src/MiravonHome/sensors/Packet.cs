using System.Globalization;

namespace MiravonHome.Sensors;

/// <summary>
/// One sensor sample as the sensor core passes it around. A measure copies what it keeps of a packet (its last
/// packet and its stream queue hand out copies), so a driver may refill one packet for every sample.
/// </summary>
public class Packet
{
    /// <summary>Sample counter; changes with every new sample of a device.</summary>
    public int cnt { get; set; }
    public float[]? acc { get; set; }
    /// <summary>Gyroscope channel (zeros for Xsens samples).</summary>
    public float[]? gyro { get; set; }
    public float[]? angVel { get; set; }
    /// <summary>Magnetometer (zeros for Xsens samples).</summary>
    public float[]? mag { get; set; }
    /// <summary>Orientation in the order w, x, y, z.</summary>
    public float[]? quat { get; set; }
    /// <summary>Force-sensor readings (empty for Xsens samples).</summary>
    public int[]? fsr { get; set; }
    /// <summary>Battery value of the sample; Xsens samples carry −1.</summary>
    public float batt { get; set; }

    /// <summary>A copy with arrays of its own (the force readings, never changed, are shared).</summary>
    public Packet Clone() => new()
    {
        cnt = cnt,
        acc = (float[]?)acc?.Clone(),
        gyro = (float[]?)gyro?.Clone(),
        angVel = (float[]?)angVel?.Clone(),
        mag = (float[]?)mag?.Clone(),
        quat = (float[]?)quat?.Clone(),
        fsr = fsr,
        batt = batt,
    };

    public override string ToString()
    {
        var c = CultureInfo.InvariantCulture;
        float[] a = acc ?? new float[3], g = gyro ?? new float[3], m = mag ?? new float[3], q = quat ?? new float[4];
        string f = string.Join(" ", (fsr ?? Array.Empty<int>()).Select(v => v.ToString(c)));
        return string.Format(c,
            "Packet: cnt={0}, acc=[{1},{2},{3}], gyro=[{4},{5},{6}], mag=[{7},{8},{9}], quat=[{10},{11},{12}, {13}], fsr={14}, batt={15}",
            cnt, a[0], a[1], a[2], g[0], g[1], g[2], m[0], m[1], m[2], q[0], q[1], q[2], q[3], f, batt);
    }
}
