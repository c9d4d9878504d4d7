/*
 * Feeds a scripted mouse position through PointerJointAngleMotion and checks the angles that come
 * out. Pass carries one sample the whole way: the motion gives an orientation, which becomes a
 * sensor packet, updates the rig's measure and is read by the logic in stepWorker. The pointer
 * tests set TwoAxes themselves, while the last test checks that starting a game sets it on the
 * installed simulated sensor. A running count keeps the motion's time and the packet's time in
 * step across passes.
 */
using MiravonHome.Engine;
using MiravonHome.Games;
using MiravonHome.Tests.Engine;
using MiravonHome.Tests.Sensors;
using Platform.Ble;

namespace MiravonHome.Tests.Games.Labirinth;

/// <summary>The simulated sensor's mouse as the pointer games read it: across and up the window, two angles.</summary>
public class PointerMouseModeTests
{
    /// <summary>
    /// Starts in the centre of the window, which a two-angle motion reads as zero on both axes.
    /// </summary>
    private sealed class Pointer : IMotionInput
    {
        public bool Active { get; set; } = true;
        public double Height { get; set; } = 0.5;
        public double Across { get; set; } = 0.5;
    }

    private static Game Built(string code)
    {
        // The catalogue entry supplies what is particular to the game; the remaining arguments are
        // fixed and the same for both games built here.
        var g = ActivityMgr.SingleShotGames[code];
        return Game.gameFactory(null, g.typology, g.calibPos, "SENSOR_TIBIA", g.anglePlane, g.workSensorPosition, g.code, g.objectType, 1, g.side,
            "medium", 8, 30, -1, g.duration, null, false, "", 5, 0, -999, -999, 0, 0, false, 4, 3, 0, g.sign, -180, 1);
    }

    private static void Pass(EngineRig rig, RealTimeLogic logic, PointerJointAngleMotion motion, ref int cnt)
    {
        // The motion is sampled at the count before it is raised and the packet is stamped after:
        // the first pass samples time 0 and stamps 20,000, the second samples 0.02 and stamps
        // 40,000. Times have to keep rising, so the count is passed by reference.
        var q = JointAngleMotion.ToApplicationFrame(motion.OrientationAt(cnt * 0.02));
        rig.Measure.update(SensorKit.Packet(++cnt * 20_000, new[] { (float)q.W, (float)q.X, (float)q.Y, (float)q.Z }));
        logic.stepWorker();
    }

    /// <summary>
    /// Each angle is the distance from the centre times 90: across 0.25 gives -0.25 × 90 = -22.5,
    /// and up 0.9 gives 0.4 × 90 = 36.
    /// </summary>
    [Theory]
    // across, up → the pointer game's x and y angles (±45° about the window's centre)
    [InlineData(0.5, 0.5, 0, 0)]
    [InlineData(1.0, 0.5, 45, 0)]
    [InlineData(0.25, 0.9, -22.5, 36)]
    [InlineData(0.7, 0.2, 18, -27)]
    public void In_a_pointer_game_the_mouse_across_and_up_the_window_gives_the_logics_two_angles(double across, double up, float x, float y)
    {
        using var rig = new EngineRig();
        var game = Built("Labirinth-J");
        var logic = rig.Bind((FrontalPlaneMovRTLogic)game.rtLogic!);
        var pointer = new Pointer();
        var motion = new PointerJointAngleMotion(pointer) { TwoAxes = true };
        game.start(true);
        int cnt = 0;
        // The first passes set the zero of the first angle, with the mouse at the centre.
        for (int i = 0; i < FrontalPlaneMovRTLogic.CalibrationPasses; i++) Pass(rig, logic, motion, ref cnt);
        // The mouse moves only after the zero is set; moved earlier, its offset would become part
        // of the zero and the angles would come out too small.
        pointer.Across = across;
        pointer.Height = up;
        Pass(rig, logic, motion, ref cnt);
        Assert.Equal(x, logic.lastAngles.X, 1);
        Assert.Equal(y, logic.lastAngles.Y, 1);
    }

    /// <summary>
    /// Guards against a jump when the mode changes with the mouse far from the centre: at 0.9 and
    /// 0.1 the angles would otherwise start at 36 and -36.
    /// </summary>
    [Fact]
    public void Switched_to_two_angles_the_sensor_lies_at_its_zero_until_the_pointer_comes_to_the_centre()
    {
        var pointer = new Pointer { Across = 0.9, Height = 0.1 };
        var motion = new PointerJointAngleMotion(pointer) { TwoAxes = true };
        motion.OrientationAt(0);
        Assert.Equal((0.0, 0.0), motion.CurrentAngles);
        // Near the centre is close enough to take hold; 0.52 and 0.49 are not exactly 0.5.
        pointer.Across = 0.52;
        pointer.Height = 0.49;
        // The position is looked at only when an orientation is asked for, so this call is what
        // lets the motion see the pointer near the centre.
        motion.OrientationAt(0.02);
        pointer.Across = 0.75;
        motion.OrientationAt(0.04);
        Assert.Equal(22.5, motion.CurrentAngles.frontal, 6);
        // The height stayed at 0.49, so the second angle is -0.01 × 90 = -0.9.
        Assert.Equal(-0.9, motion.CurrentAngles.sagittal, 6);
    }

    [Fact]
    public void In_a_tilt_game_the_one_angle_still_follows_the_height_whatever_the_mouse_does_across()
    {
        using var rig = new EngineRig();
        var logic = new KeyRtLogic(null);
        var game = new GameInputLogicTests.TiltGame(logic);
        rig.Bind(logic);
        game.init(game);
        game.start(true);
        var pointer = new Pointer { Height = 0.25 };
        // TwoAxes is left off, so the height alone spans the range: 0.25 of 0 to 120 is 30.
        var motion = new PointerJointAngleMotion(pointer) { MinDegrees = 0, MaxDegrees = 120 };
        int cnt = 0;
        Pass(rig, logic, motion, ref cnt);
        Assert.Equal(30, logic.lastAngle, 1);
        pointer.Across = 0.9;
        Pass(rig, logic, motion, ref cnt);
        Assert.Equal(30, logic.lastAngle, 1);
    }

    [Fact]
    public void Starting_a_game_switches_the_simulated_mouse_to_two_angles_for_a_pointer_game_and_back_for_a_tilt_game()
    {
        using var rig = new EngineRig();
        try
        {
            // The installation is shared by the whole process, so it is undone in the finally
            // block even when an assertion fails.
            SimulatedSensors.Install(new BleHostSettings { Motion = "mouse" }, rig.Rt);
            var motion = SimulatedSensors.PointerMotion!;
            Built("Labirinth-J").start(true);
            Assert.True(motion.TwoAxes);
            // Follows the pointer game on the same motion object, so the test shows the mode being
            // taken back and not just its starting value.
            Built("Lumberjack-G").start(true);
            Assert.False(motion.TwoAxes);
        }
        finally { BleHost.Uninstall(); }
    }
}
