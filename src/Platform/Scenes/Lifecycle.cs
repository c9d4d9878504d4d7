namespace Platform.Scenes;

/// <summary>Runs the components' life-cycle callbacks, each guarded so that one failure ends only itself.</summary>
internal static class Lifecycle
{
    internal static void Guard(Component c, Action call)
    {
        try { call(); }
        catch (Exception e) { Debug.LogException(e); }
    }

    internal static void ComponentAdded(Component c)
    {
        c.DetectOverrides();
        var rt = Runtime.Current;
        if (c.gameObject.IsTemplate) return;
        rt.Track(c);
        if (rt.Constructing) { rt.PendingWake.Add(c.gameObject); return; }
        if (c.gameObject.activeInHierarchy) Wake(c);
    }

    internal static void Wake(Component c)
    {
        if (c.IsDestroyed || c.gameObject.IsTemplate) return;
        // An earlier component's Awake may have deactivated the object: the rest wake when it is active again.
        if (!c.gameObject.activeInHierarchy) return;
        if (!c.awoken)
        {
            c.awoken = true;
            Guard(c, c.Awake);
        }
        if (c.enabled && !c.enabledCalled && !c.IsDestroyed && c.gameObject.activeInHierarchy) CallEnable(c);
    }

    internal static void CallEnable(Component c)
    {
        c.enabledCalled = true;
        Guard(c, c.OnEnable);
    }

    internal static void CallDisable(Component c)
    {
        c.enabledCalled = false;
        Guard(c, c.OnDisable);
    }

    /// <summary>Runs what entering or leaving the active hierarchy calls for, after a change of activity or parent.</summary>
    internal static void ActivityChanged(GameObject go, bool wasActive)
    {
        bool nowActive = go.activeInHierarchy;
        if (wasActive && !nowActive) Deactivated(go);
        else if (!wasActive && nowActive) Activated(go);
    }

    /// <summary>The object (and the active part of its subtree) has just entered the active hierarchy.</summary>
    internal static void Activated(GameObject go)
    {
        if (go.IsTemplate) return;
        if (Runtime.Current.Constructing) { Runtime.Current.PendingWake.Add(go); return; }
        WakeTree(go);
    }

    internal static void WakeTree(GameObject go)
    {
        if (!go.activeInHierarchy) return;
        foreach (var c in go.Components.ToArray()) Wake(c);
        foreach (var child in go.transform.Children.ToArray()) WakeTree(child.gameObject);
    }

    /// <summary>The object has just left the active hierarchy: disable its enabled components and stop their routines.</summary>
    internal static void Deactivated(GameObject go)
    {
        if (go.IsTemplate) return;
        foreach (var c in go.Components.ToArray())
        {
            c.StopAllRoutines();
            if (c.enabledCalled) CallDisable(c);
        }
        foreach (var child in go.transform.Children.ToArray())
            if (child.gameObject.activeSelf) Deactivated(child.gameObject);
    }
}
