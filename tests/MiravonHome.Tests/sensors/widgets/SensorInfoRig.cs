/*
 * Builds a sensor status row with its icons, battery outline and bars, and reduces what it shows
 * to a short string that tests can compare. The row is left inactive, so a test either calls it
 * directly or activates Root to start its refresh.
 */
using Platform.Scenes;
using Platform.Ui;
using MiravonHome.Sensors;

namespace MiravonHome.Tests.Sensors.Widgets;

/// <summary>A status row as a screen lays it out: three icons, the gauge's outline and its three bars.</summary>
internal sealed class SensorInfoRig
{
    public GameObject Root { get; }
    public SensorInfo Info { get; }

    public SensorInfoRig(bool connectedIconShown = false)
    {
        Root = new GameObject("SensorInfo");
        // Inactive before the component is added, so the row does not run until its children are
        // wired.
        Root.SetActive(false);
        Info = Root.AddComponent<SensorInfo>();
        Info.ConnectingIcon = Child("Connecting", true);
        Info.ConnectedIcon = Child("Connected", connectedIconShown);
        Info.ChargingIcon = Child("Charging", false);
        Info.BatteryContainer = Child("Battery", true).AddComponent<Image>();
        Info.BatteryLow = Child("Low", false);
        Info.BatteryMedium = Child("Medium", false);
        Info.BatteryHigh = Child("High", false);
    }

    private GameObject Child(string name, bool active)
    {
        var go = new GameObject(name);
        go.transform.SetParent(Root.transform, false);
        go.SetActive(active);
        return go;
    }

    /// <summary>The shown icons and bars, as "Connected+High", "Connecting" or "" (none).</summary>
    public string Look()
    {
        // The array fixes the order of the names, so charging at a low level reads "Charging+Low".
        // Each child's own flag is read, so the result does not depend on Root being active.
        var shown = new[]
        {
            Info.ConnectingIcon!, Info.ConnectedIcon!, Info.ChargingIcon!, Info.BatteryLow!, Info.BatteryMedium!, Info.BatteryHigh!,
        }.Where(g => g.activeSelf).Select(g => g.name);
        return string.Join("+", shown);
    }

    public bool Red => Info.BatteryContainer!.color == SensorInfo.Alarm;
}
