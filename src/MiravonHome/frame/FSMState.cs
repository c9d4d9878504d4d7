namespace MiravonHome.Frame;

/// <summary>A state of an owner of type T.</summary>
public abstract class FSMState<T>
{
    public virtual void enter(T entity) { }
    public virtual void exit(T entity) { }
    public virtual void update(T entity) { }
}
