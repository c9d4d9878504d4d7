using MiravonHome.Devices;
using MiravonHome.Engine;
using MiravonHome.Games;
using MiravonHome.Sensors;
using MiravonHome.Tests.Engine;
using MiravonHome.Tests.Sensors;
using Platform.Ble;

namespace MiravonHome.Tests.Games;

/// <summary>
/// The tilt games played by the simulated sensor's mouse, read through the sensor core's measure after the game's own
/// calibration, as in the window: the angle follows the pointer over the whole window without turning over, the way
/// the game's movement goes, and reaches what the game's play needs.
/// </summary>
public class MouseReachTests
{
    private sealed class Pointer : IMotionInput
    {
        public bool Active => true;
        public double Height { get; set; } = 0.5;
        public double Across => 0.5;
    }

    private static double Wrap(double degrees) => degrees - 360 * Math.Round(degrees / 360);

    private static Game Built(string id)
    {
        if (SceneGames.Build(id) is { } byName) return byName;
        var g = ActivityMgr.SingleShotGames[id];
        return Game.gameFactory(null, g.typology, g.calibPos, "SENSOR_TIBIA", g.anglePlane, g.workSensorPosition, g.code, g.objectType, 1, g.side,
            "medium", 8, 30, -1, g.duration, null, false, "", 5, 0, -999, -999, 0, 0, false, 4, 3, 0, g.sign, -180, 1);
    }

    public static TheoryData<string, double> TiltGames()
    {
        var rows = new TheoryData<string, double>();
        foreach (var (id, g) in ActivityMgr.SingleShotGames)
            if (g.typology == "TYPE_KEY")
                foreach (var calibratedAt in new[] { 0.5, 0.3 })
                    rows.Add(id, calibratedAt);
        foreach (var name in SceneGames.Games.Keys)
            foreach (var calibratedAt in new[] { 0.5, 0.3 })
                rows.Add(name, calibratedAt);
        return rows;
    }

    [Theory]
    [MemberData(nameof(TiltGames))]
    public void After_the_games_calibration_the_angle_follows_the_pointer_over_the_whole_window(string id, double calibratedAt)
    {
        using var rig = new EngineRig();
        try
        {
            SimulatedSensors.Install(new BleHostSettings { Motion = "mouse" }, rig.Rt);
            var game = Built(id);
            var logic = rig.Bind((KeyRtLogic)game.rtLogic!);
            game.start(true);
            // The window's mouse takes the game's pose; the same pose on a pointer the test moves.
            var window = SimulatedSensors.PointerMotion!;
            var pose = PointerPose.For(game);
            Assert.Equal((pose.Plane, pose.Direction, pose.Lying, pose.TwoAxes), (window.Plane, window.Direction, window.Lying, window.TwoAxes));
            Assert.Equal(pose.HalfTravel, window.MaxDegrees);
            var pointer = new Pointer();
            var mouse = new PointerJointAngleMotion(pointer);
            mouse.Use(pose);
            float[] Orientation(double height)
            {
                pointer.Height = height;
                var q = JointAngleMotion.ToApplicationFrame(mouse.OrientationAt(0));
                return new[] { (float)q.W, (float)q.X, (float)q.Y, (float)q.Z };
            }

            var events = new CalibrationRunner().Run(rig.Measure, game.calibParams!, _ => Orientation(calibratedAt), 60);
            Assert.IsType<CalibPass>(events.Last());
            int cnt = 1000;
            float Read(double height)
            {
                rig.Measure.update(SensorKit.Packet(++cnt, Orientation(height)));
                logic.stepWorker();
                return logic.lastAngle;
            }

            Assert.Equal(0, Read(calibratedAt), 1);
            // The way the game's movement goes as the pointer rises: its value rises, or falls for a game whose
            // movement reads below 0.
            int way = game.pointerMovement < 0 ? -1 : 1;
            double perStep = 0.02 * (mouse.MaxDegrees - mouse.MinDegrees) * way;
            float before = Read(0.02);
            for (double h = 0.04; h < 0.99; h += 0.02)
            {
                float now = Read(h);
                // A turn about the vertical past a half turn comes round: compared as the dial reads it.
                Assert.True(Math.Abs(Wrap(now - before - perStep)) < 0.5,
                    $"from {h - 0.02:0.00} to {h:0.00} of the window's height the angle went from {before} to {now}, not by {perStep:0.0}");
                before = now;
            }
            if (game.pointerMovement != 0 && calibratedAt <= 0.5)
            {
                // From a rest at or below mid-window, the whole movement within four fifths of the half window above it.
                float top = Read(calibratedAt + 0.5 * PointerPose.MovementAt);
                Assert.True(Math.Abs(Wrap(top - game.pointerMovement)) < 0.5, $"the pointer reached {top}, the game needs {game.pointerMovement}");
            }
            game.stop(true);
        }
        finally { BleHost.Uninstall(); }
    }
}
