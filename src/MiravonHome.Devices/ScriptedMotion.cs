/*
 * Samples the given trace at the requested time and normalises its result.
 */
namespace MiravonHome.Devices;

/// <summary>Any function of time.</summary>
public sealed class ScriptedMotion(Func<double, Quat> trace) : MotionSource
{
    public override Quat OrientationAt(double seconds) => trace(seconds).Normalized();
}
