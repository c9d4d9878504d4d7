/*
 * Drives the game input logics one pass at a time and checks the values a game would read from
 * them. Started ties a logic to a small tilt game and to the rig's sensor, then starts it; Steps
 * feeds one packet before each pass, so a logic sees new data every time. The tests then compare
 * the logic's public state with the fed angle or acceleration. Many passes are used where only the
 * value finally reached matters.
 */
using System.Numerics;
using MiravonHome.Engine;
using MiravonHome.Games;
using MiravonHome.Sensors;
using Platform.Ble;
using Platform.Scenes;

namespace MiravonHome.Tests.Engine;

public class GameInputLogicTests
{
    /// <summary>
    /// The smallest game that can carry a logic: it asks one sensor for the sagittal angle first
    /// and the frontal angle second, and that order decides which one is the first axis.
    /// </summary>
    internal sealed class TiltGame : Game
    {
        public TiltGame(RealTimeLogic logic) : base("GAME_TILT", new[]
        {
            new Activity.DataParam(new[] { SensorCode.S1 }, Activity.RawValue.ANGLE_SAGITTAL, Activity.RawType.ABSOLUTE, 1, SensPosition.STAND_FORWARD),
            new Activity.DataParam(new[] { SensorCode.S1 }, Activity.RawValue.ANGLE_FRONTAL, Activity.RawType.ABSOLUTE, 1, SensPosition.STAND_LEFT),
        }, logic) { time = 600; }

        public override void SetAngRange() { }
    }

    /// <summary>
    /// The logic is bound to the rig before init and start, so that its passes run on the rig's
    /// sensor. Init must link the logic back to the game, which is checked before starting.
    /// </summary>
    internal static T Started<T>(EngineRig rig, T logic) where T : GameInputLogic
    {
        var game = new TiltGame(logic);
        rig.Bind(logic);
        game.init(game);
        Assert.Same(game, logic.mGame);
        Assert.Equal(Activity.Typology.GAME, game.typology);
        game.start(true);
        return logic;
    }

    private static void Steps(EngineRig rig, RealTimeLogic logic, int n, double angle = 0, float[]? acc = null)
    {
        for (int i = 0; i < n; i++)
        {
            rig.Feed(angle, acc: acc);
            logic.stepWorker();
        }
    }

    [Fact]
    public void The_tilt_input_is_the_first_angle()
    {
        using var rig = new EngineRig();
        var logic = Started(rig, new KeyRtLogic(null));
        Steps(rig, logic, 1, angle: 25);
        Assert.Equal(25, logic.lastAngle, 1);
        Assert.Equal(25, logic.game_angle, 1);
        // Passes do not wait: the time stands still on a stepped clock.
        Assert.Equal(0, logic.time);
    }

    [Fact]
    public void The_pointer_calibrates_50_passes_then_corrects_the_first_axis()
    {
        using var rig = new EngineRig();
        var logic = Started(rig, new FrontalPlaneMovRTLogic(null));
        // These 50 passes only collect the rest position, so the output stays at zero.
        Steps(rig, logic, 50, angle: 10);
        Assert.Equal(Vector2.Zero, logic.lastAngles);
        Assert.Equal(50, logic.calibCounter);
        Steps(rig, logic, 1, angle: 30);
        // The calibrated 10 degrees are taken off the new reading: 30 - 10 = 20.
        Assert.Equal(20, logic.lastAngles.X, 1);
        // A reset drops the calibration, so the next passes have to collect it afresh.
        logic.reset(0);
        Assert.Equal((0, Vector2.Zero), (logic.calibCounter, logic.calibAngles));
    }

    [Fact]
    public void The_stick_direction_has_a_dead_zone()
    {
        using var rig = new EngineRig();
        var logic = Started(rig, new AnalogStickRTLogic(null));
        // The sideways 0.05 lies inside the dead zone and gives exactly 0, while 0.2 passes
        // through unchanged. The third component is stored with its sign turned, 1 becoming -1.
        Steps(rig, logic, 20, acc: new[] { 0.05f, 0.2f, 1f });
        Assert.Equal(0, logic.direction.X);
        Assert.Equal(0.2f, logic.direction.Y, 3);
        Assert.Equal(-1, logic.lastAcc.Z, 3);
    }

    /// <summary>
    /// Whole steps of 12 with the sign turned: 30 holds two steps and gives -24, -50 holds four and
    /// gives 48. Near the end of the range 170 gives 180, not -168.
    /// </summary>
    [Theory]
    [InlineData(30, -24)]
    [InlineData(170, 180)]
    [InlineData(-50, 48)]
    public void The_horizontal_input_steps_by_12_degrees(double angle, float expected)
    {
        using var rig = new EngineRig();
        var logic = Started(rig, new OnlyHorizontalRTLogic(null));
        Steps(rig, logic, 3000, angle: angle, acc: null);
        Assert.Equal(expected, logic.lastHorizontal);
    }

    [Fact]
    public void The_cut_input_moves_its_minimum_to_the_value_before_the_first_below_the_limit()
    {
        using var rig = new EngineRig();
        var logic = Started(rig, new CutRotationRTLogic(null));
        var seen = new List<float>();
        // Runs until the minimum leaves its starting value of -0.1. The cap of 4000 passes makes a
        // logic that never moves it fail the next assertion instead of looping forever.
        for (int i = 0; i < 4000 && logic.minDistance == -0.1f; i++)
        {
            // Noted before the pass, so the last entry is the distance just before the one that
            // crossed the limit. That earlier value must become the minimum, not the new one.
            seen.Add(logic.refDistance);
            Steps(rig, logic, 1, acc: new[] { 0f, -1f, 1f });
        }
        Assert.NotEqual(-0.1f, logic.minDistance);
        Assert.Equal(seen[^1], logic.minDistance);
        Assert.True(logic.refDistance < -0.1f);
        Assert.Equal(0.1f, logic.maxDistance);
    }

    [Fact]
    public void The_pouring_input_is_signed_by_the_sideways_tilt()
    {
        using var rig = new EngineRig();
        var logic = Started(rig, new PouringRTLogic(null));
        // A positive sideways acceleration must end in a negative distance; the size is left open.
        Steps(rig, logic, 3000, acc: new[] { 1f, 0f, 1f });
        Assert.True(logic.refDistance < 0);
    }

    [Fact]
    public void The_side_input_tends_to_minus_1_35_along_forward()
    {
        using var rig = new EngineRig();
        var logic = Started(rig, new SideMovingRTLogic(null));
        // After 200 passes with acceleration along the third axis alone, the distance has settled
        // at its end value and the game angle is untouched.
        Steps(rig, logic, 200, acc: new[] { 0f, 0f, 9.8f });
        Assert.Equal(-1.35f, logic.refDistance, 3);
        Assert.Equal(0, logic.game_angle);
    }

    [Fact]
    public void A_packet_without_acceleration_fails_the_step_keeps_the_start_values_and_is_logged_once()
    {
        using var rig = new EngineRig();
        var logic = Started(rig, new AnalogStickRTLogic(null));
        var q = JointAngleMotion.ApplicationOrientationFor(0, MotionPlane.Sagittal);
        for (int i = 0; i < 100; i++)
        {
            // Fed directly instead of through Steps, so that the packet holds a counter and an
            // orientation but no acceleration. The counter rises each time to make every packet a
            // new one.
            rig.Measure.update(new Packet { cnt = 5 + i, quat = new[] { (float)q.W, (float)q.X, (float)q.Y, (float)q.Z } });
            logic.stepWorker();
        }
        Assert.Equal(Vector2.Zero, logic.direction);
        Assert.True(rig.Log.Has(LogType.Warning, "Exception Catchedthe packet carries no acceleration"));
        // A hundred failing passes in a row leave a single entry.
        Assert.Equal(1, rig.Log.Count("the packet carries no acceleration"));
        // Back with acceleration, the stick moves, and a later failure is logged again.
        Steps(rig, logic, 10, acc: new[] { 0.5f, 0f, 1f });
        Assert.True(logic.direction.X > 0.07f);
        rig.Measure.update(new Packet { cnt = 1000, quat = new[] { (float)q.W, (float)q.X, (float)q.Y, (float)q.Z } });
        logic.stepWorker();
        Assert.Equal(2, rig.Log.Count("the packet carries no acceleration"));
    }
}
