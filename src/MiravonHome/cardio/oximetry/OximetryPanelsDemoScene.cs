using Platform.Ui;

namespace MiravonHome.Cardio;

/// <summary>
/// A development scene for the oximetry panels on the simulated O2Ring: the panels are built as in the exercise
/// scene, and the one named by the environment variable MIRAVON_OXIMETRY_PANEL ("FirstRequestPanel" when unset;
/// also "PreWorkoutPanel", "PausePanel", "LostSensorPanel", "EndPanel", "IntensityPanel", "SatuAlert") is shown
/// with sample figures (a whole run is the scene "OximetryDemo"). The first-request panel connects the simulated
/// ring, which it registers when the tablet has no oximeter registered.
/// </summary>
public static class OximetryPanelsDemoScene
{
    public const string Name = "OximetryPanels";

    public static void Build(Scene scene)
    {
        new GameObject("EventSystem").AddComponent<EventSystem>();
        var canvas = UiFactory.Canvas().gameObject;
        ScreenKit.Fill(canvas, "Background").AddComponent<Image>().color = ScreenKit.Paper;
        O2RingPageBuilder.Build(canvas);
        OximetryPanels.AddTo(canvas);
        var driver = new GameObject("OximetryPanelsDemo").AddComponent<OximetryPanelsDemoDriver>();
        driver.panel = Environment.GetEnvironmentVariable("MIRAVON_OXIMETRY_PANEL") is { Length: > 0 } p ? p : FirstRequestPanel.ObjectName;
    }
}
