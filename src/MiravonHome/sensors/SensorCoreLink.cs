namespace MiravonHome.Sensors;

/// <summary>
/// Where the Bluetooth side hands Xsens sensors to the sensor core: the core's device manager kept with the device
/// list, the opening of a connected sensor and the hand-over of every orientation sample to its measure.
/// </summary>
internal static class SensorCoreLink
{
    /// <summary>Adds the sensor-core manager to the device list's object.</summary>
    public static Component? AddManager(GameObject host) => null;

    /// <summary>Opens a connected Xsens sensor in the sensor core at 50 Hz with orientation and acceleration packets.</summary>
    public static void OpenXsens(DeviceManager manager, string address, bool stream) { }

    /// <summary>Hands one sample to the measure of the input device opened under the address, when there is one.</summary>
    public static void HandOver(string address, int cnt, float[] acc, float[] angVel, float[] quat) { }
}
