namespace MiravonHome.Sensors;

/// <summary>Where the sensor is worn.</summary>
public enum SensArrangement { ARMS = 0, LEGS = 1, BACK = 2 }
