namespace MiravonHome.ExerciseScreens;

/// <summary>A relay: whoever shows it gets the sensor-charge picture instead.</summary>
public class AdvPage : Component
{
    public GameObject? SensorChargeImage;

    protected override void OnEnable() => OnClick();

    public void OnClick()
    {
        gameObject.SetActive(false);
        SensorChargeImage?.SetActive(true);
    }
}
