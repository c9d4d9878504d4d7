
namespace MiravonHome.Showcase.Frame.ScreensDemo;

/// <summary>Starts the demo's GUI manager and shows its menu; with "open modal" set, opens the pause modal over it.</summary>
public class ScreensDemoDriver : Component
{
    public GUIMgr? gui;
    public bool openModal;

    protected override void Start()
    {
        if (gui == null) return;
        gui.init();
        gui.showMenu("MainMenu");
        if (openModal) gui.showModal("PauseModal");
    }
}
