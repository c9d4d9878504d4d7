namespace MiravonHome.Sensors;

/// <summary>
/// The latest sample of a measure, published as one immutable snapshot so that a reader on another thread sees the
/// values of a single packet (never a mix of two) without taking a lock.
/// </summary>
public sealed record MeasureSample(
    Packet? packet,
    float[]? quatIG,
    float[] acc,
    float[] gyro,
    float[] mag,
    float[] angVel,
    int cnt,
    float batt)
{
    public static readonly MeasureSample Empty = new(null, null, new float[3], new float[3], new float[3], new float[3], 0, 0);
}
