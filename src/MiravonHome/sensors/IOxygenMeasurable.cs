namespace MiravonHome.Sensors;

/// <summary>A device that measures the oxygen saturation (percent).</summary>
public interface IOxygenMeasurable
{
    int OxygenLevel { get; }
}
