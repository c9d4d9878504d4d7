using Platform.Scenes;

namespace Platform.Ui;

/// <summary>
/// A list of listeners called in the order they were added. Instancing an object copies the list; listeners
/// that are methods of components of the copied tree are pointed at the copies' components.
/// </summary>
public abstract class UiEventBase<TDelegate> : IInstanceCopy where TDelegate : Delegate
{
    private List<TDelegate> listeners = new();

    public void AddListener(TDelegate call) { if (call != null) listeners.Add(call); }
    public void RemoveListener(TDelegate call) => listeners.Remove(call);
    public void RemoveAllListeners() => listeners.Clear();
    public int ListenerCount => listeners.Count;
    public int GetPersistentEventCount() => 0;

    /// <summary>Calls every listener; one that throws is logged and the others still run. The list is read
    /// before the first call, so listeners may add or remove listeners.</summary>
    protected void Raise(Action<TDelegate> call)
    {
        foreach (var l in listeners.ToArray())
        {
            try { call(l); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }

    public object CopyForInstance(Func<object, object> remap)
    {
        var copy = (UiEventBase<TDelegate>)MemberwiseClone();
        copy.listeners = listeners.Select(l => Remap(l, remap)).ToList();
        return copy;
    }

    private static TDelegate Remap(TDelegate d, Func<object, object> remap)
    {
        if (d.Target is not EngineObject target) return d;
        var mapped = remap(target);
        if (ReferenceEquals(mapped, target)) return d;
        try { return (TDelegate)Delegate.CreateDelegate(typeof(TDelegate), mapped, d.Method); }
        catch (ArgumentException) { return d; }
    }
}
