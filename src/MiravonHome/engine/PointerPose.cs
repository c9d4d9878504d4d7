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
    public static void Follow(Activity? a)
    {
        var (twoAxes, plane, direction) = For(a);
        SimulatedSensors.UsePointerPose(twoAxes, plane, direction);
    }

    public static (bool twoAxes, MotionPlane plane, int direction) For(Activity? a)
    {
        if (a == null) return (false, MotionPlane.Sagittal, 1);
        if (a.rtLogic is FrontalPlaneMovRTLogic) return (true, MotionPlane.Sagittal, 1);
        var p = a.dataParams.FirstOrDefault();
        if (p == null) return (false, MotionPlane.Sagittal, 1);
        // A frontal angle is tipped sideways; the others keep the sagittal tilt the mouse has always given.
        var plane = p.rValue == Activity.RawValue.ANGLE_FRONTAL ? MotionPlane.Frontal : MotionPlane.Sagittal;
        // The sensor core's reading: the parameter's sign and the one of the worn position.
        int direction = (p.sign < 0 ? -1 : 1) * SensorLogic.SignOf(p);
        // The repetition logic's own frame: mirrored for the left side, the catalogue's sign, work above rest.
        if (a is Exercise e && a.rtLogic is RepetitionRTLogic)
        {
            if (e.flip_left && e.side == Activity.Side.LEFT) direction = -direction;
            if (e.sign < 0) direction = -direction;
            if (e.origWorkIdeal < e.origRestIdeal) direction = -direction;
        }
        return (false, plane, direction);
    }
}
