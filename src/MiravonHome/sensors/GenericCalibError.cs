namespace MiravonHome.Sensors;

/// <summary>The calibration could not be made (no samples, unusable parameters or an internal failure).</summary>
public class GenericCalibError : CalibEvent
{
    public GenericCalibError(string identifier) : base(identifier, "generic calibrarion error") { }
}
