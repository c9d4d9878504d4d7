using System.Reflection;
using Platform.Scenes;

namespace Platform.Ui;

/// <summary>
/// A list of listeners called in the order they were added. Instancing an object copies the list; listeners
/// that are methods of components of the copied tree are pointed at the copies' components.
/// </summary>
public class UiEvent : IInstanceCopy
{
    private List<Action> listeners = new();

    public void AddListener(Action call) { if (call != null) listeners.Add(call); }
    public void RemoveListener(Action call) => listeners.Remove(call);
    public void RemoveAllListeners() => listeners.Clear();
    public int ListenerCount => listeners.Count;
    public int GetPersistentEventCount() => 0;

    public void Invoke()
    {
        foreach (var l in listeners.ToArray())
        {
            try { l(); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }

    public object CopyForInstance(Func<object, object> remap)
    {
        var copy = (UiEvent)MemberwiseClone();
        copy.listeners = listeners.Select(l => UiEventCopy.Remap(l, remap)).ToList();
        return copy;
    }
}

/// <summary>A list of listeners of one argument; see <see cref="UiEvent"/>.</summary>
public class UiEvent<T> : IInstanceCopy
{
    private List<Action<T>> listeners = new();

    public void AddListener(Action<T> call) { if (call != null) listeners.Add(call); }
    public void RemoveListener(Action<T> call) => listeners.Remove(call);
    public void RemoveAllListeners() => listeners.Clear();
    public int ListenerCount => listeners.Count;
    public int GetPersistentEventCount() => 0;

    public void Invoke(T value)
    {
        foreach (var l in listeners.ToArray())
        {
            try { l(value); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }

    public object CopyForInstance(Func<object, object> remap)
    {
        var copy = (UiEvent<T>)MemberwiseClone();
        copy.listeners = listeners.Select(l => UiEventCopy.Remap(l, remap)).ToList();
        return copy;
    }
}

internal static class UiEventCopy
{
    public static TDelegate Remap<TDelegate>(TDelegate d, Func<object, object> remap) where TDelegate : Delegate
    {
        if (d.Target is not EngineObject target) return d;
        var mapped = remap(target);
        if (ReferenceEquals(mapped, target)) return d;
        try { return (TDelegate)Delegate.CreateDelegate(typeof(TDelegate), mapped, d.Method); }
        catch (ArgumentException) { return d; }
    }
}
