namespace MiravonHome.Frame;

/// <summary>A button handler that closes the panel "PanelRoot", found even while it is hidden.</summary>
public class ClosePopup : Component
{
    public void OnClick() => Helper.Find("PanelRoot")?.SetActive(false);
}
