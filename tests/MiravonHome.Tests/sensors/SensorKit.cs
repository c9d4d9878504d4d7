/*
 * Supplies the sensor tests with rotations, packets, parameters and comparisons, and records the
 * engine log. The builders fix every value a test does not name, such as an upside-down sensor at
 * 50 Hz with orientation packets, so changing a default here changes what many tests check.
 * Quaternions are float arrays in the order w, x, y, z. LogCatcher listens from its construction
 * until it is disposed, so it has to exist before the call whose message is wanted.
 */
using MiravonHome.Sensors;
using Platform.Scenes;

namespace MiravonHome.Tests.Sensors;

/// <summary>Small builders shared by the sensor tests: rotations in degrees, packets, parameters, a log catcher.</summary>
internal static class SensorKit
{
    public static float[] Rot(char axis, double degrees)
    {
        // Half the angle in radians: 30° gives h ≈ 0.262 and, about x, the quaternion (0.966,
        // 0.259, 0, 0).
        double h = degrees * Math.PI / 360;
        var q = new float[] { (float)Math.Cos(h), 0, 0, 0 };
        // The axis must be x, y or z in lower case. Another character gives index 0 and overwrites
        // w.
        q["xyz".IndexOf(axis) + 1] = (float)Math.Sin(h);
        return q;
    }

    /// <summary>
    /// Multiplies from left to right, and the order matters because rotations do not commute. It
    /// needs at least one argument; a single one is returned as the same array.
    /// </summary>
    public static float[] Mul(params float[][] qs)
    {
        var r = qs[0];
        for (int i = 1; i < qs.Length; i++) r = Filter.quatProd(r, qs[i]);
        return r;
    }

    /// <summary>
    /// Close to 90° about y. With three decimals its length is about 0.99985, so exact comparisons
    /// with a normalised quaternion fail.
    /// </summary>
    public static readonly float[] StandIdeal = { 0.707f, 0, 0.707f, 0 };

    public static Packet Packet(int cnt, float[] quat, float[]? acc = null, float[]? angVel = null) =>
        new XSensPacket(cnt, acc ?? new float[] { 0, 0, 9.8f }, new float[3], new float[3], angVel ?? new float[3], quat, Array.Empty<int>(), -1);

    public static DeviceParams XsensParams(int freq = 50, PacketType type = PacketType.AO, bool stream = false) =>
        new(QXDeviceMgr.DeviceVendors.XSENS, InputDevice.DeviceType.EXEL_S3, SensorCode.XSens, freq, 16, 500, 240, type, true, stream);

    public static XSensMeasure Measure(int freq = 50, PacketType type = PacketType.AO, bool upsideDown = true, bool stream = false) =>
        new(freq, upsideDown, stream, type);

    /// <summary>
    /// The limits are in degrees and exist for S1 alone, so a calibration that looks them up must
    /// be run with that code.
    /// </summary>
    public static CalibParams Calib(SensPosition pos, string key = "stand", float time = 1f, BodyPos body = BodyPos.STAND,
        SensOrientation ori = SensOrientation.O_FRONTAL, float angleTh = 25, float moveTh = 10) =>
        new(body, SensArrangement.LEGS, ori, key, time,
            new Dictionary<SensorCode, float> { [SensorCode.S1] = angleTh },
            new Dictionary<SensorCode, float> { [SensorCode.S1] = moveTh }, pos);

    public static void AssertQuat(float[] expected, float[] actual, double tol = 1e-5)
    {
        Assert.Equal(4, actual.Length);
        for (int i = 0; i < 4; i++) Assert.True(Math.Abs(expected[i] - actual[i]) <= tol,
            $"component {i}: expected {expected[i]}, got {actual[i]} ([{string.Join(", ", actual)}])");
    }

    /// <summary>
    /// A quaternion and its negative are the same rotation. A negative dot product means the two
    /// have opposite signs, so the expected one is negated before the comparison by component.
    /// </summary>
    public static void AssertSameRotation(float[] expected, float[] actual, double tol = 1e-5)
    {
        double dot = 0;
        for (int i = 0; i < 4; i++) dot += (double)expected[i] * actual[i];
        AssertQuat(dot < 0 ? expected.Select(v => -v).ToArray() : expected, actual, tol);
    }
}

/// <summary>Collects the engine log for the duration of a test.</summary>
internal sealed class LogCatcher : IDisposable
{
    /// <summary>
    /// Messages may arrive from calibration workers while the test reads the list, so both sides
    /// take this lock.
    /// </summary>
    private readonly object gate = new();
    private readonly List<(string text, LogType type)> lines = new();

    public LogCatcher() => Debug.logMessageReceivedThreaded += OnLog;

    private void OnLog(string text, string stack, LogType type)
    {
        lock (gate) lines.Add((text, type));
    }

    public bool Has(LogType type, string part)
    {
        lock (gate) return lines.Any(l => l.type == type && l.text.Contains(part));
    }

    public int Count(string part)
    {
        lock (gate) return lines.Count(l => l.text.Contains(part));
    }

    /// <summary>
    /// The event is static: without this the catcher would stay subscribed and go on collecting the
    /// messages of later tests.
    /// </summary>
    public void Dispose() => Debug.logMessageReceivedThreaded -= OnLog;
}
