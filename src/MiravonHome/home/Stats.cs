/*
 * Switches to the scene named by PatientStatsScene.Name when OnClick is called.
 */
namespace MiravonHome.Home;

/// <summary>Opens the statistics.</summary>
public class Stats : Component
{
    public void OnClick() => Runtime.Current.Scenes.LoadScene(PatientStatsScene.Name);
}
