using MiravonHome.Sensors;
using Platform.Scenes;
using static MiravonHome.Tests.Sensors.SensorKit;

namespace MiravonHome.Tests.Sensors;

/// <summary>
/// The orientation calibration under a stepping application clock, where the packets come with the frames: a worker
/// that polls many times between two frames (a slow frame on a loaded machine) keeps waiting for the next packet,
/// and only a second of the clock's time without one ends the wait.
/// </summary>
public class SteppedCalibrationTests
{
    private const float Frame = 0.02f;

    /// <summary>
    /// Lets the worker poll more often than its budget of polls in a row before the next frame comes, within a
    /// moment of real time (a slow frame, not frames that stopped).
    /// </summary>
    private static void PollsWithoutAPacket(Thread worker)
    {
        var before = Pause.Slept;
        var limit = System.Diagnostics.Stopwatch.StartNew();
        while (worker.IsAlive && Pause.Slept - before < TimeSpan.FromMilliseconds(2 * XSensMeasure.CalibPollLimit)
               && limit.Elapsed < TimeSpan.FromSeconds(XSensMeasure.CalibStalledSeconds / 2))
            worker.Join(1);
    }

    [Fact]
    public void A_worker_that_polls_thousands_of_times_between_frames_still_takes_every_packet_of_the_frames()
    {
        var rt = Runtime.CreateHeadless();
        var m = Measure();
        var runner = new CalibrationRunner();
        int cnt = 100, taken = 0;
        m.calibSampleTaken = n => taken = n;
        m.update(Packet(cnt, Rot('x', 30)));
        var worker = new Thread(() => m.calibrate("AA:BB:CC", SensorCode.XSens, Calib(SensPosition.LAY_UP), runner.Record)) { IsBackground = true };
        worker.Start();
        for (int frame = 0; frame < 200 && worker.IsAlive; frame++)
        {
            if (frame % 10 == 0) PollsWithoutAPacket(worker);
            rt.Step(Frame);
            m.update(Packet(++cnt, Rot('x', 30)));
            // The next frame comes once the worker has taken this one's packet, as the sensor's next packet does.
            var limit = System.Diagnostics.Stopwatch.StartNew();
            while (worker.IsAlive && Volatile.Read(ref taken) < frame + 2 && limit.Elapsed < TimeSpan.FromSeconds(30)) worker.Join(1);
        }

        Assert.True(worker.Join(30000), "the calibration did not end");
        Assert.IsType<CalibStart>(runner.Events[0]);
        Assert.IsType<CalibPass>(runner.Events.Last());
        // A second at 50 Hz: fifty samples, one per frame, none lost to the polls between frames.
        Assert.Equal(50, taken);
    }

    [Fact]
    public void When_the_packets_stop_the_wait_ends_after_a_second_of_the_clocks_time_not_after_a_number_of_polls()
    {
        var rt = Runtime.CreateHeadless();
        var m = Measure();
        var runner = new CalibrationRunner();
        m.update(Packet(100, Rot('x', 30)));
        var worker = new Thread(() => m.calibrate("AA:BB:CC", SensorCode.XSens, Calib(SensPosition.LAY_UP), runner.Record)) { IsBackground = true };
        worker.Start();
        // The first packet taken, then none: 0.9 s of frames, some with more polls than the budget of polls.
        for (int frame = 0; frame < 45; frame++)
        {
            if (frame % 15 == 0) PollsWithoutAPacket(worker);
            rt.Step(Frame);
        }
        PollsWithoutAPacket(worker);
        Assert.True(worker.IsAlive, "the calibration gave up before a second without a packet");

        for (int frame = 0; frame < 10 && worker.IsAlive; frame++)
        {
            rt.Step(Frame);
            worker.Join(1);
        }
        Assert.True(worker.Join(30000), "the calibration still waits after a second without a packet");
        // What it took before the stream stopped is stored: the one sample.
        Assert.IsType<CalibPass>(runner.Events.Last());
        AssertQuat(Rot('x', 30), (float[])m.mCalibs["stand"].values![CalibQuantity.QUAT], 1e-6);
    }
}
