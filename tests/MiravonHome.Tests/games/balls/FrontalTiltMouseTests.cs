/*
 * Checks that the simulated mouse sensor turns in the plane that the running tilt game reads.
 * Built makes a game from its entry in SingleShotGames, and starting that game sets the plane of
 * the installed PointerMotion. The frontal test copies this plane to a mouse of its own, moved by
 * Pointer, and sends its orientations to the game as sensor packets. Each test uninstalls the
 * simulated sensors in finally, so a failed check does not leave them installed.
 */
using MiravonHome.Engine;
using MiravonHome.Games;
using MiravonHome.Tests.Engine;
using MiravonHome.Tests.Sensors;
using Platform.Ble;

namespace MiravonHome.Tests.Games.Balls;

/// <summary>The simulated sensor's mouse in a tilt game read in the frontal plane (Balls, Cars on the plate).</summary>
public class FrontalTiltMouseTests
{
    private sealed class Pointer : IMotionInput
    {
        public bool Active { get; set; } = true;
        public double Height { get; set; } = 0.5;
        public double Across { get; set; } = 0.5;
    }

    private static Game Built(string code)
    {
        var g = ActivityMgr.SingleShotGames[code];
        return Game.gameFactory(null, g.typology, g.calibPos, "SENSOR_TIBIA", g.anglePlane, g.workSensorPosition, g.code, g.objectType, 1, g.side,
            "medium", 8, 30, -1, g.duration, null, false, "", 5, 0, -999, -999, 0, 0, false, 4, 3, 0, g.sign, -180, 1);
    }

    [Theory]
    [InlineData("Balls-G")]
    [InlineData("Balls-P")]
    [InlineData("Cars-P")]
    public void The_mouse_height_turns_the_frontal_angle_of_a_frontal_tilt_game_and_the_plane_goes_back_when_it_stops(string code)
    {
        using var rig = new EngineRig();
        try
        {
            SimulatedSensors.Install(new BleHostSettings { Motion = "mouse" }, rig.Rt);
            var motion = SimulatedSensors.PointerMotion!;
            var game = Built(code);
            var logic = rig.Bind((KeyRtLogic)game.rtLogic!);
            game.start(true);
            Assert.Equal(MotionPlane.Frontal, motion.Plane);
            var pointer = new Pointer();
            // Heights 0 to 1 span 0 to 120 degrees, so going from 0.5 to 0.75 is 0.25 × 120 = 30
            // degrees, the difference checked below whatever its sign.
            var mouse = new PointerJointAngleMotion(pointer) { MinDegrees = 0, MaxDegrees = 120, Plane = motion.Plane };
            int cnt = 0;
            float Read(double height)
            {
                pointer.Height = height;
                var q = JointAngleMotion.ToApplicationFrame(mouse.OrientationAt(cnt * 0.02));
                // The counter goes up before it stamps the packet, so each reading carries a later
                // time than the one before.
                rig.Measure.update(SensorKit.Packet(++cnt * 20_000, new[] { (float)q.W, (float)q.X, (float)q.Y, (float)q.Z }));
                logic.stepWorker();
                return logic.lastAngle;
            }
            float middle = Read(0.5), up = Read(0.75);
            Assert.Equal(30, MathF.Abs(up - middle), 1);
            game.stop(true);
            Assert.Equal(MotionPlane.Sagittal, motion.Plane);
        }
        finally { BleHost.Uninstall(); }
    }

    [Fact]
    public void A_sagittal_tilt_game_keeps_the_mouse_in_the_sagittal_plane()
    {
        using var rig = new EngineRig();
        try
        {
            SimulatedSensors.Install(new BleHostSettings { Motion = "mouse" }, rig.Rt);
            var motion = SimulatedSensors.PointerMotion!;
            Built("Balls-G").start(true);
            // The frontal game is started first and not stopped, so the sagittal plane found below
            // has to come from this second start.
            Built("Lumberjack-G").start(true);
            Assert.Equal(MotionPlane.Sagittal, motion.Plane);
        }
        finally { BleHost.Uninstall(); }
    }
}
