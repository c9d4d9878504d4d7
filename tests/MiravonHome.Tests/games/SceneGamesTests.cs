/*
 * Builds games by name through SceneGames and feeds one of them simulated sensor packets, to check
 * that a rising pointer turns each game in its own direction. A pointer height becomes an
 * orientation, the orientation a packet, and the game logic's worker step turns the packet into an
 * angle.
 */
using MiravonHome.Devices;
using MiravonHome.Engine;
using MiravonHome.Games;
using MiravonHome.Sensors;
using MiravonHome.Tests.Engine;
using MiravonHome.Tests.Sensors;
using Platform.Ble;

namespace MiravonHome.Tests.Games;

/// <summary>The games of the games scene without a code: built by name, and turned the right way by the simulated
/// sensor's mouse.</summary>
public class SceneGamesTests
{
    private sealed class Pointer : IMotionInput
    {
        public bool Active { get; set; } = true;
        public double Height { get; set; } = 0.5;
        public double Across { get; set; } = 0.5;
    }

    [Theory]
    [InlineData("Drawbridge", -1)]
    [InlineData("Flowers", 1)]
    public void Raising_the_mouse_lowers_the_bridge_and_swings_the_flower_tool_up(string name, int direction)
    {
        using var rig = new EngineRig();
        // The simulated sensors are installed program-wide, so they are removed even when an
        // assertion fails.
        try
        {
            SimulatedSensors.Install(new BleHostSettings { Motion = "mouse" }, rig.Rt);
            var motion = SimulatedSensors.PointerMotion!;
            var game = SceneGames.Build(name)!;
            Assert.Equal(name, game.name);
            var logic = rig.Bind((KeyRtLogic)game.rtLogic!);
            game.start(true);
            var pointer = new Pointer();
            // Heights from 0 to 1 spread over 0 to 120 degrees, so going from 0.5 to 0.75 is a
            // turn of 30 degrees.
            var mouse = new PointerJointAngleMotion(pointer) { MinDegrees = 0, MaxDegrees = 120, Plane = motion.Plane };
            int cnt = 0;
            // Each call moves the clock on by 0.02 s, with the packet stamped 20,000 later than
            // the one before, so the readings arrive in time order.
            float Read(double height)
            {
                pointer.Height = height;
                var q = JointAngleMotion.ToApplicationFrame(mouse.OrientationAt(cnt * 0.02));
                rig.Measure.update(SensorKit.Packet(++cnt * 20_000, new[] { (float)q.W, (float)q.X, (float)q.Y, (float)q.Z }));
                logic.stepWorker();
                return logic.lastAngle;
            }
            float middle = Read(0.5), up = Read(0.75);
            // Comparing the difference leaves any constant offset out: Drawbridge must give -30
            // and Flowers +30.
            Assert.Equal(30f * direction, up - middle, 1);
            game.stop(true);
        }
        finally { BleHost.Uninstall(); }
    }

    [Theory]
    [InlineData("drawbridge")]
    [InlineData("FLOWERS")]
    [InlineData("Drawbridge-J")]
    [InlineData("")]
    public void A_name_in_other_letter_case_or_with_a_code_suffix_builds_nothing(string name)
    {
        Assert.Null(SceneGames.Build(name));
    }
}
