namespace MiravonHome.Frame;

/// <summary>A state machine bound to an owner; every state call gets the owner.</summary>
public class FiniteStateMachine<T>
{
    protected T m_Owner;

    public FSMState<T>? currentState { get; private set; }

    public FiniteStateMachine(T owner) => m_Owner = owner;

    public void configure(FSMState<T> initialState) => changeState(initialState);

    public void changeState(FSMState<T> newState)
    {
        if (ReferenceEquals(newState, currentState)) return;
        currentState?.exit(m_Owner);
        currentState = newState;
        newState?.enter(m_Owner);
    }

    public bool inState(FSMState<T> state) => currentState != null && ReferenceEquals(currentState, state);

    public void update() => currentState?.update(m_Owner);

    public void stop()
    {
        currentState?.exit(m_Owner);
        currentState = null;
    }

    /// <summary>Enters the current state again, without leaving it first.</summary>
    public void reset() => currentState?.enter(m_Owner);
}
