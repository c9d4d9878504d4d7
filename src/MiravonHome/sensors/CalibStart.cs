/*
 * Hands the identifier and a fixed start text to the CalibEvent base.
 */
namespace MiravonHome.Sensors;

/// <summary>A calibration begins.</summary>
public class CalibStart : CalibEvent
{
    public CalibStart(string identifier) : base(identifier, "start calibration") { }
}
