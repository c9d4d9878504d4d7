namespace Platform.Ble;

/// <summary>
/// The desktop host's Bluetooth settings: the radio's backend (<c>--ble sim</c>, the default, or <c>--ble bluez</c>
/// with <c>--ble-bus ADDRESS</c> for a bus other than the system bus), which simulated peripherals exist, what moves
/// the Xsens sensors and the radio's timing. Command-line form (<see cref="FromArgs"/>):
/// <c>--ble-peripherals "xsens=D4:22:CD:00:9A:01/Xsens DOT;polar=A0:9E:24:5B:33:02/Polar H10 5B3302;o2ring=C8:4F:0E:11:22:03/O2Ring 2203"</c>
/// (or "none"), <c>--ble-motion auto|mouse|sine|still|csv:FILE</c>, <c>--ble-off</c> (no plug-in: the application
/// sees no Bluetooth), <c>--ble-register ADDRESS[;ADDRESS]</c> (Xsens sensors to register as the patient's).
/// </summary>
public sealed class BleHostSettings
{
    public static IReadOnlyList<PeripheralSpec> DefaultPeripherals { get; } = new[]
    {
        new PeripheralSpec(PeripheralKind.Xsens, "D4:22:CD:00:9A:01", "Xsens DOT"),
        new PeripheralSpec(PeripheralKind.Polar, "A0:9E:24:5B:33:02", "Polar H10 5B3302"),
        new PeripheralSpec(PeripheralKind.O2Ring, "C8:4F:0E:11:22:03", "O2Ring 2203"),
    };

    public bool Enabled { get; set; } = true;

    /// <summary>The simulated peripherals (default) or the machine's Bluetooth adapter through BlueZ.</summary>
    public BleBackend Backend { get; set; } = BleBackend.Simulator;

    /// <summary>The D-Bus address BlueZ is reached on; null: the system bus (or $DBUS_SYSTEM_BUS_ADDRESS).</summary>
    public string? BusAddress { get; set; }

    /// <summary>The adapter BlueZ is asked to use (for instance "hci0"); null: the first one it has.</summary>
    public string? Adapter { get; set; }

    /// <summary>Over BlueZ: how long a connection may take, services resolved included, before it counts as failed.</summary>
    public double ConnectTimeout { get; set; } = 20;
    public List<PeripheralSpec> Peripherals { get; set; } = DefaultPeripherals.ToList();

    /// <summary>"auto" (a slow bend, or the window's mouse once the key F2 has switched it on), "mouse" (the
    /// window's mouse from the start; F2 pauses it), "sine" (the slow bend), "still", or "csv:" + a quaternion file.</summary>
    public string Motion { get; set; } = "auto";

    /// <summary>Null: the frame clock under a stepping clock (tests), a background thread otherwise (the window).</summary>
    public RadioClockMode? ClockMode { get; set; }

    /// <summary>Addresses of Xsens sensors the desktop program registers as the patient's (demos without a sign-in).</summary>
    public List<string> RegisteredSensors { get; set; } = new();

    /// <summary>How long a scan runs before it reports completion.</summary>
    public double ScanDuration { get; set; } = 4;
    /// <summary>Delay between the scan start and each peripheral's advertisement being heard (multiplied by its rank).</summary>
    public double AdvertiseDelay { get; set; } = 0.2;
    public double ConnectLatency { get; set; } = 0.3;
    /// <summary>0: a read's value is held at once (and notified); otherwise after this many seconds.</summary>
    public double ReadLatency { get; set; }
    public double DownloadSeconds { get; set; } = 3;

    /// <summary>The scene object each message is sent to: the adapter state to "BluetoothManager", scan reports to
    /// "Scanner", connections and data to "DeviceManager"; a message not mapped goes to <see cref="DefaultMessageTarget"/>.</summary>
    public Dictionary<string, string> MessageTargets { get; } = new()
    {
        ["OnStatusChanged"] = "BluetoothManager",
        ["SetStatus"] = "Scanner",
        ["OnNotify"] = "Scanner",
        ["OnConnectionSuccess"] = "DeviceManager",
        ["OnConnectionFailed"] = "DeviceManager",
        ["OnDisconnect"] = "DeviceManager",
        ["OnDataReceived"] = "DeviceManager",
    };
    public string DefaultMessageTarget { get; set; } = "DeviceManager";

    public string MessageTarget(string method) => MessageTargets.TryGetValue(method, out var t) ? t : DefaultMessageTarget;

    /// <summary>The backend of <c>--ble</c>: "sim" (or "simulator") and "bluez".</summary>
    public static BleBackend ParseBackend(string text) => text.Trim().ToLowerInvariant() switch
    {
        "sim" or "simulator" => BleBackend.Simulator,
        "bluez" => BleBackend.BlueZ,
        _ => throw new FormatException("--ble: unknown radio " + text + " (sim or bluez)"),
    };

    /// <summary>Peripherals from "kind=address/name;kind=address/name;…" or "none".</summary>
    public static List<PeripheralSpec> ParsePeripherals(string text)
    {
        if (text.Trim().Equals("none", StringComparison.OrdinalIgnoreCase)) return new List<PeripheralSpec>();
        return text.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Select(PeripheralSpec.Parse).ToList();
    }

    /// <summary>The environment variable that chooses the radio when the command line does not ("sim" or "bluez").</summary>
    public const string BackendVariable = "MIRAVONHOME_BLE";
    /// <summary>The environment variable with the D-Bus address of BlueZ when the command line gives none.</summary>
    public const string BusVariable = "MIRAVONHOME_BLE_BUS";

    /// <summary>Reads the Bluetooth options of the command line (and the two environment variables, which the
    /// command line overrides); other arguments are left alone.</summary>
    public static BleHostSettings FromArgs(IReadOnlyList<string> args, BleHostSettings? into = null, Func<string, string?>? environment = null)
    {
        var s = into ?? new BleHostSettings();
        environment ??= Environment.GetEnvironmentVariable;
        if (environment(BackendVariable) is { Length: > 0 } backend)
        {
            try { s.Backend = ParseBackend(backend); }
            catch (FormatException) { /* refused at start by the program's option check */ }
        }
        if (environment(BusVariable) is { Length: > 0 } bus) s.BusAddress = bus;
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            string? inline = null;
            int eq = a.IndexOf('=');
            if (a.StartsWith("--ble") && eq > 0) { inline = a[(eq + 1)..]; a = a[..eq]; }
            string Value() => inline ?? (i + 1 < args.Count ? args[++i] : throw new FormatException(a + " needs a value"));
            switch (a)
            {
                case "--ble-peripherals": s.Peripherals = ParsePeripherals(Value()); break;
                case "--ble-motion": s.Motion = Value(); break;
                case "--ble-off": s.Enabled = false; break;
                case "--ble": s.Backend = ParseBackend(Value()); break;
                case "--ble-bus": s.BusAddress = Value(); break;
                case "--ble-adapter": s.Adapter = Value(); break;
                case "--ble-register":
                    s.RegisteredSensors = Value().Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
                        .Select(x => x.ToUpperInvariant()).ToList();
                    break;
            }
        }
        return s;
    }
}
