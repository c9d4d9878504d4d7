
namespace MiravonHome.Showcase.Frame.ScreensDemo;

/// <summary>The demo's pause modal; its button dismisses it and gives the menu back.</summary>
public class DemoPauseModal : Modal
{
    public override void acceptEvents() { }
    public override void removeEvents() { }
    public override void loadTranslations() { }
}
