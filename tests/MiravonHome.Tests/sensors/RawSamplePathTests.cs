/*
 * Checks the sensor measure on the CALIB packet type, where angles come from filters fed with raw
 * acceleration, gyro and magnetic vectors instead of a ready orientation. Most tests build a
 * measure, push one packet through update and then read angles or run calibrate, whose outcome
 * arrives as events in a runner. No filter holds a usable angle before the first update, so a
 * calibration started earlier is refused. The two device tests go through InputDevice instead,
 * which starts the calibration worker itself and needs the application root that SensorHost
 * supplies.
 */
using MiravonHome.Sensors;
using Platform.Scenes;
using static MiravonHome.Tests.Sensors.SensorKit;

namespace MiravonHome.Tests.Sensors;

public class RawSamplePathTests
{
    /// <summary>
    /// Builds a raw-path packet. The gyro defaults to rest and the magnetic vector to a fixed one,
    /// so a test varies just the vector it is about. The quaternion is the identity, and the
    /// stored-vector test shows that this path does not keep it.
    /// </summary>
    private static Packet Raw(int cnt, float[] acc, float[]? gyro = null, float[]? mag = null) =>
        new XSensPacket(cnt, acc, gyro ?? new float[3], mag ?? new float[] { 30, 0, -40 }, new float[3], new float[] { 1, 0, 0, 0 }, Array.Empty<int>(), 80);

    /// <summary>
    /// With the filters still at the identity, what remains is the offset of the angle and
    /// reference pair. Just two pairs have one, both against the horizontal reference: +90 for the
    /// frontal angle and −90 for the sagittal.
    /// </summary>
    [Theory]
    [InlineData(Planes.FRONTAL, Planes.HORIZONTAL, 90)]
    [InlineData(Planes.SAGITTAL, Planes.HORIZONTAL, -90)]
    [InlineData(Planes.FRONTAL, Planes.FRONTAL, 0)]
    [InlineData(Planes.FRONTAL, Planes.SAGITTAL, 0)]
    [InlineData(Planes.SAGITTAL, Planes.FRONTAL, 0)]
    [InlineData(Planes.SAGITTAL, Planes.SAGITTAL, 0)]
    [InlineData(Planes.HORIZONTAL, Planes.HORIZONTAL, 0)]
    [InlineData(Planes.HORIZONTAL, Planes.FRONTAL, 0)]
    public void Before_any_packet_the_angle_is_the_reference_offset(Planes angle, Planes reference, float expected)
    {
        var m = Measure(type: PacketType.CALIB);
        Assert.Equal(expected, m.getAngle(angle, reference, true, SensPosition.STAND_FORWARD));
    }

    // Upright on this path is gravity along the sensor's y axis. Tilted by θ towards x (gravity (sin θ, cos θ, 0))
    // the frontal filter reads the tilt as −θ; tilted towards z (gravity (0, cos θ, sin θ)) the sagittal one reads +θ,
    // and each leaves the other plane at 0.
    [Theory]
    [InlineData(10)]
    [InlineData(30)]
    [InlineData(-20)]
    [InlineData(60)]
    public void A_tilt_reads_as_its_angle_in_its_plane(float degrees)
    {
        // For 30° this gives s = 0.5 and c ≈ 0.866, a gravity vector of length 1. The frontal
        // reading expected from it is −30.
        float s = MathF.Sin(degrees * MathF.PI / 180), c = MathF.Cos(degrees * MathF.PI / 180);
        // The builder's default is upside down, which would negate x and y of the vector and so
        // break the upright convention described above.
        var towardsX = Measure(type: PacketType.CALIB, upsideDown: false);
        towardsX.update(Raw(1, new[] { s, c, 0 }));
        // The frontal reference has a zero offset for both angles, so the reading is the bare
        // tilt.
        Assert.Equal(-degrees, towardsX.getAngle(Planes.FRONTAL, Planes.FRONTAL, false, SensPosition.STAND_FORWARD), 3);
        Assert.Equal(0, towardsX.getAngle(Planes.SAGITTAL, Planes.FRONTAL, false, SensPosition.STAND_FORWARD), 3);

        // A second measure is used so that its filters start from this vector and not from the
        // tilt towards x.
        var towardsZ = Measure(type: PacketType.CALIB, upsideDown: false);
        towardsZ.update(Raw(1, new[] { 0, c, s }));
        Assert.Equal(degrees, towardsZ.getAngle(Planes.SAGITTAL, Planes.FRONTAL, false, SensPosition.STAND_FORWARD), 3);
        Assert.Equal(0, towardsZ.getAngle(Planes.FRONTAL, Planes.FRONTAL, false, SensPosition.STAND_FORWARD), 3);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Upside_down_turns_the_first_two_components_of_every_stored_vector(bool upsideDown)
    {
        // The sign expected on x and y. The third component keeps its sign in both cases, as a
        // half turn about z would leave it.
        float u = upsideDown ? -1 : 1;
        var m = Measure(type: PacketType.CALIB, upsideDown: upsideDown);
        m.update(Raw(9, new float[] { 1, 2, 3 }, new float[] { 10, 20, 30 }, new float[] { 4, 5, 6 }));
        Assert.Equal(new[] { u * 1, u * 2, 3 }, m.mAcc);
        // Gyro values come in degrees per second and are stored in radians, so 10 becomes about
        // 0.1745. The comparison is exact, which is why the expected values use the measure's own
        // constant.
        Assert.Equal(new[] { u * 10 * AbsMeasure.deg2Rad, u * 20 * AbsMeasure.deg2Rad, 30 * AbsMeasure.deg2Rad }, m.mGyro);
        Assert.Equal(new[] { u * 4, u * 5, 6 }, m.mMag);
        Assert.Equal(80, m.mBatt);
        Assert.Equal(9, m.getPacketCounter());
        // The orientation path's fields stay null here even though the packet carried a
        // quaternion. Code that reads lastPacket therefore cannot serve this path.
        Assert.Null(m.lastPacket);
        Assert.Null(m.quatIG);
    }

    [Fact]
    public void A_still_raw_stream_calibrates_its_angle_offsets_and_calibrated_angles_read_zero()
    {
        // At 1000 samples a second, the 0.02 s calibration below takes about 20 samples and ends
        // quickly.
        var m = Measure(freq: 1000, type: PacketType.CALIB, upsideDown: false);
        // Gravity along the sensor's y axis is its upright position on this path (both angles near 0).
        var acc = new float[] { 0.05f, 1, -0.04f };
        m.update(Raw(1, acc));
        // Both readings are taken uncalibrated and against references with no offset, so they are
        // the very values the calibration should store as its offsets.
        float frontal = m.getAngle(Planes.FRONTAL, Planes.SAGITTAL, false, SensPosition.STAND_FORWARD);
        float sagittal = m.getAngle(Planes.SAGITTAL, Planes.FRONTAL, false, SensPosition.STAND_FORWARD);

        var runner = new CalibrationRunner();
        var p = Calib(SensPosition.STAND_FORWARD, time: 0.02f);
        // No packet is sent while the worker runs: the calibration samples the angles the filters
        // already hold. The bounded join makes a hang fail the test instead of blocking the run.
        var worker = new Thread(() => m.calibrate("AA:BB:CC", SensorCode.S1, p, ev => runner.Record(ev)));
        worker.Start();
        Assert.True(worker.Join(10000));

        Assert.IsType<CalibPass>(runner.Events.Last());
        var rec = Assert.IsType<S3Calibration>(m.mCalibs["stand"]);
        Assert.Equal(frontal, (float)rec.values![CalibQuantity.A_FRONTAL], 3);
        Assert.Equal(sagittal, (float)rec.values[CalibQuantity.A_SAGITTAL], 3);
        // No horizontal offset is measured; the record holds an exact 0, hence the comparison
        // without a precision.
        Assert.Equal(0f, (float)rec.values[CalibQuantity.A_HORIZONTAL]);
        // With the calibrated flag set the stored offset is taken off, leaving 0. The next
        // assertion shows that the uncalibrated reading is unchanged.
        Assert.Equal(0, m.getAngle(Planes.FRONTAL, Planes.SAGITTAL, true, SensPosition.STAND_FORWARD), 3);
        Assert.Equal(frontal, m.getAngle(Planes.FRONTAL, Planes.SAGITTAL, false, SensPosition.STAND_FORWARD), 3);
    }

    [Fact]
    public void A_sensor_that_jumps_during_the_angle_offset_calibration_is_reported_moved()
    {
        var m = Measure(freq: 1000, type: PacketType.CALIB, upsideDown: false);
        m.update(Raw(1, new float[] { 0, 1, 0 }));
        // Halfway through, the sensor is tilted about 31°: half the samples lie 15° from the mean (the filters restart from the new vectors).
        m.calibSampleTaken = n =>
        {
            // Acts once, about halfway through 20 samples. The reset comes before the update so
            // that the filters take the new tilt at once; without it they would start from their
            // old state.
            if (n != 10) return;
            m.reset();
            m.update(Raw(2, new float[] { 0.6f, 1, 0 }));
        };
        var runner = new CalibrationRunner();
        var worker = new Thread(() => m.calibrate("AA:BB:CC", SensorCode.S1, Calib(SensPosition.STAND_FORWARD, time: 0.02f), runner.Record));
        worker.Start();
        Assert.True(worker.Join(10000));
        // The mean lies about 15° from upright, inside the 25° position limit of Calib, while the
        // samples lie about 15° from that mean, beyond its 10° movement limit. The outcome is
        // therefore movement and not a wrong position.
        Assert.IsType<SensorMoved>(runner.Events.Last());
        Assert.Empty(m.mCalibs);
    }

    [Fact]
    public void A_sensor_lying_on_its_back_during_a_standing_calibration_is_in_the_wrong_position()
    {
        // Gravity along z reads 90° in the sagittal plane: far from both 0° and 180°.
        var m = Measure(freq: 1000, type: PacketType.CALIB, upsideDown: false);
        // The 90° this reads is well beyond the 25° limit that Calib sets for S1.
        m.update(Raw(1, new float[] { 0, 0, 1 }));
        var runner = new CalibrationRunner();
        // Called on the test's own thread: with a sample already in the filters the raw
        // calibration waits for no further packet.
        m.calibrate("AA:BB:CC", SensorCode.S1, Calib(SensPosition.STAND_FORWARD, time: 0.01f), runner.Record);
        Assert.IsType<SensorWrongPos>(runner.Events.Last());
        // A refused calibration must not become the current one, or later angles would refer to a
        // record that does not exist.
        Assert.Null(m.mCurrCalibID);
    }

    [Fact]
    public void A_raw_sample_device_is_calibrated_without_the_orientation_stillness_check()
    {
        using var h = new SensorHost();
        var dev = InputDevice.iDeviceFactory("AA:BB:CC", new DeviceParams(QXDeviceMgr.DeviceVendors.XSENS, InputDevice.DeviceType.EXEL_S3,
            SensorCode.S1, 1000, 16, 500, 240, PacketType.CALIB, false, false), null);
        dev.init();
        dev.measure!.update(Raw(1, new float[] { 0, 1, 0 }));
        var got = new ManualResetEventSlim();
        CalibEvent? outcome = null;
        // The callback also receives the start event, which is skipped so that the wait below ends
        // on the outcome.
        dev.calibrate(Calib(SensPosition.STAND_FORWARD, time: 0.01f), ev => { if (ev is not CalibStart) { outcome = ev; got.Set(); } });
        // The worker exists as soon as calibrate returns, with no frame stepped. That is what
        // shows the stillness check, which runs over frames, was passed by.
        Assert.NotNull(dev.lastCalibrationThread);
        Assert.True(got.Wait(5000));
        Assert.IsType<CalibPass>(outcome);
    }

    [Fact]
    public void A_raw_sample_device_that_never_sends_a_sample_is_not_reported_calibrated()
    {
        // Before any sample the filters hold the identity, whose angles would pass the position and movement tests.
        using var h = new SensorHost();
        var dev = InputDevice.iDeviceFactory("AA:BB:CC", new DeviceParams(QXDeviceMgr.DeviceVendors.XSENS, InputDevice.DeviceType.EXEL_S3,
            SensorCode.S1, 1000, 16, 500, 240, PacketType.CALIB, false, false), null);
        dev.init();
        var got = new ManualResetEventSlim();
        CalibEvent? outcome = null;
        dev.calibrate(Calib(SensPosition.STAND_FORWARD, time: 0.01f), ev => { if (ev is not CalibStart) { outcome = ev; got.Set(); } });
        // Steps frames of 0.02 s, up to 30 s of application time, until the callback has reported
        // the outcome.
        h.Rt.StepUntil(() => got.IsSet, 30f, 0.02f);
        Assert.True(got.Wait(5000));
        Assert.IsType<GenericCalibError>(outcome);
        Assert.Empty(dev.measure!.mCalibs);

        // Direct calls of the measure's calibration are refused the same way.
        var m = Measure(freq: 1000, type: PacketType.CALIB);
        var runner = new CalibrationRunner();
        m.calibrate("AA:BB:CC", SensorCode.S1, Calib(SensPosition.STAND_FORWARD, time: 0.01f), runner.Record);
        Assert.IsType<GenericCalibError>(runner.Events.Last());
        Assert.Null(m.mCurrCalibID);
    }

    [Fact]
    public void The_angle_offset_calibration_needs_a_numbered_sensor_code()
    {
        using var log = new LogCatcher();
        var m = Measure(freq: 1000, type: PacketType.CALIB);
        var runner = new CalibrationRunner();
        m.calibrate("AA:BB:CC", SensorCode.XSens, Calib(SensPosition.STAND_FORWARD), runner.Record);
        Assert.IsType<GenericCalibError>(runner.Events.Last());
        // A measure without samples ends in the same generic error, and none was sent here. The
        // warning is what shows that the sensor code was the reason.
        Assert.True(log.Has(LogType.Warning, "sensor code S1 to S5"));
    }

    [Fact]
    public void Reset_makes_the_filters_start_again()
    {
        var m = Measure(type: PacketType.CALIB);
        m.update(Raw(1, new float[] { 0, 0, 1 }));
        // The first packet starts the filters of both dictionary levels, not just those of one
        // position or plane.
        Assert.All(m.mFilters.Values.SelectMany(f => f.Values), f => Assert.True(((Kalman)f).dcmStarted));
        m.reset();
        Assert.All(m.mFilters.Values.SelectMany(f => f.Values), f => Assert.False(((Kalman)f).dcmStarted));
    }
}
