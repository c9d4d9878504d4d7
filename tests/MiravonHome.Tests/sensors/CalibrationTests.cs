/*
 * Drives XSensMeasure.calibrate with made-up orientation packets and checks the events it reports,
 * the means it stores and the angles getAngle reads afterwards. Most runs go through
 * CalibrationRunner, which feeds the next packet after each sample taken; a few call calibrate
 * directly, on the test's own thread or on a worker it starts. Afterwards a test usually sends one
 * more packet to turn the sensor and reads the angle against the stored calibration. The last
 * theories call the static helpers EvaluateOffsets and paramsToPlane without a measure. Each test
 * builds its own measure, so no state passes between them.
 */
using MiravonHome.Sensors;
using Platform.Scenes;
using static MiravonHome.Tests.Sensors.SensorKit;

namespace MiravonHome.Tests.Sensors;

public class CalibrationTests
{
    /// <summary>
    /// With addCalib false the calibration in force is left out and the raw angle against the ideal
    /// position is read.
    /// </summary>
    private static float Angle(XSensMeasure m, Planes p, SensPosition pos, bool addCalib = true) =>
        m.getAngle(p, Planes.FRONTAL, addCalib, pos);

    /// <summary>
    /// Compares the address with the literal that CalibrationRunner passes to calibrate, so a test
    /// that starts a calibration itself must use the same one.
    /// </summary>
    private static void AssertPassed(IReadOnlyList<CalibEvent> events)
    {
        Assert.Equal(2, events.Count);
        Assert.IsType<CalibStart>(events[0]);
        Assert.IsType<CalibPass>(events[1]);
        Assert.All(events, e => Assert.Equal("AA:BB:CC", e.addr));
    }

    [Fact]
    public void A_still_stream_stores_the_mean_orientation_and_reads_zero_when_held_as_calibrated()
    {
        var m = Measure();
        var still = Rot('x', 30);
        var events = new CalibrationRunner().Run(m, Calib(SensPosition.LAY_UP), _ => still, 50);

        AssertPassed(events);
        Assert.Equal("stand", m.mCurrCalibID);
        var rec = Assert.IsType<S3QuatCalibration>(m.mCalibs["stand"]);
        // The mean of identical samples is the sample itself. A turn about x has no heading, so
        // the whole 30° lands in QUAT and HOR_QUAT stays the identity.
        AssertQuat(still, (float[])rec.values![CalibQuantity.QUAT], 1e-6);
        AssertQuat(new float[] { 1, 0, 0, 0 }, (float[])rec.values[CalibQuantity.HOR_QUAT], 1e-6);
        Assert.Equal(SensPosition.LAY_UP, m.mIdealPosition);

        foreach (var p in new[] { Planes.FRONTAL, Planes.SAGITTAL, Planes.HORIZONTAL })
            Assert.Equal(0, Angle(m, p, SensPosition.LAY_UP), 3);
        // The raw reading has the opposite sign to the turn: +30° about x reads −30 in the frontal
        // plane. The zeros above therefore come from the calibration and not from a sensor at
        // rest.
        Assert.Equal(-30, Angle(m, Planes.FRONTAL, SensPosition.LAY_UP, addCalib: false), 3);
    }

    [Fact]
    public void Fifty_samples_are_averaged_at_one_second_and_fifty_hertz()
    {
        var m = Measure();
        var runner = new CalibrationRunner();
        // Alternating 28° and 32° about x: the mean reads as 30°.
        var events = runner.Run(m, Calib(SensPosition.LAY_UP), i => Rot('x', i % 2 == 0 ? 28 : 32), 50);
        AssertPassed(events);
        Assert.Equal(50, runner.SamplesTaken);
        // The run used counters 100 to 149, so 1000 cannot be taken for a repeat of one of its
        // packets.
        m.update(Packet(1000, Rot('x', 30)));
        Assert.Equal(0, Angle(m, Planes.FRONTAL, SensPosition.LAY_UP), 2);
    }

    /// <summary>
    /// The expected value is the calibrated angle minus the new one, because readings run against
    /// the turn: 30 − 50 = −20, 40 − 10 = 30 and −20 − 10 = −30.
    /// </summary>
    [Theory]
    [InlineData('x', 30, 50, Planes.FRONTAL, -20)]
    [InlineData('z', 40, 10, Planes.HORIZONTAL, 30)]
    [InlineData('y', -20, 10, Planes.SAGITTAL, -30)]
    public void Angles_after_a_calibration_are_relative_to_the_calibrated_orientation(char axis, float calibratedAt, float movedTo,
        Planes plane, float expected)
    {
        var m = Measure();
        AssertPassed(new CalibrationRunner().Run(m, Calib(SensPosition.LAY_UP), _ => Rot(axis, calibratedAt), 50));
        m.update(Packet(1000, Rot(axis, movedTo)));
        Assert.Equal(expected, Angle(m, plane, SensPosition.LAY_UP), 2);
    }

    // Calibrated at z(ψc) ⊗ y(θc) ⊗ x(φc) ⊗ ideal, then turned to z(ψ) ⊗ y(θ) ⊗ x(φ) ⊗ ideal; expected angles
    // computed independently from rotation matrices (with the stored means read as unit rotations; the unnormalised
    // 0.707 of the standing ideal still leaves the frontal 20.3319° about 0.01° from its exact 20.3191°). Hand checks: the first row only changes the heading by 20°
    // (LAY_UP reads −20 in the horizontal plane, 0 elsewhere); the second crosses the half turn (170° → −170° is
    // also 20°).
    public static TheoryData<SensPosition, float[], float[], float, float, float> CalibratedComposedTurns => new()
    {
        { SensPosition.LAY_UP, new float[] { 30, 0, 20 }, new float[] { 50, 0, 20 }, 0, 0, -20 },
        { SensPosition.LAY_UP, new float[] { 170, 0, 10 }, new float[] { -170, 0, 10 }, 0, 0, -20 },
        { SensPosition.STAND_FORWARD, new float[] { -60, 10, 5 }, new float[] { -20, 30, -15 }, 20.3319f, -21.1290f, 40 },
        { SensPosition.STAND_RIGHT, new float[] { -60, 10, 5 }, new float[] { -20, 30, -15 }, 20.3319f, 21.1290f, 40 },
        { SensPosition.LAY_LEFT, new float[] { -60, 10, 5 }, new float[] { -20, 30, -15 }, -21.1290f, 40, 20.3319f },
        { SensPosition.LAY_RIGHT, new float[] { -60, 10, 5 }, new float[] { -20, 30, -15 }, 21.1290f, -40, 20.3319f },
    };

    /// <summary>
    /// The angle arrays are ordered z, y, x. The three planes are checked together, since a
    /// composed turn can leak from one plane into another where a turn about a single axis would
    /// not show it.
    /// </summary>
    [Theory, MemberData(nameof(CalibratedComposedTurns))]
    public void Calibrated_angles_of_composed_turns(SensPosition pos, float[] calibratedAt, float[] movedTo,
        float frontal, float sagittal, float horizontal)
    {
        // One second at 1 Hz asks for a single sample, so the stored mean is exactly the
        // calibrated orientation and no feed is needed while calibrate runs.
        var m = Measure(freq: 1);
        var ideal = m.idealQuaternions[pos];
        // The ideal quaternion stands rightmost, so it acts first and the turns about x, y and z
        // follow in that order. Swapping factors would give other angles than the table's.
        float[] Turn(float[] a) => Mul(Rot('z', a[0]), Rot('y', a[1]), Rot('x', a[2]), ideal);
        // This packet has to be in place before calibrate, which blocks this thread and would find
        // nothing to sample.
        m.update(Packet(1, Turn(calibratedAt)));
        var events = new List<CalibEvent>();
        m.calibrate("AA:BB:CC", SensorCode.XSens, Calib(pos, time: 1), events.Add); // one sample at 1 Hz
        AssertPassed(events);

        m.update(Packet(2, Turn(movedTo)));
        // The tolerance is tighter than the gap between 20.3319 and the exact 20.3191, so
        // normalising the standing ideal would make the standing rows fail.
        Assert.Equal(frontal, Angle(m, Planes.FRONTAL, pos), 0.003);
        Assert.Equal(sagittal, Angle(m, Planes.SAGITTAL, pos), 0.003);
        Assert.Equal(horizontal, Angle(m, Planes.HORIZONTAL, pos), 0.003);
    }

    // A sensor that swayed during calibration (the stillness check calibrates anyway once its budget is spent):
    // the mean of samples spread ±45° is about 0.92 long. It is stored as it is, and angles are read relative to
    // the rotation it stands for; read with the short quaternion itself, a turn of 90° would read 99.7°.
    [Theory]
    [InlineData('z', 90, Planes.HORIZONTAL, -90)]
    [InlineData('z', -30, Planes.HORIZONTAL, 30)]
    [InlineData('x', 60, Planes.FRONTAL, -60)]
    [InlineData('y', -50, Planes.SAGITTAL, 50)]
    public void Angles_after_a_swaying_calibration_are_relative_to_the_mean_rotation(char axis, float movedTo, Planes plane, float expected)
    {
        var m = Measure();
        // 25 samples lie at +45° and 25 at −45°. Their vector parts cancel and leave only w = cos
        // 22.5° ≈ 0.924, so the mean rotation is 0° and the expected angle is simply −movedTo.
        AssertPassed(new CalibrationRunner().Run(m, Calib(SensPosition.LAY_UP), i => Rot(axis, i % 2 == 0 ? 45 : -45), 50));
        var rec = m.mCalibs["stand"].values!;
        // A turn about z is heading and is averaged in HOR_QUAT; turns about x and y are averaged
        // in QUAT.
        float[] stored = (float[])rec[axis == 'z' ? CalibQuantity.HOR_QUAT : CalibQuantity.QUAT];
        Assert.Equal(Math.Cos(22.5 * Math.PI / 180), stored[0], 5); // the plain mean, not renormalised

        m.update(Packet(1000, Rot(axis, 0)));
        Assert.Equal(0, Angle(m, plane, SensPosition.LAY_UP), 2);
        m.update(Packet(1001, Rot(axis, movedTo)));
        Assert.Equal(expected, Angle(m, plane, SensPosition.LAY_UP), 2);
    }

    [Fact]
    public void A_stream_that_stops_after_ten_samples_stores_the_mean_of_those_ten()
    {
        var m = Measure();
        var runner = new CalibrationRunner();
        // The feed stops after 10 packets, well short of the 50 samples a full run takes. The
        // calibration must then settle for what it has and still pass.
        var events = runner.Run(m, Calib(SensPosition.LAY_UP), i => Rot('z', 10 + i), 10);
        AssertPassed(events);
        Assert.Equal(10, runner.SamplesTaken);
        // Headings 10° … 19° average to 14.5°: held at 14.5° the sensor reads 0 in the horizontal plane.
        m.update(Packet(1000, Rot('z', 14.5)));
        Assert.Equal(0, Angle(m, Planes.HORIZONTAL, SensPosition.LAY_UP), 2);
    }

    [Fact]
    public void A_calibration_that_never_receives_a_packet_ends_with_the_generic_error()
    {
        // The catcher has to exist before the run, or the warning checked at the end would be
        // missed.
        using var log = new LogCatcher();
        var m = Measure();
        // With zero packets the runner never calls update, so calibrate starts on a measure that
        // has no orientation at all.
        var events = new CalibrationRunner().Run(m, Calib(SensPosition.LAY_UP), _ => Rot('x', 0), 0);
        Assert.Equal(2, events.Count);
        Assert.IsType<CalibStart>(events[0]);
        Assert.IsType<GenericCalibError>(events[1]);
        // A failed calibration leaves no trace: none is in force and none is stored.
        Assert.Null(m.mCurrCalibID);
        Assert.Empty(m.mCalibs);
        Assert.True(log.Has(LogType.Warning, "no orientation sample received"));
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(float.NaN, 0f, 0f, 0f)]
    public void A_stream_without_a_usable_orientation_ends_with_the_generic_error_instead_of_waiting_forever(float w, float x, float y, float z)
    {
        // The packets keep coming (the counter changes), but none carries an orientation to average.
        var m = Measure();
        // Only the runner's Record is used here. Its Run feeds a packet after each sample taken,
        // which cannot keep a stream going when no sample is usable, so this thread sends the
        // packets itself.
        var runner = new CalibrationRunner();
        int cnt = 1;
        m.update(Packet(cnt, new[] { w, x, y, z }));
        var worker = new Thread(() => m.calibrate("AA:BB:CC", SensorCode.XSens, Calib(SensPosition.LAY_UP), runner.Record)) { IsBackground = true };
        worker.Start();
        // The loop ends when the worker does, or after 10 seconds if the calibration hangs.
        // Join(2) spaces the packets about 2 ms apart and returns early once the worker has
        // finished.
        var limit = System.Diagnostics.Stopwatch.StartNew();
        while (worker.IsAlive && limit.ElapsedMilliseconds < 10000)
        {
            m.update(Packet(++cnt, new[] { w, x, y, z }));
            worker.Join(2);
        }
        Assert.False(worker.IsAlive, "the calibration still waits for a usable sample");
        Assert.IsType<CalibStart>(runner.Events[0]);
        Assert.IsType<GenericCalibError>(runner.Events.Last());
        Assert.Empty(m.mCalibs);
    }

    [Fact]
    public void A_calibration_time_shorter_than_a_sample_period_stores_nothing_and_reports_the_generic_error()
    {
        // At 50 Hz a sample period is 0.02 s, so 0.01 s covers half a sample. The packet sent
        // first shows that the error comes from the short time and not from a missing orientation.
        var m = Measure();
        m.update(Packet(1, Rot('x', 10)));
        var runner = new CalibrationRunner();
        var worker = new Thread(() => m.calibrate("AA:BB:CC", SensorCode.XSens, Calib(SensPosition.LAY_UP, time: 0.01f), runner.Record));
        worker.Start();
        Assert.True(worker.Join(5000));
        Assert.IsType<GenericCalibError>(runner.Events.Last());
        Assert.Empty(m.mCalibs);
    }

    [Fact]
    public void A_heading_jittering_at_minus_90_degrees_still_averages_to_that_heading()
    {
        // At a heading of −90° the heading quaternion changes sign between samples (a tie in its construction):
        // averaged component by component without care, the heading would vanish.
        var m = Measure();
        var events = new CalibrationRunner().Run(m, Calib(SensPosition.LAY_UP), i => Rot('z', i % 2 == 0 ? -90.05 : -89.95), 50);
        AssertPassed(events);
        m.update(Packet(1000, Rot('z', -90)));
        Assert.Equal(0, Angle(m, Planes.HORIZONTAL, SensPosition.LAY_UP), 1);
        // The heading moved from −90° to −60°, so the reading is −90 − (−60) = −30. This also
        // shows that the stored heading kept its sign.
        m.update(Packet(1001, Rot('z', -60)));
        Assert.Equal(-30, Angle(m, Planes.HORIZONTAL, SensPosition.LAY_UP), 1);
    }

    [Fact]
    public void Calibrations_under_two_keys_are_both_kept_and_the_second_is_in_force()
    {
        var m = Measure();
        // Both runs share one measure, so their counters are kept apart: 1 to 5 here and 500 to
        // 504 below.
        AssertPassed(new CalibrationRunner().Run(m, Calib(SensPosition.LAY_UP, key: "stand"), _ => Rot('x', 10), 5, startCounter: 1));
        AssertPassed(new CalibrationRunner().Run(m, Calib(SensPosition.LAY_UP, key: "supine"), _ => Rot('x', 40), 5, startCounter: 500));
        Assert.Equal(new[] { "stand", "supine" }, m.mCalibs.Keys.OrderBy(k => k));
        Assert.Equal("supine", m.mCurrCalibID);
        // The sensor still lies at 40°, where "supine" was calibrated. Against "stand" it would
        // read −30.
        Assert.Equal(0, Angle(m, Planes.FRONTAL, SensPosition.LAY_UP), 2);

        // Removing a key that was never stored still takes the current calibration out of force,
        // yet both records stay. The frontal angle below then falls back to the raw −40 although
        // addCalib is true.
        m.removeCalibration("sit");
        Assert.Null(m.mCurrCalibID);
        Assert.Equal(2, m.mCalibs.Count);
        Assert.Equal(-40, Angle(m, Planes.FRONTAL, SensPosition.LAY_UP), 2);

        m.removeCalibration("stand");
        Assert.False(m.mCalibs.ContainsKey("stand"));
    }

    /// <summary>
    /// The frontal mean may lie within 25° of either 0° or the half turn: 170 and −170 pass, while
    /// 30 and −150 are each 30° off. The sagittal mean is held to 25° around 0, so 26 fails. In the
    /// last row both rules are broken and the position is the one reported.
    /// </summary>
    [Theory]
    [InlineData(170f, 0f, false, "Pass")]
    [InlineData(-170f, 5f, false, "Pass")]
    [InlineData(30f, 0f, false, "WrongPosition")]
    [InlineData(-150f, 0f, false, "WrongPosition")]
    [InlineData(0f, 26f, false, "WrongPosition")]
    [InlineData(0f, 0f, true, "Moved")]
    [InlineData(40f, 0f, true, "WrongPosition")]
    public void Angle_offsets_are_judged_for_position_before_movement(float frontal, float sagittal, bool oneSampleOff, string expected)
    {
        var f = Enumerable.Repeat(frontal, 20).ToList();
        var s = Enumerable.Repeat(sagittal, 20).ToList();
        if (oneSampleOff) f[7] = frontal + 11.5f; // 11° away from the resulting mean, beyond the 10° band
        var outcome = XSensMeasure.EvaluateOffsets(f, s, 25, 10, out float fm, out float sm);
        Assert.Equal(expected, outcome.ToString());
        Assert.Equal(sagittal, sm, 4);
        // The odd sample shifts the frontal mean by 11.5 / 20 = 0.575°, so the mean equals the
        // input only when no sample is off.
        if (!oneSampleOff) Assert.Equal(frontal, fm, 4);
    }

    // A sensor held still at the half turn reads angles on both sides of ±180°. They are one position: averaged as
    // plain numbers they would give about 0 and every sample would lie about 180° from that "mean".
    [Theory]
    [InlineData(new float[] { 179, -179, 179, -179 }, 180f, "Pass")]
    [InlineData(new float[] { -178, 177, -179, 178 }, 179.5f, "Pass")]
    [InlineData(new float[] { -176, -178, 179, -177 }, -178f, "Pass")]
    [InlineData(new float[] { 175, -175, 160, -170 }, 177.5f, "Moved")]
    [InlineData(new float[] { 10, -10, 5, -5 }, 0f, "Pass")]
    public void Angle_offsets_at_the_half_turn_average_across_plus_minus_180(float[] frontal, float mean, string expected)
    {
        // The sagittal angles are zero, so the frontal ones alone decide. For −178, 177, −179, 178
        // the values read across the half turn are 182, 177, 181, 178, with mean 179.5. In the
        // "Moved" row the mean is 177.5 and 160 lies 17.5° away, beyond the 10° band.
        var sagittal = Enumerable.Repeat(0f, frontal.Length).ToList();
        var outcome = XSensMeasure.EvaluateOffsets(frontal, sagittal, 25, 10, out float fm, out _);
        Assert.Equal(expected, outcome.ToString());
        // 180 and −180 are the same angle, so the sign is ignored for that row alone; elsewhere it
        // must match.
        Assert.Equal(mean, Math.Abs(mean) == 180 ? Math.Abs(fm) : fm, 3);
    }

    [Fact]
    public void Angle_offsets_of_no_samples_are_undefined()
    {
        // Empty lists have no mean, so they get an outcome of their own instead of passing or
        // failing a limit.
        Assert.Equal("NoSamples", XSensMeasure.EvaluateOffsets(new List<float>(), new List<float>(), 25, 10, out _, out _).ToString());
    }

    /// <summary>
    /// While sitting with a frontal sensor the code decides: S1 gives FRONTAL, S2 and S4 give
    /// HORIZONTAL, yet S2 gives FRONTAL when standing. The sensor position is STAND_FORWARD in
    /// every row, even the lying ones, so the plane follows the body posture.
    /// </summary>
    [Theory]
    [InlineData(BodyPos.STAND, SensOrientation.O_FRONTAL, SensorCode.S2, Planes.FRONTAL)]
    [InlineData(BodyPos.SIT, SensOrientation.O_FRONTAL, SensorCode.S1, Planes.FRONTAL)]
    [InlineData(BodyPos.SIT, SensOrientation.O_FRONTAL, SensorCode.S2, Planes.HORIZONTAL)]
    [InlineData(BodyPos.SIT, SensOrientation.O_FRONTAL, SensorCode.S4, Planes.HORIZONTAL)]
    [InlineData(BodyPos.SIT, SensOrientation.O_LATERAL, SensorCode.S3, Planes.SAGITTAL)]
    [InlineData(BodyPos.LYING_UP, SensOrientation.O_FRONTAL, SensorCode.S5, Planes.HORIZONTAL)]
    [InlineData(BodyPos.LYING_LEFT, SensOrientation.O_LATERAL, SensorCode.S1, Planes.HORIZONTAL)]
    [InlineData(BodyPos.LYING_RIGHT, SensOrientation.O_FRONTAL, SensorCode.S1, Planes.SAGITTAL)]
    public void Calibration_plane_by_posture_and_sensor(BodyPos body, SensOrientation ori, SensorCode code, Planes expected) =>
        Assert.Equal(expected, XSensMeasure.paramsToPlane(Calib(SensPosition.STAND_FORWARD, body: body, ori: ori), code));
}
