namespace MiravonHome.Sensors;

/// <summary>A calibration has been stored and is in force.</summary>
public class CalibPass : CalibEvent
{
    public CalibPass(string identifier) : base(identifier, "calibration done successfully") { }
}
