/*
 * Exercises the listener's automatic connection of registered sensors against simulated
 * peripherals. A typical test builds a BleFixture, writes a sensor row to the store, starts the
 * listener and steps the runtime by hand until the device list holds the sensor's address. Nothing
 * advances between steps, so the order of registering, changing a peripheral and stepping decides
 * what the listener sees. Results are read from the device list, the captured log, the plug-in's
 * recorded calls and the number of unfinished routines.
 */
using Platform.Ble;
using Platform.Scenes;
using MiravonHome.Sensors;
using MiravonHome.Store;

namespace MiravonHome.Tests.Sensors.Ble;

public class AutoConnectionTests
{
    /// <summary>
    /// Counts unfinished routines whose host is this listener, so a routine started twice shows up
    /// as a higher number while finished ones drop out.
    /// </summary>
    private static int ListenerRoutines(BLEListener l) => Runtime.Current.Routines.Count(r => r.Host == l && !r.IsDone);

    [Fact]
    public void A_sensor_registered_after_start_up_is_connected_without_a_restart()
    {
        using var f = new BleFixture();
        var l = f.StartListener();
        // Runs 360 steps with an empty sensor table first, so the later connection can only come
        // from a listener that was already running when the row appeared.
        f.Rt.Steps(60 * 6);
        Assert.Empty(f.Devices.ConnectedDevices);
        f.RegisterSensor(f.Dot.Address);
        Assert.True(f.Rt.StepUntil(() => f.Devices.GetDevice(f.Dot.Address) != null, 15));
        Assert.IsType<XSensDevice>(f.Devices.GetDevice(f.Dot.Address));
    }

    [Fact]
    public void A_sensor_registered_after_the_first_one_connected_is_picked_up_too()
    {
        // The second sensor has to be added through the configure callback, because the simulated
        // radio is built from these settings inside the fixture's constructor.
        using var f = new BleFixture(s => s.Peripherals.Add(new PeripheralSpec(PeripheralKind.Xsens, "D4:22:CD:00:9A:02", "Xsens DOT 2")));
        f.RegisterSensor(f.Dot.Address);
        f.StartListener();
        Assert.True(f.Rt.StepUntil(() => f.Devices.GetDevice(f.Dot.Address) != null, 10));
        // A new sign-in replaces the registered sensor.
        DB.Instance.Delete("sensor");
        // The listener is not restarted here, so connecting to the new address shows that the
        // sensor table is read again after the first connection.
        f.RegisterSensor("D4:22:CD:00:9A:02");
        Assert.True(f.Rt.StepUntil(() => f.Devices.GetDevice("D4:22:CD:00:9A:02") != null, 20));
    }

    [Fact]
    public void Repeated_scan_and_connect_keeps_one_connection_routine()
    {
        using var f = new BleFixture();
        f.RegisterSensor(f.Dot.Address);
        // Taking the sensor away before the listener starts keeps the connection routine waiting,
        // which is the state in which repeated calls could pile up.
        f.Dot.DropOut();
        var l = f.StartListener();
        // Measured after the listener's first step. If each of the five calls below added a
        // routine, the count would end at the baseline plus 5.
        int baseline = ListenerRoutines(l);
        for (int i = 0; i < 5; i++)
        {
            l.ScanAndConnect();
            f.Rt.Steps(10);
        }
        Assert.Equal(baseline, ListenerRoutines(l));
        f.Dot.ComeBack();
        l.ScanAndConnect();
        Assert.True(f.Rt.StepUntil(() => f.Devices.GetDevice(f.Dot.Address) != null, 10));
        Assert.True(f.Rt.StepUntil(() => !l.ConnectionRoutineRunning, 2));
    }

    [Fact]
    public void Of_two_registered_sensors_the_discovered_one_is_connected_and_the_routine_ends()
    {
        using var f = new BleFixture();
        // The address that no peripheral answers to is registered first, so a routine that waited
        // for the rows in order would never reach the second one.
        f.RegisterSensor("00:00:00:00:00:09");
        f.RegisterSensor(f.Dot.Address);
        var l = f.StartListener();
        Assert.True(f.Rt.StepUntil(() => f.Devices.GetDevice(f.Dot.Address) != null, 10));
        Assert.True(f.Rt.StepUntil(() => !l.ConnectionRoutineRunning, 2));
        // Only a discovered address may get a connection request. The next check also demands
        // exactly one request for the sensor that was found, so a duplicate fails too.
        Assert.DoesNotContain("Connecting 00:00:00:00:00:09", f.Lines());
        Assert.Single(f.Lines(), t => t == "Connecting " + f.Dot.Address);
    }

    [Fact]
    public void No_connection_request_while_the_adapter_is_busy()
    {
        using var f = new BleFixture(s => s.ConnectLatency = 2);
        f.RegisterSensor(f.Dot.Address);
        f.StartListener();
        // The Polar connection keeps the adapter busy for 2 s while the Xsens sensor is discovered.
        f.Devices.ConnectDevice(f.Polar.Address);
        // The wait must be long enough for the scan to report the sensor, yet shorter than the 2 s
        // connection that occupies the adapter.
        f.Rt.Steps(60);
        Assert.Equal(BluetoothManager.Status.BUSY, f.Listener.Bluetooth.State);
        // Being discovered while no request is logged rules out a slow scan as the reason: the
        // busy adapter is what holds the request back.
        Assert.True(f.Listener.Scanner.DiscoveredDevices.ContainsKey(f.Dot.Address));
        Assert.DoesNotContain("Connecting " + f.Dot.Address, f.Lines());
        Assert.True(f.Rt.StepUntil(() => f.Devices.GetDevice(f.Dot.Address) != null, 10));
    }

    [Fact]
    public void Scan_complete_runs_one_check_at_a_time()
    {
        // A short scan lets several scans complete within the 600 steps, and the registered
        // address that is never found gives the listener a reason to go on checking.
        using var f = new BleFixture(s => s.ScanDuration = 0.5);
        f.RegisterSensor("00:00:00:00:00:09");
        var l = f.StartListener();
        int overlap = 0, checks = 0;
        bool was = false;
        for (int i = 0; i < 60 * 10; i++)
        {
            f.Rt.Step();
            // Counts only the change from false to true, so a check lasting many frames counts
            // once. The sequence false, true, true, false, true gives 2.
            if (l.AlreadyChecking && !was) checks++;
            was = l.AlreadyChecking;
            if (ListenerRoutines(l) > 2) overlap++;
        }
        // At least 2 proves that checking repeats; at most 4 proves that it is not restarted on
        // every frame.
        Assert.InRange(checks, 2, 4);
        Assert.Equal(0, overlap);
        Assert.Contains(f.Lines(), t => t.StartsWith("Device movella - 00:00:00:00:00:09"));
    }

    [Fact]
    public void A_second_listener_removes_itself()
    {
        using var f = new BleFixture();
        var l = f.StartListener();
        var other = new GameObject(BLEListener.ObjectName);
        other.AddComponent<BLEListener>();
        // The duplicate is judged after one step, which gives it a frame to find the existing
        // instance and destroy its own object.
        f.Rt.Step();
        Assert.Same(l, BLEListener.Instance);
        Assert.True(other.IsDestroyed);
    }

    [Fact]
    public void Quitting_stops_only_an_xsens_stream()
    {
        using var f = new BleFixture();
        f.StartListener();
        f.Connect<PolarDevice>(f.Polar);
        var dot = f.Connect<XSensDevice>(f.Dot);
        dot.StartStream();
        f.Rt.Steps(5);
        // Confirms that measuring really began; without this the final check would also pass for a
        // stream that never started.
        Assert.True(f.Dot.Measuring);
        f.Rt.QuitNow();
        Assert.False(f.Dot.Measuring);
    }

    [Fact]
    public void Listener_is_kept_across_scene_loads()
    {
        using var f = new BleFixture();
        f.Rt.Scenes.Register("Patient", _ => new GameObject("x"));
        f.Rt.Scenes.Register("main", _ => new GameObject("y"));
        f.RegisterSensor(f.Dot.Address);
        var l = f.StartListener();
        // This load happens before the connection exists, so the listener's pending work must
        // survive it. The later load checks that an established connection survives as well.
        f.Rt.Scenes.LoadSceneNow("Patient");
        Assert.True(f.Rt.StepUntil(() => f.Devices.GetDevice(f.Dot.Address) != null, 10));
        f.Rt.Scenes.LoadScene("main");
        f.Rt.Steps(3);
        Assert.Same(l, BLEListener.Instance);
        Assert.False(l.IsDestroyed);
        Assert.NotNull(f.Devices.GetDevice(f.Dot.Address));
    }

    [Fact]
    public void Quitting_with_only_a_polar_strap_stops_nothing()
    {
        using var f = new BleFixture();
        f.StartListener();
        f.Connect<PolarDevice>(f.Polar);
        f.ClearLog();
        f.Rt.QuitNow();
        // ClearLog empties only the captured log, not the plug-in's call list, so this covers the
        // calls since the fixture was built.
        Assert.DoesNotContain(BleHost.Plugin!.Calls, c => c.StartsWith("write("));
        Assert.Empty(f.Lines(LogType.Exception));
        Assert.Empty(f.Lines(LogType.Error));
    }

    [Fact]
    public void Scan_and_connect_with_the_registered_sensor_already_connected_stops_the_scan_at_once()
    {
        using var f = new BleFixture();
        f.RegisterSensor(f.Dot.Address);
        var l = f.StartListener();
        Assert.True(f.Rt.StepUntil(() => f.Devices.GetDevice(f.Dot.Address) != null, 10));
        Assert.True(f.Rt.StepUntil(() => !l.ConnectionRoutineRunning, 2));
        // The call list keeps growing and already holds stops from the first connection, so the
        // test compares against this count instead of expecting exactly one.
        int stops = BleHost.Plugin!.Calls.Count(c => c == "stopScan()");
        // Drops the "Connecting" line of the first connection, which would otherwise fail the last
        // check.
        f.ClearLog();
        l.ScanAndConnect();
        f.Rt.Step();
        Assert.False(l.ConnectionRoutineRunning);
        Assert.Equal(stops + 1, BleHost.Plugin.Calls.Count(c => c == "stopScan()"));
        Assert.DoesNotContain(f.Lines(), t => t.StartsWith("Connecting "));
    }

    [Fact]
    public void A_refused_connection_is_logged_and_retried_until_the_sensor_accepts()
    {
        using var f = new BleFixture();
        f.RegisterSensor(f.Dot.Address);
        f.Dot.RefuseConnection = true;
        var l = f.StartListener();
        Assert.True(f.Rt.StepUntil(() => f.Logged("Device " + f.Dot.Address + " failed to connect."), 10));
        f.Rt.Steps(60);
        Assert.Empty(f.Devices.ConnectedDevices);
        Assert.True(l.ConnectionRoutineRunning);
        // More than one request is needed as proof of a retry, since the first refused attempt
        // already logs this line once.
        Assert.True(f.Lines().Count(t => t == "Connecting " + f.Dot.Address) > 1);
        f.Dot.RefuseConnection = false;
        Assert.True(f.Rt.StepUntil(() => f.Devices.GetDevice(f.Dot.Address) != null, 5));
        Assert.True(f.Rt.StepUntil(() => !l.ConnectionRoutineRunning, 2));
    }

    [Fact]
    public void A_device_in_error_is_logged_every_frame_and_kept()
    {
        using var f = new BleFixture();
        f.StartListener();
        f.Connect<PolarDevice>(f.Polar);
        f.Polar.ForcedState = 5;
        f.ClearLog();
        f.Rt.Steps(3);
        // One line per frame: 3 steps after the log was cleared give exactly 3 lines, with no
        // suppression of repeats.
        Assert.Equal(3, f.Lines().Count(t => t == "Device " + f.Polar.Address + " is in error state"));
        Assert.Single(f.Devices.ConnectedDevices);
    }
}
