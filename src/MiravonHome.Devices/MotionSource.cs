namespace MiravonHome.Devices;

/// <summary>Where a simulated inertial sensor's orientation comes from: the sensor-frame quaternion at a radio time.</summary>
public abstract class MotionSource
{
    /// <summary>The orientation (w, x, y, z) in the sensor's own frame at <paramref name="seconds"/> of radio time.
    /// Called from the radio's thread.</summary>
    public abstract Quat OrientationAt(double seconds);

    /// <summary>The motion's own acceleration (m/s², world frame, z up) at <paramref name="seconds"/>; none by default.
    /// Called from the radio's thread.</summary>
    public virtual (double x, double y, double z) AccelerationAt(double seconds) => (0, 0, 0);
}
