/*
 * Checks the thread that runs a logic's passes: how it starts, waits, wakes, survives a failing
 * pass and ends. The test replaces the logic's clock before start and steers the worker through
 * it: AwaitWaiting returns once the worker sits in its wait, and GateClock's Release lets it go on
 * to the next pass. With SampleClock a newly fed sample ends the wait instead. Because the worker
 * is parked in a wait when the assertions run, pass counts and last readings can be compared
 * exactly. Tests that start a worker join it before they finish, so it does not outlive the rig.
 */
using MiravonHome.Engine;

namespace MiravonHome.Tests.Engine;

public class WorkerThreadTests
{
    /// <summary>
    /// Counts the pass before it throws, so passes shows how often the worker came back after a
    /// failure.
    /// </summary>
    private sealed class FailingLogic : RealTimeLogic
    {
        public int passes;
        public FailingLogic() : base(null) { }
        public override float Xp() => 0;
        protected override void internalInit() { }
        public override void destroy() { }
        public override void reset(int currentSet) { }
        public override void acquireAndCompute()
        {
            passes++;
            throw new InvalidOperationException("broken pass");
        }
    }

    [Fact]
    public void A_failure_escaping_a_pass_is_logged_and_the_worker_goes_on()
    {
        using var rig = new EngineRig();
        var clock = new GateClock();
        var logic = rig.Bind(new FailingLogic());
        logic.clock = clock;
        logic.init(new ProbeActivity(logic, 600));
        rig.Feed(0);
        logic.start(true);
        clock.AwaitWaiting();
        clock.Release();
        clock.AwaitWaiting();
        Assert.Equal(2, logic.passes);
        Assert.True(logic.mAcqThread!.IsAlive);
        // Two passes failed with the same message, yet the log holds it once.
        Assert.Equal(1, rig.Log.Count("RT logic FailingLogic: System.InvalidOperationException: broken pass"));
        logic.stop(true);
        Assert.True(logic.mAcqThread.Join(TimeSpan.FromSeconds(5)));
    }

    /// <summary>
    /// A run makes its first pass without waiting, so start, one Release and a second AwaitWaiting
    /// give two passes. The stop ends the second wait without a third pass, and the restart adds
    /// one on a new thread.
    /// </summary>
    [Fact]
    public void A_stop_from_the_main_thread_cuts_the_wait_short_and_a_restart_never_runs_two_passes_at_once()
    {
        using var rig = new EngineRig();
        var clock = new GateClock();
        var logic = rig.Bind(new ProbeLogic());
        logic.clock = clock;
        logic.init(new ProbeActivity(logic, 600));
        rig.Feed(20);

        Assert.True(logic.start(true));
        var first = logic.mAcqThread!;
        Assert.NotEqual(Environment.CurrentManagedThreadId, first.ManagedThreadId);
        clock.AwaitWaiting();
        clock.Release();
        clock.AwaitWaiting();
        Assert.Equal(2, logic.passes);
        Assert.Equal(20, logic.lastRead, 1);

        // The stop is the signal: the worker is inside its wait and leaves at once, without another pass.
        Assert.True(logic.stop(true));
        Assert.True(first.Join(TimeSpan.FromSeconds(5)), "the stopped worker did not end");
        Assert.Equal(2, logic.passes);

        Assert.True(logic.start(true));
        var second = logic.mAcqThread!;
        Assert.NotSame(first, second);
        clock.AwaitWaiting();
        logic.stop(true);
        Assert.True(second.Join(TimeSpan.FromSeconds(5)));
        Assert.Equal(3, logic.passes);
        Assert.Equal(1, clock.MaxConcurrentPasses);
        // Three passes, but one full wait: the first pass of a run adds no time and a wait cut
        // short adds none, so 0.02 s is left from the first run and the restart has kept it.
        Assert.Equal(0.02f, logic.time, 4);
    }

    /// <summary>
    /// The passes fall at 0, 0.02, 0.04 and 0.06 s, and the fourth is the first beyond the set's
    /// 0.05 s. The worker still takes the wait after that pass, so four releases are needed before
    /// it ends.
    /// </summary>
    [Fact]
    public void The_worker_stops_itself_when_done_and_leaves_the_logic_stopped()
    {
        using var rig = new EngineRig();
        var clock = new GateClock();
        var logic = rig.Bind(new ProbeLogic());
        logic.clock = clock;
        logic.init(new ProbeActivity(logic, 0.05f));
        rig.Feed(0);
        logic.start(true);
        var worker = logic.mAcqThread!;
        for (int i = 0; i < 4; i++)
        {
            clock.AwaitWaiting();
            // Fed while the worker is waiting, so the next pass finds a fresh sample.
            rig.Feed(0);
            clock.Release();
        }
        Assert.True(worker.Join(TimeSpan.FromSeconds(5)));
        Assert.Equal(RealTimeLogic.State.STOPPED, logic.mState);
        Assert.Equal(4, logic.passes);
    }

    /// <summary>
    /// With follows set, the logic waits on the measure's sample signal as well as on its stop. No
    /// Release is needed here: feeding the rig is what wakes the worker.
    /// </summary>
    [Fact]
    public void A_new_sample_ends_the_wait_of_a_pass_at_once_and_the_next_pass_reads_it()
    {
        using var rig = new EngineRig();
        var clock = new SampleClock();
        var logic = rig.Bind(new ProbeLogic { follows = true });
        logic.clock = clock;
        logic.init(new ProbeActivity(logic, 600));
        rig.Feed(20);
        logic.start(true);
        clock.AwaitWaiting();
        // The sample the pass read does not cut its own wait short.
        Assert.False(clock.SetWhenWaitBegan);
        Assert.Equal(1, logic.passes);
        Assert.Equal(20, logic.lastRead, 1);

        rig.Feed(35);
        clock.AwaitWaiting();
        Assert.Equal(2, logic.passes);
        Assert.Equal(35, logic.lastRead, 1);
        // PlainWaits counts the waits taken without a sample signal, so 0 means the worker was
        // listening for samples in both of its waits.
        Assert.Equal(0, clock.PlainWaits);
        Assert.Equal(1, rig.Measure.sampleSignal.Listeners);

        // A stop ends the wait as well, and the stopped run listens no more.
        logic.stop(true);
        Assert.True(logic.mAcqThread!.Join(TimeSpan.FromSeconds(5)));
        Assert.Equal(2, logic.passes);
        Assert.Equal(0, rig.Measure.sampleSignal.Listeners);
    }

    /// <summary>
    /// No clock is set here, so the test thread makes the passes itself with stepWorker. The logic
    /// moves its listening to the new measure during the pass that follows the reconnection; a
    /// listener left on the old one would never hear the new sensor.
    /// </summary>
    [Fact]
    public void A_reconnected_sensor_wakes_the_passes_through_its_new_measure_and_the_old_one_is_left()
    {
        using var rig = new EngineRig();
        var logic = rig.Bind(new ProbeLogic { follows = true });
        logic.init(new ProbeActivity(logic, 600));
        rig.Feed(10);
        logic.start(true);
        logic.stepWorker();
        var old = rig.Measure;
        Assert.Equal(1, old.sampleSignal.Listeners);

        // Opening again gives the rig a new Measure, which is why the old one was kept in a
        // variable above.
        rig.Open();
        rig.Feed(25);
        logic.stepWorker();
        Assert.NotSame(old, rig.Measure);
        Assert.Equal(0, old.sampleSignal.Listeners);
        Assert.Equal(1, rig.Measure.sampleSignal.Listeners);
        Assert.Equal(25, logic.lastRead, 1);
        // On the stepped clock a pass still moves time by the whole period, whatever arrived.
        Assert.Equal(0.02f, logic.time, 4);

        logic.stop(true);
        Assert.Equal(0, rig.Measure.sampleSignal.Listeners);
    }

    [Fact]
    public void The_repetition_logic_follows_each_sample_and_the_balance_logic_which_counts_its_passes_keeps_its_period()
    {
        using var rig = new EngineRig();
        var clock = new SampleClock();
        var (_, repetition) = RepetitionLogicTests.Exercise(rig);
        repetition.clock = clock;
        rig.Feed(10);
        repetition.start(true);
        clock.AwaitWaiting();
        rig.Feed(30);
        clock.AwaitWaiting();
        Assert.Equal(30, repetition.lastAngle, 1);
        Assert.Equal(0, clock.PlainWaits);
        repetition.stop(true);
        Assert.True(repetition.mAcqThread!.Join(TimeSpan.FromSeconds(5)));

        var (_, balance) = StabilityAndMovementTests.Balance(rig);
        // Balance returns a running set. It is stopped first so that the new clock is in place
        // before the worker of the next start begins to wait.
        balance.stop(true);
        var balanceClock = new SampleClock();
        balance.clock = balanceClock;
        Assert.True(balance.start(true));
        balanceClock.AwaitWaiting();
        Assert.Equal(1, balanceClock.PlainWaits);
        balance.stop(true);
        Assert.True(balance.mAcqThread!.Join(TimeSpan.FromSeconds(5)));
    }

    /// <summary>
    /// Runs on the wall clock with a real worker. Step holds the frame back until the worker has
    /// read the sample just fed, so lastRead can be compared right after it without any waiting in
    /// the test.
    /// </summary>
    [Fact]
    public void A_frame_that_delivered_a_sample_starts_its_updates_once_the_worker_has_computed_from_it()
    {
        using var rig = new EngineRig();
        var logic = rig.Bind(new ProbeLogic { follows = true });
        logic.clock = new WallLogicClock();
        // A bound no worker misses, so that the test does not depend on how the system schedules the thread.
        logic.frameHandOverMs = 10_000;
        logic.init(new ProbeActivity(logic, 600));
        rig.Feed(1);
        logic.start(true);
        // The first pass must be over before the frames begin, so that the loop tests the
        // hand-over and not the start of the thread.
        Assert.True(SpinWait.SpinUntil(() => logic.passes > 0, TimeSpan.FromSeconds(5)));
        for (int i = 2; i < 30; i++)
        {
            // As the plug-in's message delivery does at the start of a frame, before the pages' updates.
            rig.Feed(i);
            rig.Rt.Step();
            Assert.Equal(i, logic.lastRead, 1);
        }
        logic.stop(true);
        Assert.True(logic.mAcqThread!.Join(TimeSpan.FromSeconds(5)));
    }
}
