namespace MiravonHome.Accounts;

/// <summary>The sensor-assignment answer: the tablet's device record and the sensors assigned to it.</summary>
public class TabletAndSensorDataJSON
{
    public string? uuid;
    public string? udi_di;
    public string? md;
    public string? sn;
    public string? reference;
    public string? creation_date;
    public string? creation_date_udi;
    public string? manual_site;
    public bool colored_stripes;
    public List<ProductSensorJSON>? product_sensors;
}
