
namespace MiravonHome.Showcase.Frame.ScreensDemo;

/// <summary>The demo's menu: it starts on its welcome page.</summary>
public class DemoMenu : Menu
{
    public override void init()
    {
        base.init();
        setCurrentPage("welcome", false);
    }
}
