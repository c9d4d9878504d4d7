namespace MiravonHome.Sensors;

/// <summary>
/// Holds the fallback angle that the exercise engine's sensor logic reads when its sensor is absent, and hides the
/// scene's marker object "SensorEmulator" at start.
/// </summary>
public class SensorEmulator : Component
{
    public const string MarkerName = "SensorEmulator";

    /// <summary>The fallback angle; 0 for the whole run, as nothing assigns it.</summary>
    public static float value;

    protected override void Start() => Helper.Find(MarkerName)?.SetActive(false);
}
