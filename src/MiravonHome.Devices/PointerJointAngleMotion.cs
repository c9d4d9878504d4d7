namespace MiravonHome.Devices;

/// <summary>
/// A joint angle driven by an <see cref="IMotionInput"/>: the pointer's height maps to
/// <see cref="MinDegrees"/>..<see cref="MaxDegrees"/> in <see cref="Plane"/> for a sensor worn standing, tipped the
/// way <see cref="Direction"/> gives (so that raising the pointer raises the angle the running activity reads); while the
/// input is inactive the sensor follows <see cref="Fallback"/>, or keeps its last angle when there is none. With
/// <see cref="TwoAxes"/> (a pointer game runs) the sensor lies flat instead and the pointer drives two angles, each
/// ±<see cref="AxisDegrees"/> about the window's centre: across the window the frontal one, up the window the
/// sagittal one, as the pointer games read a sensor lying on the left side (to the right and up are positive). On
/// switching to two angles the sensor lies still at its zero until the pointer comes to the window's centre, so
/// that the calibration which follows takes the zero wherever the pointer was left.
/// </summary>
public sealed class PointerJointAngleMotion : MotionSource
{
    private readonly IMotionInput input;
    private double lastAngle, lastFrontal, lastSagittal;
    private volatile bool twoAxes, engaged;

    /// <summary>How near the window's centre (in window fractions) the pointer takes hold of the two angles.</summary>
    public const double GripRadius = 0.05;

    /// <summary>
    /// The tilt at the window's bottom and top: 120° of travel about the sensor upright at mid-window. The measure
    /// reads a tilt against its calibration through the sensor's heading, which turns over once the sensor passes
    /// the vertical, so the travel stays clear of ±90° wherever the pointer was when the calibration took its zero.
    /// </summary>
    public double MinDegrees { get; set; } = -60;
    public double MaxDegrees { get; set; } = 60;
    public double AxisDegrees { get; set; } = 45;
    public MotionPlane Plane { get; set; } = MotionPlane.Sagittal;

    /// <summary>+1 or -1: which way the sensor tips in <see cref="Plane"/> as the pointer rises.</summary>
    public int Direction
    {
        get => direction;
        set => direction = value < 0 ? -1 : 1;
    }
    private volatile int direction = 1;

    public PointerJointAngleMotion(IMotionInput input) => this.input = input;

    public double CurrentAngle => lastAngle;
    public (double frontal, double sagittal) CurrentAngles => (lastFrontal, lastSagittal);

    /// <summary>Set from any thread; the radio's thread reads it at each sample.</summary>
    public bool TwoAxes
    {
        get => twoAxes;
        set
        {
            if (value && !twoAxes)
            {
                engaged = false;
                lastFrontal = lastSagittal = 0;
            }
            twoAxes = value;
        }
    }

    public JointAngleMotion? Fallback { get; set; }

    public override Quat OrientationAt(double seconds)
    {
        if (!input.Active && Fallback != null)
        {
            lastAngle = Fallback.AngleAt(seconds);
            return Fallback.OrientationAt(seconds);
        }
        if (twoAxes)
        {
            if (input.Active && !engaged)
                engaged = Math.Abs(input.Across - 0.5) <= GripRadius && Math.Abs(input.Height - 0.5) <= GripRadius;
            if (input.Active && engaged)
            {
                lastFrontal = (Math.Clamp(input.Across, 0, 1) * 2 - 1) * AxisDegrees;
                lastSagittal = (Math.Clamp(input.Height, 0, 1) * 2 - 1) * AxisDegrees;
            }
            return LyingOrientationFor(lastFrontal, lastSagittal);
        }
        if (input.Active) lastAngle = MinDegrees + Math.Clamp(input.Height, 0, 1) * (MaxDegrees - MinDegrees);
        return Lying ? JointAngleMotion.LyingSensorOrientationFor(direction * lastAngle, Plane)
            : JointAngleMotion.SensorOrientationFor(direction * lastAngle, Plane);
    }

    /// <summary>With one angle: the sensor lies flat on its back at mid-window instead of standing upright, for an
    /// activity worn lying (its measure reads the turn from the lying pose).</summary>
    public bool Lying { get; set; }

    /// <summary>How the pointer moves the sensor for one activity: its kind of input, plane, way, pose and the tilt
    /// at the window's top and bottom edges (a half of the travel, about mid-window).</summary>
    public readonly record struct Pose(bool TwoAxes, MotionPlane Plane, int Direction, bool Lying, double HalfTravel = DefaultHalfTravel);

    /// <summary>The tilt at the window's edges unless an activity needs more: 60°, clear of the vertical.</summary>
    public const double DefaultHalfTravel = 60;

    public void Use(Pose pose)
    {
        Plane = pose.Plane;
        Direction = pose.Direction;
        Lying = pose.Lying;
        MinDegrees = -pose.HalfTravel;
        MaxDegrees = pose.HalfTravel;
        TwoAxes = pose.TwoAxes;
    }

    /// <summary>
    /// The sensor-frame orientation of a sensor lying flat tilted by a frontal and a sagittal angle. The two angles
    /// are read as the slopes of the vertical seen from the sensor (one in each upright plane), so the tilt that
    /// carries the vertical to (tan sagittal, tan frontal, 1) reads both back exactly, with no turn about the
    /// vertical. A left-side sensor's frontal angle counts the other way round, which the sign here gives.
    /// </summary>
    public static Quat LyingOrientationFor(double frontal, double sagittal)
    {
        double ux = Math.Tan(sagittal * Math.PI / 180), uy = Math.Tan(frontal * Math.PI / 180);
        double n = Math.Sqrt(ux * ux + uy * uy + 1);
        double axis = Math.Sqrt(ux * ux + uy * uy);
        if (axis < 1e-12) return JointAngleMotion.FromApplicationFrame(new Quat(1, 0, 0, 0));
        double angle = Math.Acos(1 / n) * 180 / Math.PI;
        return JointAngleMotion.FromApplicationFrame(Quat.FromAxisAngle(uy / axis, -ux / axis, 0, angle));
    }
}
