namespace MiravonHome.Engine;

/// <summary>
/// A clock the caller moves: started logics get no thread, <see cref="RealTimeLogic.stepWorker"/> runs one pass on the
/// caller's thread, and a pass's wait moves this clock on by the wait instead of sleeping. Tests and benchmarks.
/// </summary>
public sealed class SteppedLogicClock : LogicClock
{
    private long ticks;

    public SteppedLogicClock(double startSeconds = 1000) => ticks = (long)(startSeconds * TicksPerSecond);

    public override long NowTicks => Interlocked.Read(ref ticks);

    public override bool Threaded => false;

    public double Seconds => NowTicks / (double)TicksPerSecond;

    public void Advance(double seconds) => Interlocked.Add(ref ticks, (long)Math.Round(seconds * TicksPerSecond));

    public override void Wait(int milliseconds, ManualResetEventSlim cut)
    {
        if (milliseconds > 0 && !cut.IsSet) Interlocked.Add(ref ticks, milliseconds * TicksPerMillisecond);
    }

    public override void Yield() { }
}
