using MiravonHome.Sensors;
using Platform.Scenes;
using static MiravonHome.Tests.Sensors.SensorKit;

namespace MiravonHome.Tests.Sensors;

public class CalibrationTests
{
    private static float Angle(XSensMeasure m, Planes p, SensPosition pos, bool addCalib = true) =>
        m.getAngle(p, Planes.FRONTAL, addCalib, pos);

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
        AssertQuat(still, (float[])rec.values![CalibQuantity.QUAT], 1e-6);
        AssertQuat(new float[] { 1, 0, 0, 0 }, (float[])rec.values[CalibQuantity.HOR_QUAT], 1e-6);
        Assert.Equal(SensPosition.LAY_UP, m.mIdealPosition);

        foreach (var p in new[] { Planes.FRONTAL, Planes.SAGITTAL, Planes.HORIZONTAL })
            Assert.Equal(0, Angle(m, p, SensPosition.LAY_UP), 3);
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
        m.update(Packet(1000, Rot('x', 30)));
        Assert.Equal(0, Angle(m, Planes.FRONTAL, SensPosition.LAY_UP), 2);
    }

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

    [Fact]
    public void A_stream_that_stops_after_ten_samples_stores_the_mean_of_those_ten()
    {
        var m = Measure();
        var runner = new CalibrationRunner();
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
        using var log = new LogCatcher();
        var m = Measure();
        var events = new CalibrationRunner().Run(m, Calib(SensPosition.LAY_UP), _ => Rot('x', 0), 0);
        Assert.Equal(2, events.Count);
        Assert.IsType<CalibStart>(events[0]);
        Assert.IsType<GenericCalibError>(events[1]);
        Assert.Null(m.mCurrCalibID);
        Assert.Empty(m.mCalibs);
        Assert.True(log.Has(LogType.Warning, "no orientation sample received"));
    }

    [Fact]
    public void A_calibration_time_shorter_than_a_sample_period_stores_nothing_and_reports_the_generic_error()
    {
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
        m.update(Packet(1001, Rot('z', -60)));
        Assert.Equal(-30, Angle(m, Planes.HORIZONTAL, SensPosition.LAY_UP), 1);
    }

    [Fact]
    public void Calibrations_under_two_keys_are_both_kept_and_the_second_is_in_force()
    {
        var m = Measure();
        AssertPassed(new CalibrationRunner().Run(m, Calib(SensPosition.LAY_UP, key: "stand"), _ => Rot('x', 10), 5, startCounter: 1));
        AssertPassed(new CalibrationRunner().Run(m, Calib(SensPosition.LAY_UP, key: "supine"), _ => Rot('x', 40), 5, startCounter: 500));
        Assert.Equal(new[] { "stand", "supine" }, m.mCalibs.Keys.OrderBy(k => k));
        Assert.Equal("supine", m.mCurrCalibID);
        Assert.Equal(0, Angle(m, Planes.FRONTAL, SensPosition.LAY_UP), 2);

        m.removeCalibration("sit");
        Assert.Null(m.mCurrCalibID);
        Assert.Equal(2, m.mCalibs.Count);
        Assert.Equal(-40, Angle(m, Planes.FRONTAL, SensPosition.LAY_UP), 2);

        m.removeCalibration("stand");
        Assert.False(m.mCalibs.ContainsKey("stand"));
    }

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
        if (!oneSampleOff) Assert.Equal(frontal, fm, 4);
    }

    [Fact]
    public void Angle_offsets_of_no_samples_are_undefined()
    {
        Assert.Equal("NoSamples", XSensMeasure.EvaluateOffsets(new List<float>(), new List<float>(), 25, 10, out _, out _).ToString());
    }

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
