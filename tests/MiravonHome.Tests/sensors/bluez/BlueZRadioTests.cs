/*
 * Exercises the BlueZ radio against the fixture's fake bluetoothd and checks each step from
 * several sides: the messages the radio sent, the D-Bus calls the fake recorded, and the state
 * codes the radio answers. Each test builds its own fixture, acts, then pumps with StepUntil,
 * because answers from the bus are seen only as air and frames move on. Sent and CallList hold the
 * history since the fixture began, so exact comparisons also cover what a helper such as Scan
 * caused earlier. StartListener comes before anything that uses the device list or its drivers.
 */
using BlueZFake;
using Platform.Ble;
using Platform.Scenes;
using MiravonHome.Sensors;

namespace MiravonHome.Tests.Sensors.BlueZ;

/// <summary>The BlueZ backend's adapter, discovery and connections as the plug-in's messages report them.</summary>
[Fixtures.LongFlow(Seconds = 5)]
public class BlueZRadioTests
{
    [DBusFact]
    public void A_scan_is_low_energy_discovery_without_a_service_filter_and_reports_each_sensor_once_by_name()
    {
        using var f = new BlueZFixture();
        f.Radio.StartScan();
        // Read before a frame is pumped: the state is already 2 when StartScan returns, and 3 once
        // the scan has ended.
        Assert.Equal(2, f.Radio.BleState);
        Assert.True(f.StepUntil(() => f.Sent("OnNotify").Count() == 3));
        Assert.Equal(new[] { "Transport=le" }, f.Fake!.Filters);
        // Both sides are sorted because the order in which the sensors are heard is not part of
        // the rule; each text is "address,name".
        Assert.Equal(
            BleHostSettings.DefaultPeripherals.Select(p => p.Address + "," + p.Name).Order(),
            f.Sent("OnNotify").Order());
        // The scan ends after its length: "SetStatus" 3, discovery stopped.
        Assert.True(f.StepUntil(() => f.Sent("SetStatus").LastOrDefault() == "3", 6));
        Assert.Equal(new[] { "2", "3" }, f.Sent("SetStatus"));
        // The stop call crosses the bus separately from the "3" message, so it is waited for
        // instead of asserted at once.
        Assert.True(f.StepUntil(() => f.Fake.CallList.Contains("org.bluez.Adapter1.StopDiscovery " + FakeBlueZ.AdapterPath), 2));
        Assert.Equal(3, f.Radio.BleState);
        // Counted again after the whole scan: still 3, so advertisements heard later in the same
        // scan added no second report.
        Assert.Equal(3, f.Sent("OnNotify").Count());
    }

    [DBusFact]
    public void A_sensor_heard_by_an_earlier_scan_and_gone_since_is_not_reported_by_the_next()
    {
        using var f = new BlueZFixture();
        f.Scan();
        // Scan returns as soon as the sensors are heard, while discovery may still run; waiting
        // for "3" makes the next StartScan a scan of its own.
        Assert.True(f.StepUntil(() => f.Sent("SetStatus").LastOrDefault() == "3", 6));
        f.Dot.DropOut();
        f.Radio.StartScan();
        // The last status is still "3" from the first scan until the new "2" is sent, so this wait
        // relies on StartScan sending it before returning. Otherwise it would end at once and the
        // comparison below would find no reports.
        Assert.True(f.StepUntil(() => f.Sent("SetStatus").LastOrDefault() == "3", 6));
        // The first scan's three reports head the history; what follows them belongs to the second
        // scan.
        var second = f.Sent("OnNotify").Skip(3).ToArray();
        Assert.Equal(new[] { f.Polar.Address, f.Ring.Address }.Order(), second.Select(t => t.Split(',')[0]).Order());
    }

    [DBusFact]
    public void A_connection_reports_busy_until_done_and_a_second_request_meanwhile_sends_no_second_connect()
    {
        using var f = new BlueZFixture(s => s.ConnectLatency = 0.5);
        f.Scan();
        // No frame is pumped between the two requests and the state read, so the second meets the
        // first still pending. It returns true as well, and only the count of Connect calls shows
        // that nothing more was sent.
        Assert.True(f.Radio.Connect(f.Dot.Address));
        Assert.True(f.Radio.Connect(f.Dot.Address));
        Assert.Equal(3, f.Radio.DeviceState(f.Dot.Address));
        Assert.True(f.StepUntil(() => f.Sent("OnConnectionSuccess").Any()));
        Assert.Equal(new[] { f.Dot.Address + "," + f.Dot.Name }, f.Sent("OnConnectionSuccess"));
        Assert.True(f.StepUntil(() => f.Sent("OnStatusChanged").Count() == 3, 1));
        // The full history: "0" from before the connection, "1" while it is being made, "0" once
        // it is done.
        Assert.Equal(new[] { "0", "1", "0" }, f.Sent("OnStatusChanged"));
        Assert.Single(f.Fake!.CallList, c => c.StartsWith("org.bluez.Device1.Connect "));
        Assert.Equal(1, f.Radio.DeviceState(f.Dot.Address));
        // BlueZ writes UUIDs in lower case; the drivers' own case is accepted everywhere.
        Assert.Contains(GattUuids.DotMeasurementService.ToLowerInvariant(), f.Radio.Services(f.Dot.Address));
        Assert.Contains(GattUuids.DotMeasurementData.ToLowerInvariant(), f.Radio.Characteristics(f.Dot.Address, GattUuids.DotMeasurementService));
    }

    [DBusFact]
    public void The_listener_waits_while_busy_and_retries_a_connection_that_failed()
    {
        using var f = new BlueZFixture(s => s.ConnectLatency = 0.5);
        f.Dot.RefuseConnection = true;
        f.RegisterSensor(f.Dot.Address);
        f.StartListener();
        // The test itself never asks for a connection: registering the sensor is enough for the
        // listener to try, and a second failure proves a retry.
        Assert.True(f.StepUntil(() => f.Sent("OnConnectionFailed").Count() >= 2, 10));
        // Never two connection attempts at once: every Connect call was answered before the next one.
        var connects = f.Fake!.CallList.Count(c => c.StartsWith("org.bluez.Device1.Connect "));
        // One attempt may still be unanswered when the counts are read: with 2 failures, 2 or 3
        // Connect calls are right, and 4 would mean overlapping attempts.
        Assert.InRange(connects, f.Sent("OnConnectionFailed").Count(), f.Sent("OnConnectionFailed").Count() + 1);
        f.Dot.RefuseConnection = false;
        Assert.True(f.StepUntil(() => f.Devices.GetDevice(f.Dot.Address) is XSensDevice, 10));
    }

    /// <summary>
    /// Each row pairs a sensor-like name with the service that the radio demands of a device so
    /// named, which the refusal's log line must mention.
    /// </summary>
    public static TheoryData<string, string> Impostors => new()
    {
        { "Xsens DOT", GattUuids.DotMeasurementService },
        { "Polar H10 77", GattUuids.HeartRateService },
        { "O2Ring 9999", GattUuids.O2RingService },
    };

    [DBusTheory]
    [MemberData(nameof(Impostors))]
    public void A_device_named_like_a_sensor_without_its_service_is_refused_and_disconnected(string name, string service)
    {
        const string address = "C0:FF:EE:00:00:01";
        using var f = new BlueZFixture(s => s.Peripherals.Clear());
        f.Air.Add(new BatteryOnlyPeripheral(address, name));
        f.StartListener();
        f.Scan();
        f.Devices.ConnectDevice(address);
        // A failure carries the bare address, whereas a success carries "address,name".
        Assert.True(f.StepUntil(() => f.Sent("OnConnectionFailed").Contains(address)));
        Assert.Empty(f.Sent("OnConnectionSuccess"));
        // The services are looked at over an open link, so a refusal must also close it: first the
        // call to BlueZ, then the peripheral's own state.
        Assert.True(f.StepUntil(() => f.Fake!.CallList.Contains("org.bluez.Device1.Disconnect " + f.Fake.DevicePath(address)), 2));
        Assert.True(f.StepUntil(() => !f.Air.Find(address)!.Connected, 2));
        // Gives the listener further frames, so that a driver created late would be caught by the
        // check below.
        f.Run(0.2);
        Assert.Null(f.Devices.GetDevice(address));
        Assert.Contains(f.Radio.Log.Lines, l => l.Contains("offers no " + service + " service: connection refused"));
        Assert.Equal(BluetoothManager.Status.IDLE, f.Listener.Bluetooth.State);
    }

    /// <summary>
    /// Connects like any peripheral but offers only the battery service, which leaves the service
    /// check as the reason to refuse it.
    /// </summary>
    private sealed class BatteryOnlyPeripheral : VirtualPeripheral
    {
        public BatteryOnlyPeripheral(string address, string name) : base(address, name) =>
            AddService(GattUuids.BatteryService, GattUuids.BatteryLevel);
    }

    [DBusFact]
    public void The_adapter_switched_off_reports_off_drops_the_devices_and_on_again_connects_anew()
    {
        using var f = new BlueZFixture();
        f.StartListener();
        f.Connect<PolarDevice>(f.Polar);
        f.Fake!.SetPowered(false);
        Assert.True(f.StepUntil(() => f.Sent("OnStatusChanged").LastOrDefault() == "2"));
        Assert.True(f.StepUntil(() => f.Devices.GetDevice(f.Polar.Address) == null));
        Assert.Equal(new[] { f.Polar.Address }, f.Sent("OnDisconnect"));
        Assert.Equal(0, f.Radio.BleState);
        Assert.Equal(2, f.Radio.DeviceState(f.Polar.Address));
        Assert.True(f.StepUntil(() => f.Listener.Bluetooth.State == BluetoothManager.Status.OFF, 1));
        // Off, nothing can start.
        Assert.False(f.Radio.Connect(f.Polar.Address));
        f.Radio.StartScan();
        // With the adapter off, "4" is sent within StartScan itself, so no frame is needed before
        // reading it.
        Assert.Equal("4", f.Sent("SetStatus").Last());

        f.Radio.TurnOn();
        Assert.True(f.StepUntil(() => f.Sent("OnStatusChanged").LastOrDefault() == "0"));
        Assert.True(f.Fake.Powered);
        // Scan's wait is met at once here by the reports of the first connection's scan, since it
        // searches the whole history.
        f.Connect<PolarDevice>(f.Polar);
    }

    [DBusFact]
    public void Without_an_adapter_the_radio_says_so_and_the_program_goes_on_without_sensors()
    {
        using var f = new BlueZFixture(adapter: false);
        // A missing adapter gives the same "2" as one switched off; only the warning tells them
        // apart.
        Assert.True(f.StepUntil(() => f.Sent("OnStatusChanged").Any(), 2));
        Assert.Equal(new[] { "2" }, f.Sent("OnStatusChanged"));
        Assert.Contains("Bluetooth: no Bluetooth adapter was found; the program runs without sensors", f.Lines(LogType.Warning));
        Assert.Equal(0, f.Radio.BleState);
        f.Radio.StartScan();
        Assert.Equal(new[] { "4" }, f.Sent("SetStatus"));
        Assert.False(f.Radio.Connect(f.Dot.Address));
        f.StartListener();
        f.Run(1);
        Assert.Empty(f.Devices.ConnectedDevices);
    }

    [DBusTheory]
    [InlineData("no bluez", "BlueZ (org.bluez) is not running on the bus")]
    [InlineData("no bus", "can't be reached")]
    public void Without_BlueZ_or_its_bus_the_radio_says_so_and_reports_off(string kind, string said)
    {
        // Neither case has a fake. "no bluez" passes null and so uses the private bus, which runs
        // without org.bluez; "no bus" names a socket that does not exist.
        using var f = new BlueZFixture(bluez: false, busAddress: kind == "no bus" ? "unix:path=/nonexistent/mh-no-bus" : null);
        Assert.True(f.StepUntil(() => f.Sent("OnStatusChanged").Any(), 2));
        Assert.Equal(new[] { "2" }, f.Sent("OnStatusChanged"));
        Assert.Contains(f.Lines(LogType.Warning), l => l.Contains(said) && l.Contains("the program runs without sensors"));
        Assert.Equal(0, f.Radio.BleState);
        // Queries still answer without a connection: disconnected, an empty list and null, not an
        // exception.
        Assert.Equal(2, f.Radio.DeviceState(f.Dot.Address));
        Assert.Empty(f.Radio.Services(f.Dot.Address));
        Assert.Null(f.Radio.PacketList(GattUuids.DotBattery, f.Dot.Address));
    }

    [DBusFact]
    public void Refused_access_is_logged_and_the_program_goes_on()
    {
        using var f = new BlueZFixture();
        f.Fake!.Refused.Add("StartDiscovery");
        f.Radio.StartScan();
        // Unlike with the adapter off, the refusal is an answer from the bus, so "4" has to be
        // waited for.
        Assert.True(f.StepUntil(() => f.Sent("SetStatus").LastOrDefault() == "4", 2));
        Assert.Contains(f.Lines(LogType.Warning), l => l.Contains("access refused while starting discovery") && l.Contains("bluetooth group"));
        // Discovery must be allowed again before Scan, which fails unless every sensor is heard.
        f.Fake.Refused.Clear();
        f.Fake.Refused.Add("Connect");
        f.Scan();
        f.Radio.Connect(f.Dot.Address);
        Assert.True(f.StepUntil(() => f.Sent("OnConnectionFailed").Contains(f.Dot.Address)));
        // The radio must be back at "0" before the next request, so that the retry does not fall
        // into the failed attempt.
        Assert.True(f.StepUntil(() => f.Sent("OnStatusChanged").Last() == "0", 1));
        f.Fake.Refused.Clear();
        f.Radio.Connect(f.Dot.Address);
        Assert.True(f.StepUntil(() => f.Sent("OnConnectionSuccess").Any()));
    }

    [DBusFact]
    public void Nothing_waits_for_the_bus_on_the_main_thread()
    {
        using var f = new BlueZFixture();
        f.StartListener();
        var dot = f.Connect<XSensDevice>(f.Dot);
        f.Run(0.5);
        // With the bus stopped, any call that waited for an answer would hang here.
        f.Bus.Pause();
        // The bus is resumed even when an assertion fails, so the fixture is not disposed with its
        // daemon still stopped.
        try
        {
            var watch = System.Diagnostics.Stopwatch.StartNew();
            for (int i = 0; i < 1000; i++) Assert.Equal(1, f.Radio.DeviceState(f.Dot.Address));
            for (int i = 0; i < 100; i++) f.Radio.Read(GattUuids.DotBattery, GattUuids.DotBatteryService, f.Dot.Address);
            dot.StartStream();
            // The reads above cannot have been answered yet, so no value is held; the services
            // were learnt while connecting and stay available.
            Assert.Null(f.Radio.PacketList(GattUuids.DotBattery, f.Dot.Address));
            Assert.NotEmpty(f.Radio.Services(f.Dot.Address));
            f.Radio.StartScan();
            f.Radio.StopScan();
            for (int i = 0; i < 10; i++) f.Rt.Step();
            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(2), watch.Elapsed.ToString());
        }
        finally { f.Bus.Resume(); }
        // Once the bus moves again the answers arrive: the battery value is held, the stream runs.
        Assert.True(f.StepUntil(() => f.Radio.PacketList(GattUuids.DotBattery.ToLowerInvariant(), f.Dot.Address) is { Length: 2 }));
        // Asked for in lower case above and in the drivers' own case here: both find the same
        // value.
        Assert.Equal(new byte[] { 85, 0 }, f.Radio.PacketList(GattUuids.DotBattery, f.Dot.Address));
        Assert.True(f.StepUntil(() => dot.Timestamp != 0));
        Assert.True(f.StepUntil(() => f.Radio.DeviceState(f.Dot.Address) == 4));
    }
}
