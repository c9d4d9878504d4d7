namespace MiravonHome.Sensors;

/// <summary>Body position during calibration.</summary>
public enum BodyPos { STAND = 0, SIT = 1, LYING_UP = 2, LYING_LEFT = 3, LYING_RIGHT = 4 }
