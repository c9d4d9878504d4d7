namespace MiravonHome.Engine;

/// <summary>
/// Monotonic time (a change of the device's clock does not jump a logic's time) for logics on worker threads that
/// really wait: the application clock's real seconds (<see cref="AppClock.RealSeconds"/>), since a thread that
/// really sleeps cannot wait on a time that only frames move.
/// </summary>
public sealed class WallLogicClock : LogicClock
{
    private readonly IClock? source;

    /// <summary>A clock on <paramref name="source"/>, or on the application clock when none is given.</summary>
    public WallLogicClock(IClock? source = null) => this.source = source;

    public override long NowTicks => (long)((source?.Now ?? AppClock.RealSeconds) * TicksPerSecond);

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
