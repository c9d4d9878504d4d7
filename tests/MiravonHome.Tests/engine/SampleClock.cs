using MiravonHome.Engine;

namespace MiravonHome.Tests.Engine;

/// <summary>
/// A clock for the threaded worker whose pass waits end only on the run's sample event (a new sample or a stop),
/// never on time: the test sees each wait begin, and whether the event was already set then.
/// </summary>
internal sealed class SampleClock : LogicClock
{
    private long ticks = 1000 * TicksPerSecond;
    private readonly SemaphoreSlim waiting = new(0);
    public volatile bool SetWhenWaitBegan;
    /// <summary>Waits that no sample could end.</summary>
    public int PlainWaits;

    public override long NowTicks => Interlocked.Read(ref ticks);
    public override bool Threaded => true;
    public override void Yield() { }

    public override void Wait(int milliseconds, ManualResetEventSlim cut)
    {
        Interlocked.Increment(ref PlainWaits);
        waiting.Release();
        cut.Wait(TimeSpan.FromSeconds(5));
    }

    public override void WaitForSample(int milliseconds, ManualResetEventSlim cut, ManualResetEventSlim sample)
    {
        SetWhenWaitBegan = sample.IsSet;
        waiting.Release();
        sample.Wait(TimeSpan.FromSeconds(5));
        Interlocked.Add(ref ticks, 5 * TicksPerMillisecond);
    }

    /// <summary>Blocks until the worker waits inside a pass (at most 5 s, then fails).</summary>
    public void AwaitWaiting() => Assert.True(waiting.Wait(TimeSpan.FromSeconds(5)), "the worker never reached its wait");
}
