/*
 * Checks the layers between the plug-in and the listener: the AndroidBLETools wrapper, and the
 * Scanner and BluetoothManager components that receive the plug-in's text reports. Some tests call
 * the report handlers directly with chosen strings, others step the runtime and let the simulated
 * plug-in report. Where exact state numbers or arguments matter, a scripted plug-in is registered
 * in place of the simulated one, and this must happen before the wrapper is constructed.
 */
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
        // With the plug-in disabled, calls fall back to the empty value of their result type:
        // false, 0 or null, and a fixed text for the two state queries.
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
        // Two wrappers are built but only one initialize call is recorded, so both work on the
        // same plug-in.
        Assert.Single(BleHost.Plugin!.Calls, c => c.StartsWith("initialize("));
        Assert.Equal("initialize(activity,True," + f.Folder + "/logs/sensors0.txt)", BleHost.Plugin.Calls[0]);
        Assert.Single(f.Lines(), l => l == "Initializing connection with android");
        Assert.Equal("IDLE", b.GetBluetoothState());
        a.Scan();
        Assert.Equal("SCANNING", a.GetBluetoothState());
        // The scan was started through the other wrapper; seeing it here shows that the state is
        // held by the plug-in and not by each wrapper.
        Assert.Equal("SCANNING", b.GetScanningState());
        Assert.Throws<NotImplementedException>(() => a.logCB("x"));
    }

    [Fact]
    public void Scanner_keeps_the_first_name_of_each_address_and_ignores_broken_reports()
    {
        using var f = new BleFixture();
        var scanner = new GameObject("Scanner").AddComponent<Scanner>();
        // A report is "address,name" and is split at commas, with the second piece taken as the
        // name. "AA:02,Name,with comma" therefore gives "Name", a repeated address keeps its first
        // name, and text without a comma adds no entry.
        scanner.OnNotify("AA:01,Xsens DOT");
        scanner.OnNotify("AA:01,Other");
        scanner.OnNotify("AA:02,Name,with comma");
        scanner.OnNotify("no comma");
        Assert.Equal(new[] { "AA:01", "AA:02" }, scanner.DiscoveredDevices.Keys);
        Assert.Equal("Xsens DOT", scanner.DiscoveredDevices["AA:01"]);
        Assert.Equal("Name", scanner.DiscoveredDevices["AA:02"]);
        Assert.Contains("SCANNER - AA:01 - Xsens DOT added to list", f.Lines());
    }

    /// <summary>
    /// The number is turned into the enum value as it is. Values without a named member, such as 0
    /// and 9, are stored too, and the log prints them as digits.
    /// </summary>
    [Theory]
    [InlineData("2", Scanner.Status.SCANNING, "SCANNER - State: SCANNING")]
    [InlineData("3", Scanner.Status.SCAN_COMPLETE, "SCANNER - State: SCAN_COMPLETE")]
    [InlineData("0", (Scanner.Status)0, "SCANNER - State: 0")]
    [InlineData("9", (Scanner.Status)9, "SCANNER - State: 9")]
    public void Scan_status_is_stored_without_range_check(string text, Scanner.Status expected, string line)
    {
        using var f = new BleFixture();
        var scanner = new GameObject("Scanner").AddComponent<Scanner>();
        scanner.SetStatus(text);
        // Text that is not a number must leave the state from the previous call in place, which
        // the check below relies on.
        scanner.SetStatus("busy");
        Assert.Equal(expected, scanner.State);
        Assert.Contains(line, f.Lines());
    }

    [Theory]
    [InlineData("1", BluetoothManager.Status.BUSY, "BLUETOOTH MANAGER - Status: BUSY")]
    [InlineData("2", BluetoothManager.Status.OFF, "BLUETOOTH MANAGER - Status: OFF")]
    [InlineData("7", (BluetoothManager.Status)7, "BLUETOOTH MANAGER - Status: 7")]
    public void Adapter_status_is_stored_without_range_check_and_a_non_number_changes_nothing(string text, BluetoothManager.Status expected, string line)
    {
        using var f = new BleFixture();
        var manager = new GameObject("BluetoothManager").AddComponent<BluetoothManager>();
        manager.OnStatusChanged(text);
        // Neither a word nor an empty string parses as a number, so both leave the status set by
        // the first call untouched.
        manager.OnStatusChanged("off");
        manager.OnStatusChanged("");
        Assert.Equal(expected, manager.State);
        Assert.Contains(line, f.Lines());
    }

    [Fact]
    public void A_scan_outside_the_scanning_state_empties_the_list_first()
    {
        using var f = new BleFixture();
        var scanner = new GameObject("Scanner").AddComponent<Scanner>();
        // State 0, before any report.
        scanner.OnNotify("AA:01,Stale");
        scanner.Scan();
        // Checked before any step, so the list is empty because Scan cleared it and not because
        // new reports are still to come.
        Assert.Empty(scanner.DiscoveredDevices);
        Assert.True(f.Rt.StepUntil(() => scanner.State == Scanner.Status.SCAN_COMPLETE, 10));
        Assert.NotEmpty(scanner.DiscoveredDevices);
        // Starts from SCAN_COMPLETE this time: a finished scan also counts as not scanning, so its
        // results are cleared and no refusal is logged.
        scanner.Scan();
        Assert.Empty(scanner.DiscoveredDevices);
        Assert.DoesNotContain("Scan process already started", f.Lines());
    }

    /// <summary>A plug-in that answers scripted state numbers and records its calls.</summary>
    private sealed class ScriptedPlugin : IJavaObject
    {
        public int BleState, ScanningState;
        public readonly List<string> Calls = new();

        public object? Call(string method, object?[] args)
        {
            // Writes a call as name and arguments, for example "initialize(activity,True,...)". A
            // Java object is shown as "activity" and a null argument as nothing, so tests can
            // compare plain strings.
            Calls.Add(method + "(" + string.Join(",", args.Select(a => a is IJavaObject ? "activity" : a?.ToString())) + ")");
            return method switch
            {
                "getBLEState" => BleState,
                "getScanningState" => ScanningState,
                "initialize" => true,
                _ => null,
            };
        }

        /// <summary>
        /// Throws for any field name, so a test fails if the wrapper starts reading fields instead
        /// of calling methods.
        /// </summary>
        public object? Get(string field) => throw new AndroidJavaException("java.lang.NoSuchFieldError: " + field);
    }

    private sealed class ScriptedClass(ScriptedPlugin plugin) : IJavaObject
    {
        /// <summary>
        /// Hands out the same plug-in on each getInstance call, which lets the test inspect the
        /// calls that the wrapper made on it. Other methods fail as a missing Java method would.
        /// </summary>
        public object? Call(string method, object?[] args) => method == "getInstance" ? plugin : throw new AndroidJavaException("java.lang.NoSuchMethodError: " + method);
        public object? Get(string field) => throw new AndroidJavaException("java.lang.NoSuchFieldError: " + field);
    }

    /// <summary>
    /// The two states use separate numberings: 3 is SCAN_COMPLETE for the adapter but SCAN_FAILED
    /// for the scan. Numbers beyond either table, here 6, 4 and -1, read as the text used when
    /// there is no plug-in.
    /// </summary>
    [Theory]
    [InlineData(0, "OFF", 0, "IDLE")]
    [InlineData(3, "SCAN_COMPLETE", 1, "SCANNING")]
    [InlineData(4, "SCAN_FAILED", 2, "SCAN_COMPLETE")]
    [InlineData(5, "SERVICES_DISCOVERED", 3, "SCAN_FAILED")]
    [InlineData(6, "NOT IN ANDROID", 4, "NOT IN ANDROID")]
    [InlineData(-1, "NOT IN ANDROID", -1, "NOT IN ANDROID")]
    public void Plugin_state_numbers_are_read_as_their_texts(int ble, string bleText, int scanning, string scanningText)
    {
        using var f = new BleFixture(store: false);
        var plugin = new ScriptedPlugin { BleState = ble, ScanningState = scanning };
        // The order matters: register the scripted class, reset the kept state, then construct the
        // wrapper, since construction is what obtains and initialises the plug-in.
        JavaClassRegistry.Register(AndroidBLETools.PluginClass, new ScriptedClass(plugin));
        BLEListener.ResetForTests();
        var tools = new AndroidBLETools();
        Assert.Equal(bleText, tools.GetBluetoothState());
        Assert.Equal(scanningText, tools.GetScanningState());
    }

    [Fact]
    public void Enabling_and_disabling_notifications_differ_only_in_the_last_argument()
    {
        using var f = new BleFixture(store: false);
        var plugin = new ScriptedPlugin();
        JavaClassRegistry.Register(AndroidBLETools.PluginClass, new ScriptedClass(plugin));
        BLEListener.ResetForTests();
        var tools = new AndroidBLETools();
        tools.EnableNotification("char", "serv", "AA:01");
        tools.DisableNotification("char", "serv", "AA:01");
        // Skips the first recorded call, which is the initialize made when the wrapper was
        // constructed.
        Assert.Equal(new[] { "setCharacteristicNotification(char,serv,AA:01,True)", "setCharacteristicNotification(char,serv,AA:01,False)" },
            plugin.Calls.Skip(1));
    }

    [Fact]
    public void A_second_scan_while_scanning_is_refused_and_keeps_the_list()
    {
        using var f = new BleFixture();
        var scanner = new GameObject("Scanner").AddComponent<Scanner>();
        scanner.Scan();
        // Stops partway through the scan, when some devices are already listed but the state is
        // still SCANNING; both are needed for the refusal to be visible.
        f.Rt.Steps(30);
        Assert.Equal(Scanner.Status.SCANNING, scanner.State);
        Assert.NotEmpty(scanner.DiscoveredDevices);
        scanner.Scan();
        Assert.NotEmpty(scanner.DiscoveredDevices);
        Assert.Contains("Scan process already started", f.Lines());
        Assert.True(f.Rt.StepUntil(() => scanner.State == Scanner.Status.SCAN_COMPLETE, 10));
        // The full count at the end shows that the refused call neither emptied the list nor broke
        // off the running scan.
        Assert.Equal(3, scanner.DiscoveredDevices.Count);
    }

    [Fact]
    public void Adapter_state_follows_the_plugin_through_a_connection()
    {
        using var f = new BleFixture();
        var l = f.StartListener();
        var states = new List<BluetoothManager.Status>();
        f.Devices.ConnectDevice(f.Polar.Address);
        // BUSY lasts only for part of the connection, so the state is sampled after every frame.
        // The 60 steps must also reach past its end, because the last sample has to be IDLE.
        for (int i = 0; i < 60; i++) { f.Rt.Step(); states.Add(l.Bluetooth.State); }
        Assert.Contains(BluetoothManager.Status.BUSY, states);
        Assert.Equal(BluetoothManager.Status.IDLE, states[^1]);
        Assert.Contains("BLUETOOTH MANAGER - Status: BUSY", f.Lines());
    }
}
