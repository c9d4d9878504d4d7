using System.Collections;
using Platform.Ui;

namespace MiravonHome.Sensors;

/// <summary>
/// The worn Xsens sensor's status row: a connecting, a connected or a charging icon and a three-bar battery gauge,
/// refreshed every 2.5 s of real time from the first Xsens device of the connected list. A sensor that is connected
/// or streaming shows the connected (or charging) icon with its battery bars. The refresh starts at the first start
/// and again at every enabling, which also refreshes at once.
/// </summary>
public class SensorInfo : Component
{
    public const float RefreshSeconds = 2.5f;
    public static readonly Color Neutral = new(0.71f, 0.74f, 0.83f, 1f);
    public static readonly Color Alarm = new(0.92f, 0f, 0f, 1f);

    public GameObject? ConnectingIcon;
    public GameObject? ConnectedIcon;
    public GameObject? ChargingIcon;
    public Image? BatteryContainer;
    public GameObject? BatteryLow;
    public GameObject? BatteryMedium;
    public GameObject? BatteryHigh;
    public DeviceManager? DeviceManager;
    /// <summary>The empty-list look has been applied since the sensor was last seen.</summary>
    public bool doOnce;

    private bool started;
    private Routine? refresh;

    protected override void Start()
    {
        started = true;
        DeviceManager = BLEListener.Instance?.DeviceManager;
        StartRefresh();
    }

    protected override void OnEnable()
    {
        if (!started) return;
        RefreshNow();
        StartRefresh();
    }

    private void StartRefresh()
    {
        // Disabling only the component leaves its routine running: one refresh routine at a time.
        if (refresh is { IsDone: false }) return;
        refresh = StartRoutine(CheckBattery());
    }

    /// <summary>The refresh made at an enabling: the first Xsens device's look, unless its battery reads exactly 0.</summary>
    private void RefreshNow()
    {
        var device = XsensTest.FirstXsens(DeviceManager?.ConnectedDevices);
        if (device == null) return;
        var battery = device.Battery;
        if (battery == 0) return;
        SetBatteryLevel(battery);
        SetBatteryState(device);
    }

    /// <summary>The gauge: no value neutral and no bar; up to 24 red and no bar; then low, medium and high bands.</summary>
    public void SetBatteryLevel(int? percentage)
    {
        Paint(percentage is <= 24 ? Alarm : Neutral);
        Show(BatteryLow, percentage is >= 25 and <= 49);
        Show(BatteryMedium, percentage is >= 50 and <= 74);
        Show(BatteryHigh, percentage is >= 75);
    }

    /// <summary>The icons from the device's state and charge flag; the bars stay as the gauge set them while the
    /// sensor is connected or streaming.</summary>
    public void SetBatteryState(AbstractDevice device)
    {
        var state = device.State;
        if (state == AbstractDevice.SensorState.CONNECTED || state == AbstractDevice.SensorState.STREAMING)
        {
            Show(ConnectingIcon, false);
            bool charging = device.InCharge;
            Show(ChargingIcon, charging);
            Show(ConnectedIcon, !charging);
            return;
        }
        if (!IsShown(ConnectedIcon)) Show(ConnectingIcon, true);
        Show(ConnectedIcon, false);
        Show(ChargingIcon, false);
        HideBars();
    }

    /// <summary>The timed refresh, one pass per resumption.</summary>
    public IEnumerator CheckBattery()
    {
        while (true)
        {
            DeviceManager ??= BLEListener.Instance?.DeviceManager;
            var devices = DeviceManager?.ConnectedDevices;
            if (devices == null || devices.Count == 0)
            {
                if (!doOnce)
                {
                    doOnce = true;
                    if (!IsShown(ConnectingIcon))
                    {
                        Show(ConnectedIcon, false);
                        Show(ChargingIcon, false);
                        HideBars();
                        Show(ConnectingIcon, true);
                    }
                }
                yield return null;
                continue;
            }
            var device = XsensTest.FirstXsens(devices);
            if (device == null)
            {
                yield return null;
                continue;
            }
            doOnce = false;
            var battery = device.Battery;
            if (battery == 0)
            {
                yield return null;
                continue;
            }
            SetBatteryLevel(battery);
            SetBatteryState(device);
            yield return new WaitForSecondsRealtime(RefreshSeconds);
            yield return null;
        }
    }

    private void HideBars()
    {
        Show(BatteryLow, false);
        Show(BatteryMedium, false);
        Show(BatteryHigh, false);
        Paint(Neutral);
    }

    private void Paint(Color color)
    {
        if (BatteryContainer != null) BatteryContainer.color = color;
    }

    private static bool IsShown(GameObject? go) => go != null && go.activeSelf;

    private static void Show(GameObject? go, bool on)
    {
        if (go != null && go.activeSelf != on) go.SetActive(on);
    }
}
