/*
 * Sends the drivers and the device manager text that is too short, not hexadecimal, incomplete or
 * wrongly headed, and checks that it is dropped without spoiling earlier readings. A test first
 * brings a device to a known state, then injects the bad text, steps the runtime and looks at the
 * log, the readings and the packet queues. The sensor stream and broken-message tests also wait
 * for a later good reading, since one bad message must not stop the rest. The last two tests swap
 * a ThrowingDevice into the list to make the driver itself fail.
 */
using Platform.Ble;
using Platform.Scenes;
using MiravonHome.Sensors;

namespace MiravonHome.Tests.Sensors.Ble;

public class MalformedPacketTests
{
    /// <summary>
    /// Each row pairs a payload with a part of the warning it must cause. "ABC" has an odd number
    /// of digits and "ZZ" an even number of wrong ones. The last row is a full measurement with
    /// timestamp 1 whose quaternion holds NaN, so it is refused for its value and not for its
    /// length.
    /// </summary>
    public static TheoryData<string, string> BrokenXsensData => new()
    {
        { "0102030405", "Measurement packet of 5 bytes dropped, 44 expected" },
        { "", "Measurement packet of 0 bytes dropped, 44 expected" },
        { "ABC", "the data is not hexadecimal" },
        { "ZZ", "the data is not hexadecimal" },
        { Convert.ToHexString(XsensDotPeripheral.BuildPayload(1, new Quat(double.NaN, 0, 0, 0), (0, 0, 0), (0, 0, 0))), "not a number dropped" },
    };

    [Theory]
    [MemberData(nameof(BrokenXsensData))]
    public void Broken_xsens_data_is_logged_and_dropped_and_the_stream_goes_on(string data, string line)
    {
        using var f = new BleFixture();
        f.StartListener();
        var dot = f.Connect<XSensDevice>(f.Dot);
        dot.StartStream();
        // A timestamp other than 0 proves that samples are arriving before the bad one is
        // injected.
        Assert.True(f.Rt.StepUntil(() => dot.Timestamp != 0, 2));
        f.Dot.InjectText(XSensDevice.MEASUREMENT_DATA, data);
        f.Rt.Step();
        Assert.Contains(f.Lines(LogType.Warning), l => l.Contains(line));
        int ts = dot.Timestamp;
        // A changed timestamp shows that good samples are still decoded after the bad one.
        Assert.True(f.Rt.StepUntil(() => dot.Timestamp != ts, 1));
        Assert.All(dot.CharacteristicPacketMap.Values, q => Assert.Empty(q));
        Assert.Empty(f.Lines(LogType.Exception));
        Assert.Empty(f.Lines(LogType.Error));
        var buffered = dot.PropertiesBuffer["Timestamp"].Select(a => a[0]).ToList();
        // Timestamp 1 belongs to the NaN row. Finding it here would mean that a refused sample had
        // been partly stored.
        Assert.DoesNotContain(1f, buffered);
    }

    /// <summary>
    /// In order: no fields at all, a data message without its payload, a connection without a name,
    /// and a complete data message for an address that has no driver.
    /// </summary>
    [Theory]
    [InlineData("OnDataReceived", "no commas at all")]
    [InlineData("OnDataReceived", "AA:BB,only-two")]
    [InlineData("OnConnectionSuccess", "address-only")]
    [InlineData("OnDataReceived", "00:00:00:00:00:00,00002a37-0000-1000-8000-00805f9b34fb,164B")]
    public void Broken_messages_are_logged_and_the_next_ones_are_handled(string method, string text)
    {
        using var f = new BleFixture();
        f.StartListener();
        var polar = f.Connect<PolarDevice>(f.Polar);
        Assert.Equal(0, polar.HeartRate);
        f.Radio.InjectMessage(method, text);
        f.Rt.Step();
        // && binds tighter than ||, so a line passes if it holds the first field together with
        // "dropped", or "ignored: " followed by the whole text.
        Assert.Contains(f.Lines(), l => l.Contains(text.Split(',')[0]) && l.Contains("dropped") || l.Contains("ignored: " + text));
        Assert.Empty(f.Lines(LogType.Exception));
        Assert.True(f.Rt.StepUntil(() => polar.HeartRate > 0, 3));
        Assert.Single(f.Devices.ConnectedDevices);
    }

    /// <summary>
    /// One byte and 12 bytes, against the 20 of a complete answer. The second row has the right
    /// header 55, so the length alone must rule it out.
    /// </summary>
    [Theory]
    [InlineData("01")]
    [InlineData("5500FF00000D006148000000")]
    public void Short_o2ring_packets_are_not_decoded_and_are_consumed(string hex)
    {
        using var f = new BleFixture();
        var ring = RingAfterPacket(f, hex);
        Assert.Equal(97, ring.OxygenLevel);
        Assert.Equal(72, ring.HeartRate);
        Assert.All(ring.CharacteristicPacketMap.Values, q => Assert.Empty(q));
    }

    /// <summary>
    /// The first row is a complete answer except that it starts with AA instead of 55. Decoding the
    /// second would set both readings to 0 in place of 97 and 72.
    /// </summary>
    [Theory]
    [InlineData("AA00FF00000D0061480000000000500100000100")]
    [InlineData("0000000000000000000000000000000000000000")]
    public void O2ring_packets_that_do_not_start_an_answer_are_logged_and_not_decoded(string hex)
    {
        using var f = new BleFixture();
        var ring = RingAfterPacket(f, hex);
        Assert.Contains(f.Lines(LogType.Warning), l => l.StartsWith("VIATOMDEVICE - Packet without the answer header 55 dropped"));
        Assert.Equal(97, ring.OxygenLevel);
        Assert.Equal(72, ring.HeartRate);
        Assert.True(ring.IsWorn);
        Assert.All(ring.CharacteristicPacketMap.Values, q => Assert.Empty(q));
    }

    /// <summary>A connected ring that has given its first reading (97 %, 72 bpm), then receives <paramref name="hex"/>.</summary>
    private static ViatomDevice RingAfterPacket(BleFixture f, string hex)
    {
        f.StartListener();
        var ring = f.Connect<ViatomDevice>(f.Ring);
        ring.ReadPacket();
        // The answer to ReadPacket arrives in a later step, so the known reading has to be awaited
        // before the packet under test goes in.
        Assert.True(f.Rt.StepUntil(() => ring.OxygenLevel == 97, 2));
        f.Ring.InjectText(ViatomDevice.ANSWER_CHARACTERISTIC, hex);
        f.Rt.Step();
        return ring;
    }

    [Fact]
    public void A_driver_failure_ends_only_that_message()
    {
        using var f = new BleFixture();
        f.StartListener();
        var polar = f.Connect<PolarDevice>(f.Polar);
        // It takes the strap's address because the manager finds the driver for a message by
        // address.
        var thrower = new ThrowingDevice(f.Polar.Address, f.Devices.Tools);
        f.Devices.ConnectedDevices[0] = thrower;
        f.Devices.OnDataReceived(f.Polar.Address + ",c,00");
        Assert.Contains(f.Lines(LogType.Error), l => l.StartsWith("DeviceManager OnDataReceived c failed"));
        // The packet has left the queue although OnPacketRead threw; otherwise it would still be
        // waiting when the next one came.
        Assert.Empty(thrower.CharacteristicPacketMap["c"]);
        Assert.Single(f.Devices.ConnectedDevices);
    }

    [Fact]
    public void A_driver_failing_on_disconnection_still_leaves_the_list_and_reconnects()
    {
        using var f = new BleFixture();
        f.StartListener();
        f.Connect<PolarDevice>(f.Polar);
        f.Devices.ConnectedDevices[0] = new ThrowingDevice(f.Polar.Address, f.Devices.Tools);
        f.Polar.DropOut();
        Assert.True(f.Rt.StepUntil(() => f.Lines(LogType.Error).Any(l => l.StartsWith("DeviceManager OnDisconnect failed")), 2));
        // OnDisconnect threw, yet the entry is gone. A leftover entry would count as a connected
        // device.
        Assert.Empty(f.Devices.ConnectedDevices);
        Assert.Contains("Device list lenght after removal 0", f.Lines());
        f.Polar.ComeBack();
        Assert.IsType<PolarDevice>(f.Connect<PolarDevice>(f.Polar));
    }

    /// <summary>
    /// Only the two callbacks under test throw. The other members return plain values or do
    /// nothing, so a logged error can come from nowhere else in this class.
    /// </summary>
    private sealed class ThrowingDevice(string address, IBluetoothTools tools) : AbstractDevice(address, "thrower", tools)
    {
        public override string FirmwareVersion => "";
        public override int Timestamp => 0;
        public override int? Battery => null;
        public override void PowerOff() { }
        public override void StartStream() { }
        public override void StopStream() { }
        public override void OnPacketRead(string characteristic) => throw new InvalidOperationException("broken");
        public override void OnDisconnect() => throw new NotImplementedException();
    }
}
