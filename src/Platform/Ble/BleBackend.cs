namespace Platform.Ble;

/// <summary>What answers the BLE plug-in's calls.</summary>
public enum BleBackend
{
    /// <summary>Simulated peripherals speaking the sensors' protocols (MiravonHome.Devices).</summary>
    Simulator,
    /// <summary>The machine's Bluetooth adapter, through BlueZ on D-Bus.</summary>
    BlueZ,
}
