namespace MiravonHome.Frame;

/// <summary>Turns touches into gestures for the current scene.</summary>
public class InputMgr : Component
{
    public void init()
    {
    }
}
