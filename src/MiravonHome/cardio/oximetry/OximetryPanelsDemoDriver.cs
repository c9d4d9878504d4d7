/*
 * Drives one oximetry panel with sample figures, or a whole demo run, as chosen by the panel field
 * when Start runs. The ring is registered first where the choice needs one. A run then hands over
 * to SanvorixExercise, while other names are looked up in the scene and shown by slide-in, end
 * figures or plain activation.
 */
namespace MiravonHome.Cardio;

/// <summary>Shows one oximetry panel of the development scene with sample figures.</summary>
public class OximetryPanelsDemoDriver : Component
{
    /// <summary>
    /// Must be set before Start, which reads it once; the scene builder assigns it right after
    /// adding the component.
    /// </summary>
    public string panel = FirstRequestPanel.ObjectName;

    public const string Run = "run";

    protected override void Start()
    {
        if (panel == FirstRequestPanel.ObjectName || panel == Run) RegisterSimulatedRing();
        if (panel == Run)
        {
            if (!OximetryDemoSession.Seed()) Debug.LogWarning("A patient is signed in: the oximetry demo runs no session of its own");
            var page = Helper.Find(O2RingPage.ObjectName)?.GetComponent<O2RingPage>();
            new SanvorixExercise(OximetryDemoSession.Code, page).start(true);
            // "run" names a mode, not a scene object, so going on would end in the missing-panel
            // error.
            return;
        }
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
                SetText(OximetryPanels.IntensityTextName, "Aumenta l'intensitá".ToUpper(Helper.CurrentCulture()));
                go.GetComponent<AlertPanel>()?.SlideIn();
                break;
            case AlertPanel.SaturationPanelName:
                SetText(OximetryPanels.SaturationTextName, "Controlla il pulsossimetro e l'intensitá".ToUpper(Helper.CurrentCulture()));
                go.GetComponent<AlertPanel>()?.SlideIn();
                break;
            case PreWorkoutPanel.ObjectName:
                // PreWorkoutPanel waits while the plan is null or empty, keeping its start button
                // disabled; an existing plan is kept.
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
        // An oximeter already registered is left alone, so repeated starts add no second row.
        if (ring == null || !DB.HasInstance || OximeterLink.Registered() != null) return;
        DB.Instance.Insert("sensor", new Dictionary<string, string> { ["sensor_address"] = ring.Address, ["sensor_type"] = "viatom", ["sensor_kit"] = "" }, false);
    }
}
