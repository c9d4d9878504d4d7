namespace Platform.Ui;

/// <summary>A list of listeners without an argument; see <see cref="UiEventBase{TDelegate}"/>.</summary>
public class UiEvent : UiEventBase<Action>
{
    public void Invoke() => Raise(l => l());
}

/// <summary>A list of listeners of one argument; see <see cref="UiEventBase{TDelegate}"/>.</summary>
public class UiEvent<T> : UiEventBase<Action<T>>
{
    public void Invoke(T value) => Raise(l => l(value));
}
