using MiravonHome.Sensors;
using static MiravonHome.Tests.Sensors.SensorKit;

namespace MiravonHome.Tests.Sensors;

/// <summary>
/// Runs a measure's calibration on a real worker thread and feeds it packets through its test hook, one packet per
/// sample taken, on the worker before its next poll, so that the run is deterministic.
/// </summary>
internal sealed class CalibrationRunner
{
    private readonly object gate = new();
    private readonly List<CalibEvent> events = new();
    private readonly ManualResetEventSlim finished = new();
    public int SamplesTaken;

    public IReadOnlyList<CalibEvent> Events
    {
        get { lock (gate) return events.ToArray(); }
    }

    public void Record(CalibEvent ev)
    {
        lock (gate) events.Add(ev);
        if (ev is not CalibStart) finished.Set();
    }

    /// <summary>
    /// Feeds <paramref name="packets"/> orientations (one before the worker starts, then the next one right after each
    /// sample, on the worker, before its next poll) and waits, bounded, for the calibration's final event. The worker's
    /// poll pauses take no time in tests: the stream ends, and the poll budget runs out, as soon as the feed stops.
    /// </summary>
    public IReadOnlyList<CalibEvent> Run(XSensMeasure m, CalibParams p, Func<int, float[]> orientation, int packets,
        SensorCode code = SensorCode.XSens, int startCounter = 100)
    {
        int cnt = startCounter;
        m.calibSampleTaken = n =>
        {
            SamplesTaken = n;
            if (n < packets) m.update(Packet(++cnt, orientation(n)));
        };
        if (packets > 0) m.update(Packet(cnt, orientation(0)));
        var worker = new Thread(() => m.calibrate("AA:BB:CC", code, p, Record)) { IsBackground = true };
        worker.Start();
        // Bounded by the machine's time only for a loaded machine: the worker ends as soon as the feed stops.
        Assert.True(finished.Wait(30000), "the calibration did not end");
        Assert.True(worker.Join(5000));
        m.calibSampleTaken = null;
        return Events;
    }
}
