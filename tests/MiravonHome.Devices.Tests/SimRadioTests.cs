/*
 * Checks the life of a simulated connection as the application sees it: scanning, connecting,
 * refusal, drop-out, injected data and switching the adapter off. Calls go in through
 * `rig.Instance`, while results come back as named text messages that the recorder collects when
 * the runtime steps. Most tests run on the rig and step time themselves; the last one lets the
 * radio run on its own thread and checks that delivery still happens on the main thread.
 */
using Platform.Ble;
using Platform.Scenes;

namespace MiravonHome.Devices.Tests;

public class SimRadioTests
{
    [Fact]
    public void Scan_reports_each_advertising_peripheral_once_then_completes_on_the_main_thread()
    {
        using var rig = new BleTestRig();
        rig.Instance.Call("scan");
        // The 300 steps cover five simulated seconds, long enough for the scan to end by itself.
        rig.Rt.Steps(60 * 5, 1 / 60f);
        var r = rig.Recorder;
        // The status messages match the polled state: 2 while scanning and 3 when done.
        Assert.Equal(new[] { "2", "3" }, r.Texts("SetStatus"));
        // Comparing whole sequences checks the order as well, and that no peripheral is reported
        // twice.
        Assert.Equal(BleHostSettings.DefaultPeripherals.Select(p => p.Address + "," + p.Name), r.Texts("OnNotify"));
        Assert.All(r.Received, m => Assert.True(m.mainThread));
        Assert.Equal(3, rig.Instance.Call<int>("getBLEState"));
        Assert.Equal(2, rig.Instance.Call<int>("getScanningState"));
    }

    [Fact]
    public void Connection_makes_the_adapter_busy_then_succeeds_with_address_and_name()
    {
        using var rig = new BleTestRig();
        rig.Connect(rig.Dot);
        // The adapter turns busy (1) and then free again (0) around the connection attempt.
        Assert.Equal(new[] { "1", "0" }, rig.Recorder.Texts("OnStatusChanged"));
        Assert.Equal(rig.Dot.Address + ",Xsens DOT", rig.Recorder.Texts("OnConnectionSuccess").Single());
        Assert.Equal(1, rig.Instance.Call<int>("getDeviceState", rig.Dot.Address));
        var services = rig.Instance.Call<string[]>("getServices", rig.Dot.Address);
        // Service identifiers come back in lower case, so the constant is lowered before
        // comparing.
        Assert.Contains(GattUuids.DotMeasurementService.ToLowerInvariant(), services);
        Assert.Equal(3, services.Length);
    }

    [Fact]
    public void Refused_connection_and_unknown_address_fail()
    {
        using var rig = new BleTestRig();
        rig.Polar.RefuseConnection = true;
        rig.Instance.Call<bool>("connect", rig.Polar.Address);
        // No peripheral has this address. Its failure arrives as a message, like the refusal
        // before it and in the order of the requests.
        rig.Instance.Call<bool>("connect", "00:00:00:00:00:00");
        rig.Rt.Steps(60);
        Assert.Equal(new[] { rig.Polar.Address, "00:00:00:00:00:00" }, rig.Recorder.Texts("OnConnectionFailed"));
        Assert.Empty(rig.Recorder.Texts("OnConnectionSuccess"));
    }

    [Fact]
    public void Drop_out_disconnects_and_hides_the_peripheral_until_it_comes_back()
    {
        using var rig = new BleTestRig();
        rig.Connect(rig.Dot);
        rig.Dot.DropOut();
        rig.Rt.Step();
        Assert.Equal(rig.Dot.Address, rig.Recorder.Texts("OnDisconnect").Single());
        // After a drop-out the state is 2, not the 1 of an idle connection.
        Assert.Equal(2, rig.Instance.Call<int>("getDeviceState", rig.Dot.Address));
        rig.Instance.Call("scan");
        rig.Rt.Steps(300);
        // The text is the address, a comma and the name, so the address is matched as a prefix.
        Assert.DoesNotContain(rig.Recorder.Texts("OnNotify"), t => t.StartsWith(rig.Dot.Address));
        rig.Dot.ComeBack();
        // The recorder keeps earlier messages, but the check above found none from this sensor, so
        // a match below must come from this second scan.
        rig.Instance.Call("scan");
        rig.Rt.Steps(300);
        Assert.Contains(rig.Recorder.Texts("OnNotify"), t => t.StartsWith(rig.Dot.Address));
    }

    [Fact]
    public void Injected_packets_and_texts_reach_the_application_verbatim()
    {
        using var rig = new BleTestRig();
        rig.Connect(rig.Dot);
        // The three injections enter at different depths: bytes are turned into hex, a text
        // replaces the hex part, and a raw message replaces the whole text.
        rig.Dot.InjectPacket(GattUuids.DotMeasurementData, new byte[] { 1, 2, 3 });
        rig.Dot.InjectText(GattUuids.DotMeasurementData, "XYZ");
        rig.Radio.InjectMessage("OnDataReceived", "garbage");
        rig.Rt.Step();
        var texts = rig.Recorder.Texts("OnDataReceived").ToArray();
        string c = GattUuids.DotMeasurementData.ToLowerInvariant();
        Assert.Equal(new[] { rig.Dot.Address + "," + c + ",010203", rig.Dot.Address + "," + c + ",XYZ", "garbage" }, texts);
    }

    [Fact]
    public void Adapter_off_drops_connections_and_fails_scans()
    {
        using var rig = new BleTestRig();
        rig.Connect(rig.Polar);
        rig.Instance.Call("turnOffBluetooth");
        rig.Instance.Call("scan");
        // With the adapter off `connect` returns false at once, whereas the failed scan is
        // reported later by status 4.
        Assert.False(rig.Instance.Call<bool>("connect", rig.Dot.Address));
        rig.Rt.Step();
        Assert.Equal(rig.Polar.Address, rig.Recorder.Texts("OnDisconnect").Single());
        Assert.Equal("2", rig.Recorder.Texts("OnStatusChanged").Last());
        Assert.Equal("4", rig.Recorder.Texts("SetStatus").Last());
    }

    [Fact]
    public void Thread_clock_streams_from_a_background_thread_and_messages_arrive_on_the_main_thread()
    {
        var rt = Runtime.CreateHeadless();
        // The radio runs in real time here, so the connection delay is cut to 10 ms.
        var settings = new BleHostSettings { Motion = "still", ClockMode = RadioClockMode.Thread, ConnectLatency = 0.01, DefaultMessageTarget = "BLEListener" };
        // With no targets listed, messages go to the default one, the `BLEListener` object created
        // below.
        settings.MessageTargets.Clear();
        var radio = SimulatedSensors.Install(settings, rt)!;
        try
        {
            var rec = new GameObject("BLEListener").AddComponent<MessageRecorder>();
            var dot = radio.Find<XsensDotPeripheral>()!;
            radio.Connect(dot.Address);
            // Both waiting loops share this ten-second limit, so a radio that never connects or
            // sends fails the test instead of hanging it.
            var deadline = DateTime.UtcNow.AddSeconds(10);
            while (!dot.Connected && DateTime.UtcNow < deadline) Thread.Yield();
            radio.Write("01011A", GattUuids.DotMeasurementControl, GattUuids.DotMeasurementService, dot.Address);
            radio.SetNotification(GattUuids.DotMeasurementData, GattUuids.DotMeasurementService, dot.Address, true);
            int DataSent() => radio.SentMessages.Count(m => m.Method == "OnDataReceived");
            while (DataSent() < 10 && DateTime.UtcNow < deadline) Thread.Yield();
            Assert.True(DataSent() >= 10);
            // Sending happens on the radio's thread; these steps deliver the messages on the main
            // thread, where the recorder notes which thread called it.
            rt.Steps(2);
            Assert.True(rec.Data(GattUuids.DotMeasurementData).Count() >= 10);
            Assert.All(rec.Received, m => Assert.True(m.mainThread));
        }
        finally { BleHost.Uninstall(); }
    }
}
