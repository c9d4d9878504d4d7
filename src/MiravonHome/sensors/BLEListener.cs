using Platform.Scenes;
using System.Collections;

namespace MiravonHome.Sensors;

/// <summary>
/// Keeps the patient's registered Xsens sensors connected, for the whole run: at start it scans for and connects the
/// sensors of the table "sensor"; every frame it watches the connected devices and, whenever a scan completes, checks
/// again and rescans or connects. It is also the way in to the Bluetooth side (<see cref="Instance"/>).
/// A sensor registered while the application runs (a new sign-in) is picked up without a restart, and a new
/// <see cref="ScanAndConnect"/> replaces the connection routine of the previous one.
/// </summary>
public class BLEListener : Component
{
    public const string ObjectName = "BLEListener";
    /// <summary>How often the registered sensors are read again from the store (each read is a logged query).</summary>
    internal const float RegistryCheckSeconds = 5f;

    private static readonly Ambient<BLEListener?> instanceValue = new();
    public static BLEListener? Instance { get => instanceValue.Value; private set => instanceValue.Value = value; }

    // Found among the children in Awake; the object is always created with them (CreateKept).
    public BluetoothManager Bluetooth { get; private set; } = null!;
    public Scanner Scanner { get; private set; } = null!;
    public DeviceManager DeviceManager { get; private set; } = null!;

    public bool AlreadyChecking { get; private set; }

    private List<Dictionary<string, string>>? sensorsList;
    private Routine? connectionRoutine;
    private float nextRegistryCheck = RegistryCheckSeconds;

    /// <summary>Reads the registered sensors again when the last read is old enough; true when they changed.</summary>
    private bool ReloadSensorsIfDue()
    {
        if (Time.unscaledTime < nextRegistryCheck) return false;
        nextRegistryCheck = Time.unscaledTime + RegistryCheckSeconds;
        return ReloadSensors();
    }

    /// <summary>Creates the kept object "BLEListener" (once) with its children "BluetoothManager", "Scanner" and
    /// "DeviceManager", the objects the plug-in's messages are addressed to.</summary>
    public static BLEListener CreateKept()
    {
        if (Instance != null && !Instance.IsDestroyed) return Instance;
        RegisterHostSensors(Platform.Ble.BleHost.Settings.RegisteredSensors);
        var go = new GameObject(ObjectName);
        Child(go, "BluetoothManager").AddComponent<BluetoothManager>();
        Child(go, "Scanner").AddComponent<Scanner>();
        Child(go, "DeviceManager").AddComponent<DeviceManager>();
        return go.AddComponent<BLEListener>();
    }

    private static GameObject Child(GameObject parent, string name)
    {
        var child = new GameObject(name);
        child.transform.SetParent(parent.transform, false);
        return child;
    }

    /// <summary>Writes "sensor" rows for Xsens sensors the desktop host names on its command line (demos without a
    /// sign-in); addresses already registered are left alone.</summary>
    internal static void RegisterHostSensors(IEnumerable<string> addresses)
    {
        if (!DB.HasInstance) return;
        foreach (var address in addresses)
        {
            var known = DB.Instance.Get("sensor", new[] { "sensor_address" }, new Dictionary<string, string> { ["sensor_address"] = address });
            if (known.Count > 0) continue;
            DB.Instance.Insert("sensor", new Dictionary<string, string> { ["sensor_address"] = address, ["sensor_type"] = "movella" }, false);
            Debug.Log("Sensor " + address + " registered from the host settings");
        }
    }

    internal static void ResetForTests()
    {
        Instance = null;
        AndroidBLETools.ResetForTests();
    }

    /// <summary>The registered Xsens sensors ("sensor_address", "sensor_type"), as last read from the store.</summary>
    public List<Dictionary<string, string>> SensorsList => sensorsList ??= ReadSensors();

    private static List<Dictionary<string, string>> ReadSensors()
    {
        if (!DB.HasInstance) return new List<Dictionary<string, string>>();
        return DB.Instance.Get("sensor", new[] { "sensor_address", "sensor_type" },
            new Dictionary<string, string> { ["sensor_type"] = "movella" }, null, true);
    }

    /// <summary>Reads the registered sensors again; true when they changed.</summary>
    internal bool ReloadSensors()
    {
        List<Dictionary<string, string>> fresh;
        try { fresh = ReadSensors(); }
        catch (Exception e)
        {
            Debug.LogWarning("Registered sensors not read: " + e.Message);
            return false;
        }
        var old = sensorsList;
        sensorsList = fresh;
        return old == null || !old.Select(r => r["sensor_address"]).SequenceEqual(fresh.Select(r => r["sensor_address"]));
    }

    protected override void Awake()
    {
        if (Instance != null && !Instance.IsDestroyed && Instance != this)
        {
            Destroy(gameObject);
            enabled = false;
            return;
        }
        Instance = this;
        DontDestroyOnLoad(gameObject);
        Bluetooth = GetComponentInChildren<BluetoothManager>(true)!;
        Scanner = GetComponentInChildren<Scanner>(true)!;
        DeviceManager = GetComponentInChildren<DeviceManager>(true)!;
    }

    protected override void Start()
    {
        if (Instance != this) return;
        ScanAndConnect();
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public void ScanAndConnect()
    {
        Debug.Log("Scan and connect start");
        Scanner.Scan();
        if (connectionRoutine is { IsDone: false }) StopRoutine(connectionRoutine);
        connectionRoutine = StartRoutine(ConnectRegistered());
    }

    internal bool ConnectionRoutineRunning => connectionRoutine is { IsDone: false };

    private bool IsConnected(string address) => DeviceManager.ConnectedDevices.Any(d => d.Address == address);

    private IEnumerator ConnectRegistered()
    {
        while (true)
        {
            ReloadSensorsIfDue();
            foreach (var row in SensorsList)
            {
                string address = row["sensor_address"];
                if (IsConnected(address))
                {
                    Scanner.StopScan();
                    yield break;
                }
                if (Scanner.DiscoveredDevices.ContainsKey(address) && Bluetooth.State != BluetoothManager.Status.BUSY)
                {
                    Debug.Log("Connecting " + address);
                    DeviceManager.ConnectDevice(address);
                    break;
                }
            }
            yield return new WaitForSeconds(0.25f);
        }
    }

    protected override void Update()
    {
        foreach (var device in DeviceManager.ConnectedDevices.ToArray())
            if (device.State == AbstractDevice.SensorState.ERROR)
                Debug.Log("Device " + device.Address + " is in error state");

        if (Scanner.State == Scanner.Status.SCAN_COMPLETE && !AlreadyChecking) StartRoutine(CheckAfterScan());

        if (!ConnectionRoutineRunning && ReloadSensorsIfDue() && SensorsList.Any(r => !IsConnected(r["sensor_address"])))
        {
            Debug.Log("Registered sensors changed");
            ScanAndConnect();
        }
    }

    private IEnumerator CheckAfterScan()
    {
        AlreadyChecking = true;
        yield return new WaitForSeconds(2f);
        foreach (var row in SensorsList)
        {
            if (DeviceManager.ConnectedDevices.Any(d => XsensTest.IsXsens(d))) Scanner.StopScan();
            else
            {
                Debug.Log("Device " + row["sensor_type"] + " - " + row["sensor_address"] + " not found, scanning again");
                Scanner.Scan();
            }
        }
        yield return new WaitForSeconds(1f);
        foreach (var row in SensorsList)
        {
            string address = row["sensor_address"];
            if (IsConnected(address)) continue;
            if (Scanner.DiscoveredDevices.ContainsKey(address) && Bluetooth.State != BluetoothManager.Status.BUSY)
            {
                Debug.Log("Connecting " + address);
                DeviceManager.ConnectDevice(address);
                break;
            }
        }
        AlreadyChecking = false;
    }

    protected override void OnApplicationQuit()
    {
        if (Instance != this) return;
        var xsens = DeviceManager.ConnectedDevices.FirstOrDefault(d => XsensTest.IsXsens(d));
        xsens?.StopStream();
    }
}
