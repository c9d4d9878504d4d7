namespace MiravonHome.Engine;

/// <summary>
/// A clock the caller moves: started logics get no thread, <see cref="RealTimeLogic.stepWorker"/> runs one pass on the
/// caller's thread, and a pass's wait moves this clock on by the wait instead of sleeping. Its time is a
/// <see cref="SteppingClock"/>: one of its own, or the runtime's, so that the logic's time and the frames' are one
/// (a wait then moves the frames' clock on too). Tests and benchmarks.
/// </summary>
public sealed class SteppedLogicClock : LogicClock
{
    private readonly SteppingClock clock;

    /// <summary>A clock of its own, starting at <paramref name="startSeconds"/>.</summary>
    public SteppedLogicClock(double startSeconds = 1000)
    {
        clock = new SteppingClock();
        clock.Advance(startSeconds);
    }

    /// <summary>A logic clock on <paramref name="shared"/> (the runtime's): frames and waits move the same time.</summary>
    public SteppedLogicClock(SteppingClock shared) => clock = shared;

    public override long NowTicks => (long)Math.Round(clock.Now * TicksPerSecond);

    public override bool Threaded => false;

    public double Seconds => clock.Now;

    public void Advance(double seconds) => clock.Advance(seconds);

    public override void Wait(int milliseconds, ManualResetEventSlim cut)
    {
        if (milliseconds > 0 && !cut.IsSet) clock.Advance(milliseconds / 1000.0);
    }

    public override void Yield() { }
}
