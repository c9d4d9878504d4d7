namespace MiravonHome.Frame;

/// <summary>The one controller of a scene with the frame: it answers view events by sender name and event path.</summary>
public class Controller : Element
{
    /// <summary>The views on the controller object's direct children, in child order.</summary>
    public View[] views
    {
        get
        {
            var list = new List<View>();
            foreach (var child in transform.Children) list.AddRange(child.gameObject.GetComponents<View>());
            return list.ToArray();
        }
    }

    public virtual void Setup()
    {
        Debug.Log("Setting up " + gameObject.name);
    }

    /// <summary>Subclasses call the base first, then branch on the sender's object name, a dot and the event path.</summary>
    public virtual void OnNotification(string eventPath, object target, object[] data)
    {
        Debug.Log(NameOf(target) + " sent  a " + eventPath + " notification.");
    }

    /// <summary>The sender's object name joined by a dot to the event path, the key the branches match.</summary>
    protected static string KeyOf(string eventPath, object target) => NameOf(target) + "." + eventPath;

    public View? GetViewFromName(string nameToSearch)
    {
        foreach (var v in views) if (v.gameObject.name == nameToSearch) return v;
        Debug.LogWarning("view " + nameToSearch + " not found with this name");
        return null;
    }

    public void SwitchView(string nameTo) => GetViewFromName(nameTo)?.Enable(Array.Empty<object>());

    public void SwitchView(int viewTo)
    {
        var all = views;
        if (viewTo < 0 || viewTo >= all.Length)
        {
            Debug.LogWarning("view " + viewTo + " not found with this index");
            return;
        }
        all[viewTo].Enable(Array.Empty<object>());
    }
}
