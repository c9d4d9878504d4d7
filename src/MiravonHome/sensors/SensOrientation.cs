namespace MiravonHome.Sensors;

/// <summary>How the sensor faces.</summary>
public enum SensOrientation { O_FRONTAL = 0, O_LATERAL = 1 }
