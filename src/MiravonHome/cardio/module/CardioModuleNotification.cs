namespace MiravonHome.Cardio;

/// <summary>The cardio module's event paths.</summary>
public static class CardioModuleNotification
{
    public static readonly string SensorLost = "sensor.lost";
    public static readonly string XSensFound = "xsens.found";
    public static readonly string HeartRateNotNull = "check.heartRateNotNull";
    public static readonly string HeartRateNormal = "check.heartRateNormal";
    public static readonly string HeartRateHigh = "check.heartRateHigh";
    public static readonly string HeartRateTooHigh = "check.heartRateTooHigh";
}
