using System.Diagnostics;

namespace MiravonHome.Engine;

/// <summary>Monotonic wall time (a change of the device's clock does not jump a logic's time); worker threads.</summary>
public sealed class WallLogicClock : LogicClock
{
    private static readonly double TicksPerStopwatchTick = (double)TimeSpan.TicksPerSecond / Stopwatch.Frequency;

    public override long NowTicks => (long)(Stopwatch.GetTimestamp() * TicksPerStopwatchTick);

    public override bool Threaded => true;

    public override void Wait(int milliseconds, ManualResetEventSlim cut)
    {
        if (milliseconds > 0) cut.Wait(milliseconds);
    }

    public override void WaitForSample(int milliseconds, ManualResetEventSlim cut, ManualResetEventSlim sample)
    {
        // A stop sets the sample event as well, so one event ends the wait either way.
        if (milliseconds > 0 && !cut.IsSet) sample.Wait(milliseconds);
    }

    public override void Yield() => Thread.Yield();
}
