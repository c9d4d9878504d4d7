namespace Platform.Ble;

/// <summary>A joint angle driven by an <see cref="IMotionInput"/>: the pointer's height maps to
/// <see cref="MinDegrees"/>..<see cref="MaxDegrees"/>; while the input is inactive the sensor follows
/// <see cref="Fallback"/>, or keeps its last angle when there is none.</summary>
public sealed class PointerJointAngleMotion : MotionSource
{
    private readonly IMotionInput input;
    private double lastAngle;

    public double MinDegrees { get; set; }
    public double MaxDegrees { get; set; } = 120;
    public MotionPlane Plane { get; set; } = MotionPlane.Sagittal;

    public PointerJointAngleMotion(IMotionInput input) => this.input = input;

    public double CurrentAngle => lastAngle;

    public JointAngleMotion? Fallback { get; set; }

    public override Quat OrientationAt(double seconds)
    {
        if (!input.Active && Fallback != null)
        {
            lastAngle = Fallback.AngleAt(seconds);
            return Fallback.OrientationAt(seconds);
        }
        if (input.Active) lastAngle = MinDegrees + Math.Clamp(input.Height, 0, 1) * (MaxDegrees - MinDegrees);
        return JointAngleMotion.SensorOrientationFor(lastAngle, Plane);
    }
}
