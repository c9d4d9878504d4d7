namespace MiravonHome.Sensors;

/// <summary>A device that measures the heart rate (beats per minute).</summary>
public interface IHeartMeasurable
{
    int HeartRate { get; }
}
