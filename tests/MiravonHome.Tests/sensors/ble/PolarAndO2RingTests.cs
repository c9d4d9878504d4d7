/*
 * Covers the heart strap and O2Ring drivers: when they subscribe or send requests, how they decode
 * packets and what happens on a drop-out. Readings arrive in two ways, either from the simulated
 * peripheral while the runtime steps, or as hex text passed to OnDataReceived, which is decoded
 * before the call returns. The strap subscribes when HeartRate is first read, whereas the ring is
 * asked for each reading with ReadPacket. The calls recorded by BleHost.Plugin show what really
 * went to the radio.
 */
using Platform.Ble;
using Platform.Scenes;
using MiravonHome.Cardio;
using MiravonHome.Frame;
using MiravonHome.Sensors;

namespace MiravonHome.Tests.Sensors.Ble;

public class PolarAndO2RingTests
{
    [Fact]
    public void Polar_heart_rate_subscribes_on_first_read_and_follows_the_strap()
    {
        using var f = new BleFixture();
        f.StartListener();
        // The rate changes at 10 seconds, so the second wait below, of up to 15, has to see the
        // driver follow a running subscription.
        f.Polar.HeartRate = t => t < 10 ? 75 : 120;
        var polar = f.Connect<PolarDevice>(f.Polar);
        int Subscriptions() => BleHost.Plugin!.Calls.Count(c => c.StartsWith("setCharacteristicNotification(" + PolarDevice.HEART_RATE_MEASUREMENT_CHARACTERISTIC));
        Assert.Equal(0, polar.HeartRate);
        Assert.Equal(0, polar.HeartRate);
        // Both reads happened before any packet came, yet only the first one subscribed.
        Assert.Equal(1, Subscriptions());
        Assert.True(f.Rt.StepUntil(() => polar.HeartRate == 75, 3));
        Assert.True(f.Rt.StepUntil(() => polar.HeartRate == 120, 15));
        Assert.Equal(1, Subscriptions());
        Assert.Equal(90, polar.Battery);
        // The strap has no separate start command in this driver: reading HeartRate is what gets
        // the data going.
        Assert.Throws<NotImplementedException>(() => polar.StartStream());
    }

    /// <summary>
    /// 4B is 75. The first byte differs between rows and further bytes may follow without changing
    /// the result. The one-byte packet has no byte 1, so the rate stays 0, but the packet is
    /// consumed all the same.
    /// </summary>
    [Theory]
    [InlineData("164B", 75)]
    [InlineData("174B00", 75)]
    [InlineData("164B3A03", 75)]
    [InlineData("16", 0)]
    public void Polar_reads_the_rate_from_byte_1(string hex, int expected)
    {
        using var f = new BleFixture();
        f.StartListener();
        var polar = f.Connect<PolarDevice>(f.Polar);
        f.Devices.OnDataReceived(f.Polar.Address + ",00002a37-0000-1000-8000-00805f9b34fb," + hex);
        Assert.Equal(expected, polar.HeartRate);
        Assert.Empty(polar.CharacteristicPacketMap["00002a37-0000-1000-8000-00805f9b34fb"]);
    }

    private sealed class App : MiravonHomeApplication { }

    [Fact]
    public void Polar_drop_out_during_cardio_tells_the_cardio_controller()
    {
        using var f = new BleFixture();
        // The scene name matters: the driver reports the loss in "main", while the same objects in
        // a scene called "Patient" hear nothing.
        f.Rt.Scenes.Register("main", _ =>
        {
            new GameObject("CardioApp").AddComponent<App>();
            var module = new GameObject("CardioModule");
            module.AddComponent<CardioController>();
        });
        f.StartListener();
        f.Rt.Scenes.LoadSceneNow("main");
        f.Connect<PolarDevice>(f.Polar);
        f.Polar.DropOut();
        Assert.True(f.Rt.StepUntil(() => f.Devices.NumberOfConnectedDevices == 0, 2));
        var controller = GameObject.FindObjectOfType<CardioController>()!;
        Assert.Contains("DeviceManager.sensor.lost", controller.Received);
    }

    [Fact]
    public void O2ring_reads_saturation_pulse_battery_and_worn_state()
    {
        using var f = new BleFixture();
        f.StartListener();
        f.Ring.Saturation = _ => 95;
        f.Ring.Pulse = _ => 64;
        f.Ring.Battery = 55;
        var ring = f.Connect<ViatomDevice>(f.Ring);
        // Nothing has been requested yet: saturation reads as 0, but an unknown battery level is
        // null.
        Assert.Equal(0, ring.OxygenLevel);
        Assert.Null(ring.Battery);
        ring.ReadPacket();
        Assert.True(f.Rt.StepUntil(() => ring.OxygenLevel == 95, 2));
        Assert.Equal(64, ring.HeartRate);
        Assert.Equal(55, ring.Battery);
        Assert.True(ring.IsWorn);
        Assert.False(ring.InCharge);
        Assert.Contains("VIATOMDEVICE - Reading packet", f.Lines());

        f.Ring.Worn = _ => false;
        f.Ring.Charging = true;
        // The changed worn and charging states reach the driver only with the answer to another
        // request.
        ring.ReadPacket();
        Assert.True(f.Rt.StepUntil(() => !ring.IsWorn, 2));
        Assert.True(ring.InCharge);
        // Two requests share one subscription.
        Assert.Single(BleHost.Plugin!.Calls, c => c.StartsWith("setCharacteristicNotification(" + ViatomDevice.ANSWER_CHARACTERISTIC));
    }

    /// <summary>
    /// Counting bytes from 0, byte 7 is the saturation (61 is 97), byte 8 the pulse (48 is 72) and
    /// byte 14 the battery (50 is 80). The rows differ only in bytes 15 and 18, which between them
    /// decide charging and worn: 01 and 01 give true for both, 02 and 00 give false for both.
    /// </summary>
    [Theory]
    [InlineData("5500FF00000D0061480000000000500100000100", 97, 72, 80, true, true)]
    [InlineData("5500FF00000D0061480000000000500200000000", 97, 72, 80, false, false)]
    public void O2ring_answer_is_decoded_by_position(string hex, int spo2, int pulse, int battery, bool charging, bool worn)
    {
        using var f = new BleFixture();
        f.StartListener();
        var ring = f.Connect<ViatomDevice>(f.Ring);
        // The characteristic is passed in lower case, the form under which the packet queues are
        // looked up in these tests.
        f.Devices.OnDataReceived(f.Ring.Address + "," + ViatomDevice.ANSWER_CHARACTERISTIC.ToLowerInvariant() + "," + hex);
        Assert.Equal(spo2, ring.OxygenLevel);
        Assert.Equal(pulse, ring.HeartRate);
        Assert.Equal(battery, ring.Battery);
        Assert.Equal(charging, ring.InCharge);
        Assert.Equal(worn, ring.IsWorn);
    }

    [Fact]
    public void A_disconnected_o2ring_leaves_the_list_and_reads_again_after_reconnecting()
    {
        using var f = new BleFixture();
        f.StartListener();
        var ring = f.Connect<ViatomDevice>(f.Ring);
        ring.ReadPacket();
        Assert.True(f.Rt.StepUntil(() => ring.OxygenLevel == 97, 2));
        f.Ring.DropOut();
        Assert.True(f.Rt.StepUntil(() => f.Devices.NumberOfConnectedDevices == 0, 2));
        f.Ring.ComeBack();
        f.Ring.Saturation = _ => 91;
        var again = f.Connect<ViatomDevice>(f.Ring);
        Assert.NotSame(ring, again);
        // The reconnected ring gets a new driver that does not inherit the old 97, so it reads 0
        // until its own request is answered.
        Assert.Equal(0, again.OxygenLevel);
        again.ReadPacket();
        Assert.True(f.Rt.StepUntil(() => again.OxygenLevel == 91, 2));
    }

    [Fact]
    public void Polar_battery_reads_zero_while_the_plugin_holds_nothing_then_the_read_answer_arrives()
    {
        // The delay keeps the answer to a battery read away long enough to see what the driver
        // returns in the meantime.
        using var f = new BleFixture(s => s.ReadLatency = 0.5);
        f.StartListener();
        var polar = f.Connect<PolarDevice>(f.Polar);
        Assert.Equal(0, polar.Battery);
        // Busy: the stored reading, which the empty answer made 0.
        f.Polar.ForcedState = 3;
        Assert.Equal(0, polar.Battery);
        // 5A is 90, the level that the next line expects.
        Assert.True(f.Rt.StepUntil(() => f.Logged("Battery packet arrived with value 5A"), 2));
        Assert.Equal(90, polar.Battery);
        f.Polar.ForcedState = null;
        Assert.Empty(polar.CharacteristicPacketMap[PolarDevice.BATTERY_CHARACTERISTIC.ToLowerInvariant()]);
    }

    [Fact]
    public void Polar_drop_out_outside_the_exercise_scene_tells_nobody()
    {
        using var f = new BleFixture();
        f.Rt.Scenes.Register("Patient", _ =>
        {
            new GameObject("CardioApp").AddComponent<App>();
            new GameObject("CardioModule").AddComponent<CardioController>();
        });
        f.StartListener();
        f.Rt.Scenes.LoadSceneNow("Patient");
        f.Connect<PolarDevice>(f.Polar);
        f.Polar.DropOut();
        Assert.True(f.Rt.StepUntil(() => f.Devices.NumberOfConnectedDevices == 0, 2));
        // Same objects as in the exercise scene test, so the empty list is due to the scene name
        // alone.
        Assert.Empty(GameObject.FindObjectOfType<CardioController>()!.Received);
    }

    [Fact]
    public void O2ring_busy_gets_no_request_and_streaming_needs_no_subscription()
    {
        using var f = new BleFixture();
        f.StartListener();
        var ring = f.Connect<ViatomDevice>(f.Ring);
        // Counts the complete request, with its characteristic and service, so other writes do not
        // disturb the result.
        int Writes() => BleHost.Plugin!.Calls.Count(c => c.StartsWith("write(AA17E8000000001B," + ViatomDevice.REQUEST_CHARACTERISTIC + "," + ViatomDevice.SERVICE));
        f.Ring.ForcedState = 3;
        ring.ReadPacket();
        // A busy ring is skipped, not queued for later: the request is sent only when ReadPacket
        // is called again in another state.
        Assert.Equal(0, Writes());
        Assert.Contains("VIATOMDEVICE - Device's busy, can't execute the command", f.Lines());
        f.Ring.ForcedState = 4;
        Assert.Equal(0, ring.OxygenLevel);
        Assert.Equal(0, ring.HeartRate);
        Assert.False(ring.IsWorn);
        Assert.False(ring.NotificationEnable);
        // Reading the three values in this state must not subscribe as a side effect.
        Assert.DoesNotContain(BleHost.Plugin!.Calls, c => c.StartsWith("setCharacteristicNotification("));
        ring.ReadPacket();
        Assert.Equal(1, Writes());
    }

    [Fact]
    public void O2ring_packet_on_another_characteristic_is_logged_and_dropped()
    {
        using var f = new BleFixture();
        f.StartListener();
        var ring = f.Connect<ViatomDevice>(f.Ring);
        string other = ViatomDevice.REQUEST_CHARACTERISTIC.ToLowerInvariant();
        // This is a valid answer that would give 97 if decoded, so an OxygenLevel of 0 below
        // proves that the characteristic is checked first.
        f.Devices.OnDataReceived(f.Ring.Address + "," + other + ",5500FF00000D0061480000000000500100000100");
        Assert.Contains("No case implemented for characteristic with UID " + other, f.Lines());
        // The two lengths in the message are 20 bytes and the 40 hex digits that spell them.
        Assert.Contains("Received packet from characteristic " + other + "\nPacket is 5500FF00000D0061480000000000500100000100 \nPacket lenght: 20, decoded packet lenght 40", f.Lines());
        Assert.Equal(0, ring.OxygenLevel);
        Assert.Empty(ring.CharacteristicPacketMap[other]);
    }
}
