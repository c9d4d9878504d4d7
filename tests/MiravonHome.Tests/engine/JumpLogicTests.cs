/*
 * Tests the logic behind the jump test: turning sensor packets into samples, progress steps, the
 * end of the test and its score. The Jump helper builds a scene root whose session runner has the
 * jump test as current activity, because the logic looks the exercise up there on each pass. Tests
 * then either feed packets and call stepWorker, or set the jump count and the time directly and
 * read a computed value. The last test replaces the rig with a simulated Bluetooth sensor and
 * follows a jump from the radio to the samples.
 */
using MiravonHome.ExerciseScreens;
using MiravonHome.Engine;
using MiravonHome.Frame;
using MiravonHome.Sensors;
using MiravonHome.Tests.Sensors;
using MiravonHome.Tests.Sensors.Ble;
using Platform.Ble;
using Platform.Scenes;

namespace MiravonHome.Tests.Engine;

public class JumpLogicTests
{
    /// <summary>A jump test that is the session runner's current activity, its logic on the rig's sensor.</summary>
    private static (DynamicExercise jump, JumpExercisesLogic logic) Jump(EngineRig rig, int jumps = 10, float maxTime = 60,
        string input = "accelerometer", string axis = "z", int sign = 1)
    {
        // The root must exist with its runner and current activity before the first pass; without
        // them the logic has no jump test to fill.
        var root = new UnityLikeRoot().Make();
        root.activityMgr = new GameObject("ActivityMgr").AddComponent<ActivityMgr>();
        var page = new GameObject("JumpPage").AddComponent<JumpPage>();
        var jump = new DynamicExercise("JUMP", page) { repetitions = jumps, maxTime = maxTime, inputWanted = input, component = axis, sign = sign };
        root.activityMgr.activities = new List<Activity> { jump };
        root.activityMgr.currActIndex = 0;
        // The logic is created by the exercise, so it is bound and given the sensor address
        // afterwards, but before init.
        var logic = rig.Bind((JumpExercisesLogic)jump.rtLogic!);
        logic.deviceAddress = EngineRig.Address;
        jump.init(jump);
        return (jump, logic);
    }

    /// <summary>
    /// The sample is the reading minus 9.80665, times the sign: a sensor at rest gives 0, free fall
    /// gives -9.80665, or +9.80665 with the sign turned.
    /// </summary>
    [Theory]
    [InlineData(9.80665f, 1, 0)]
    [InlineData(0f, 1, -9.80665f)]
    [InlineData(0f, -1, 9.80665f)]
    [InlineData(19.6133f, 1, 9.80665f)]
    public void Each_new_packet_gives_one_sample_of_the_axis_without_gravity(float reading, int sign, float sample)
    {
        using var rig = new EngineRig();
        var (jump, logic) = Jump(rig, sign: sign);
        jump.start(true);
        rig.Feed(0, acc: new[] { 0f, 0f, reading });
        logic.stepWorker();
        // The second pass finds the same packet again and must not add a second sample.
        logic.stepWorker();
        Assert.Equal(sample, Assert.Single(logic.CopyInput()), 4);
    }

    [Fact]
    public void The_exercise_phase_also_fills_the_movement_check_and_reset_empties_it()
    {
        using var rig = new EngineRig();
        // Gyroscope values get the sign but no gravity correction, so 30 becomes -30.
        var (jump, logic) = Jump(rig, input: "gyroscope", axis: "x", sign: -1);
        jump.start(true);
        rig.Feed(0, angVel: new[] { 30f, 0f, 0f });
        logic.stepWorker();
        Assert.Empty(logic.CopyCheckMovement());
        // From here on a sample goes into both lists. The first one, taken before the phase began,
        // stays out of the movement check.
        jump.page!.isExercisePhase = true;
        rig.Feed(0, angVel: new[] { 40f, 0f, 0f });
        logic.stepWorker();
        Assert.Equal(new double[] { -30, -40 }, logic.CopyInput());
        Assert.Equal(new double[] { -40 }, logic.CopyCheckMovement());
        jump.reset(0);
        Assert.Empty(logic.CopyCheckMovement());
        Assert.Equal(0, logic.time);
    }

    /// <summary>
    /// The number is a quarter of the jumps, rounded down, and the percentage is its share of the
    /// total: 10 / 4 gives 2, which is 20 percent; 7 / 4 gives 1, which is 14. Zero jumps give 0
    /// for both instead of a division by zero.
    /// </summary>
    [Theory]
    [InlineData(10, 2, 20)]
    [InlineData(7, 1, 14)]
    [InlineData(0, 0, 0)]
    public void The_progress_steps_are_quarters_of_the_jumps(int jumps, int number, int percentage)
    {
        using var rig = new EngineRig();
        var (_, logic) = Jump(rig, jumps);
        Assert.Equal((number, percentage), (logic.incrementNumber, logic.incrementPercentage));
    }

    /// <summary>
    /// Reaching the maximum time exactly is enough to end the test. With no jumps prescribed, 0 of
    /// 0 does not count as done, so only the time can end it.
    /// </summary>
    [Theory]
    [InlineData(9, 10, 20, 60, false)]
    [InlineData(10, 10, 20, 60, true)]
    [InlineData(3, 10, 60, 60, true)]
    [InlineData(0, 0, 10, 60, false)]
    public void The_test_is_done_when_the_jumps_are_done_or_the_time_is_over(int done, int toDo, float time, float maxTime, bool expected)
    {
        using var rig = new EngineRig();
        var (jump, logic) = Jump(rig, toDo, maxTime);
        jump.page!.jumpsDone = done;
        logic.time = time;
        Assert.Equal(expected, logic.doneAcquiring);
    }

    /// <summary>
    /// The values fit 60 for all jumps done plus 40 times maximum over elapsed time: 60 + 40 * 60 /
    /// 30 = 140. Half the jumps earn nothing, and a time of zero or beyond the maximum counts as a
    /// ratio of 1, so the speed part does not fall below 40.
    /// </summary>
    [Theory]
    [InlineData(10, 10, 30, 60, 140)]
    [InlineData(5, 10, 61, 60, 40)]
    [InlineData(10, 10, 60, 60, 100)]
    [InlineData(10, 10, 0, 60, 100)]
    [InlineData(0, 0, 0, 60, 40)]
    public void The_experience_adds_completion_and_speed_uncapped(int done, int toDo, float time, float maxTime, float xp)
    {
        using var rig = new EngineRig();
        var (jump, logic) = Jump(rig, toDo, maxTime);
        jump.page!.jumpsDone = done;
        logic.time = time;
        Assert.Equal(xp, logic.Xp(), 3);
    }

    [Fact]
    public void Without_a_jump_test_as_current_activity_every_pass_fails_and_logs()
    {
        using var rig = new EngineRig();
        var (jump, logic) = Jump(rig);
        // Index -1 means no current activity. The pass must log an error and store nothing,
        // without throwing into the caller.
        Base.instance!.activityMgr.currActIndex = -1;
        jump.start(true);
        rig.Feed(0);
        logic.stepWorker();
        Assert.Empty(logic.CopyInput());
        Assert.True(rig.Log.Has(LogType.Error, "not a jump test"));
    }

    [Fact]
    public void The_simulated_sensor_jump_reaches_the_logic_as_acceleration_without_gravity()
    {
        using var f = new BleFixture();
        var old = LogicClock.Default;
        var clock = new SteppedLogicClock();
        // The default clock is static and has to be replaced before the logic is created further
        // down.
        LogicClock.Default = clock;
        try
        {
            // Far in the future, so the sensor stays still until the real start is set. The motion
            // below captures the variable and sees the later change.
            double jumpAt = double.MaxValue;
            // Still, then 0.4 s of free fall, then a landing push of 2 g; worn so that its x axis points up.
            f.Dot.SampleRate = 50;
            // The motion describes acceleration without gravity, which the sensor adds: zero here
            // reads as 9.80665 on the upward axis.
            f.Dot.Motion = new JointAngleMotion(_ => 180)
            {
                Acceleration = t => t - jumpAt is >= 0 and < 0.4 ? (0, 0, -9.80665) : t - jumpAt is >= 0.4 and < 0.5 ? (0, 0, 19.6133) : (0, 0, 0),
            };
            f.RegisterSensor(f.Dot.Address);
            f.StartListener();
            var dot = f.Connect<XSensDevice>(f.Dot);
            dot.StartStream();
            var root = new GameObject("Base").AddComponent<RoutineRoot>();
            root.activityMgr = new GameObject("ActivityMgr").AddComponent<ActivityMgr>();
            var page = new GameObject("JumpPage").AddComponent<JumpPage>();
            // A few steps let the first packets arrive before the resting values are read.
            f.Rt.Steps(5, 0.02f);
            var rest = f.Devices.QXDeviceMgr.device(f.Dot.Address)!.measure!.mAcc;
            Assert.Equal(9.80665f, rest[0], 3);
            Assert.Equal(0, rest[1], 3);
            Assert.Equal(0, rest[2], 3);
            var jump = new DynamicExercise("JUMP", page) { repetitions = 3, maxTime = 30, component = "x", sign = 1 };
            root.activityMgr.activities = new List<Activity> { jump };
            root.activityMgr.currActIndex = 0;
            var logic = (JumpExercisesLogic)jump.rtLogic!;
            // Nobody assigns the address here; the logic has to find the connected sensor by
            // itself.
            Assert.Equal(f.Dot.Address, logic.deviceAddress);
            jump.init(jump);
            jump.start(true);
            // One second of rest comes first. The loop covers two seconds in all, enough for the
            // fall and the landing push.
            jumpAt = f.Radio.Now + 1;
            for (int i = 0; i < 100; i++)
            {
                f.Rt.Step(0.02f);
                logic.stepWorker();
                // A pass without a new packet, which is why about 100 samples are expected rather
                // than 200.
                logic.stepWorker();
            }
            var samples = logic.CopyInput();
            Assert.InRange(samples.Count, 95, 101);
            // Forty samples at 50 per second cover 0.8 s, safely before the jump begins.
            Assert.All(samples.Take(40), s => Assert.InRange(s, -0.05, 0.05));
            Assert.Contains(samples, s => Math.Abs(s + 9.80665) < 0.05);
            Assert.Contains(samples, s => Math.Abs(s - 19.6133) < 0.05);
        }
        finally
        {
            // Clock and scene root are static, so leaving them changed would disturb other tests.
            LogicClock.Default = old;
            Base.Reset();
        }
    }
}
