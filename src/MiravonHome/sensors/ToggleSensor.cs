namespace MiravonHome.Sensors;

/// <summary>A click target of the sensor screens that does nothing when pressed.</summary>
public class ToggleSensor : Component
{
    /// <summary>Kept for the scenes that set it; nothing reads it.</summary>
    public bool idle = true;

    public void OnClick() { }
}
