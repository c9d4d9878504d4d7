using Platform.Ui;

namespace MiravonHome.Sensors;

/// <summary>The sensor picture of the home screen; the customer edition shows its own picture instead.</summary>
public class HomeSensorImage : Component
{
    public Sprite? otherLogo;

    protected override void Start()
    {
        if (!Edition.HasCustomerName) return;
        var image = GetComponent<Image>();
        if (image != null) image.sprite = otherLogo;
    }
}
