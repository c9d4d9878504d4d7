/*
 * Gates the forward button on the state of the sensors. Enable locks the button, drops the old
 * strap from the device list and starts the search; Update then unlocks it from the device count
 * and the rate of the strap that HeartRateIndicator has cached. The two click handlers only notify
 * the application, with this view as sender.
 */
using Platform.Ui;

namespace MiravonHome.Cardio;

/// <summary>
/// Shown when the heart-rate strap is lost: searches and reconnects the registered strap, and lets the patient go on
/// once both sensors are connected and the strap reports a heart rate.
/// </summary>
public class LostHeartView : View
{
    public HeartRateIndicator? HeartRateIndicator;
    public Button? ForwardButton;
    public DeviceManager? DeviceManager;
    private bool firstActivation = true;

    public override void Enable(object[] data)
    {
        base.Enable(data);
        if (ForwardButton != null) ForwardButton.interactable = false;
        DeviceManager = BLEListener.Instance?.DeviceManager;
        // Removed before the search starts, so the lost strap no longer counts towards the two
        // devices Update asks for.
        if (HeartRateIndicator?.PolarH10 is { } strap) DeviceManager?.ConnectedDevices.Remove(strap);
        StartRoutine(StrapSearch.Connect());
    }

    protected override void OnEnable()
    {
        var subtitle = transform.childCount > 0 ? Find(transform.GetChild(0), "Subtitle") : null;
        if (subtitle?.GetComponent<Text>() is { } text) text.text = text.text.Replace('\\', '"');
        if (firstActivation && ForwardButton != null) ForwardButton.interactable = false;
        firstActivation = false;
    }

    public override void Disable(object[] data)
    {
        if (ForwardButton != null) ForwardButton.interactable = false;
        base.Disable(data);
    }

    protected override void Update()
    {
        if (ForwardButton == null) return;
        var devices = DeviceManager?.ConnectedDevices;
        // Two connected devices are not enough: with a strap rate of 0 the button stays locked,
        // and from 1 it opens.
        if (devices == null || devices.Count < 2) ForwardButton.interactable = false;
        else if (HeartRateIndicator?.PolarH10 is { } strap) ForwardButton.interactable = strap.HeartRate >= 1;
    }

    private static GameObject? Find(Transform root, string name)
    {
        // Searches depth first, testing a child before its descendants; the root's own name is not
        // tested.
        foreach (var child in root.Children)
        {
            if (child.gameObject.name == name) return child.gameObject;
            if (Find(child, name) is { } deeper) return deeper;
        }
        return null;
    }

    public void OnButtonForwardClicked() => app?.Notify(CardioModuleNotification.ButtonClicked, this, Array.Empty<object>());

    public void OnButtonBackClicked() => app?.Notify(CardioModuleNotification.ButtonBackClicked, this, Array.Empty<object>());
}
