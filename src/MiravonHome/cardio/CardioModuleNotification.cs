namespace MiravonHome.Cardio;

/// <summary>The cardio module's event paths.</summary>
public static class CardioModuleNotification
{
    public static readonly string SensorLost = "sensor.lost";
    public static readonly string XSensFound = "xsens.found";
}
