/*
 * Checks the two ways a SteppedLogicClock keeps time: tied to the runtime's frames, or counting on
 * its own.
 */
using MiravonHome.Engine;
using Platform.Scenes;

namespace MiravonHome.Tests.Engine;

public class SteppedLogicClockTests
{
    [Fact]
    public void On_the_runtimes_clock_a_logics_time_follows_the_frames_and_its_waits_move_the_frames_on()
    {
        var rt = Runtime.CreateHeadless();
        var clock = new SteppedLogicClock(AppClock.Stepping);
        long start = clock.NowTicks;
        var wallStart = AppClock.UtcNow;

        rt.Step(0.5f);
        Assert.Equal(start + 5 * LogicClock.TicksPerSecond / 10, clock.NowTicks);

        using var cut = new ManualResetEventSlim();
        clock.Wait(20, cut);
        // The 20 ms wait is added to the next frame: 0.01 + 0.02 = 0.03 s, and 0.53 s with the
        // half second before.
        rt.Step(0.01f);
        Assert.Equal(0.03f, Time.unscaledDeltaTime, 4);
        Assert.Equal(wallStart.AddSeconds(0.53), AppClock.UtcNow, TimeSpan.FromMilliseconds(1));

        // A stop cuts the wait short: the time stays.
        cut.Set();
        long before = clock.NowTicks;
        clock.Wait(1000, cut);
        Assert.Equal(before, clock.NowTicks);
    }

    [Fact]
    public void A_clock_of_its_own_counts_whole_waits_exactly()
    {
        var clock = new SteppedLogicClock();
        using var cut = new ManualResetEventSlim();
        for (int i = 0; i < 100_000; i++) clock.Wait(20, cut);
        // The clock starts at 1000 s, and 100,000 waits of 20 ms add 2000 s. The exact comparison
        // leaves no room for rounding that adds up.
        Assert.Equal((1000 + 2000) * LogicClock.TicksPerSecond, clock.NowTicks);
    }
}
