namespace MiravonHome.ExerciseScreens;

/// <summary>
/// The sensor-lost panel of the exercise scene; its callers only activate its object. On activation it remembers the
/// first connected Xsens device, whose stream and power its steps use.
/// </summary>
public class SensorLostPanel : Component
{
    public MiravonHome.Sensors.XSensDevice? Device { get; private set; }

    protected override void OnEnable()
    {
        Device = MiravonHome.Sensors.BLEListener.Instance?.DeviceManager.ConnectedDevices
            .OfType<MiravonHome.Sensors.XSensDevice>().FirstOrDefault();
    }
}
