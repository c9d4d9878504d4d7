using MiravonHome.Sensors;
using static MiravonHome.Tests.Sensors.SensorKit;

namespace MiravonHome.Tests.Sensors;

/// <summary>
/// Runs a measure's calibration on a real worker thread and feeds it packets from the test thread, one packet per
/// sample taken (the measure reports each sample through its test hook), so that the run is deterministic.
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
    /// Feeds <paramref name="packets"/> orientations (one before the worker starts, then one after each sample) and
    /// waits, bounded, for the calibration's final event.
    /// </summary>
    public IReadOnlyList<CalibEvent> Run(XSensMeasure m, CalibParams p, Func<int, float[]> orientation, int packets,
        SensorCode code = SensorCode.XSens, int startCounter = 100)
    {
        using var taken = new SemaphoreSlim(0);
        m.calibSampleTaken = n =>
        {
            SamplesTaken = n;
            taken.Release();
        };
        int cnt = startCounter;
        if (packets > 0) m.update(Packet(cnt, orientation(0)));
        var worker = new Thread(() => m.calibrate("AA:BB:CC", code, p, Record)) { IsBackground = true };
        worker.Start();
        for (int i = 1; i <= packets; i++)
        {
            Assert.True(taken.Wait(5000), $"sample {i} not taken");
            if (i < packets) m.update(Packet(++cnt, orientation(i)));
        }
        Assert.True(finished.Wait(10000), "the calibration did not end");
        Assert.True(worker.Join(5000));
        m.calibSampleTaken = null;
        return Events;
    }
}
