namespace MiravonHome.Frame;

/// <summary>The application object of a scene with the frame: hands every view event to the scene's controller.</summary>
public class MiravonHomeApplication : Element
{
    protected override void Awake()
    {
        foreach (var c in GetAllControllers()) c.Setup();
    }

    /// <summary>Calls the controller's <see cref="Controller.OnNotification"/> synchronously on the calling thread.</summary>
    public void Notify(string eventPath, object from, object[] data)
    {
        foreach (var c in GetAllControllers()) c.OnNotification(eventPath, from, data ?? Array.Empty<object>());
    }

    /// <summary>The first active controller among the loaded objects, as an array of one; empty when there is none.</summary>
    public Controller[] GetAllControllers()
    {
        var c = GameObject.FindObjectOfType<Controller>();
        if (c == null)
        {
            Debug.LogWarning("No active controller in the loaded scenes");
            return Array.Empty<Controller>();
        }
        return new[] { c };
    }
}
