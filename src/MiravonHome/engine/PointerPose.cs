using MiravonHome.Devices;

namespace MiravonHome.Engine;

/// <summary>
/// The one rule for the simulated sensor's mouse mode: for the activity about to run, from its own data, the pointer
/// drives a pointer game's two angles, or tips the sensor in the plane of the first angle the activity reads, the way
/// that makes the value its logic works with rise as the pointer rises. Applied before the activity calibrates (the
/// calibration takes its zero where the pointer is, in the pose the set will use) and when a game starts; with no
/// activity the mouse goes back to the sagittal plane.
/// </summary>
public static class PointerPose
{
    /// <summary>How far up the half window a game's complete movement comes, when it needs more than the default travel.</summary>
    public const double MovementAt = 0.8;

    public static void Follow(Activity? a) => SimulatedSensors.UsePointerPose(For(a));

    public static PointerJointAngleMotion.Pose For(Activity? a)
    {
        if (a == null) return new(false, MotionPlane.Sagittal, 1, false);
        if (a.rtLogic is FrontalPlaneMovRTLogic) return new(true, MotionPlane.Sagittal, 1, false);
        var p = a.dataParams.FirstOrDefault();
        if (p == null) return new(false, MotionPlane.Sagittal, 1, false);
        // A frontal angle is tipped sideways, a horizontal one turned about the vertical; the others keep the sagittal
        // tilt the mouse has always given.
        var plane = p.rValue switch
        {
            Activity.RawValue.ANGLE_FRONTAL => MotionPlane.Frontal,
            Activity.RawValue.ANGLE_HORIZONTAL => MotionPlane.Horizontal,
            _ => MotionPlane.Sagittal,
        };
        // The sensor core's reading: the parameter's sign and the one of the worn position.
        int direction = (p.sign < 0 ? -1 : 1) * SensorLogic.SignOf(p);
        // The repetition logic's own frame: mirrored for the left side, the catalogue's sign, work above rest.
        if (a is Exercise e && a.rtLogic is RepetitionRTLogic)
        {
            if (e.flip_left && e.side == Activity.Side.LEFT) direction = -direction;
            if (e.sign < 0) direction = -direction;
            if (e.origWorkIdeal < e.origRestIdeal) direction = -direction;
        }
        // Worn lying on the back, the measure reads turns from the sensor lying flat.
        bool lying = p.sensPos == SensPosition.LAY_UP;
        double half = PointerJointAngleMotion.DefaultHalfTravel;
        if (a is Games.Game g && g.pointerMovement != 0)
        {
            if (g.pointerMovement < 0) direction = -direction;
            // A sideways tilt or a turn about the vertical never turns the heading over, so its travel may pass the
            // default's (a turn past a half turn comes round, as a dial does).
            if (plane != MotionPlane.Sagittal) half = Math.Max(half, Math.Abs(g.pointerMovement) / MovementAt);
        }
        return new(false, plane, direction, lying, half);
    }
}
