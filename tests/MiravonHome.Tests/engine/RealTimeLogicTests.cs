/*
 * Drives the minimal ProbeLogic through its life cycle and checks its states, its running time,
 * how it reads and samples angles, and what it does when the sensor goes silent. The tests take
 * the place of the worker thread: they feed a packet to the rig, then call stepWorker, and the
 * rig's clock moves on by 20 ms a pass. A logic has to be initialised with an activity before it
 * accepts a start. Because the first pass of a run just starts the clock, n passes give (n − 1) ×
 * 0.02 s, which is the basis of most expected times here.
 */
using MiravonHome.Engine;
using MiravonHome.Sensors;
using Platform.Ble;
using Platform.Scenes;
using State = MiravonHome.Engine.RealTimeLogic.State;

namespace MiravonHome.Tests.Engine;

public class RealTimeLogicTests
{
    /// <summary>
    /// Returns a logic that is already running. The caller owns the rig and must dispose it, hence
    /// the using (rig) in the tests.
    /// </summary>
    private static (EngineRig rig, ProbeLogic logic) Started(float seconds = 30, bool visual = true)
    {
        var rig = new EngineRig();
        var logic = rig.Bind(new ProbeLogic());
        new ProbeActivity(logic, seconds).init(new ProbeActivity(logic, seconds));
        logic.init(new ProbeActivity(logic, seconds));
        Assert.True(logic.start(visual));
        return (rig, logic);
    }

    /// <summary>Passes with a fresh packet each, 20 ms apart.</summary>
    private static void Passes(EngineRig rig, RealTimeLogic logic, int n, double angle = 10)
    {
        // The packet must come before the step: a logic that gets no packets for about half a
        // second takes its sensor as away and stops counting passes.
        for (int i = 0; i < n; i++)
        {
            rig.Feed(angle);
            logic.stepWorker();
        }
    }

    /// <summary>
    /// The taken column says whether start returns true. A refused start must leave the state as it
    /// was, so in those rows the last column equals the first.
    /// </summary>
    [Theory]
    [InlineData(State.INIZIALIZED, true, true, State.STARTED)]
    [InlineData(State.INIZIALIZED, false, true, State.STARTED_NO_VISUAL)]
    [InlineData(State.STOPPED, true, true, State.STARTED)]
    [InlineData(State.STARTED, true, false, State.STARTED)]
    [InlineData(State.STARTED_NO_VISUAL, true, false, State.STARTED_NO_VISUAL)]
    [InlineData(State.STOPPED_ONLY_VISUAL, true, false, State.STOPPED_ONLY_VISUAL)]
    [InlineData(State.CREATED, true, false, State.CREATED)]
    public void A_start_is_taken_only_from_the_initialised_or_stopped_state(State from, bool visual, bool taken, State to)
    {
        using var rig = new EngineRig();
        var logic = rig.Bind(new ProbeLogic());
        if (from != State.CREATED) logic.init(new ProbeActivity(logic, 30));
        // A stop is accepted only from a started state, so both stopped states need a real start
        // first; the lines below then choose the kind of stop.
        if (from is State.STARTED or State.STOPPED or State.STOPPED_ONLY_VISUAL) logic.start(true);
        if (from == State.STARTED_NO_VISUAL) logic.start(false);
        if (from == State.STOPPED) logic.stop(true);
        if (from == State.STOPPED_ONLY_VISUAL) logic.stop(false);
        Assert.Equal(from, logic.mState);

        Assert.Equal(taken, logic.start(visual));
        Assert.Equal(to, logic.mState);
        // The warning must appear exactly when the start is refused, so accepted starts are
        // checked for its absence too.
        Assert.Equal(!taken, rig.Log.Has(LogType.Warning, "TRY TO START A LOGIC IN STATE " + from));
    }

    /// <summary>
    /// The visual argument picks the end state: stop(true) leads to STOPPED, from which a new start
    /// is taken, while stop(false) leads to STOPPED_ONLY_VISUAL, from which it is refused.
    /// </summary>
    [Theory]
    [InlineData(State.STARTED, true, true, State.STOPPED)]
    [InlineData(State.STARTED, false, true, State.STOPPED_ONLY_VISUAL)]
    [InlineData(State.INIZIALIZED, true, false, State.INIZIALIZED)]
    [InlineData(State.STOPPED, false, false, State.STOPPED)]
    [InlineData(State.CREATED, true, false, State.CREATED)]
    public void A_stop_is_taken_only_from_a_started_state(State from, bool visual, bool taken, State to)
    {
        using var rig = new EngineRig();
        var logic = rig.Bind(new ProbeLogic());
        if (from != State.CREATED) logic.init(new ProbeActivity(logic, 30));
        if (from is State.STARTED or State.STOPPED) logic.start(true);
        if (from == State.STOPPED) logic.stop(true);
        Assert.Equal(taken, logic.stop(visual));
        Assert.Equal(to, logic.mState);
    }

    [Fact]
    public void A_second_start_is_refused_and_leaves_the_one_run_going()
    {
        var (rig, logic) = Started();
        using (rig)
        {
            Passes(rig, logic, 3);
            Assert.False(logic.start(true));
            Assert.True(rig.Log.Has(LogType.Warning, "TRY TO START A LOGIC IN STATE STARTED"));
            Passes(rig, logic, 2);
            Assert.Equal(5, logic.passes);
            // The first pass of a run starts the clock; each later one adds the 20 ms of the pass before.
            Assert.Equal(0.08f, logic.time, 4);
            // No thread is made on this rig; the passes run inside stepWorker on the test's own
            // thread, which keeps the counts exact.
            Assert.Null(logic.mAcqThread);
        }
    }

    [Fact]
    public void Initialising_a_running_logic_ends_its_run()
    {
        var (rig, logic) = Started();
        using (rig)
        {
            Passes(rig, logic, 3);
            // Three passes have brought the time to 0.04 s. The new init puts the state back to
            // INIZIALIZED and the time to 0, and the next step returns false without running a
            // pass.
            logic.init(new ProbeActivity(logic, 30));
            Assert.Equal(State.INIZIALIZED, logic.mState);
            Assert.False(logic.stepWorker());
            Assert.Equal(3, logic.passes);
            Assert.Equal(0, logic.time);
        }
    }

    [Fact]
    public void Time_continues_after_a_restart_without_the_stopped_interval()
    {
        var (rig, logic) = Started();
        using (rig)
        {
            Passes(rig, logic, 10);
            float atStop = logic.time;
            Assert.True(logic.stop(true));
            Assert.False(logic.stepWorker());
            // These 12 s pass while the logic is stopped and must not reach its time. The first
            // pass after the restart starts the clock afresh, so five passes add 4 × 0.02 = 0.08
            // s.
            rig.Clock.Advance(12);
            Assert.True(logic.start(true));
            Passes(rig, logic, 5);
            Assert.Equal(atStop + 0.08f, logic.time, 4);
        }
    }

    [Fact]
    public void A_logic_stops_itself_on_the_first_pass_after_its_activity_time()
    {
        var (rig, logic) = Started(seconds: 1);
        using (rig)
        {
            int n = 0;
            // The cap of 200 passes makes a logic that fails to stop fail the assertions instead
            // of looping forever; 1 s needs little more than 50.
            while (logic.isUpdating && n < 200)
            {
                rig.Feed(5);
                logic.stepWorker();
                n++;
            }
            Assert.Equal(State.STOPPED, logic.mState);
            Assert.True(logic.time > 1);
            // The limit is one 20 ms pass plus a rounding margin, as the end is noticed on a pass
            // and not between two.
            Assert.True(logic.time - 1 <= 0.0201f, "stopped late at " + logic.time);
            Assert.True(logic.doneAcquiring);
        }
    }

    [Fact]
    public void On_the_tutorial_passes_run_but_the_time_stands()
    {
        var (rig, logic) = Started(seconds: 1);
        using (rig)
        {
            // Off the tutorial, 100 passes would last 1.98 s and end this 1 s activity. With the
            // time held at 0 the end is not reached and the logic keeps updating.
            logic.onTutorial = true;
            Passes(rig, logic, 100);
            Assert.Equal(100, logic.passes);
            Assert.Equal(0, logic.time);
            Assert.True(logic.isUpdating);
        }
    }

    /// <summary>
    /// The position gives a sign and, for the frontal angle of a sensor on its left or right side,
    /// an offset of 180: LAY_LEFT at 20 reads 180 − 20 = 160. The parameter's own sign is −1 in all
    /// rows and does not alter the emulated value, as STAND_LEFT still reads 20.
    /// </summary>
    [Theory]
    [InlineData(SensPosition.STAND_FORWARD, Activity.RawValue.ANGLE_FRONTAL, 0, 0)]
    [InlineData(SensPosition.LAY_LEFT, Activity.RawValue.ANGLE_FRONTAL, 0, 180)]
    [InlineData(SensPosition.LAY_RIGHT, Activity.RawValue.ANGLE_FRONTAL, 0, 180)]
    [InlineData(SensPosition.LAY_LEFT, Activity.RawValue.ANGLE_SAGITTAL, 0, 0)]
    [InlineData(SensPosition.STAND_FORWARD, Activity.RawValue.ANGLE_FRONTAL, 20, -20)]
    [InlineData(SensPosition.STAND_LEFT, Activity.RawValue.ANGLE_FRONTAL, 20, 20)]
    [InlineData(SensPosition.LAY_LEFT, Activity.RawValue.ANGLE_FRONTAL, 20, 160)]
    [InlineData(SensPosition.LAY_UP, Activity.RawValue.ANGLE_FRONTAL, 20, -20)]
    public void Without_a_device_the_emulator_stands_in_with_the_position_sign_and_offset(SensPosition position, Activity.RawValue value, float emulated, float expected)
    {
        using var rig = new EngineRig(sensor: false);
        // Rows with 0 leave the emulator untouched, so they also cover the reading of an emulator
        // that nobody has driven.
        if (emulated != 0) SensorEmulator.value = emulated;
        var logic = rig.Bind(new ProbeLogic());
        var p = new Activity.DataParam(new[] { SensorCode.S1 }, value, Activity.RawType.ABSOLUTE, -1, position);
        Assert.Equal(expected, logic.acquireAngle(p));
    }

    /// <summary>
    /// Of the parameter's sign just the direction counts: −2 turns 35 into −35, not −70. In the
    /// last row the parameter is positive and the minus comes from the position, which negates the
    /// frontal angle of STAND_FORWARD.
    /// </summary>
    [Theory]
    [InlineData(MotionPlane.Sagittal, Activity.RawValue.ANGLE_SAGITTAL, 1, 35)]
    [InlineData(MotionPlane.Sagittal, Activity.RawValue.ANGLE_SAGITTAL, -2, -35)]
    [InlineData(MotionPlane.Frontal, Activity.RawValue.ANGLE_FRONTAL, 1, -35)]
    public void The_device_angle_takes_the_parameter_sign_and_the_position_sign(MotionPlane plane, Activity.RawValue value, float sign, float expected)
    {
        using var rig = new EngineRig();
        rig.Feed(35, plane);
        var logic = rig.Bind(new ProbeLogic());
        var p = new Activity.DataParam(new[] { SensorCode.S1 }, value, Activity.RawType.ABSOLUTE, sign, SensPosition.STAND_FORWARD);
        Assert.Equal(expected, logic.acquireAngle(p), 1);
    }

    /// <summary>
    /// The second sample comes 50 ms or 150 ms after the first. Under 100 ms it is dropped, so the
    /// list keeps one entry; beyond that both stay.
    /// </summary>
    [Theory]
    [InlineData(0.05, 1)]
    [InlineData(0.15, 2)]
    public void Samples_are_recorded_at_most_once_per_100_ms(double apart, int recorded)
    {
        using var rig = new EngineRig();
        var logic = rig.Bind(new ProbeLogic());
        logic.init(new ProbeActivity(logic, 30));
        logic.SampleAngle(Activity.RawValue.ANGLE_SAGITTAL, 1);
        rig.Clock.Advance(apart);
        logic.SampleAngle(Activity.RawValue.ANGLE_SAGITTAL, 2);
        Assert.Equal(recorded, logic.Samples(0).Count);
        logic.ResetSamples();
        Assert.Empty(logic.Samples(0));
    }

    [Fact]
    public void Passes_at_50_Hz_record_five_samples_a_second()
    {
        var (rig, logic) = Started();
        using (rig)
        {
            Passes(rig, logic, 50, angle: 12);
            var samples = logic.Samples(0);
            // The 50 passes span about one second and samples lie at least 100 ms apart, which
            // makes ten; nine is allowed for when rounding pushes a sample to the next pass.
            Assert.InRange(samples.Count, 9, 10);
            Assert.All(samples, s => Assert.Equal(12, s, 1));
        }
    }

    [Fact]
    public void A_set_not_yet_filed_reads_0_with_a_warning()
    {
        using var rig = new EngineRig();
        var logic = rig.Bind(new ProbeLogic());
        logic.init(new ProbeActivity(logic, 30));
        Assert.Equal(0, logic.getQuality(3));
        Assert.True(rig.Log.Has(LogType.Warning, "set 3"));
    }

    [Fact]
    public void While_the_sensor_is_away_nothing_is_counted_and_the_time_stands_until_it_is_back()
    {
        var (rig, logic) = Started(seconds: 60);
        using (rig)
        {
            Passes(rig, logic, 50);
            float before = logic.time;
            int passes = logic.passes, samples = logic.Samples(0).Count;

            // The packets stop: after half a second the logic takes the sensor as away.
            for (int i = 0; i < 150; i++) logic.stepWorker();
            Assert.True(logic.noSensor);
            // The time runs on for the half second of silence before the sensor counts as away,
            // about 25 of the 150 passes, and then stands.
            Assert.InRange(logic.time - before, 0.48f, 0.52f);
            float away = logic.time;
            int passesAway = logic.passes, samplesAway = logic.Samples(0).Count;
            for (int i = 0; i < 100; i++) logic.stepWorker();
            Assert.Equal(away, logic.time);
            Assert.Equal(passesAway, logic.passes);
            Assert.Equal(samplesAway, logic.Samples(0).Count);
            // The message belongs to the change of state: the further 100 passes without a sensor
            // must not log it again.
            Assert.Equal(1, rig.Log.Count("is away"));

            Passes(rig, logic, 50);
            Assert.False(logic.noSensor);
            // The first pass after the return starts the clock again, so 50 passes add 49 × 0.02 =
            // 0.98 s and the time away is left out.
            Assert.Equal(away + 0.98f, logic.time, 3);
            Assert.True(rig.Log.Has(LogType.Log, "is back"));
            Assert.True(logic.passes > passes);
            Assert.True(logic.Samples(0).Count > samples);
        }
    }

    [Fact]
    public void With_no_device_open_only_a_driven_emulator_counts()
    {
        using var rig = new EngineRig(sensor: false);
        var logic = rig.Bind(new ProbeLogic());
        logic.init(new ProbeActivity(logic, 60));
        logic.start(true);
        // stepWorker(50) runs 50 passes in one call. With neither a device nor a driven emulator
        // they count nothing, though the logic stays started.
        logic.stepWorker(50);
        Assert.True(logic.noSensor);
        Assert.Equal(0, logic.time);
        Assert.Equal(0, logic.passes);

        // Setting a value is what marks the emulator as driven; from here it stands in for the
        // sensor and passes count, the first again just starting the clock.
        SensorEmulator.value = 15;
        logic.stepWorker(50);
        Assert.False(logic.noSensor);
        Assert.Equal(50, logic.passes);
        Assert.Equal(15, logic.lastRead);
        Assert.Equal(0.98f, logic.time, 3);
    }

    [Fact]
    public void A_sensor_opened_after_the_build_is_taken_at_the_start()
    {
        using var rig = new EngineRig(sensor: false);
        // The logic gets its device manager and clock directly instead of through rig.Bind, and is
        // initialised before a sensor exists, so the sensor has to be found by start.
        var logic = new ProbeLogic { devMgr = rig.Devices, clock = rig.Clock };
        logic.init(new ProbeActivity(logic, 60));
        rig.Open();
        rig.Feed(30);
        // The registered sensor is the one the device list opens; with no store the connected sensor is looked up.
        logic.SensorAddress = EngineRig.Address;
        logic.start(true);
        rig.Feed(30);
        logic.stepWorker();
        Assert.Equal(30, logic.lastRead, 1);
    }
}
