/*
 * Exercises the device manager's list of connected drivers against the simulated peripherals of a
 * BleFixture. Each test starts the listener, then either connects a peripheral and steps the
 * runtime until the result shows, or calls the On... callbacks directly with their comma-separated
 * text. Outcomes are read from ConnectedDevices, from the fixture's log lines and from the calls
 * recorded by BleHost.Plugin. Because those records grow throughout a test, counts are compared
 * with a value taken just before the action.
 */
using Platform.Ble;
using Platform.Scenes;
using MiravonHome.Sensors;

namespace MiravonHome.Tests.Sensors.Ble;

public class DeviceListTests
{
    /// <summary>
    /// Attribute arguments must be constants, so a row names a kind and the test maps it to the
    /// fixture's peripheral.
    /// </summary>
    public enum Kind { Dot, Polar, Ring }

    /// <summary>
    /// Name and services must agree. "O2Ring look-alike" on the dot's services yields no driver,
    /// while "Polar O2 edition" on the strap still yields PolarDevice. "MOVELLA dot" and "xsens o2"
    /// show that letter case does not matter, and "Heart strap" that the right services are not
    /// enough without a known name.
    /// </summary>
    [Theory]
    [InlineData(Kind.Dot, "Xsens DOT", typeof(XSensDevice))]
    [InlineData(Kind.Dot, "MOVELLA dot", typeof(XSensDevice))]
    [InlineData(Kind.Dot, "xsens o2", typeof(XSensDevice))]
    [InlineData(Kind.Ring, "O2Ring 2203", typeof(ViatomDevice))]
    [InlineData(Kind.Ring, "o2 polar", typeof(ViatomDevice))]
    [InlineData(Kind.Polar, "Polar H10", typeof(PolarDevice))]
    [InlineData(Kind.Polar, "Polar O2 edition", typeof(PolarDevice))]
    [InlineData(Kind.Dot, "O2Ring look-alike", null)]
    [InlineData(Kind.Ring, "Polar look-alike", null)]
    [InlineData(Kind.Polar, "Heart strap", null)]
    public void Driver_follows_the_name_and_the_services_the_device_exposes(Kind kind, string name, Type? expected)
    {
        using var f = new BleFixture();
        f.StartListener();
        VirtualPeripheral p = kind switch { Kind.Dot => f.Dot, Kind.Polar => f.Polar, _ => f.Ring };
        // The name has to be set before connecting, because the log line and the choice of driver
        // both depend on it.
        p.Name = name;
        f.Devices.ConnectDevice(p.Address);
        Assert.True(f.Rt.StepUntil(() => f.Logged("Device " + p.Address + " - " + name + " has connected"), 5));
        f.Rt.Step();
        var device = f.Devices.GetDevice(p.Address);
        if (expected == null)
        {
            Assert.Null(device);
            Assert.Contains("Device called " + name + ", not recognized. Unable to create the device.", f.Lines());
        }
        else Assert.IsType(expected, device);
    }

    [Fact]
    public void Connected_xsens_is_stopped_and_opened_in_the_sensor_core_at_50_hz()
    {
        using var f = new BleFixture();
        f.StartListener();
        f.Connect<XSensDevice>(f.Dot);
        // The middle byte tells this stop command from the start command 01011A. Only the
        // beginning of the call is compared, as more arguments follow the characteristic.
        Assert.Contains(BleHost.Plugin!.Calls, c => c.StartsWith("write(01001A," + XSensDevice.MEASUREMENT_CONTROL));
        var input = f.Devices.QXDeviceMgr.device(f.Dot.Address);
        Assert.NotNull(input);
        Assert.Equal(50, input!.parameters.freq);
        Assert.Equal(PacketType.AO, input.parameters.packetType);
        // Lookup by address and lookup by sensor code must lead to the same entry, or settings
        // made through one would be missed through the other.
        Assert.Same(input, f.Devices.QXDeviceMgr.device(SensorCode.XSens));
    }

    [Fact]
    public void A_connection_reported_twice_keeps_one_fresh_driver()
    {
        using var f = new BleFixture();
        f.StartListener();
        var first = f.Connect<PolarDevice>(f.Polar);
        // The second report replaces the entry instead of adding one, so a reference taken
        // earlier, such as first, no longer belongs to the list.
        f.Devices.OnConnectionSuccess(f.Polar.Address + "," + f.Polar.Name);
        Assert.Single(f.Devices.ConnectedDevices);
        Assert.NotSame(first, f.Devices.GetDevice(f.Polar.Address));
    }

    [Fact]
    public void Disconnection_removes_the_driver_and_unknown_addresses_only_log()
    {
        using var f = new BleFixture();
        f.StartListener();
        f.Connect<PolarDevice>(f.Polar);
        f.Devices.OnDisconnect("00:00:00:00:00:00");
        Assert.Single(f.Devices.ConnectedDevices);
        Assert.Contains("Device 00:00:00:00:00:00 has disconnected", f.Lines());
        f.Polar.DropOut();
        Assert.True(f.Rt.StepUntil(() => f.Devices.NumberOfConnectedDevices == 0, 2));
        // Contains compares whole lines here, so the text must match the logged message letter for
        // letter.
        Assert.Contains("Device list lenght after removal 0", f.Lines());
    }

    [Fact]
    public void DisconnectDevice_removes_only_when_the_plugin_agrees()
    {
        using var f = new BleFixture();
        f.StartListener();
        var polar = f.Connect<PolarDevice>(f.Polar);
        f.Devices.DisconnectDevice(polar);
        // No step is run in between: the removal is complete when DisconnectDevice returns.
        Assert.Empty(f.Devices.ConnectedDevices);
        Assert.Contains("Removed device " + f.Polar.Address, f.Lines());
        // Already disconnected on the radio: the plug-in answers false and a stale entry stays.
        f.Devices.ConnectedDevices.Add(polar);
        // The first disconnection already logged a "Removed device" line, which would make the
        // last assertion fail.
        f.ClearLog();
        f.Devices.DisconnectDevice(polar);
        Assert.Single(f.Devices.ConnectedDevices);
        Assert.DoesNotContain(f.Lines(), l => l.StartsWith("Removed device"));
    }

    [Fact]
    public void Data_text_is_read_in_either_case_and_queued_under_the_characteristic_as_received()
    {
        using var f = new BleFixture();
        f.StartListener();
        var polar = f.Connect<PolarDevice>(f.Polar);
        f.Devices.OnDataReceived(f.Polar.Address + ",00002a37-0000-1000-8000-00805f9b34fb,0A1b");
        // Byte 1 carries the rate: 1b is 27. The call decodes at once, so no step is needed before
        // reading it.
        Assert.Equal(27, polar.HeartRate);
        Assert.Empty(polar.CharacteristicPacketMap["00002a37-0000-1000-8000-00805f9b34fb"]);
        Assert.Equal(new byte[] { 10, 27 }, DeviceManager.HexToBytes("0A1b"));
    }

    [Fact]
    public void After_a_connection_the_plugin_is_asked_to_scan_only_for_a_registered_sensor()
    {
        using var f = new BleFixture();
        f.StartListener();
        f.RegisterSensor(f.Dot.Address);
        int Scans() => BleHost.Plugin!.Calls.Count(c => c == "scan()");
        f.Connect<PolarDevice>(f.Polar);
        f.Rt.Step();
        // Counted after the strap has connected, so only scans caused by the repeated report could
        // raise it. The strap is not registered, and the count must stay.
        int before = Scans();
        f.Devices.OnConnectionSuccess(f.Polar.Address + "," + f.Polar.Name);
        Assert.Equal(before, Scans());
        f.Devices.ConnectDevice(f.Dot.Address);
        Assert.True(f.Rt.StepUntil(() => f.Devices.GetDevice(f.Dot.Address) != null, 5));
        Assert.True(Scans() > before);
    }

    [Fact]
    public void Every_read_of_a_device_state_asks_the_plugin()
    {
        using var f = new BleFixture();
        f.StartListener();
        var polar = f.Connect<PolarDevice>(f.Polar);
        string call = "getDeviceState(" + f.Polar.Address + ")";
        int before = BleHost.Plugin!.Calls.Count(c => c == call);
        Assert.Equal(AbstractDevice.SensorState.CONNECTED, polar.State);
        f.Polar.ForcedState = 3;
        Assert.Equal(AbstractDevice.SensorState.BUSY, polar.State);
        // Two reads of State, two calls: a cached state would return CONNECTED again after the
        // radio had changed to BUSY.
        Assert.Equal(before + 2, BleHost.Plugin.Calls.Count(c => c == call));
    }
}
