/*
 * Exercises the check that a sensor holds still before its orientation is calibrated. Calling
 * calibrate on a device starts a check that advances with the frames; when it has seen enough
 * still steps, or has used up its budget, it starts a worker thread that does the calibration and
 * calls back from there. The tests step frames, feed packets from the main thread or from the
 * worker, and count the frames until lastCalibrationThread is set. Frame counts are given as
 * narrow ranges, since the exact frame on which a step falls may shift slightly.
 */
using MiravonHome.Frame;
using MiravonHome.Sensors;
using Platform.Scenes;
using static MiravonHome.Tests.Sensors.SensorKit;

namespace MiravonHome.Tests.Sensors;

// Calibrations left without frames end on their own after a stepped clock has stood still for two real seconds.
[Fixtures.LongFlow(Seconds = 15)]
public class StillnessCheckTests
{
    private const float Frame = 0.02f;
    // How long a real worker thread may take to end before the test calls it hung: a bound for a busy machine,
    // not a measure of speed.
    private const int Hung = 30_000;

    /// <summary>
    /// Gives a device with orientation packets at 50 Hz. The measure is read after init, and the
    /// cast holds for these parameters.
    /// </summary>
    private static (InputDevice dev, XSensMeasure m) Device(string id = "AA:BB:CC")
    {
        var dev = InputDevice.iDeviceFactory(id, XsensParams(), null);
        dev.init();
        return (dev, (XSensMeasure)dev.measure!);
    }

    /// <summary>Steps frames until the device has started its calibration worker; the number of frames it took.</summary>
    private static int FramesUntilWorker(SensorHost h, InputDevice dev, int max = 700)
    {
        // The bound of 700 lies above the check's budget of 500 steps, so −1 means that no worker
        // came at all.
        for (int i = 1; i <= max; i++)
        {
            h.Rt.Step(Frame);
            // The worker is also started when the budget runs out, so a thread here says that the
            // check has ended, not that the sensor was still.
            if (dev.lastCalibrationThread != null) return i;
        }
        return -1;
    }

    /// <summary>Feeds packets on the worker, the next one right after each sample it takes (up to 200), until the
    /// calibration worker ends.</summary>
    private static void FeedUntilDone(XSensMeasure m, Thread worker, int startCnt)
    {
        // Should be the last counter already sent, so that each new packet carries a higher one
        // and counts as new.
        int cnt = startCnt;
        var q = m.lastPacket!.quat!;
        // Runs on the worker after each sample and hands it the next packet, so the pace follows
        // the worker and not the clock. The packet repeats the same orientation, as a still sensor
        // would.
        m.calibSampleTaken = n => { if (n < 200) m.update(Packet(++cnt, q)); };
        m.update(Packet(++cnt, q));
        Assert.True(worker.Join(Hung), "the calibration did not end");
        // The hook is removed so that a later calibration in the same test does not feed itself.
        m.calibSampleTaken = null;
    }

    [Fact]
    public void A_still_sensor_is_calibrated_after_one_second_on_a_worker_and_the_page_sees_the_outcome()
    {
        using var h = new SensorHost();
        var poller = h.Add<CalibrationPoller>("Page");
        int mainThread = Environment.CurrentManagedThreadId, callbackThread = -1;
        var pass = new ManualResetEventSlim();

        var mgr = h.Add<QXDeviceMgr>("DeviceManager");
        mgr.openDevice("AA:BB:CC", SensorCode.XSens, XsensParams());
        var dev = mgr.device(SensorCode.XSens)!;
        var m = (XSensMeasure)dev.measure!;
        m.update(Packet(1, Rot('x', 30)));
        // S1 was never opened. Including it shows that a code without a device does not keep the
        // other sensor from being calibrated.
        mgr.calibrate(new[] { SensorCode.XSens, SensorCode.S1 }, Calib(SensPosition.LAY_UP, time: 0.1f), ev =>
        {
            if (ev is CalibStart) return;
            callbackThread = Environment.CurrentManagedThreadId;
            poller.outcome = ev; // the callback only sets what the page polls
            pass.Set();
        });

        int frames = FramesUntilWorker(h, dev);
        // A hundred still steps, one per frame of 0.02 s.
        Assert.InRange(frames, 100, 102);

        FeedUntilDone(m, dev.lastCalibrationThread!, 1);
        Assert.True(pass.Wait(Hung));
        Assert.True(dev.lastCalibrationThread!.Join(Hung));
        Assert.NotEqual(mainThread, callbackThread);
        // The outcome is already set, but no frame has run since, so the page has not polled it
        // yet.
        Assert.Null(poller.seenOnMainThread);

        h.Rt.Step(Frame);
        Assert.IsType<CalibPass>(poller.seenOnMainThread);
        Assert.Equal("stand", m.mCurrCalibID);
        // The sensor still has the orientation it was calibrated in, so its angle relative to the
        // record is 0.
        Assert.Equal(0, m.getAngle(Planes.FRONTAL, Planes.FRONTAL, SensPosition.LAY_UP), 3);
    }

    [Theory]
    // Each still step lasts at least 0.01 s, however short the frames: the check always takes a second of stillness.
    [InlineData(0.005f, 199, 220)]
    [InlineData(0.01f, 100, 102)]
    [InlineData(0.05f, 100, 102)]
    public void A_still_sensor_is_held_for_at_least_one_second_at_any_frame_rate(float frame, int minFrames, int maxFrames)
    {
        using var h = new SensorHost();
        var (dev, m) = Device();
        m.update(Packet(1, Rot('x', 30)));
        dev.calibrate(Calib(SensPosition.LAY_UP, time: 0.1f), _ => { });
        int frames = -1;
        for (int i = 1; i <= 1200 && frames < 0; i++)
        {
            h.Rt.Step(frame);
            // At 0.005 s a frame, two frames make one step of 0.01 s, hence about 200 frames.
            // Longer frames give one step each, so 0.05 s still needs 100.
            if (dev.lastCalibrationThread != null) frames = i;
        }
        Assert.InRange(frames, minFrames, maxFrames);
        // No packets are fed here, so the worker has to end its wait by itself; the result is not
        // of interest.
        Assert.True(dev.lastCalibrationThread!.Join(Hung));
    }

    /// <summary>
    /// Each row names a movement and the least and greatest number of frames until the worker
    /// starts.
    /// </summary>
    public static TheoryData<string, int, int> Movements => new()
    {
        // a change of 0.02 in w every frame never lets the count reach 100: the budget of 500 steps ends the check
        { "w every frame", 500, 502 },
        // z is not compared
        { "z every frame", 100, 102 },
        // one rise of 0.02 in y at frame 50 restarts the count
        { "y once", 150, 153 },
        // one fall of 0.02 in w at frame 50 restarts the count
        { "w once", 150, 153 },
        // a change of 0.009 stays within the tolerance
        { "small x", 100, 102 },
    };

    [Theory, MemberData(nameof(Movements))]
    public void Movement_restarts_the_count_of_still_steps(string movement, int min, int max)
    {
        using var h = new SensorHost();
        var (dev, m) = Device();
        int cnt = 0;
        // The alternating cases flip between two values, so every frame differs from the one
        // before. The cases with one change shift once, at frame 50, and stay there: 50 frames are
        // lost and 100 more are needed, about 150 in all.
        float[] At(int frame) => movement switch
        {
            "w every frame" => new[] { 0.5f + (frame % 2) * 0.02f, 0.5f, 0.5f, 0.5f },
            "z every frame" => new[] { 0.5f, 0.5f, 0.5f, 0.5f + (frame % 2) * 0.02f },
            "y once" => new[] { 0.5f, 0.5f, frame >= 50 ? 0.52f : 0.5f, 0.5f },
            "w once" => new[] { frame >= 50 ? 0.48f : 0.5f, 0.5f, 0.5f, 0.5f },
            _ => new[] { 0.5f, 0.5f + (frame % 2) * 0.009f, 0.5f, 0.5f },
        };
        // Sent before calibrate so that the check has an orientation to compare with from its
        // first step.
        m.update(Packet(cnt, At(0)));
        var feeder = h.Add<PacketFeeder>("Driver");
        feeder.feed = f => m.update(Packet(++cnt, At(f)));
        using var log = new LogCatcher();

        dev.calibrate(Calib(SensPosition.LAY_UP, time: 0.1f), _ => { });
        int frames = FramesUntilWorker(h, dev);
        Assert.InRange(frames, min, max);
        // The failure message appears when a count is broken. The two movements that must go
        // unnoticed may not log it.
        if (movement != "z every frame" && movement != "small x") Assert.True(log.Has(LogType.Log, "Still Faliure for: "));
        else Assert.False(log.Has(LogType.Log, "Still Faliure for: "));
        feeder.feed = null;
        dev.lastCalibrationThread!.Join(Hung);
    }

    [Theory]
    // fixed values: 0.02 in w every frame is a movement, so only the budget of 500 steps ends the check
    [InlineData("Zuvo", 500, 502)]
    // the test edition's configuration: 0.2 s of waiting (10 frames), then 50 still steps with a tolerance of 0.05
    [InlineData("Zuvo test", 60, 63)]
    public void The_check_takes_its_times_and_tolerance_from_the_tuning_values(string product, int min, int max)
    {
        using var frame = new MiravonHome.Tests.Frame.FrameHost(productName: product);
        frame.CreateConfig();
        Helper.appName = product;
        Helper.Data()!.seconds_before_still = 0.2f;
        Helper.Data()!.seconds_still = 0.5f;
        Helper.Data()!.still_check = 0.05;
        // FrameHost stands in for SensorHost here, so the root that carries the check has to be
        // added by hand.
        new GameObject("Base").AddComponent<RoutineRoot>();

        var (dev, m) = Device();
        int cnt = 0;
        // A change of 0.02 is a movement under the fixed values but stays inside the configured
        // tolerance of 0.05, so the same stream gives both outcomes.
        float[] At(int f) => new[] { 0.5f + (f % 2) * 0.02f, 0.5f, 0.5f, 0.5f };
        m.update(Packet(cnt, At(0)));
        var feeder = new GameObject("Driver").AddComponent<PacketFeeder>();
        feeder.feed = f => m.update(Packet(++cnt, At(f)));
        dev.calibrate(Calib(SensPosition.LAY_UP, time: 0.1f), _ => { });

        int frames = -1;
        for (int i = 1; i <= 700 && frames < 0; i++)
        {
            frame.Rt.Step(Frame);
            if (dev.lastCalibrationThread != null) frames = i;
        }
        // For the test edition, 0.2 s at 0.02 s a frame is 10 frames and 0.5 s at 0.01 s a step is
        // 50 steps, together 60. For the other product the three values set above have no effect.
        Assert.InRange(frames, min, max);
        feeder.feed = null;
        dev.lastCalibrationThread!.Join(Hung);
    }

    [Fact]
    public void A_device_that_never_sends_a_packet_reports_the_generic_error_after_the_budget()
    {
        using var h = new SensorHost();
        using var log = new LogCatcher();
        var (dev, _) = Device();
        var got = new ManualResetEventSlim();
        CalibEvent? outcome = null;
        // The outcome is stored before the event is set, so the waiting test finds it there.
        dev.calibrate(Calib(SensPosition.LAY_UP), ev => { outcome = ev; got.Set(); });

        // Logged before any frame is stepped: the check takes its first look inside the call to
        // calibrate.
        Assert.True(log.Has(LogType.Log, "Last packet is null"));
        int frames = FramesUntilWorker(h, dev);
        Assert.InRange(frames, 500, 502);
        Assert.True(got.Wait(Hung));
        Assert.IsType<GenericCalibError>(outcome);
        Assert.Equal("AA:BB:CC", outcome!.addr);
    }

    [Fact]
    public void A_first_packet_that_arrives_late_still_leads_to_a_calibration()
    {
        using var h = new SensorHost();
        var (dev, m) = Device();
        var feeder = h.Add<PacketFeeder>("Driver");
        int cnt = 0;
        // Nothing arrives before frame 30. The steps without a packet do not count as still, so
        // the worker is due at about 30 + 100 = 130 frames.
        feeder.feed = f => { if (f >= 30) m.update(Packet(++cnt, Rot('z', 20))); };
        var poller = h.Add<CalibrationPoller>("Page");
        dev.calibrate(Calib(SensPosition.LAY_UP, time: 0.1f), ev => { if (ev is not CalibStart) poller.outcome = ev; });

        int frames = FramesUntilWorker(h, dev);
        Assert.InRange(frames, 130, 134);
        // The frame feed stops first, so that packets come from FeedUntilDone alone.
        feeder.feed = null;
        FeedUntilDone(m, dev.lastCalibrationThread!, cnt);
        Assert.IsType<CalibPass>(poller.outcome);
    }

    [Fact]
    public void Without_an_application_root_the_caller_is_told_at_once()
    {
        using var h = new SensorHost(withRoot: false);
        var (dev, m) = Device();
        m.update(Packet(1, Rot('x', 1)));
        var got = new ManualResetEventSlim();
        CalibEvent? outcome = null;
        dev.calibrate(Calib(SensPosition.LAY_UP), ev => { outcome = ev; got.Set(); });
        // No frame is stepped: without a root nothing could run the check, so the error has to
        // come from the call itself.
        Assert.True(got.Wait(Hung));
        Assert.IsType<GenericCalibError>(outcome);
    }

    [Fact]
    public void Two_requests_run_two_checks_and_two_workers_that_both_report()
    {
        using var h = new SensorHost();
        var (dev, m) = Device();
        m.update(Packet(1, Rot('y', 15)));
        var first = new ManualResetEventSlim();
        var second = new ManualResetEventSlim();
        var p = Calib(SensPosition.LAY_UP, time: 0.1f);
        // The callbacks differ so that each request can be seen to report for itself.
        dev.calibrate(p, ev => { if (ev is CalibPass) first.Set(); });
        Thread? firstWorker = null;
        dev.calibrate(p, ev => { if (ev is CalibPass) second.Set(); });
        for (int i = 0; i < 110; i++)
        {
            h.Rt.Step(Frame);
            // The second worker replaces the first in lastCalibrationThread, so the earliest one
            // is kept here. The 110 frames cover the 100 to 102 a still sensor needs.
            firstWorker ??= dev.lastCalibrationThread;
        }
        Assert.NotNull(firstWorker);

        using var taken = new SemaphoreSlim(0);
        // Both workers read the same measure and release the same semaphore. The main thread sends
        // the next packet after a sample or after 50 ms, so a worker that is already done cannot
        // block the other.
        m.calibSampleTaken = _ => taken.Release();
        int cnt = 1;
        for (int i = 0; i < 400 && !(first.IsSet && second.IsSet); i++)
        {
            m.update(Packet(++cnt, Rot('y', 15)));
            taken.Wait(50);
        }
        Assert.True(first.Wait(Hung));
        Assert.True(second.Wait(Hung));
    }

    [Fact]
    public void Leaving_the_scene_ends_the_check_and_no_calibration_starts()
    {
        using var h = new SensorHost();
        var (dev, m) = Device();
        m.update(Packet(1, Rot('x', 1)));
        dev.calibrate(Calib(SensPosition.LAY_UP), _ => { });
        // Ten frames are far fewer than the 100 still steps, so the root is destroyed in the
        // middle of the check.
        h.Rt.Steps(10, Frame);
        EngineObject.Destroy(h.Root.gameObject);
        // Twice the frames a still sensor would need: had the check survived its root, the worker
        // would have been started by now.
        h.Rt.Steps(200, Frame);
        Assert.Null(dev.lastCalibrationThread);
    }
}
