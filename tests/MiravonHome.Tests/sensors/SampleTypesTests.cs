/*
 * Pins down the small data types of the sensor code: value equality and printed form of the device
 * parameters, the packet's text, the decoding of the 40-byte orientation payload, and which
 * calibration records accept their values. The decoding tests write floats into a byte buffer at
 * fixed offsets and compare the resulting packet field by field. The tests share no state, and
 * apart from the log check they need neither a runtime nor a device.
 */
using System.Buffers.Binary;
using MiravonHome.Sensors;
using Platform.Scenes;

namespace MiravonHome.Tests.Sensors;

public class SampleTypesTests
{
    /// <summary>
    /// Returns a new object on every call, so the equality tests compare values and not references.
    /// </summary>
    private static DeviceParams P(bool stream = false) => SensorKit.XsensParams(stream: stream);

    [Fact]
    public void Equal_parameter_sets_hash_alike_and_stream_alone_makes_them_differ()
    {
        Assert.Equal(P(), P());
        Assert.Equal(P().GetHashCode(), P().GetHashCode());
        Assert.NotEqual(P(), P(stream: true));
        Assert.False(P().Equals("DeviceParams"));
        Assert.False(P().Equals(null));
    }

    [Fact]
    public void Parameters_print_with_names_and_code_last()
    {
        // The code is printed last although the constructor takes it third, after vendor and type.
        Assert.Equal("[DeviceParams: vendor=XSENS, type=EXEL_S3, freq=50, accFs=16, gyroFs=500, offTime=240, packetType=AO, upsideDown=True, stream=False, code=XSens]",
            P().ToString());
    }

    [Fact]
    public void Packet_prints_its_vectors_and_force_readings()
    {
        var p = new XSensPacket(7, new[] { 1.5f, 2, 3 }, new float[] { 0, 0, 0 }, new float[] { 4, 5, 6 }, new float[] { 9, 9, 9 },
            new[] { 1f, 0, 0.5f, 0 }, new[] { 10, 20 }, -1);
        // The expected text has a space before the last quaternion component and leaves the
        // angular velocity out, which is why angVel is checked separately below.
        Assert.Equal("Packet: cnt=7, acc=[1.5,2,3], gyro=[0,0,0], mag=[4,5,6], quat=[1,0,0.5, 0], fsr=10 20, batt=-1", p.ToString());
        Assert.Equal(new float[] { 9, 9, 9 }, p.angVel);
    }

    [Fact]
    public void Decoding_turns_the_orientation_into_the_application_frame()
    {
        // Ten little-endian floats: the quaternion at 0, the acceleration at 16 and the angular
        // velocity at 28. The packet counter travels in a buffer of its own.
        var raw = new byte[40];
        void F(int at, float v) => BinaryPrimitives.WriteSingleLittleEndian(raw.AsSpan(at), v);
        F(0, 1); // w = 1, x = y = z = 0
        F(16, 0.1f); F(20, 0.2f); F(24, 9.8f);
        F(28, 1); F(32, 2); F(36, 3);
        var counter = new byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(counter, -5);

        var p = new XSensSensor().decodeO(raw, counter)!;
        Assert.IsType<XSensPacket>(p);
        // The mapping negates two zero components and yields −0; adding 0f turns those into +0
        // before the comparison.
        Assert.Equal(new float[] { 0, 0, 1, 0 }, p.quat!.Select(v => v + 0f));
        Assert.Equal(-5, p.cnt);
        Assert.Equal(new[] { 0.1f, 0.2f, 9.8f }, p.acc);
        Assert.Equal(new float[] { 1, 2, 3 }, p.angVel);
        // The payload has no gyro, magnetic, force or battery data, so the packet holds zeros, an
        // empty array and −1 for them.
        Assert.Equal(new float[3], p.gyro);
        Assert.Equal(new float[3], p.mag);
        Assert.Empty(p.fsr!);
        Assert.Equal(-1, p.batt);
    }

    [Fact]
    public void Decoding_maps_w_x_y_z_to_y_minus_z_w_minus_x()
    {
        var raw = new byte[40];
        float[] q = { 0.1f, 0.2f, 0.3f, 0.4f };
        // Writes w, x, y, z = 0.1, 0.2, 0.3, 0.4. Four different values make a swapped or wrongly
        // signed component visible, which the identity above cannot do.
        for (int i = 0; i < 4; i++) BinaryPrimitives.WriteSingleLittleEndian(raw.AsSpan(4 * i), q[i]);
        var p = new XSensSensor().decodeO(raw, new byte[4])!;
        Assert.Equal(new[] { 0.3f, -0.4f, 0.1f, -0.2f }, p.quat);
    }

    [Fact]
    public void A_short_payload_is_refused_with_an_error()
    {
        using var log = new LogCatcher();
        // One byte less than the ten floats need. The result is null and not an exception, so a
        // caller has to test for it.
        Assert.Null(new XSensSensor().decodeO(new byte[39], new byte[4]));
        Assert.True(log.Has(LogType.Error, "39 bytes"));
    }

    [Fact]
    public void Calibration_records_keep_a_copy_of_complete_values_only()
    {
        var given = new Dictionary<CalibQuantity, object> { [CalibQuantity.QUAT] = new float[] { 1, 0, 0, 0 } };
        // The horizontal quaternion is missing, so the record keeps null instead of a partial set.
        Assert.Null(new S3QuatCalibration(given).values);

        given[CalibQuantity.HOR_QUAT] = new float[] { 1, 0, 0, 0 };
        var rec = new S3QuatCalibration(given);
        Assert.NotNull(rec.values);
        // Removing a key from the caller's dictionary must not reach the record, which holds its
        // own copy.
        given.Remove(CalibQuantity.QUAT);
        Assert.True(rec.values!.ContainsKey(CalibQuantity.QUAT));

        // The horizontal angle is missing; this record needs all three angles, even though the raw
        // calibration stores 0 for that one.
        Assert.Null(new S3Calibration(new() { [CalibQuantity.A_FRONTAL] = 1f, [CalibQuantity.A_SAGITTAL] = 2f }).values);
        Assert.Throws<NotImplementedException>(() => new BoardCalibration(new()));
    }

    [Fact]
    public void Calibration_events_carry_the_device_address()
    {
        CalibEvent[] events = { new CalibStart("A"), new CalibPass("A"), new SensorMoved("A"), new SensorWrongPos("A"), new GenericCalibError("A") };
        Assert.All(events, e => Assert.Equal("A", e.addr));
    }
}
