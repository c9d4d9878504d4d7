/*
 * Checks how the radio backend and its bus address are chosen, and which GATT service a device
 * name calls for. The same arguments and environment go through two readers: HostOptions reports
 * errors, while BleHostSettings gives the resulting choice. The environment is passed in as a
 * lookup function, so the tests do not touch the real one.
 */
using Platform.Android;
using Platform.Ble;

namespace Platform.Tests.Ble;

/// <summary>Which radio answers the plug-in: the simulator unless the command line or the environment says BlueZ.</summary>
public class RadioChoiceTests
{
    /// <summary>
    /// A null dictionary or a missing key gives null, the same answer as for a variable that is not
    /// set.
    /// </summary>
    private static Func<string, string?> Env(Dictionary<string, string>? env) => k => env != null && env.TryGetValue(k, out var v) ? v : null;

    [Theory]
    [InlineData("", null, BleBackend.Simulator, null)]
    [InlineData("--ble bluez", null, BleBackend.BlueZ, null)]
    [InlineData("--ble=BlueZ --ble-bus unix:path=/tmp/b", null, BleBackend.BlueZ, "unix:path=/tmp/b")]
    [InlineData("", "bluez", BleBackend.BlueZ, null)]
    [InlineData("--ble sim", "bluez", BleBackend.Simulator, null)]
    public void The_simulator_is_the_default_and_the_command_line_wins_over_the_environment(string line, string? variable, BleBackend backend, string? bus)
    {
        var env = variable == null ? null : new Dictionary<string, string> { [BleHostSettings.BackendVariable] = variable };
        // Dropping empty entries matters for a blank line: it must become no arguments, not one
        // empty argument.
        var args = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        Assert.Empty(HostOptions.Parse(args, Env(env)).Errors);
        var s = BleHostSettings.FromArgs(args, environment: Env(env));
        Assert.Equal(backend, s.Backend);
        Assert.Equal(bus, s.BusAddress);
    }

    [Fact]
    public void The_bus_may_come_from_the_environment()
    {
        var s = BleHostSettings.FromArgs(Array.Empty<string>(), environment: Env(new() { [BleHostSettings.BusVariable] = "unix:path=/run/x" }));
        Assert.Equal("unix:path=/run/x", s.BusAddress);
    }

    /// <summary>
    /// A value from the environment meets the same check as one from the command line, with the
    /// variable's name put before the message. Single also proves that one mistake is reported
    /// once.
    /// </summary>
    [Theory]
    [InlineData("--ble wifi", null, "--ble: unknown radio wifi (sim or bluez)")]
    [InlineData("", "usb", "MIRAVONHOME_BLE: --ble: unknown radio usb (sim or bluez)")]
    [InlineData("--ble", null, "--ble needs a value")]
    public void An_unknown_radio_is_refused_when_the_command_line_is_read(string line, string? variable, string error)
    {
        var env = variable == null ? null : new Dictionary<string, string> { [BleHostSettings.BackendVariable] = variable };
        var o = HostOptions.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries), Env(env));
        Assert.Equal(error, Assert.Single(o.Errors));
    }

    [Fact]
    public void The_service_a_name_asks_for_follows_the_device_list_s_first_match()
    {
        // This name contains both DOT and o2, and the next one both O2 and Polar. The expected
        // services show DOT tried before O2, and O2 before Polar.
        Assert.Equal(GattUuids.DotMeasurementService, DriverServices.Required("Movella DOT o2"));
        Assert.Equal(GattUuids.O2RingService, DriverServices.Required("O2 Polar"));
        Assert.Equal(GattUuids.HeartRateService, DriverServices.Required("POLAR H10"));
        Assert.Null(DriverServices.Required("Heart strap"));
        // Case-blind: BlueZ writes lower case, the ring's own constant is mixed.
        Assert.True(DriverServices.Offered("O2Ring", new[] { "14839ac4-7d7e-415c-9a42-167340cf2339" }));
        // Polar H10 needs the heart rate service, so offering just the battery service is not
        // enough.
        Assert.False(DriverServices.Offered("Polar H10", new[] { GattUuids.BatteryService }));
        // A name that calls for no service is accepted even when the device lists none.
        Assert.True(DriverServices.Offered("Scale", Array.Empty<string>()));
    }
}
