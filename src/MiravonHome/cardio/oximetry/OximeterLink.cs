using System.Collections;

namespace MiravonHome.Cardio;

/// <summary>
/// Connects the tablet's registered oximeter (the "sensor" row of type "viatom"): scans, asks the device list to
/// connect each discovered oximeter whose address is the registered one, and stops the scan once it is connected;
/// a scan that is not running is tried again after 1.5 s until the oximeter is connected.
/// </summary>
public static class OximeterLink
{
    /// <summary>The registered oximeter's row (type, address, kit), or none.</summary>
    public static Dictionary<string, string>? Registered()
    {
        var rows = DB.Instance.Get("sensor", new[] { "sensor_type", "sensor_address", "sensor_kit" },
            new Dictionary<string, string> { ["sensor_type"] = "viatom" });
        return rows.Count > 0 ? rows[0] : null;
    }

    public static List<AbstractDevice> Connected() => BLEListener.Instance?.DeviceManager.ConnectedDevices ?? new List<AbstractDevice>();

    /// <summary>The first connected device named like an oximeter, when it is one.</summary>
    public static ViatomDevice? ConnectedOximeter() =>
        Connected().FirstOrDefault(d => d.Name.ToLowerInvariant().Contains("o2")) as ViatomDevice;

    public static bool IsConnected(string id) => Connected().Any(d => d.Address.ToLowerInvariant().Contains(id));

    /// <summary>The connect routine, run on <paramref name="owner"/>; <paramref name="found"/> gets the lower-cased
    /// registered address before the search.</summary>
    public static IEnumerator Connect(Component owner, Action<string>? found = null)
    {
        var listener = BLEListener.Instance;
        if (listener == null)
        {
            Debug.LogError("No Bluetooth listener: the oximeter can't be connected");
            yield break;
        }
        var oximeter = Registered();
        if (oximeter == null || oximeter["sensor_address"].Length == 0)
        {
            // An empty address would match every device: connect none rather than someone else's oximeter.
            Debug.LogError("No oximeter registered on this tablet");
            yield break;
        }
        listener.Scanner.Scan();
        yield return new WaitForSecondsRealtime(0.5f);
        string id = oximeter["sensor_address"].ToLowerInvariant();
        found?.Invoke(id);
        Debug.Log("Searching for [" + id + "]");
        if (listener.Scanner.State == Scanner.Status.SCANNING)
        {
            while (true)
            {
                foreach (var (address, name) in listener.Scanner.DiscoveredDevices)
                {
                    if (name.Length == 0 || !name.ToLowerInvariant().Contains("o2") || !address.ToLowerInvariant().Contains(id)) continue;
                    if (listener.Bluetooth.State != BluetoothManager.Status.BUSY) listener.DeviceManager.ConnectDevice(address);
                }
                if (IsConnected(id))
                {
                    listener.Scanner.StopScan();
                    yield break;
                }
                yield return null;
            }
        }
        yield return new WaitForSecondsRealtime(1.5f);
        if (!IsConnected(id)) owner.StartRoutine(Connect(owner, found));
    }
}
