namespace Kelvane.StateKit;

/// <summary>One state of an <see cref="SKStateMachine{T}"/> over a context of type <typeparamref name="T"/>.</summary>
public abstract class SKState<T> : SKStateCore<SKStateMachine<T>, T>
{
    protected SKState()
    {
    }

    protected SKState(string mecanimStateName)
        : base(mecanimStateName)
    {
    }

    protected SKState(int mecanimStateHash)
        : base(mecanimStateHash)
    {
    }

    public int mecanimStateHash => _mecanimStateHash;

    public abstract void Update(float deltaTime);
}

/// <summary>A finite state machine that owns one object per state class.</summary>
public sealed class SKStateMachine<T> : SKStateMachineCore<SKState<T>, SKStateMachine<T>, T>
{
    public SKState<T>? previousState;

    public float elapsedTimeInState;

    public SKStateMachine(T context, SKState<T> initialState)
        : base(context, initialState)
    {
    }

    /// <summary>A machine whose initial state begins only at <see cref="SKStateMachineCore{TState, TMachine, T}.BeginInitial"/> when <paramref name="begin"/> is false.</summary>
    public SKStateMachine(T context, SKState<T> initialState, bool begin)
        : base(context, initialState, begin)
    {
    }

    /// <summary>
    /// The machine built ahead of its object's first use, begun now and no longer held in <paramref name="built"/>; null
    /// when none was built (the object builds its own).
    /// </summary>
    public static SKStateMachine<T>? TakeBuilt(ref SKStateMachine<T>? built)
    {
        var machine = built;
        built = null;
        machine?.BeginInitial();
        return machine;
    }

    public void Update(float deltaTime)
    {
        elapsedTimeInState += deltaTime;
        currentState.Reason();
        currentState.Update(deltaTime);
    }

    protected override void Left(SKState<T> state) => previousState = state;

    protected override void Entered(SKState<T> state) => elapsedTimeInState = 0f;
}
