using System.Collections;
using Platform.Ui;

namespace MiravonHome.Sensors;

/// <summary>
/// A battery fill gauge of the worn Xsens sensor with a translated state text ("SENSOR_CONNECTED" or
/// "SENSOR_NOT_CONNECTED"). It waits for the Bluetooth listener and its device list, so it may be created first.
/// The fill follows the battery every 5 s of real time; a sensor without a known level leaves the fill as it was.
/// </summary>
public class SensorBattery : Component
{
    public const float RefreshSeconds = 5f;
    public const string ConnectedKey = "SENSOR_CONNECTED";
    public const string NotConnectedKey = "SENSOR_NOT_CONNECTED";

    /// <summary>Drawn filled to the battery fraction.</summary>
    public Image? BatteryImage;
    /// <summary>Carries a translation component whose key the gauge sets.</summary>
    public Text? StateText;

    protected override void Awake() => StartRoutine(CheckForBattery());

    public IEnumerator CheckForBattery()
    {
        while (BLEListener.Instance == null) yield return null;
        while (BLEListener.Instance?.DeviceManager == null) yield return null;
        while (true)
        {
            var device = XsensTest.FirstXsens(BLEListener.Instance?.DeviceManager?.ConnectedDevices);
            if (device != null)
            {
                if (device.Battery is { } level && BatteryImage != null) BatteryImage.fillAmount = level / 100f;
                yield return new WaitForSecondsRealtime(RefreshSeconds);
                SetState(ConnectedKey);
            }
            else SetState(NotConnectedKey);
            yield return null;
        }
    }

    private void SetState(string key)
    {
        var translation = StateText?.GetComponent<Translation>();
        if (translation == null) return;
        translation.code = key;
        translation.Retranslate();
    }
}
