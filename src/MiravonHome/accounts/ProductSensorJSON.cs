namespace MiravonHome.Accounts;

/// <summary>One sensor of the sensor-assignment answer.</summary>
public class ProductSensorJSON
{
    public string? bt_address;
    public string? sensor_type;
    public string? sensor_kit;
}
