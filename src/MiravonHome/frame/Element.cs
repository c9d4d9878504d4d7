namespace MiravonHome.Frame;

/// <summary>Base of the model-view-controller frame of the login scene and the cardio module.</summary>
public class Element : Component
{
    /// <summary>The first active application object among the loaded objects, looked up at every access.</summary>
    public MiravonHomeApplication? app => GameObject.FindObjectOfType<MiravonHomeApplication>();

    /// <summary>The object name of a sender (a component, an object, or any other value's text).</summary>
    internal static string NameOf(object? target) => target switch
    {
        null => "",
        Component c => c.gameObject?.name ?? "",
        GameObject g => g.name,
        _ => target.ToString() ?? "",
    };
}
