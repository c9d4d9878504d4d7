namespace MiravonHome.Home;

/// <summary>The settings' device information button: opens the device label (the object "LabelPanel").</summary>
public class Label : Component
{
    public const string PanelName = "LabelPanel";

    public void OnClick() => Helper.Find(PanelName)?.SetActive(true);
}
