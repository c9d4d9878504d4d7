namespace MiravonHome.Sensors;

/// <summary>
/// A packet's contents held by value, so that the measure keeps its last packet without holding the driver's
/// object, which the driver refills for the next sample.
/// </summary>
internal struct PacketCopy
{
    public bool present;
    public int cnt;
    public float batt;
    public Floats4 acc, gyro, angVel, mag, quat;
    /// <summary>Shared, not copied: force readings are never changed after they are handed over.</summary>
    public int[]? fsr;

    public static PacketCopy Of(Packet? p) => p == null ? default : new PacketCopy
    {
        present = true,
        cnt = p.cnt,
        batt = p.batt,
        acc = Floats4.Of(p.acc),
        gyro = Floats4.Of(p.gyro),
        angVel = Floats4.Of(p.angVel),
        mag = Floats4.Of(p.mag),
        quat = Floats4.Of(p.quat),
        fsr = p.fsr,
    };

    public Packet? ToPacket() => !present ? null : new Packet
    {
        cnt = cnt,
        batt = batt,
        acc = acc.ToArray(),
        gyro = gyro.ToArray(),
        angVel = angVel.ToArray(),
        mag = mag.ToArray(),
        quat = quat.ToArray(),
        fsr = fsr,
    };

    /// <summary>Up to four values of an array, with its length (−1 for no array).</summary>
    internal struct Floats4
    {
        public int length;
        public float a, b, c, d;

        public static Floats4 Of(float[]? v)
        {
            if (v == null) return new Floats4 { length = -1 };
            var f = new Floats4 { length = Math.Min(v.Length, 4) };
            if (v.Length > 0) f.a = v[0];
            if (v.Length > 1) f.b = v[1];
            if (v.Length > 2) f.c = v[2];
            if (v.Length > 3) f.d = v[3];
            return f;
        }

        public float[]? ToArray()
        {
            if (length < 0) return null;
            var v = new float[length];
            if (length > 0) v[0] = a;
            if (length > 1) v[1] = b;
            if (length > 2) v[2] = c;
            if (length > 3) v[3] = d;
            return v;
        }
    }
}
