/*
 * Checks that AppClock, Time and the wall time all follow the clock given to the current Runtime.
 * Most tests create a runtime on a SteppingClock, advance it with Step or Steps, and compare the
 * readings with sums worked out from Start. The others use a bare clock, a standalone clock in a
 * context without a runtime, or a RealClock, where only bounds can be asserted because real time
 * keeps moving.
 */
using Platform.Scenes;

namespace Platform.Tests.Scenes;

public class AppClockTests
{
    private static readonly DateTime Start = new(2026, 3, 10, 14, 7, 9, DateTimeKind.Utc);

    [Fact]
    public void Wall_time_frame_time_and_realtime_move_together_with_the_runtime_steps()
    {
        var rt = Runtime.Create(new SteppingClock(Start));
        Assert.Same(rt.Clock, AppClock.Current);
        // 90 frames of 1/60 s make 1.5 s, and the half-second step after them brings the total to
        // 2.
        rt.Steps(90, 1f / 60);
        rt.Step(0.5f);

        Assert.Equal(2.0, AppClock.Seconds, 6);
        Assert.Equal(2.0, Time.unscaledTime, 4);
        Assert.Equal(2.0, Time.realtimeSinceStartupAsDouble, 6);
        // Frames of a sixtieth of a second add up to the two seconds within a rounding tick.
        Assert.Equal(Start.AddSeconds(2), AppClock.UtcNow, TimeSpan.FromMilliseconds(1));
        Assert.Equal(Start.AddSeconds(2).ToLocalTime(), AppClock.Now, TimeSpan.FromMilliseconds(1));
    }

    [Fact]
    public void A_wall_time_set_runs_on_from_there_and_a_held_one_stays_until_released()
    {
        var rt = Runtime.Create(new SteppingClock(Start));
        var clock = AppClock.Stepping;
        // The kind is unspecified, but DateTime equality compares ticks only, so it can be checked
        // against the local AppClock.Now. Two seconds on, the time also crosses into a new year.
        var day = new DateTime(2025, 12, 31, 23, 59, 59);

        clock.SetWall(day);
        rt.Step(2);
        Assert.Equal(day.AddSeconds(2), AppClock.Now);

        clock.HoldWall(day);
        rt.Steps(10, 1);
        Assert.Equal(day, AppClock.Now);
        // Holding the wall does not stop the clock's seconds: 2 from before plus 10 steps of 1
        // give 12.
        Assert.Equal(12, AppClock.Seconds, 6);

        // The wall goes on from the held value and does not catch up the ten held seconds, so one
        // step later it reads day plus 1.
        clock.ReleaseWall();
        rt.Step(1);
        Assert.Equal(day.AddSeconds(1), AppClock.Now);
    }

    /// <summary>
    /// A negative, NaN or zero step must leave the clock at the 1 second reached before it. An
    /// unguarded NaN would turn every later sum into NaN.
    /// </summary>
    [Theory]
    [InlineData(-1.0)]
    [InlineData(double.NaN)]
    [InlineData(0.0)]
    public void A_stepping_clock_never_goes_back_nor_breaks_on_a_bad_step(double step)
    {
        var clock = new SteppingClock(Start);
        clock.Advance(1);
        clock.Advance(step);
        Assert.Equal(1, clock.Now);
        Assert.Equal(Start.AddSeconds(1), clock.UtcNow);
    }

    [Fact]
    public void Without_a_runtime_the_context_has_a_clock_of_its_own_and_a_runtime_brings_its_clock()
    {
        using var scope = AmbientContext.Isolate();
        Assert.IsType<RealClock>(AppClock.Current);
        var standalone = new SteppingClock(Start);
        AppClock.UseStandalone(standalone);
        Assert.Equal(Start, AppClock.UtcNow);

        // The runtime's clock takes precedence over the standalone one set before; the day's
        // difference between them shows which is read.
        var rt = Runtime.Create(new SteppingClock(Start.AddDays(1)));
        Assert.Same(rt.Clock, AppClock.Current);
        Assert.Equal(Start.AddDays(1), AppClock.UtcNow);
    }

    [Fact]
    public void Parallel_contexts_keep_their_own_clocks()
    {
        var seen = new DateTime[2];
        Parallel.For(0, 2, i =>
        {
            using var scope = AmbientContext.Isolate();
            var rt = Runtime.Create(new SteppingClock(Start.AddDays(i)));
            for (int n = 0; n < 50; n++) rt.Step(1);
            // A thread started inside the context reads the same clock.
            var t = new Thread(() => seen[i] = AppClock.UtcNow);
            t.Start();
            t.Join();
        });
        Assert.Equal(Start.AddSeconds(50), seen[0]);
        Assert.Equal(Start.AddDays(1).AddSeconds(50), seen[1]);
    }

    [Fact]
    public void Real_seconds_are_the_free_running_clocks_and_under_a_stepping_clock_they_run_without_the_steps()
    {
        var real = new RealClock();
        Runtime.Create(real);
        double a = real.Now, b = AppClock.RealSeconds, c = real.Now;
        // Reading the real clock on both sides brackets the value, so the check needs no
        // tolerance.
        Assert.InRange(b, a, c);

        Runtime.Create(new SteppingClock(Start));
        double start = AppClock.RealSeconds;
        // No step is made: only real time can move them.
        Assert.True(SpinWait.SpinUntil(() => AppClock.RealSeconds > start, TimeSpan.FromSeconds(10)));
        Assert.Equal(0, AppClock.Seconds);
    }

    [Fact]
    public void The_real_clock_reads_the_systems_time()
    {
        var clock = new RealClock();
        var before = DateTime.UtcNow;
        var read = clock.UtcNow;
        Assert.InRange(read, before, DateTime.UtcNow);
        Assert.Equal(DateTimeKind.Local, clock.LocalNow.Kind);
        Assert.True(clock.Now >= 0);
    }
}
