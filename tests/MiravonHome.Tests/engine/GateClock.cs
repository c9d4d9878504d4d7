using MiravonHome.Engine;

namespace MiravonHome.Tests.Engine;

/// <summary>
/// A clock for the threaded worker that the test drives: time moves only by a pass's wait, and each wait blocks until
/// the test lets one pass through (or the run is stopped, which cuts the wait short).
/// </summary>
internal sealed class GateClock : LogicClock
{
    private long ticks = 1000 * TicksPerSecond;
    private readonly SemaphoreSlim gate = new(0);
    private readonly SemaphoreSlim waiting = new(0);
    private int inPass;
    public int MaxConcurrentPasses;
    public int Waits;

    public override long NowTicks => Interlocked.Read(ref ticks);
    public override bool Threaded => true;
    public override void Yield() { }

    public override void Wait(int milliseconds, ManualResetEventSlim cut)
    {
        int now = Interlocked.Increment(ref inPass);
        InterlockedMax(ref MaxConcurrentPasses, now);
        Interlocked.Increment(ref Waits);
        waiting.Release();
        WaitHandle.WaitAny(new[] { gate.AvailableWaitHandle, cut.WaitHandle });
        if (!cut.IsSet && gate.Wait(0)) Interlocked.Add(ref ticks, milliseconds * TicksPerMillisecond);
        Interlocked.Decrement(ref inPass);
    }

    /// <summary>Blocks until the worker waits inside a pass (at most 5 s, then fails).</summary>
    public void AwaitWaiting() => Assert.True(waiting.Wait(TimeSpan.FromSeconds(5)), "the worker never reached its wait");

    /// <summary>Lets the waiting pass end.</summary>
    public void Release() => gate.Release();

    private static void InterlockedMax(ref int target, int value)
    {
        int seen;
        while ((seen = Volatile.Read(ref target)) < value && Interlocked.CompareExchange(ref target, value, seen) != seen) { }
    }
}
