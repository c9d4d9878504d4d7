namespace MiravonHome.Sensors;

/// <summary>
/// The list of connected Bluetooth devices: asks the plug-in to connect, receives its connection, disconnection and
/// data messages, creates a driver per connected device and hands every received packet to it. A broken message is
/// logged and dropped; a failing driver ends only the handler of that one message.
/// </summary>
public class DeviceManager : Component
{
    // Set in Awake (a test may hand in its own tools before); nothing reaches them earlier.
    private IBluetoothTools bleTools = null!;
    private DeviceFactory factory = null!;

    /// <summary>The connected devices in the order their connections were reported; other parts also remove entries.</summary>
    public List<AbstractDevice> ConnectedDevices { get; } = new();

    public int NumberOfConnectedDevices => ConnectedDevices.Count;

    /// <summary>The sensor-core manager component kept on the same object.</summary>
    public QXDeviceMgr QXDeviceMgr { get; private set; } = null!;

    internal IBluetoothTools Tools => bleTools;

    protected override void Awake()
    {
        bleTools ??= new AndroidBLETools();
        factory = new DeviceFactory(bleTools);
        QXDeviceMgr = GetComponent<QXDeviceMgr>() ?? gameObject.AddComponent<QXDeviceMgr>();
    }

    public void ConnectDevice(string address) => bleTools.ConnectDevice(address);

    public void DisconnectDevice(AbstractDevice device)
    {
        if (!bleTools.DisconnectDevice(device.Address)) return;
        Debug.Log("Removed device " + device.Address);
        ConnectedDevices.Remove(device);
    }

    public AbstractDevice? GetDevice(string address) => ConnectedDevices.FirstOrDefault(d => d.Address == address);

    public void AddDevice(string address, string name)
    {
        var device = factory.CreateDevice(address, name);
        if (device != null) ConnectedDevices.Add(device);
    }

    public void OnConnectionSuccess(string text)
    {
        try
        {
            var parts = text.Split(',');
            if (parts.Length < 2)
            {
                Debug.LogWarning("Connection message without a name ignored: " + text);
                return;
            }
            string address = parts[0], name = parts[1];
            Debug.Log("Device " + address + " - " + name + " has connected");
            // A second report of the same connection replaces the driver rather than leaving a stale one first in line.
            var stale = ConnectedDevices.Where(d => d.Address == address).ToArray();
            int before = ConnectedDevices.Count;
            AddDevice(address, name);
            if (ConnectedDevices.Count == before) return;
            foreach (var s in stale) ConnectedDevices.Remove(s);

            var device = GetDevice(address)!;
            if (XsensTest.IsXsens(device))
            {
                device.StopStream();
                bool yorvStream = Helper.Data()?.yorvStream ?? false;
                var parameters = new DeviceParams(QXDeviceMgr.DeviceVendors.XSENS, InputDevice.DeviceType.EXEL_S3, SensorCode.XSens,
                    50, 16, 500, 240, PacketType.AO, true, yorvStream);
                QXDeviceMgr.openDevice(address, SensorCode.XSens, parameters);
            }
            RescanWhenRegisteredConnected();
        }
        catch (Exception e) { LogFailure("OnConnectionSuccess", e); }
    }

    private void RescanWhenRegisteredConnected()
    {
        if (!DB.HasInstance) return;
        var rows = DB.Instance.Get("sensor", new[] { "sensor_address", "sensor_type" });
        foreach (var row in rows)
        {
            if (ConnectedDevices.Any(d => d.Address == row["sensor_address"]))
            {
                bleTools.Scan();
                break;
            }
        }
    }

    public void OnConnectionFailed(string address) => Debug.Log("Device " + address + " failed to connect.");

    public void OnDisconnect(string address)
    {
        Debug.Log("Device " + address + " has disconnected");
        var device = GetDevice(address);
        if (device == null || !ConnectedDevices.Contains(device)) return;
        try
        {
            device.OnDisconnect();
        }
        catch (Exception e)
        {
            // The device is gone whatever its driver made of it: a driver left in the list would pass for a
            // connected sensor, and the sensor would never be connected again.
            LogFailure("OnDisconnect", e);
        }
        ConnectedDevices.Remove(device);
        Debug.Log("Device list lenght after removal " + ConnectedDevices.Count);
    }

    public void OnDataReceived(string text)
    {
        // Read in place: a sensor sends tens of these a second, and the only object a message needs is its bytes.
        int first = text.IndexOf(',');
        int second = first < 0 ? -1 : text.IndexOf(',', first + 1);
        if (second < 0)
        {
            Debug.LogWarning("Data message dropped, it needs address, characteristic and data: " + text);
            return;
        }
        int third = text.IndexOf(',', second + 1);
        var address = text.AsSpan(0, first);
        var characteristic = text.AsSpan(first + 1, second - first - 1);
        var data = third < 0 ? text.AsSpan(second + 1) : text.AsSpan(second + 1, third - second - 1);
        var bytes = HexToBytes(data);
        if (bytes == null)
        {
            Debug.LogWarning("Data message dropped, the data is not hexadecimal: " + address.ToString() + " " + characteristic.ToString() + " " + data.ToString());
            return;
        }
        var device = GetDevice(address);
        if (device == null)
        {
            Debug.Log("Data message dropped, no connected device " + address.ToString());
            return;
        }
        var map = device.CharacteristicPacketMap;
        string key;
        List<byte[]>? queue;
        if (map.TryGetAlternateLookup<ReadOnlySpan<char>>(out var lookup))
        {
            if (!lookup.TryGetValue(characteristic, out var known, out queue)) map[known = characteristic.ToString()] = queue = new List<byte[]>();
            key = known!;
        }
        else
        {
            key = characteristic.ToString();
            if (!map.TryGetValue(key, out queue)) map[key] = queue = new List<byte[]>();
        }
        queue.Add(bytes);
        try
        {
            device.OnPacketRead(key);
        }
        catch (Exception e)
        {
            // The packet that broke the driver goes, so that the next one is read.
            if (queue.Count > 0 && ReferenceEquals(queue[0], bytes)) queue.RemoveAt(0);
            LogFailure("OnDataReceived " + key, e);
        }
    }

    private AbstractDevice? GetDevice(ReadOnlySpan<char> address)
    {
        foreach (var d in ConnectedDevices)
            if (address.SequenceEqual(d.Address)) return d;
        return null;
    }

    /// <summary>Pairs of hexadecimal digits (either case) to bytes; null for an odd length or a non-digit.</summary>
    internal static byte[]? HexToBytes(string text) => HexToBytes(text.AsSpan());

    internal static byte[]? HexToBytes(ReadOnlySpan<char> text)
    {
        if (text.Length % 2 != 0) return null;
        var bytes = new byte[text.Length / 2];
        for (int i = 0; i < bytes.Length; i++)
        {
            int hi = Digit(text[2 * i]), lo = Digit(text[2 * i + 1]);
            if (hi < 0 || lo < 0) return null;
            bytes[i] = (byte)(hi * 16 + lo);
        }
        return bytes;
    }

    private static int Digit(char c) => c switch
    {
        >= '0' and <= '9' => c - '0',
        >= 'a' and <= 'f' => c - 'a' + 10,
        >= 'A' and <= 'F' => c - 'A' + 10,
        _ => -1,
    };

    private static void LogFailure(string handler, Exception e) =>
        Debug.LogError("DeviceManager " + handler + " failed: " + e.GetType().Name + ": " + e.Message);
}
