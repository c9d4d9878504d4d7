namespace MiravonHome.Sensors;

/// <summary>The sensor slot of a device. Numbers and texts of S1 to S5 are converted by <see cref="QXDeviceMgr"/>.</summary>
public enum SensorCode
{
    S1 = 0,
    S2 = 1,
    S3 = 2,
    S4 = 3,
    S5 = 4,
    YORV = 5,
    XSens = 6,
}
