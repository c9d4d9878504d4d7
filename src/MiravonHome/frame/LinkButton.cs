namespace MiravonHome.Frame;

/// <summary>A button handler that opens a web address in the default browser.</summary>
public class LinkButton : Component
{
    public void OpenLink(string link) => Application.OpenURL(link);
}
