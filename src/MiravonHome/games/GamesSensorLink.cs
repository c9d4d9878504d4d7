namespace MiravonHome.Games;

/// <summary>
/// Connects the patient's motion sensor when the games scene opens and none is connected: the registered one, or
/// else the first simulated Xsens sensor, so that a game chosen here reads a sensor (and, on the simulated one, the
/// mouse).
/// </summary>
public class GamesSensorLink : Component
{
    protected override void Start()
    {
        var devices = BLEListener.Instance?.DeviceManager;
        if (devices == null || SensorLogic.connectedSensorAddress() is { Length: > 0 } known && devices.GetDevice(known) != null) return;
        string? address = DB.HasInstance ? Helper.SensorAddress : null;
        if (string.IsNullOrEmpty(address))
            address = Platform.Ble.BleHost.Settings.Peripherals.FirstOrDefault(p => p.Kind == Platform.Ble.PeripheralKind.Xsens)?.Address;
        if (string.IsNullOrEmpty(address) || devices.GetDevice(address) != null) return;
        Debug.Log("Games: connecting the motion sensor " + address);
        devices.ConnectDevice(address);
    }
}
