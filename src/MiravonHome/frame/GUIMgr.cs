namespace MiravonHome.Frame;

/// <summary>Holds the menus of the current scene and shows them.</summary>
public class GUIMgr : Component
{
    public void init()
    {
    }

    public void showMenu(string name)
    {
    }
}
