namespace MiravonHome.Games;

/// <summary>
/// Connects the patient's motion sensor when the games scene opens and none is connected: the registered one, or
/// else the first simulated Xsens sensor (registered then as the patient's, as the demo session does), so that a
/// game chosen here reads and calibrates a sensor (and, on the simulated one, the mouse).
/// </summary>
public class GamesSensorLink : Component
{
    protected override void Start()
    {
        var devices = BLEListener.Instance?.DeviceManager;
        if (devices == null || SensorLogic.connectedSensorAddress() is { Length: > 0 } known && devices.GetDevice(known) != null) return;
        string? address = DB.HasInstance ? Helper.SensorAddress : null;
        if (string.IsNullOrEmpty(address))
        {
            // The simulated sensor stands for the patient's own: registered as the demo registers it.
            address = Platform.Ble.BleHost.Settings.Peripherals.FirstOrDefault(p => p.Kind == Platform.Ble.PeripheralKind.Xsens)?.Address;
            if (!string.IsNullOrEmpty(address) && DB.HasInstance && DB.Instance.Get("sensor", new[] { "sensor_address" }).Count == 0)
            {
                DB.Instance.Insert("sensor", new Dictionary<string, string> { ["sensor_address"] = address, ["sensor_type"] = "movella", ["colored_stripes"] = "true" }, false);
                Helper.ResetSensorCache();
            }
        }
        if (string.IsNullOrEmpty(address) || devices.GetDevice(address) != null) return;
        Debug.Log("Games: connecting the motion sensor " + address);
        devices.ConnectDevice(address);
    }
}
