/*
 * Checks how the ring component decodes the hex text in DataPacket into its readings. Each test
 * creates a ring inside a BleFixture, sets the text, calls DecodeO2Packet and compares the
 * properties.
 */
using MiravonHome.Sensors;
using MiravonHome.Tests.Sensors.Ble;
using Platform.Scenes;

namespace MiravonHome.Tests.Sensors;

public class O2RingMonitorTests
{
    /// <summary>
    /// Spaces between the bytes are optional. The pulse takes two bytes, low byte first: 2C 01 is
    /// 0x012C = 300. Oxygen 0x61 is 97 and battery 0x50 is 80.
    /// </summary>
    [Theory]
    [InlineData("61 48 00 00 00 00 00 50 01 00 00 01", 97, 72, 80, "IN_CHARGE", true)]
    [InlineData("614800000000005000000001", 97, 72, 80, "NOT_IN_CHARGE", true)]
    [InlineData("61 2C 01 00 00 00 00 50 00 00 00 01", 97, 300, 80, "NOT_IN_CHARGE", true)]
    public void The_data_text_is_decoded_by_position(string text, int oxygen, int pulse, int battery, string state, bool worn)
    {
        using var f = new BleFixture();
        var ring = new GameObject(O2Ring.ObjectName).AddComponent<O2Ring>();
        ring.DataPacket = text;
        Assert.Equal(text, ring.DecodeO2Packet());
        Assert.Equal((oxygen, pulse, battery, state, worn), (ring.BloodOxygenLevel, ring.PulseRate, ring.BatteryPercentageLevel, ring.BatteryState, ring.IsWorn));
    }

    [Fact]
    public void A_ring_taken_off_reads_nothing_keeps_its_battery_and_tells_its_listeners()
    {
        using var f = new BleFixture();
        var ring = new GameObject(O2Ring.ObjectName).AddComponent<O2Ring>();
        int changes = 0;
        ring.WearnessChanged += _ => changes++;
        ring.DataPacket = "61 48 00 00 00 00 00 50 01 00 00 01";
        ring.DecodeO2Packet();
        ring.DataPacket = "61 48 00 00 00 00 00 20 01 00 00 00";
        ring.DecodeO2Packet();
        // A ring starts as not worn, so putting it on and taking it off makes two changes. The
        // second text carries battery 0x20 = 32, yet 80 stays, because readings of an unworn ring
        // are not taken over.
        Assert.Equal(2, changes);
        Assert.Equal((0, 0, 80, false), (ring.BloodOxygenLevel, ring.PulseRate, ring.BatteryPercentageLevel, ring.IsWorn));
        Assert.True(f.Logged("Sensor isn't worn"));
    }

    /// <summary>
    /// The first text holds eleven bytes, one fewer than the texts decoded above, so the properties
    /// keep their initial values.
    /// </summary>
    [Theory]
    [InlineData("6148000000000050010000")]
    [InlineData(null)]
    public void A_short_or_missing_data_text_is_ignored(string? text)
    {
        using var f = new BleFixture();
        var ring = new GameObject(O2Ring.ObjectName).AddComponent<O2Ring>();
        ring.DataPacket = text;
        ring.DecodeO2Packet();
        Assert.Equal((0, 0, false), (ring.BloodOxygenLevel, ring.PulseRate, ring.IsWorn));
        Assert.Null(ring.BatteryState);
    }
}
