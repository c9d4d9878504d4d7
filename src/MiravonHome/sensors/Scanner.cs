/*
 * Starts and stops Bluetooth scans and collects what they report as text messages. Awake creates
 * the tools that Scan and StopScan call, so it has to run first. Results come back separately:
 * SetStatus parses the state number and OnNotify adds a device to the list. State changes only in
 * SetStatus, not when Scan is called. DiscoveredDevices wraps the live list, so a view obtained
 * earlier also shows later discoveries and is emptied by the next scan.
 */
namespace MiravonHome.Sensors;

/// <summary>Keeps the scan state and the devices discovered by the plug-in's scans, and starts and stops scans.</summary>
public class Scanner : Component
{
    public enum Status { IDLE = 1, SCANNING = 2, SCAN_COMPLETE = 3, SCAN_FAILED = 4 }

    private readonly List<KeyValuePair<string, string>> discovered = new();

    /// <summary>Address to advertised name, in the order of discovery.</summary>
    public IReadOnlyDictionary<string, string> DiscoveredDevices => new OrderedView(discovered);

    /// <summary>The state last reported; 0 before any report, which counts as not scanning.</summary>
    public Status State { get; private set; }

    public IBluetoothTools BLETools { get; private set; } = null!;

    /// <summary>Raised by nothing; kept for subscribers.</summary>
    public event Action? OnScanComplete;

    protected override void Awake() => BLETools ??= new AndroidBLETools();

    public void Scan()
    {
        if (State == Status.SCANNING)
        {
            Debug.Log("Scan process already started");
            return;
        }
        // Cleared before the scan starts, so the list holds no devices from the previous one.
        discovered.Clear();
        BLETools.Scan();
    }

    public void StopScan() => BLETools.StopScan();

    public void SetStatus(string text)
    {
        // Only digits with an optional leading sign parse, whatever the device's culture: "2"
        // becomes SCANNING, while "2 " or an empty text leaves the state unchanged.
        if (!int.TryParse(text, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out int value))
        {
            Debug.LogWarning("SCANNER - State message is not a number: " + text);
            return;
        }
        State = (Status)value;
        Debug.Log(string.Format("SCANNER - State: {0}", State));
    }

    public void OnNotify(string text)
    {
        int comma = text.IndexOf(',');
        if (comma < 0)
        {
            Debug.LogWarning("SCANNER - Discovery message without a name ignored: " + text);
            return;
        }
        string address = text[..comma];
        string rest = text[(comma + 1)..];
        // Anything after a second comma is cut off: "A1,Strap,-60" gives address "A1" and name
        // "Strap".
        int second = rest.IndexOf(',');
        string name = second < 0 ? rest : rest[..second];
        // A repeated address is ignored, so the first name reported for it stays and keys remain
        // unique.
        if (discovered.Any(d => d.Key == address)) return;
        discovered.Add(new(address, name));
        Debug.Log("SCANNER - " + address + " - " + name + " added to list");
    }

    internal void RaiseScanComplete() => OnScanComplete?.Invoke();

    /// <summary>A read-only map over the discovery list that keeps its order.</summary>
    private sealed class OrderedView(List<KeyValuePair<string, string>> list) : IReadOnlyDictionary<string, string>
    {
        public string this[string key] => list.First(p => p.Key == key).Value;
        public IEnumerable<string> Keys => list.Select(p => p.Key);
        public IEnumerable<string> Values => list.Select(p => p.Value);
        public int Count => list.Count;
        public bool ContainsKey(string key) => list.Any(p => p.Key == key);
        public bool TryGetValue(string key, out string value)
        {
            foreach (var p in list) if (p.Key == key) { value = p.Value; return true; }
            value = "";
            return false;
        }
        /// <summary>
        /// Enumerates a copy, so a device discovered inside a caller's loop does not invalidate the
        /// enumerator.
        /// </summary>
        public IEnumerator<KeyValuePair<string, string>> GetEnumerator() => list.ToList().GetEnumerator();
        System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
    }
}
