using System.Collections;

namespace MiravonHome.Cardio;

/// <summary>
/// Finds and connects the patient's registered heart-rate strap: scans, connects every Polar strap seen whose name
/// carries the registered identifier, and scans again 1.5 s after a scan that ended without it, until it is connected.
/// </summary>
public static class StrapSearch
{
    /// <summary>The registered strap's identifier in lower case ("sensor_address" of the first "polar" row), or none.</summary>
    public static string? RegisteredIdentifier()
    {
        var rows = DB.Instance.Get("sensor", new[] { "sensor_type", "sensor_address" }, new Dictionary<string, string> { ["sensor_type"] = "polar" });
        return rows.Count == 0 ? null : rows[0]["sensor_address"].ToLowerInvariant();
    }

    public static bool IsConnected(string identifier) =>
        BLEListener.Instance?.DeviceManager.ConnectedDevices.Any(d => (d.Name ?? "").ToLowerInvariant().Contains(identifier)) == true;

    /// <summary>The search as a routine; it ends once the strap is connected, or at once when none is registered.</summary>
    public static IEnumerator Connect()
    {
        while (true)
        {
            var listener = BLEListener.Instance;
            if (listener == null)
            {
                Debug.LogWarning("No Bluetooth listener: the heart-rate strap is not searched");
                yield break;
            }
            listener.Scanner.Scan();
            yield return new WaitForSecondsRealtime(0.5f);
            var identifier = RegisteredIdentifier();
            if (identifier == null)
            {
                Debug.LogWarning("No heart-rate strap registered");
                yield break;
            }
            Debug.Log("Searching for [" + identifier + "]");
            while (listener.Scanner.State == Scanner.Status.SCANNING)
            {
                foreach (var (address, name) in listener.Scanner.DiscoveredDevices)
                {
                    string lower = (name ?? "").ToLowerInvariant();
                    if (lower.Length == 0 || !lower.Contains("polar") || !lower.Contains(identifier)) continue;
                    if (listener.Bluetooth.State != BluetoothManager.Status.BUSY) listener.DeviceManager.ConnectDevice(address);
                }
                if (IsConnected(identifier))
                {
                    listener.Scanner.StopScan();
                    yield break;
                }
                yield return null;
            }
            yield return new WaitForSecondsRealtime(1.5f);
            if (IsConnected(identifier)) yield break;
        }
    }
}
