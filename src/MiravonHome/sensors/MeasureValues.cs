using System.Numerics;

namespace MiravonHome.Sensors;

/// <summary>
/// The latest sample of a measure as plain values: what a real-time logic reads at every step without allocating
/// (<see cref="AbsMeasure.values"/>). The values are those of one packet, never a mix of two.
/// </summary>
public struct MeasureValues
{
    /// <summary>The packet counter of the sample.</summary>
    public int cnt;
    public float batt;
    /// <summary>False until a packet with a usable orientation arrived.</summary>
    public bool hasOrientation;
    /// <summary>The sensor's orientation in the global frame (w, x, y, z).</summary>
    public QuatF orientation;
    public Vector3 acc;
    public Vector3 gyro;
    public Vector3 mag;
    public Vector3 angVel;
}
