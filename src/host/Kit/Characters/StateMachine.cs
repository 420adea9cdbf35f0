namespace Borvi.Kit.Characters;

/// <summary>A current state with the one before it; listeners hear every change.</summary>
public sealed class StateMachine<T> where T : struct, Enum
{
    public StateMachine(T initial = default)
    {
        CurrentState = initial;
        PreviousState = initial;
    }

    public T CurrentState { get; private set; }
    public T PreviousState { get; private set; }

    /// <summary>Raised with (previous, current) after a change.</summary>
    public event Action<T, T>? Changed;

    public void ChangeState(T state)
    {
        if (EqualityComparer<T>.Default.Equals(state, CurrentState)) return;
        PreviousState = CurrentState;
        CurrentState = state;
        Changed?.Invoke(PreviousState, CurrentState);
    }

    public void RestorePreviousState() => ChangeState(PreviousState);
}
