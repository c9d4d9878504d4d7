using System.Buffers.Binary;
using BlueZFake;
using Platform.Ble;
using MiravonHome.Sensors;

namespace MiravonHome.Tests.Sensors.BlueZ;

/// <summary>The three drivers over the BlueZ backend: the bytes the sensors send reach them as over the simulator.</summary>
public class BlueZDriverTests
{
    [DBusFact]
    public void The_strap_reports_its_heart_rate_from_the_measurement_notification()
    {
        using var f = new BlueZFixture();
        f.StartListener();
        var polar = f.Connect<PolarDevice>(f.Polar);
        Assert.Equal(0, polar.HeartRate);
        Assert.True(f.StepUntil(() => f.Polar.IsNotifying(GattUuids.HeartRateMeasurement)));
        // The packet goes on the bus at once: it arrives in the machine's time, the air held still.
        f.Polar.InjectPacket(GattUuids.HeartRateMeasurement, new byte[] { 0x16, 0x4B });
        Assert.True(f.Settle(() => polar.HeartRate == 75));
    }

    [DBusFact]
    public void The_dot_turns_an_identity_orientation_into_the_application_frame()
    {
        using var f = new BlueZFixture();
        f.StartListener();
        var dot = f.Connect<XSensDevice>(f.Dot);
        var payload = XsensDotPeripheral.BuildPayload(4321, new Quat(1, 0, 0, 0), (0, 0, 9.8f), (0, 0, 0));
        f.Dot.InjectPacket(GattUuids.DotMeasurementData, payload);
        Assert.True(f.Settle(() => dot.Timestamp == 4321));
        var input = f.Devices.QXDeviceMgr.device(f.Dot.Address)!;
        var packet = input.currPacket ?? input.measure!.lastPacket;
        Assert.Equal(new[] { 0f, 0f, 1f, 0f }, packet!.quat!.Select(Math.Abs));
        Assert.Equal(4321, packet.cnt);
    }

    [DBusFact]
    public void The_ring_decodes_its_twenty_byte_answer()
    {
        using var f = new BlueZFixture();
        f.StartListener();
        var ring = f.Connect<ViatomDevice>(f.Ring);
        Assert.Equal(0, ring.OxygenLevel);
        Assert.True(f.StepUntil(() => f.Ring.IsNotifying(GattUuids.O2RingAnswer)));
        f.Ring.InjectPacket(GattUuids.O2RingAnswer, Convert.FromHexString("5500FF00000D00614800000000005001000001" + "00"));
        Assert.True(f.Settle(() => ring.OxygenLevel == 97));
        Assert.Equal(72, ring.HeartRate);
        Assert.Equal(80, ring.Battery);
        Assert.True(ring.InCharge);
        Assert.True(ring.IsWorn);
        // Its own request frames go over the bus too: the simulated ring answers them.
        int writes = f.Writes(f.Ring);
        ring.ReadPacket();
        // The request reaches the ring over the bus in the machine's time; the ring answers at its next moment of air.
        Assert.True(f.Settle(() => f.Writes(f.Ring) > writes), "the ring's request did not reach it");
        Assert.True(f.StepUntil(() => f.Ring.Answers == 1, 2));
    }

    [DBusFact]
    public void Ten_seconds_of_the_dot_stream_beside_strap_and_ring_arrive_complete_and_in_order()
    {
        using var f = new BlueZFixture(s => s.Motion = "sine");
        f.StartListener();
        var dot = f.Connect<XSensDevice>(f.Dot);
        var polar = f.Connect<PolarDevice>(f.Polar);
        var ring = f.Connect<ViatomDevice>(f.Ring);
        _ = polar.HeartRate;
        _ = ring.OxygenLevel;
        Assert.True(f.StepUntil(() => f.Polar.IsNotifying(GattUuids.HeartRateMeasurement) && f.Ring.IsNotifying(GattUuids.O2RingAnswer)));
        dot.ClearBuffer();
        dot.StartStream();
        Assert.True(f.StepUntil(() => f.Dot.Measuring));
        long firstSent = f.Dot.PayloadsSent;
        double end = f.Air.Now + 10;
        double nextRequest = f.Air.Now;
        // Each request to the ring has reached it before the air moves on: it is answered in the air's time, not
        // after however long a busy machine takes to carry it over the bus.
        int requested = f.Writes(f.Ring);
        while (f.Air.Now < end)
        {
            if (f.Air.Now >= nextRequest)
            {
                int refused = f.Lines().Count(l => l.Contains("Device's busy"));
                ring.ReadPacket();
                if (f.Lines().Count(l => l.Contains("Device's busy")) == refused)
                {
                    requested++;
                    Assert.True(f.Settle(() => f.Writes(f.Ring) >= requested), "the ring's request did not reach it");
                }
                nextRequest += 1;
            }
            f.Pump(1);
        }
        dot.StopStream();
        long sent = f.Dot.PayloadsSent - firstSent;
        Assert.InRange(sent, 590, 610);
        // From here on the air stands still: the stop and the notifications still on the bus arrive in the
        // machine's time, however busy it is, and the sensors send nothing new meanwhile.
        Assert.True(f.Settle(() => !f.Dot.Measuring), "the DOT did not stop");
        // Everything sent reaches the driver, in order: the timestamps the DOT put in its payloads.
        var stamps = f.Fake!.Notified[f.Dot.Address].Where(b => b.Length == 44).Select(b => (float)BinaryPrimitives.ReadInt32LittleEndian(b)).ToArray();
        Assert.True(f.Settle(() => dot.PropertiesBuffer.TryGetValue("Timestamp", out var l) && l.Count >= stamps.Length),
            "the driver kept " + (dot.PropertiesBuffer.TryGetValue("Timestamp", out var kept) ? kept.Count : 0) + " of " + stamps.Length + " payloads");
        string[] Notified(VirtualPeripheral p) => f.Fake.Notified[p.Address].Select(Convert.ToHexString).ToArray();
        string[] Got(VirtualPeripheral p) => f.Sent("OnDataReceived").Where(t => t.StartsWith(p.Address + ",")).Select(t => t.Split(',')[2]).ToArray();
        Assert.True(f.Settle(() => Got(f.Polar).Length >= Notified(f.Polar).Length && Got(f.Ring).Length >= Notified(f.Ring).Length),
            "the strap's or the ring's notifications did not all arrive");
        var received = dot.PropertiesBuffer["Timestamp"].Select(a => a[0]).ToArray();
        Assert.Equal(stamps[^received.Length..], received);
        Assert.Equal(stamps.Length, received.Length);
        Assert.True(received.Zip(received.Skip(1)).All(p => p.First < p.Second));
        // The strap's and the ring's notifications went out as they came, none lost, none reordered.
        foreach (var p in new VirtualPeripheral[] { f.Polar, f.Ring }) Assert.Equal(Notified(p), Got(p));
        Assert.InRange(f.Fake.Notified[f.Polar.Address].Count, 9, 11);
        Assert.InRange(f.Ring.Answers, 9, 11);
        Assert.InRange(polar.HeartRate, 60, 90);
        Assert.Equal(97, ring.OxygenLevel);
    }

    [DBusFact]
    public void A_notification_costs_the_radio_a_bounded_allocation()
    {
        using var f = new BlueZFixture();
        f.StartListener();
        var dot = f.Connect<XSensDevice>(f.Dot);
        dot.StartStream();
        Assert.True(f.StepUntil(() => f.Dot.Measuring));
        // The bus hands the fake's notifications to the radio in the machine's time: each count is read once the
        // radio has taken every notification sent so far (the wait is bounded; the ranges below still decide).
        long Sent() => f.Fake.Notified[f.Dot.Address].Count;
        void Delivered() => SpinWait.SpinUntil(() => f.Radio.Notifications >= Sent(), TimeSpan.FromSeconds(10));
        f.Run(1);
        Delivered();
        long bytes0 = f.Radio.NotificationBytes, n0 = f.Radio.Notifications;
        f.Run(5);
        Delivered();
        long n = f.Radio.Notifications - n0;
        Assert.InRange(n, 290, 310);
        double perNotification = (f.Radio.NotificationBytes - bytes0) / (double)n;
        // The payload's bytes (72), the message's text (about 310 for a DOT) and its hand-over to the main thread.
        Assert.InRange(perNotification, 300, 800);
    }

    [DBusFact]
    public void A_dot_gone_mid_stream_is_reported_disconnected_and_the_registered_one_is_connected_again_when_back()
    {
        using var f = new BlueZFixture();
        f.RegisterSensor(f.Dot.Address);
        f.StartListener();
        Assert.True(f.StepUntil(() => f.Devices.GetDevice(f.Dot.Address) is XSensDevice, 15));
        var first = (XSensDevice)f.Devices.GetDevice(f.Dot.Address)!;
        first.StartStream();
        Assert.True(f.StepUntil(() => first.Timestamp != 0));
        f.Dot.DropOut();
        Assert.True(f.StepUntil(() => f.Devices.GetDevice(f.Dot.Address) == null, 2));
        Assert.Equal(new[] { f.Dot.Address }, f.Sent("OnDisconnect"));
        // Gone from the radio too: disconnected, or busy when the listener has already begun connecting the
        // registered dot again.
        Assert.Contains(f.Radio.DeviceState(f.Dot.Address), new[] { 2, 3 });
        Assert.True(f.Logged("Device " + f.Dot.Address + " has disconnected"));
        f.Run(3);
        f.Dot.ComeBack();
        Assert.True(f.StepUntil(() => f.Devices.GetDevice(f.Dot.Address) is XSensDevice, 20));
        var again = (XSensDevice)f.Devices.GetDevice(f.Dot.Address)!;
        Assert.NotSame(first, again);
        again.StartStream();
        Assert.True(f.StepUntil(() => again.Timestamp != 0 && again.Timestamp != first.Timestamp));
    }

    [DBusFact]
    public void After_the_adapter_was_off_the_registered_dot_is_connected_again_when_it_is_on()
    {
        using var f = new BlueZFixture();
        f.RegisterSensor(f.Dot.Address);
        f.StartListener();
        Assert.True(f.StepUntil(() => f.Devices.GetDevice(f.Dot.Address) is XSensDevice, 15));
        var first = f.Devices.GetDevice(f.Dot.Address);
        f.Fake!.SetPowered(false);
        Assert.True(f.StepUntil(() => f.Devices.GetDevice(f.Dot.Address) == null, 2));
        // Off long enough for the listener's checks to ask for scans that can't run.
        f.Run(8);
        Assert.Empty(f.Devices.ConnectedDevices);
        f.Fake.SetPowered(true);
        Assert.True(f.StepUntil(() => f.Devices.GetDevice(f.Dot.Address) is XSensDevice, 20));
        Assert.NotSame(first, f.Devices.GetDevice(f.Dot.Address));
    }

    [DBusFact]
    public void A_disconnection_asked_by_the_device_list_leaves_it_at_once_and_the_radio_follows()
    {
        using var f = new BlueZFixture();
        f.StartListener();
        var polar = f.Connect<PolarDevice>(f.Polar);
        f.Devices.DisconnectDevice(polar);
        Assert.Null(f.Devices.GetDevice(f.Polar.Address));
        Assert.True(f.StepUntil(() => !f.Polar.Connected, 2));
        Assert.True(f.StepUntil(() => f.Radio.DeviceState(f.Polar.Address) == 2, 2));
        Assert.False(f.Radio.Disconnect(f.Polar.Address));
    }
}
