/*
 * Runs once at start: looks up the object named by the panel field and shows it the way that panel
 * needs. The end panel gets sample figures through its own call, the two alert panels have their
 * text written before they slide in, and the others are simply activated. For the first-request
 * panel the simulated ring is put in the store first. A name that matches no object is logged and
 * nothing is shown.
 */
using MiravonHome.Cardio;

namespace MiravonHome.Showcase.Cardio;

/// <summary>Shows one oximetry panel of the development scene with sample figures.</summary>
public class OximetryPanelsDemoDriver : Component
{
    public string panel = FirstRequestPanel.ObjectName;

    protected override void Start()
    {
        // Comes before the panel is activated, so the sensor row is already in the store when the
        // panel appears.
        if (panel == FirstRequestPanel.ObjectName) RegisterSimulatedRing();
        var go = Helper.Find(panel);
        if (go == null)
        {
            Debug.LogError("No oximetry panel " + panel);
            return;
        }
        switch (panel)
        {
            case EndPanel.ObjectName:
                go.GetComponent<EndPanel>()?.ExerciseEndPanel(92, 131, 95, 91, 1199);
                break;
            case OximetryPanels.IntensityPanelName:
                SetText(OximetryPanels.IntensityTextName, O2RingPage.AlertText(O2RingPage.IncreaseKey, O2RingPage.IncreaseText));
                go.GetComponent<AlertPanel>()?.SlideIn();
                break;
            case AlertPanel.SaturationPanelName:
                SetText(OximetryPanels.SaturationTextName, O2RingPage.AlertText(O2RingPage.CheckOximeterKey, O2RingPage.CheckOximeterText));
                go.GetComponent<AlertPanel>()?.SlideIn();
                break;
            case PreWorkoutPanel.ObjectName:
                User.currPlan ??= "DEMO";
                go.SetActive(true);
                break;
            default:
                go.SetActive(true);
                break;
        }
    }

    private static void SetText(string name, string text)
    {
        if (Helper.Find(name)?.GetComponent<Platform.Ui.Text>() is { } t) t.text = text;
    }

    private static void RegisterSimulatedRing()
    {
        var ring = Platform.Ble.BleHost.Settings.Peripherals.FirstOrDefault(p => p.Kind == Platform.Ble.PeripheralKind.O2Ring);
        // An oximeter that is already registered is left alone, and without a simulated ring or an
        // open store there is nothing to write.
        if (ring == null || !DB.HasInstance || OximeterLink.Registered() != null) return;
        DB.Instance.Insert("sensor", new Dictionary<string, string> { ["sensor_address"] = ring.Address, ["sensor_type"] = "viatom", ["sensor_kit"] = "" }, false);
    }
}
