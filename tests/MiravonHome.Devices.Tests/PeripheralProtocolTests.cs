/*
 * Checks the bytes that the simulated motion sensor, heart-rate strap and oximeter exchange with
 * the application. A test connects a peripheral, writes commands as hex text or subscribes through
 * `rig.Instance`, advances the headless runtime and reads the notifications from `rig.Recorder`.
 * Notifications reach the recorder when the runtime steps, so a step has to come between causing
 * one and checking it. Values fetched with `read` are taken from `getPacketList` instead, without
 * a step.
 */
using System.Buffers.Binary;
using Platform.Ble;

namespace MiravonHome.Devices.Tests;

public class PeripheralProtocolTests
{
    /// <summary>
    /// The orientation is four little-endian floats at offsets 4, 8, 12 and 16; the four bytes
    /// before them hold the timestamp.
    /// </summary>
    private static Quat Decode(byte[] p) => new(
        BinaryPrimitives.ReadSingleLittleEndian(p.AsSpan(4)), BinaryPrimitives.ReadSingleLittleEndian(p.AsSpan(8)),
        BinaryPrimitives.ReadSingleLittleEndian(p.AsSpan(12)), BinaryPrimitives.ReadSingleLittleEndian(p.AsSpan(16)));

    [Fact]
    public void Xsens_streams_44_byte_payloads_at_60_hz_after_start_and_stops_on_stop()
    {
        var settings = new BleHostSettings();
        using var rig = new BleTestRig(settings);
        // The angle grows by 30 degrees a second, so a payload's own timestamp tells which angle
        // it must carry.
        rig.Dot.Motion = new JointAngleMotion(t => 30 * t, MotionPlane.Sagittal);
        rig.Connect(rig.Dot);
        string a = rig.Dot.Address;
        // Measuring starts here without a subscription. Data flows once both are in place, and the
        // device state then reads 4.
        rig.Instance.Call("write", "01011A", GattUuids.DotMeasurementControl, GattUuids.DotMeasurementService, a);
        rig.Rt.Steps(30);
        Assert.Empty(rig.Recorder.Data(GattUuids.DotMeasurementData)); // no subscription yet
        rig.Instance.Call("setCharacteristicNotification", GattUuids.DotMeasurementData, GattUuids.DotMeasurementService, a, true);
        Assert.Equal(4, rig.Instance.Call<int>("getDeviceState", a));
        rig.Rt.Steps(60, 1 / 60f);
        var payloads = rig.Recorder.Data(GattUuids.DotMeasurementData).ToList();
        // Sixty steps of 1/60 s make one second, so about 60 payloads; two either way allow for
        // where the first tick falls.
        Assert.InRange(payloads.Count, 58, 62);
        Assert.All(payloads, p => Assert.Equal(44, p.Length));
        var ts = payloads.Select(p => BinaryPrimitives.ReadInt32LittleEndian(p)).ToList();
        // Timestamps are in microseconds: 1/60 s is about 16667, and each neighbouring pair must
        // be that far apart within a small tolerance.
        Assert.All(ts.Zip(ts.Skip(1)), d => Assert.InRange(d.Second - d.First, 16000, 17400));
        // The application frame of the last payload is the scripted joint angle applied to the standing pose.
        double t = ts[^1] / 1e6;
        var app = JointAngleMotion.ToApplicationFrame(Decode(payloads[^1]));
        var expected = JointAngleMotion.ApplicationOrientationFor(30 * t, MotionPlane.Sagittal);
        // A quaternion and its negative describe the same rotation, so the dot product may be 1 or
        // -1. The inner `Abs` accepts both before the distance from 1 is measured.
        Assert.True(Math.Abs(Math.Abs(app.W * expected.W + app.X * expected.X + app.Y * expected.Y + app.Z * expected.Z) - 1) < 1e-5);
        // The stop command differs from the start command in its second byte, 00 instead of 01.
        rig.Instance.Call("write", "01001A", GattUuids.DotMeasurementControl, GattUuids.DotMeasurementService, a);
        rig.Rt.Step(); // what was sent before the stop still arrives
        int n = rig.Recorder.Data(GattUuids.DotMeasurementData).Count();
        rig.Rt.Steps(30);
        Assert.Equal(n, rig.Recorder.Data(GattUuids.DotMeasurementData).Count());
        Assert.Equal(1, rig.Instance.Call<int>("getDeviceState", a));
    }

    [Fact]
    public void Xsens_answers_firmware_and_battery_and_powers_off()
    {
        using var rig = new BleTestRig();
        rig.Connect(rig.Dot);
        string a = rig.Dot.Address;
        rig.Instance.Call("read", GattUuids.DotDeviceInfo, GattUuids.DotConfigService, a);
        var info = rig.Instance.Call<byte[]>("getPacketList", GattUuids.DotDeviceInfo, a);
        // Bytes 6 to 8 hold the firmware version, here 2.6.3.
        Assert.Equal(new byte[] { 2, 6, 3 }, info.Skip(6).Take(3));
        rig.Instance.Call("setCharacteristicNotification", GattUuids.DotBattery, GattUuids.DotBatteryService, a, true);
        rig.Instance.Call("read", GattUuids.DotBattery, GattUuids.DotBatteryService, a);
        // The first byte is the charge in percent and the second tells whether it is charging. The
        // later `SetBattery(40, true)` arrives as 40, 1 through the subscription, without a read.
        Assert.Equal(new byte[] { 85, 0 }, rig.Instance.Call<byte[]>("getPacketList", GattUuids.DotBattery, a));
        rig.Dot.SetBattery(40, true);
        rig.Rt.Step();
        Assert.Equal(new byte[] { 40, 1 }, rig.Recorder.Data(GattUuids.DotBattery).Last());
        // Six digits and 58 zeros make 64 hex digits, a 32-byte command.
        var off = "020001" + new string('0', 58);
        rig.Instance.Call("write", off, GattUuids.DotDeviceControl, GattUuids.DotConfigService, a);
        rig.Rt.Step();
        Assert.Equal(a, rig.Recorder.Texts("OnDisconnect").Single());
        Assert.True(rig.Dot.PoweredOff);
        Assert.False(rig.Dot.Advertising);
    }

    [Fact]
    public void Stalled_xsens_stays_connected_but_sends_nothing()
    {
        using var rig = new BleTestRig();
        rig.Connect(rig.Dot);
        string a = rig.Dot.Address;
        rig.Instance.Call("write", "01011A", GattUuids.DotMeasurementControl, GattUuids.DotMeasurementService, a);
        rig.Instance.Call("setCharacteristicNotification", GattUuids.DotMeasurementData, GattUuids.DotMeasurementService, a, true);
        rig.Rt.Steps(10);
        rig.Dot.Stalled = true;
        // One step lets messages already under way arrive, so the count taken next is a fair
        // baseline.
        rig.Rt.Step();
        int n = rig.Recorder.Data(GattUuids.DotMeasurementData).Count();
        rig.Rt.Steps(60);
        Assert.Equal(n, rig.Recorder.Data(GattUuids.DotMeasurementData).Count());
        Assert.True(rig.Dot.Connected);
    }

    [Fact]
    public void Polar_notifies_the_heart_rate_once_a_second_and_reads_battery()
    {
        using var rig = new BleTestRig();
        rig.Polar.HeartRate = _ => 75;
        rig.Connect(rig.Polar);
        string a = rig.Polar.Address;
        rig.Instance.Call("setCharacteristicNotification", GattUuids.HeartRateMeasurement, GattUuids.HeartRateService, a, true);
        Assert.Equal(4, rig.Instance.Call<int>("getDeviceState", a));
        // The 185 steps last about 3.08 s, so a one-second interval gives exactly three
        // notifications, with five steps to spare.
        rig.Rt.Steps(60 * 3 + 5, 1 / 60f);
        var hr = rig.Recorder.Data(GattUuids.HeartRateMeasurement).ToList();
        Assert.Equal(3, hr.Count);
        // Bit 0 of the flags byte 0x16 is clear, which in the standard heart-rate format means a
        // one-byte rate, found at index 1.
        Assert.All(hr, p => { Assert.Equal(0x16, p[0]); Assert.Equal(75, p[1]); });
        rig.Instance.Call("read", GattUuids.BatteryLevel, GattUuids.BatteryService, a);
        Assert.Equal(new byte[] { 90 }, rig.Instance.Call<byte[]>("getPacketList", GattUuids.BatteryLevel, a));
    }

    [Theory]
    [InlineData("AA17E8000000001B", 0x17)]
    [InlineData("AA14EB00000000C6", 0x14)]
    public void O2ring_request_frames_carry_their_crc(string frame, byte command)
    {
        var b = Convert.FromHexString(frame);
        Assert.Equal(command, b[1]);
        // The last of the eight bytes is the checksum of the seven before it. Byte 2 is the
        // complement of the command: 0x17 goes with 0xE8.
        Assert.Equal(b[7], O2RingPeripheral.Crc8(b.AsSpan(0, 7)));
    }

    [Fact]
    public void O2ring_answers_a_real_time_request_split_into_notifications_and_ignores_broken_frames()
    {
        using var rig = new BleTestRig();
        rig.Ring.Saturation = _ => 96;
        // A pulse of 300 doesn't fit in one byte, so both bytes of the field are tested: 0x2C at
        // index 8 and 0x01 at index 9, giving 44 + 256.
        rig.Ring.Pulse = _ => 300;
        rig.Ring.Battery = 77;
        rig.Ring.Charging = true;
        rig.Connect(rig.Ring);
        string a = rig.Ring.Address;
        rig.Instance.Call("setCharacteristicNotification", GattUuids.O2RingAnswer, GattUuids.O2RingService, a, true);
        rig.Instance.Call("write", "AA17E8000000001C", GattUuids.O2RingRequest, GattUuids.O2RingService, a); // bad CRC
        rig.Instance.Call("write", "AA17E8000000001B", GattUuids.O2RingRequest, GattUuids.O2RingService, a);
        rig.Rt.Steps(2);
        var parts = rig.Recorder.Data(GattUuids.O2RingAnswer).ToList();
        // The 21-byte answer is cut after 20 bytes. Just two parts in total also proves that the
        // request with the wrong checksum got no answer.
        Assert.Equal(new[] { 20, 1 }, parts.Select(p => p.Length));
        var f = parts[0];
        Assert.Equal(new byte[] { 0x55, 0x00, 0xFF }, f.Take(3));
        Assert.Equal(96, f[7]);
        Assert.Equal(300, f[8] | f[9] << 8);
        Assert.Equal(77, f[14]);
        Assert.Equal(1, f[15]);
        Assert.Equal(1, f[18]);
        // `Saturation` still returns 96, yet the reading must become 0 once the ring isn't worn.
        rig.Ring.Worn = _ => false;
        rig.Instance.Call("write", "AA17E8000000001B", GattUuids.O2RingRequest, GattUuids.O2RingService, a);
        rig.Rt.Steps(2);
        // Each answer adds two parts, so the second from the end is the 20-byte head of the newest
        // one.
        var last = rig.Recorder.Data(GattUuids.O2RingAnswer).ToList()[^2];
        Assert.Equal(0, last[18]);
        Assert.Equal(0, last[7]);
    }
}
