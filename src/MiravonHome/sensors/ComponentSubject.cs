namespace MiravonHome.Sensors;

/// <summary>A component that observers attach to; used on the main thread only.</summary>
public abstract class ComponentSubject : Component
{
    protected List<ComponentObserver> _observers = new();

    /// <summary>Appends the observer (the same one may be attached twice).</summary>
    public void attach(ComponentObserver observer) => _observers.Add(observer);

    /// <summary>Removes the observer's first occurrence.</summary>
    public void detach(ComponentObserver observer) => _observers.Remove(observer);

    public void notify(string message, NotifyArgs args)
    {
        foreach (var o in _observers.ToArray()) o.update(message, args);
    }
}
