using Platform.Android;
using Platform.Scenes;
using Platform.Ble;
using MiravonHome.Sensors;

namespace MiravonHome.Tests.Sensors.Ble;

public class BridgeTests
{
    [Fact]
    public void Without_the_plugin_every_operation_is_empty_and_states_read_not_in_android()
    {
        using var f = new BleFixture(s => s.Enabled = false);
        var tools = new AndroidBLETools();
        Assert.Equal("NOT IN ANDROID", tools.GetBluetoothState());
        Assert.Equal("NOT IN ANDROID", tools.GetScanningState());
        Assert.False(tools.ConnectDevice("AA"));
        Assert.Equal(0, tools.GetDeviceState("AA"));
        Assert.Null(tools.GetPacketList("c", "AA"));
        Assert.Null(tools.GetServices("AA"));
        tools.Scan();
        Assert.Contains(f.Lines(), l => l.StartsWith("BLE plug-in not available"));
    }

    [Fact]
    public void Plugin_is_obtained_once_and_initialised_with_the_sensor_log_file()
    {
        using var f = new BleFixture();
        var a = new AndroidBLETools();
        var b = new AndroidBLETools();
        Assert.Single(BleHost.Plugin!.Calls, c => c.StartsWith("initialize("));
        Assert.Equal("initialize(activity,True," + f.Folder + "/logs/sensors0.txt)", BleHost.Plugin.Calls[0]);
        Assert.Single(f.Lines(), l => l == "Initializing connection with android");
        Assert.Equal("IDLE", b.GetBluetoothState());
        a.Scan();
        Assert.Equal("SCANNING", a.GetBluetoothState());
        Assert.Equal("SCANNING", b.GetScanningState());
        Assert.Throws<NotImplementedException>(() => a.logCB("x"));
    }

    [Fact]
    public void Scanner_keeps_the_first_name_of_each_address_and_ignores_broken_reports()
    {
        using var f = new BleFixture();
        var scanner = new GameObject("Scanner").AddComponent<Scanner>();
        scanner.OnNotify("AA:01,Xsens DOT");
        scanner.OnNotify("AA:01,Other");
        scanner.OnNotify("AA:02,Name,with comma");
        scanner.OnNotify("no comma");
        Assert.Equal(new[] { "AA:01", "AA:02" }, scanner.DiscoveredDevices.Keys);
        Assert.Equal("Xsens DOT", scanner.DiscoveredDevices["AA:01"]);
        Assert.Equal("Name", scanner.DiscoveredDevices["AA:02"]);
        Assert.Contains("SCANNER - AA:01 - Xsens DOT added to list", f.Lines());
    }

    [Theory]
    [InlineData("2", Scanner.Status.SCANNING, "SCANNER - State: SCANNING")]
    [InlineData("9", (Scanner.Status)9, "SCANNER - State: 9")]
    public void Scan_status_is_stored_without_range_check(string text, Scanner.Status expected, string line)
    {
        using var f = new BleFixture();
        var scanner = new GameObject("Scanner").AddComponent<Scanner>();
        scanner.SetStatus(text);
        scanner.SetStatus("busy");
        Assert.Equal(expected, scanner.State);
        Assert.Contains(line, f.Lines());
    }

    [Fact]
    public void A_second_scan_while_scanning_is_refused_and_keeps_the_list()
    {
        using var f = new BleFixture();
        var scanner = new GameObject("Scanner").AddComponent<Scanner>();
        scanner.Scan();
        f.Rt.Steps(30);
        Assert.Equal(Scanner.Status.SCANNING, scanner.State);
        Assert.NotEmpty(scanner.DiscoveredDevices);
        scanner.Scan();
        Assert.NotEmpty(scanner.DiscoveredDevices);
        Assert.Contains("Scan process already started", f.Lines());
        Assert.True(f.Rt.StepUntil(() => scanner.State == Scanner.Status.SCAN_COMPLETE, 10));
        Assert.Equal(3, scanner.DiscoveredDevices.Count);
    }

    [Fact]
    public void Adapter_state_follows_the_plugin_through_a_connection()
    {
        using var f = new BleFixture();
        var l = f.StartListener();
        var states = new List<BluetoothManager.Status>();
        f.Devices.ConnectDevice(f.Polar.Address);
        for (int i = 0; i < 60; i++) { f.Rt.Step(); states.Add(l.Bluetooth.State); }
        Assert.Contains(BluetoothManager.Status.BUSY, states);
        Assert.Equal(BluetoothManager.Status.IDLE, states[^1]);
        Assert.Contains("BLUETOOTH MANAGER - Status: BUSY", f.Lines());
    }
}
