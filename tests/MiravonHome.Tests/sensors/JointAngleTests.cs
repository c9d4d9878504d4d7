/*
 * Checks how an Xsens measure turns the quaternions of incoming packets into joint angles, and
 * what it does with the rest of each packet. Most tests build a fresh measure with With, which
 * feeds it a single packet through update, and then read one plane through Angle. The expected
 * values rest on a turn composed with the ideal quaternion of the wearing position. Later tests
 * cover unusable orientations, reads during concurrent updates, the bounded stream queue and the
 * factory. Two small subclasses at the end expose how the base class behaves by itself.
 */
using MiravonHome.Sensors;
using Platform.Scenes;
using static MiravonHome.Tests.Sensors.SensorKit;

namespace MiravonHome.Tests.Sensors;

public class JointAngleTests
{
    /// <summary>
    /// The reference plane stays FRONTAL and only the angle plane varies. This goes through the
    /// short form of getAngle, so a calibration would be applied if the measure had one.
    /// </summary>
    private static float Angle(XSensMeasure m, Planes p, SensPosition pos) => m.getAngle(p, Planes.FRONTAL, pos);

    /// <summary>
    /// A new measure for each call keeps the cases independent: the last orientation and ideal
    /// position are state of the measure. The array holds w, x, y, z in that order.
    /// </summary>
    private static XSensMeasure With(float[] q)
    {
        var m = Measure();
        m.update(Packet(1, q));
        return m;
    }

    // The sensor's orientation relative to the ideal position (quatIG = turn ⊗ ideal), and the expected
    // frontal, sagittal and horizontal angles, worked out by hand: a turn of θ about x, y or z reads −θ in the
    // frontal, sagittal or horizontal plane (the gimbal step negates), times the Euler rule's sign.
    public static TheoryData<SensPosition, char, float, float, float, float> Turns => new()
    {
        { SensPosition.LAY_UP, 'x', 30, -30, 0, 0 },
        { SensPosition.LAY_UP, 'y', 30, 0, -30, 0 },
        { SensPosition.LAY_UP, 'z', 30, 0, 0, -30 },
        { SensPosition.LAY_UP, 'x', -45, 45, 0, 0 },
        { SensPosition.LAY_UP, 'z', -100, 0, 0, 100 },
        // the horizontal rule of STAND_FORWARD has sign +1: the same turn about z reads the other way
        { SensPosition.STAND_FORWARD, 'z', 30, 0, 0, 30 },
        { SensPosition.STAND_FORWARD, 'x', 30, -30, 0, 0 },
        { SensPosition.STAND_FORWARD, 'y', 30, 0, -30, 0 },
        // STAND_RIGHT shares the ideal quaternion of STAND_FORWARD and flips the sagittal sign
        { SensPosition.STAND_RIGHT, 'y', 30, 0, 30, 0 },
        { SensPosition.STAND_LEFT, 'y', 30, 0, -30, 0 },
        { SensPosition.FOOT_SUPINE, 'x', 20, -20, 0, 0 },
        { SensPosition.LAY_DOWN, 'x', 30, -30, 0, 0 },
        { SensPosition.LAY_DOWN, 'z', 30, 0, 0, -30 },
        // LAY_LEFT reads frontal from element 1, sagittal from element 2, horizontal from element 0
        { SensPosition.LAY_LEFT, 'y', 30, -30, 0, 0 },
        { SensPosition.LAY_LEFT, 'z', 30, 0, 30, 0 },
        { SensPosition.LAY_LEFT, 'x', 30, 0, 0, -30 },
        { SensPosition.LAY_RIGHT, 'y', 30, 30, 0, 0 },
        { SensPosition.LAY_RIGHT, 'z', 30, 0, -30, 0 },
        { SensPosition.LAY_RIGHT, 'x', 30, 0, 0, -30 },
    };

    /// <summary>
    /// The row (LAY_RIGHT, 'z', 30) feeds a 30° turn about z times the LAY_RIGHT ideal and must
    /// read 0 frontal, −30 sagittal and 0 horizontal. Checking the two planes that stay at 0
    /// catches a turn leaking into the wrong plane.
    /// </summary>
    [Theory, MemberData(nameof(Turns))]
    public void Joint_angle_per_plane_for_a_known_turn_from_the_ideal_position(SensPosition pos, char axis, float degrees,
        float frontal, float sagittal, float horizontal)
    {
        // The ideal quaternions use 0.707 unnormalised, which costs up to about 0.02° against the exact value.
        var ideal = Measure().idealQuaternions[pos];
        // The turn stands on the left of the product. Quaternion products do not commute, so
        // swapping the factors would describe another orientation for the positions whose ideal is
        // not the identity.
        var m = With(Mul(Rot(axis, degrees), ideal));
        AssertAngle(frontal, Angle(m, Planes.FRONTAL, pos));
        AssertAngle(sagittal, Angle(m, Planes.SAGITTAL, pos));
        AssertAngle(horizontal, Angle(m, Planes.HORIZONTAL, pos));
    }

    /// <summary>
    /// The 0.05° limit leaves room for the error of the rounded ideal quaternions. The difference
    /// is not wrapped, so expected values must stay away from ±180. A NaN angle fails as well,
    /// because a comparison with NaN is false.
    /// </summary>
    private static void AssertAngle(float expected, float actual) =>
        Assert.True(Math.Abs(expected - actual) < 0.05, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(SensPosition.LAY_UP)]
    [InlineData(SensPosition.STAND_FORWARD)]
    [InlineData(SensPosition.LAY_LEFT)]
    [InlineData(SensPosition.LAY_DOWN)]
    public void A_sensor_worn_exactly_in_its_ideal_position_reads_zero(SensPosition pos)
    {
        // Here the sample is the ideal quaternion itself, so its rounding cancels: a quaternion
        // times its own conjugate has no vector part, whatever its length. That is why three
        // decimals can be asked for.
        var m = With(Measure().idealQuaternions[pos]);
        foreach (var p in new[] { Planes.FRONTAL, Planes.SAGITTAL, Planes.HORIZONTAL })
            Assert.Equal(0, Angle(m, p, pos), 3);
    }

    /// <summary>
    /// A turn of θ reads −θ, brought back into range by a full circle where needed: 190 gives −190
    /// + 360 = 170, and 350 gives −350 + 360 = 10. The pair 179 and 181 sits on either side of the
    /// jump.
    /// </summary>
    [Theory]
    [InlineData(170, -170)]
    [InlineData(179, -179)]
    [InlineData(181, 179)]
    [InlineData(190, 170)]
    [InlineData(-170, 170)]
    [InlineData(350, 10)]
    public void Angles_wrap_at_plus_minus_180(float turn, float expected)
    {
        var m = With(Rot('x', turn));
        float a = Angle(m, Planes.FRONTAL, SensPosition.LAY_UP);
        Assert.InRange(a, -180, 180);
        Assert.Equal(expected, a, 2);
    }

    [Fact]
    public void A_half_turn_reads_180_in_magnitude_and_stays_in_range()
    {
        var m = With(Rot('x', 180));
        float a = Angle(m, Planes.FRONTAL, SensPosition.LAY_UP);
        // Only the magnitude is compared, since −180 and 180 are the same direction and rounding
        // may decide which of them comes out.
        Assert.Equal(180, Math.Abs(a), 2);
    }

    /// <summary>
    /// Reading an angle also stores the position passed in as mIdealPosition, even when there is no
    /// sample yet. The two checks around the read show it change from STAND_FORWARD to LAY_LEFT.
    /// </summary>
    [Fact]
    public void Before_the_first_packet_every_angle_is_zero_and_the_ideal_position_is_taken()
    {
        var m = Measure();
        Assert.Equal(SensPosition.STAND_FORWARD, m.mIdealPosition);
        Assert.Equal(0, m.getAngle(Planes.SAGITTAL, Planes.FRONTAL, SensPosition.LAY_LEFT));
        Assert.Equal(SensPosition.LAY_LEFT, m.mIdealPosition);
        Assert.Null(m.lastPacket);
        // The acceleration is a zeroed array of three before the first packet, not null, unlike
        // lastPacket.
        Assert.Equal(new float[3], m.mAcc);
        Assert.Equal(0, m.getPacketCounter());
    }

    [Fact]
    public void Without_a_calibration_the_calibrated_and_plain_angles_agree()
    {
        var m = With(Mul(Rot('y', 25), Rot('x', 10), StandIdeal));
        // The false argument asks for the angle without calibration, while the short form asks for
        // it with calibration. With none stored, both must give exactly the same number, so no
        // tolerance is used.
        Assert.Equal(m.getAngle(Planes.SAGITTAL, Planes.FRONTAL, false, SensPosition.STAND_FORWARD),
            m.getAngle(Planes.SAGITTAL, Planes.FRONTAL, SensPosition.STAND_FORWARD));
    }

    [Fact]
    public void The_base_measure_reads_zero_and_its_short_form_applies_the_calibration()
    {
        var probe = new ProbeMeasure();
        // ZeroMeasure does not override getAngle, so the 0 comes from the base class even with the
        // calibration flag set.
        Assert.Equal(0, new ZeroMeasure().getAngle(Planes.FRONTAL, Planes.FRONTAL, true, SensPosition.LAY_UP));
        // The short form forwards to the overload with the flag, which the probe overrides, and
        // the probe records that it received true.
        probe.getAngle(Planes.SAGITTAL, Planes.HORIZONTAL, SensPosition.LAY_DOWN);
        Assert.True(probe.lastAddCalib);
    }

    [Fact]
    public void Getters_report_the_latest_packet_in_new_maps()
    {
        var m = Measure();
        m.update(Packet(42, Rot('x', 5), acc: new[] { 1f, 2f, 3f }, angVel: new[] { 0.1f, 0.2f, 0.3f }));
        var acc = m.getAccelerometer();
        Assert.Equal(new Dictionary<string, float> { ["x"] = 1, ["y"] = 2, ["z"] = 3 }, acc);
        // Writing into the returned map and reading again shows that a caller cannot change the
        // measure's own values through it.
        acc["x"] = 99;
        Assert.Equal(1, m.getAccelerometer()["x"]);
        Assert.Equal(0.2f, m.getAngularVelocity()["y"]);
        Assert.Equal(42, m.getPacketCounter());
        Assert.Equal(42, m.lastPacket!.cnt);
    }

    [Fact]
    public void A_vertical_first_axis_gives_a_defined_heading_and_a_warning()
    {
        // The catcher is created before the angles are read so that it can see a warning logged
        // during those reads.
        using var log = new LogCatcher();
        // LAY_UP turned −90° about y: the sensor's x axis points straight up. (The frontal angle is in gimbal lock
        // there and may read 0 or ±180; it must only be a number.)
        var m = With(Rot('y', -90));
        float f = Angle(m, Planes.FRONTAL, SensPosition.LAY_UP);
        float s = Angle(m, Planes.SAGITTAL, SensPosition.LAY_UP);
        float h = Angle(m, Planes.HORIZONTAL, SensPosition.LAY_UP);
        Assert.True(float.IsFinite(f));
        // The −90° turn about y reads +90 because of the usual negation. The heading has no
        // natural value when the x axis is vertical, so it is pinned to 0 below.
        Assert.Equal(90, s, 3);
        Assert.Equal(0, h, 3);
        Assert.True(log.Has(LogType.Warning, "first axis is vertical"));

        // Just off the vertical the angles are close to the same values.
        var near = With(Rot('y', -89.9));
        Assert.Equal(89.9, Angle(near, Planes.SAGITTAL, SensPosition.LAY_UP), 1);
        Assert.Equal(0, Angle(near, Planes.HORIZONTAL, SensPosition.LAY_UP), 1);
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(float.NaN, 0f, 0f, 1f)]
    [InlineData(float.PositiveInfinity, 0f, 0f, 0f)]
    public void A_packet_with_an_unusable_orientation_keeps_the_previous_one_and_warns(float w, float x, float y, float z)
    {
        using var log = new LogCatcher();
        var m = Measure();
        m.update(Packet(1, new[] { w, x, y, z }));
        // An unusable first packet has no earlier orientation to fall back on, so the angle
        // remains 0.
        Assert.Equal(0, Angle(m, Planes.FRONTAL, SensPosition.LAY_UP));

        m.update(Packet(2, Rot('x', 30)));
        m.update(Packet(3, new[] { w, x, y, z }));
        // Packet 2 gave −30 and packet 3 must not disturb it. The counter still moves to 3, so
        // only the orientation of an unusable packet is ignored, not the packet as a whole.
        Assert.Equal(-30, Angle(m, Planes.FRONTAL, SensPosition.LAY_UP), 2);
        Assert.Equal(3, m.getPacketCounter());
        Assert.True(log.Has(LogType.Warning, "no usable orientation"));
    }

    [Fact]
    public void An_angle_always_comes_from_a_single_sample_while_packets_arrive_on_another_thread()
    {
        var m = Measure();
        var a = Mul(Rot('x', 40), Rot('y', 20));
        var b = Mul(Rot('x', -60), Rot('z', 70));
        // The two legitimate angles are recorded before the writer starts. From then on, a read
        // that mixed components of both quaternions would show up as a value near neither of them.
        m.update(Packet(0, a));
        float fa = Angle(m, Planes.FRONTAL, SensPosition.LAY_UP);
        m.update(Packet(0, b));
        float fb = Angle(m, Planes.FRONTAL, SensPosition.LAY_UP);

        using var stop = new ManualResetEventSlim();
        var writer = new Thread(() =>
        {
            int i = 0;
            while (!stop.IsSet) m.update(Packet(++i, (i & 1) == 0 ? a : b));
        });
        writer.Start();
        try
        {
            for (int i = 0; i < 20000; i++)
            {
                float v = Angle(m, Planes.FRONTAL, SensPosition.LAY_UP);
                Assert.True(Math.Abs(v - fa) < 1e-3 || Math.Abs(v - fb) < 1e-3, $"angle {v} is neither {fa} nor {fb}");
            }
        }
        finally
        {
            // Stopping in finally matters when an assertion fails: the writer loops until the
            // event is set, and as a foreground thread it would keep the test process alive.
            stop.Set();
            writer.Join(5000);
        }
    }

    [Fact]
    public void Stream_queue_keeps_arrival_order_only_when_streaming()
    {
        // Without streaming, update still accepts the packet but queues nothing, so the size stays
        // 0 and a read gives null.
        var off = Measure(stream: false);
        off.update(Packet(1, Rot('x', 1)));
        Assert.Null(off.readStream());
        Assert.Equal(0, off.streamSize);

        var on = Measure(stream: true);
        for (int i = 1; i <= 3; i++) on.update(Packet(i, Rot('x', i)));
        Assert.Equal(3, on.streamSize);
        Assert.Equal(1, on.readStream()!.cnt);
        Assert.Equal(2, on.readStream()!.cnt);
        // Packet 3 is still queued at this point, so the null that follows shows that the reset
        // discarded it.
        on.resetStream();
        Assert.Null(on.readStream());
    }

    [Fact]
    public void An_unread_stream_is_bounded_and_drops_the_oldest_packets()
    {
        using var log = new LogCatcher();
        var m = Measure(stream: true);
        // Ten packets more than the limit arrive, so packets 1 to 10 are dropped and the next one
        // read is number 11. The warning must appear once, not once for each dropped packet.
        for (int i = 1; i <= AbsMeasure.MaxStreamSize + 10; i++) m.update(Packet(i, Rot('x', 1)));
        Assert.Equal(AbsMeasure.MaxStreamSize, m.streamSize);
        Assert.Equal(11, m.readStream()!.cnt);
        Assert.Equal(1, log.Count("sample stream is not being read"));
    }

    /// <summary>
    /// The factory takes either a driver name or a type, and returns null for a driver it does not
    /// build for. Frequency and streaming come from the parameters.
    /// </summary>
    [Fact]
    public void The_measure_factory_builds_only_for_the_Xsens_driver()
    {
        var p = XsensParams(freq: 60, stream: true);
        var m = AbsMeasure.mFactory("XSensDevice", p);
        Assert.IsType<XSensMeasure>(m);
        Assert.Equal(60, m!.frequency);
        Assert.True(m.stream);
        Assert.Equal(PacketType.AO, m.packetType);
        Assert.Null(AbsMeasure.mFactory("PolarDevice", p));
        Assert.Null(AbsMeasure.mFactory(typeof(string), p));
    }

    /// <summary>
    /// In these cases fixGimbal negates its first argument at 10, but at 82 it gives the negated
    /// even blend of the other two: −(10 + 5) = −15 for 10 and 20. With 0 as second argument,
    /// fixRange moves a value by a full circle into 0 to 360.
    /// </summary>
    [Fact]
    public void Range_helpers()
    {
        var m = Measure();
        Assert.Equal(-10, m.fixGimbal(10, 10, 10));
        Assert.Equal(-82, m.fixGimbal(82, 82, 82));
        Assert.Equal(-(0.5f * 20 + 0.5f * 10), m.fixGimbal(82, 10, 20), 4);
        Assert.Equal(10, m.fixRange(370, 0));
        Assert.Equal(350, m.fixRange(-10, 0));
        Assert.Equal(100, m.fixRange(100, 0));
    }

    /// <summary>
    /// Supplies only the members a subclass has to define, so that the inherited getAngle can be
    /// observed.
    /// </summary>
    private sealed class ZeroMeasure : AbsMeasure
    {
        public ZeroMeasure() : base(50, PacketType.AO) { }
        public override void updateSpecific(Packet packet) { }
        public override void calibrate(string identifier, SensorCode sCode, CalibParams calibParams, QXDeviceMgr.CalibDevCB calCb) { }
        public override void removeCalibration(string keyID) { }
        public override void reset() { }
    }

    /// <summary>
    /// Records the calibration flag passed to the full getAngle overload, which shows what the
    /// short form forwards.
    /// </summary>
    private sealed class ProbeMeasure : AbsMeasure
    {
        public bool lastAddCalib;
        public ProbeMeasure() : base(50, PacketType.AO) { }
        public override float getAngle(Planes anglePlane, Planes refPlane, bool addCalib, SensPosition ideal)
        {
            lastAddCalib = addCalib;
            return 0;
        }
        public override void updateSpecific(Packet packet) { }
        public override void calibrate(string identifier, SensorCode sCode, CalibParams calibParams, QXDeviceMgr.CalibDevCB calCb) { }
        public override void removeCalibration(string keyID) { }
        public override void reset() { }
    }
}
