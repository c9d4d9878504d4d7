/*
 * Separates the sensor layer from the Bluetooth implementation; Read and Write return nothing, so
 * a call by itself delivers neither data nor a success flag.
 */
namespace MiravonHome.Sensors;

/// <summary>Everything the sensor layer asks of Bluetooth; texts are addresses, UUIDs and hexadecimal packets.</summary>
public interface IBluetoothTools
{
    void SetBluetoothON();
    void SetBluetoothOFF();
    string GetBluetoothState();
    void Scan();
    void StopScan();
    string GetScanningState();
    bool ConnectDevice(string address);
    bool DisconnectDevice(string address);
    /// <summary>
    /// The compiler cannot catch swapped strings: characteristic precedes service here, while
    /// GetCharacteristics takes address, then service.
    /// </summary>
    void Read(string characteristic, string service, string address);
    void Write(string packet, string characteristic, string service, string address);
    void EnableNotification(string characteristic, string service, string address);
    void DisableNotification(string characteristic, string service, string address);
    int GetDeviceState(string address);
    /// <summary>
    /// May be null as well as empty, so check before taking the length.
    /// </summary>
    byte[]? GetPacketList(string characteristic, string address);
    string[]? GetServices(string address);
    string[]? GetCharacteristics(string address, string service);
    string? GetDebugString();
    void errorCB(string message);
    void logCB(string message);
    void Register(string eventName);
}
