using MiravonHome.Engine;
using MiravonHome.Sensors;

namespace PageBench;

/// <summary>
/// The repetition logic, publishing with each computed angle the timestamp of the sensor packet it came from, the
/// moment its pass read the measure and the moment the angle was there for the page. The pass's wait goes through
/// <see cref="PublishingClock"/>, which publishes first: the angle is computed just before the wait, and published
/// after it the page would seem to take it a whole period late.
/// </summary>
public sealed class BenchLogic : RepetitionRTLogic
{
    public sealed record Reading(int Timestamp, double ReadMs, double ComputedMs);

    private readonly Func<double> benchNowMs;
    private volatile Reading? published;
    private int pendingTimestamp = -1;
    private double pendingRead;

    public Reading? Published => published;

    /// <summary>Every reading, for the benchmark's account of where the time goes.</summary>
    public readonly System.Collections.Concurrent.ConcurrentQueue<Reading> Readings = new();

    public BenchLogic(QXDeviceMgr? devMgr, Func<double> benchNowMs) : base(devMgr)
    {
        this.benchNowMs = benchNowMs;
        clock = new PublishingClock(new WallLogicClock(), this);
    }

    public override void acquireAndCompute()
    {
        // Read before the pass's own read: a packet landing in between is attributed to the older timestamp (the
        // delay is overstated by at most the few microseconds between the two reads, never understated).
        pendingTimestamp = devMgr?.device(SensorAddress)?.measure?.values.cnt ?? -1;
        pendingRead = benchNowMs();
        base.acquireAndCompute();
        Publish();
    }

    internal void Publish()
    {
        if (pendingTimestamp < 0) return;
        var r = new Reading(pendingTimestamp, pendingRead, benchNowMs());
        published = r;
        Readings.Enqueue(r);
        pendingTimestamp = -1;
    }

    /// <summary>The wall clock, with the pass's reading published as its wait begins.</summary>
    private sealed class PublishingClock(LogicClock inner, BenchLogic logic) : LogicClock
    {
        public override long NowTicks => inner.NowTicks;
        public override bool Threaded => inner.Threaded;
        public override void Yield() => inner.Yield();

        public override void Wait(int milliseconds, ManualResetEventSlim cut)
        {
            logic.Publish();
            inner.Wait(milliseconds, cut);
        }

        public override void WaitForSample(int milliseconds, ManualResetEventSlim cut, ManualResetEventSlim sample)
        {
            logic.Publish();
            inner.WaitForSample(milliseconds, cut, sample);
        }
    }
}
