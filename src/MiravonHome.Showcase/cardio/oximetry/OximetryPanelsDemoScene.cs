using Platform.Ui;
using MiravonHome.Cardio;

namespace MiravonHome.Showcase.Cardio;

/// <summary>
/// A development scene for the oximetry panels on the simulated O2Ring: the panels are built as in the exercise
/// scene, and the one of <see cref="Panels"/> named by <c>--panel</c> ("FirstRequestPanel" when not given) is shown
/// with sample figures (a whole run is the scene "OximetryDemo"). The first-request panel connects the simulated
/// ring, which it registers when the tablet has no oximeter registered.
/// </summary>
public static class OximetryPanelsDemoScene
{
    public const string Name = "OximetryPanels";

    public static readonly string[] Panels =
    {
        FirstRequestPanel.ObjectName, PreWorkoutPanel.ObjectName, "PausePanel", "LostSensorPanel", EndPanel.ObjectName,
        OximetryPanels.IntensityPanelName, AlertPanel.SaturationPanelName,
    };

    public static void Build(Scene scene, string? panel = null)
    {
        new GameObject("EventSystem").AddComponent<EventSystem>();
        var canvas = UiFactory.Canvas().gameObject;
        // As in the exercise scene: a portrait window gets a canvas of its narrow side.
        canvas.GetComponent<CanvasScaler>()!.portraitTurnsReference = true;
        ScreenKit.Fill(canvas, "Background").AddComponent<Image>().color = ScreenKit.Paper;
        O2RingPageBuilder.Build(canvas);
        OximetryPanels.AddTo(canvas);
        var driver = new GameObject("OximetryPanelsDemo").AddComponent<OximetryPanelsDemoDriver>();
        driver.panel = panel ?? FirstRequestPanel.ObjectName;
    }
}
