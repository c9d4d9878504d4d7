namespace MiravonHome.Sensors;

/// <summary>A sample left the allowed band around the mean.</summary>
public class SensorMoved : CalibEvent
{
    public SensorMoved(string identifier) : base(identifier, "sensor moved during calibration") { }
}
