namespace Kelvane.StateKit;

/// <summary>
/// What every state of the kit shares: its machine, the machine's context, the animation state it belongs to
/// (0 for none) and the hooks the machine calls. The per-frame update is declared by each kind of state.
/// </summary>
public abstract class SKStateCore<TMachine, T>
    where TMachine : class
{
    protected int _mecanimStateHash;
    protected TMachine _machine = null!;
    protected T _context = default!;

    protected SKStateCore()
    {
    }

    protected SKStateCore(string mecanimStateName)
        : this(AnimatorHash.StringToHash(mecanimStateName))
    {
    }

    protected SKStateCore(int mecanimStateHash)
    {
        _mecanimStateHash = mecanimStateHash;
    }

    internal void setMachineAndContext(TMachine machine, T context)
    {
        _machine = machine;
        _context = context;
        onInitialized();
    }

    public virtual void onInitialized()
    {
    }

    public virtual void Begin()
    {
    }

    public virtual void Reason()
    {
    }

    public virtual void End()
    {
    }
}

/// <summary>
/// What every machine of the kit shares: one object per state class, the current state, and changing it
/// (End of the old state, Begin of the new one, then <see cref="onStateChanged"/>).
/// </summary>
public abstract class SKStateMachineCore<TState, TMachine, T>
    where TState : SKStateCore<TMachine, T>
    where TMachine : SKStateMachineCore<TState, TMachine, T>
{
    private readonly T _context;
    private readonly Dictionary<Type, TState> _states = new();
    private TState _currentState;

    public event Action? onStateChanged;

    private bool _begun;

    protected SKStateMachineCore(T context, TState initialState, bool begin = true)
    {
        _context = context;
        AddState(initialState);
        _currentState = initialState;
        if (begin)
        {
            BeginInitial();
        }
    }

    /// <summary>
    /// Begins the initial state of a machine built without beginning it (built ahead of its first use); does nothing
    /// once it has begun.
    /// </summary>
    public void BeginInitial()
    {
        if (_begun)
        {
            return;
        }

        _begun = true;
        _currentState.Begin();
    }

    public TState currentState => _currentState;

    public void AddState(TState state)
    {
        state.setMachineAndContext((TMachine)this, _context);
        _states[state.GetType()] = state;
    }

    public R? ChangeState<R>() where R : TState
    {
        var newType = typeof(R);
        if (_currentState.GetType() == newType)
        {
            return _currentState as R;
        }

        _currentState.End();
        Left(_currentState);
        if (!_states.TryGetValue(newType, out var next))
        {
            throw new KeyNotFoundException($"State {newType.Name} was never added to the machine of {typeof(T).Name}.");
        }

        _currentState = next;
        _begun = true;
        _currentState.Begin();
        Entered(_currentState);
        onStateChanged?.Invoke();
        return _currentState as R;
    }

    /// <summary>Called after <paramref name="state"/> ended, before the next state begins.</summary>
    protected virtual void Left(TState state)
    {
    }

    /// <summary>Called after <paramref name="state"/> began, before <see cref="onStateChanged"/>.</summary>
    protected virtual void Entered(TState state)
    {
    }
}
