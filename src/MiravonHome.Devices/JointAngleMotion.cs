namespace MiravonHome.Devices;

/// <summary>
/// A sensor worn the standard way while standing (face forward), turned by a joint angle in one anatomical plane.
/// The application turns every orientation it receives from the sensor into its own frame (k · q · i); this source
/// produces the sensor-frame quaternion whose application-frame form is the turn of the angle applied to the standing
/// pose, so that a measure in the standing pose reads the scripted angle (zero pose: the sensor upright).
/// </summary>
public sealed class JointAngleMotion : MotionSource
{
    private static readonly Quat K = new(0, 0, 0, 1);
    private static readonly Quat I = new(0, 1, 0, 0);
    // The standing pose in the application frame: a quarter turn about y.
    private static readonly Quat Standing = new Quat(Math.Sqrt(0.5), 0, Math.Sqrt(0.5), 0);

    private readonly Func<double, double> angleDegrees;

    public MotionPlane Plane { get; }

    public JointAngleMotion(Func<double, double> angleDegrees, MotionPlane plane = MotionPlane.Sagittal)
    {
        this.angleDegrees = angleDegrees;
        Plane = plane;
    }

    public double AngleAt(double seconds) => angleDegrees(seconds);

    /// <summary>The body's own acceleration (m/s², world frame, z up), e.g. the vertical push and fall of a jump.</summary>
    public Func<double, (double x, double y, double z)>? Acceleration { get; init; }

    public override (double x, double y, double z) AccelerationAt(double seconds) => Acceleration?.Invoke(seconds) ?? (0, 0, 0);

    public override Quat OrientationAt(double seconds) => SensorOrientationFor(angleDegrees(seconds), Plane);

    /// <summary>The application-frame orientation for a joint angle.</summary>
    public static Quat ApplicationOrientationFor(double degrees, MotionPlane plane)
    {
        // The measure reads the negated roll, pitch or heading of the orientation relative to the pose.
        var turn = plane switch
        {
            MotionPlane.Frontal => Quat.FromAxisAngle(1, 0, 0, -degrees),
            MotionPlane.Sagittal => Quat.FromAxisAngle(0, 1, 0, -degrees),
            _ => Quat.FromAxisAngle(0, 0, 1, -degrees),
        };
        return (turn * Standing).Normalized();
    }

    /// <summary>The sensor-frame orientation whose application-frame form is <see cref="ApplicationOrientationFor"/>.</summary>
    public static Quat SensorOrientationFor(double degrees, MotionPlane plane) =>
        (K.Conjugate() * ApplicationOrientationFor(degrees, plane) * I.Conjugate()).Normalized();

    /// <summary>
    /// The sensor-frame orientation of a sensor lying flat on its back (the lying work position, zero pose: flat),
    /// turned by a joint angle in one plane the way the standing pose is: a measure in the lying position reads the
    /// angle. A lying measure takes its heading from the sensor's first axis, which a standing sensor holds upright,
    /// so the standing pose would read there as a half turn flipping over at the vertical.
    /// </summary>
    public static Quat LyingSensorOrientationFor(double degrees, MotionPlane plane)
    {
        var turn = plane switch
        {
            MotionPlane.Frontal => Quat.FromAxisAngle(1, 0, 0, -degrees),
            MotionPlane.Sagittal => Quat.FromAxisAngle(0, 1, 0, -degrees),
            _ => Quat.FromAxisAngle(0, 0, 1, -degrees),
        };
        return FromApplicationFrame(turn);
    }

    /// <summary>The sensor-frame orientation whose application-frame form is <paramref name="application"/>.</summary>
    public static Quat FromApplicationFrame(Quat application) => (K.Conjugate() * application * I.Conjugate()).Normalized();

    /// <summary>The application frame of a sensor orientation (what the application's driver computes).</summary>
    public static Quat ToApplicationFrame(Quat sensor) => K * sensor * I;
}
