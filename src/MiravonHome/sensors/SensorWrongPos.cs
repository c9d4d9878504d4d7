namespace MiravonHome.Sensors;

/// <summary>The mean angle is too far from 0° or ±180°.</summary>
public class SensorWrongPos : CalibEvent
{
    public SensorWrongPos(string identifier) : base(identifier, "sensor wrong position") { }
}
