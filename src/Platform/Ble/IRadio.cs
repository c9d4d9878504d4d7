using Platform.Scenes;

namespace Platform.Ble;

/// <summary>
/// The radio behind the BLE plug-in: adapter, scans, connections and GATT traffic with the peripherals, answered
/// as the plug-in's one-string messages through <see cref="Messages"/>. Two backends implement it: the simulated
/// peripherals (MiravonHome.Devices) and BlueZ over D-Bus (<see cref="BlueZ.BlueZRadio"/>).
/// Every member returns at once: it may be called on the main thread once per device per frame, so anything that
/// takes radio time happens in the background and is reported by a message later.
/// Adapter states reported with "OnStatusChanged": 0 idle, 1 busy (a connection in progress), 2 off.
/// Scan states reported with "SetStatus": 1 idle, 2 scanning, 3 scan complete, 4 scan failed.
/// </summary>
public interface IRadio : IDisposable
{
    PluginLog Log { get; }

    /// <summary>Where the radio's messages go, and the recent ones kept for a look.</summary>
    RadioOutbox Messages { get; }

    /// <summary>Starts the radio's own time or connection for the runtime (null: no runtime, explicit driving).</summary>
    void Start(Runtime? runtime);

    void TurnOn();
    void TurnOff();

    /// <summary>"getBLEState": 0 off, 1 idle, 2 scanning, 3 scan complete, 4 scan failed.</summary>
    int BleState { get; }

    /// <summary>"getScanningState": 0 idle, 1 scanning, 2 scan complete, 3 scan failed.</summary>
    int ScanningState { get; }

    void StartScan();
    void StopScan();

    /// <summary>Asks for a connection; its outcome is "OnConnectionSuccess" or "OnConnectionFailed".</summary>
    bool Connect(string address);

    /// <summary>True when the device was connected and is being disconnected.</summary>
    bool Disconnect(string address);

    void Read(string characteristic, string service, string address);
    void Write(string packet, string characteristic, string service, string address);
    void SetNotification(string characteristic, string service, string address, bool enable);

    /// <summary>"getDeviceState": 1 connected, 2 disconnected (also for an unknown address), 3 busy, 4 streaming, 5 error.</summary>
    int DeviceState(string address);

    /// <summary>"getPacketList": a copy of the last value read or notified on that characteristic, or null.</summary>
    byte[]? PacketList(string characteristic, string address);

    /// <summary>The device's services (lower-case UUID texts); empty while it is not connected.</summary>
    string[] Services(string address);

    string[] Characteristics(string address, string service);

    string DebugString();
}
