namespace Kelvane.StateKit;

/// <summary>One state of an <see cref="SKStateMachine{T}"/> over a context of type <typeparamref name="T"/>.</summary>
public abstract class SKState<T>
{
    protected int _mecanimStateHash;
    protected SKStateMachine<T> _machine = null!;
    protected T _context = default!;

    protected SKState()
    {
    }

    protected SKState(string mecanimStateName)
        : this(AnimatorHash.StringToHash(mecanimStateName))
    {
    }

    protected SKState(int mecanimStateHash)
    {
        _mecanimStateHash = mecanimStateHash;
    }

    public int mecanimStateHash => _mecanimStateHash;

    internal void setMachineAndContext(SKStateMachine<T> machine, T context)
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

    public abstract void Update(float deltaTime);

    public virtual void End()
    {
    }
}

/// <summary>A finite state machine that owns one object per state class.</summary>
public sealed class SKStateMachine<T>
{
    private readonly T _context;
    private readonly Dictionary<Type, SKState<T>> _states = new();
    private SKState<T> _currentState;

    public event Action? onStateChanged;

    public SKState<T>? previousState;

    public float elapsedTimeInState;

    public SKStateMachine(T context, SKState<T> initialState)
    {
        _context = context;
        AddState(initialState);
        _currentState = initialState;
        _currentState.Begin();
    }

    public SKState<T> currentState => _currentState;

    public void AddState(SKState<T> state)
    {
        state.setMachineAndContext(this, _context);
        _states[state.GetType()] = state;
    }

    public R? ChangeState<R>() where R : SKState<T>
    {
        var newType = typeof(R);
        if (_currentState.GetType() == newType)
        {
            return _currentState as R;
        }

        _currentState.End();
        previousState = _currentState;
        if (!_states.TryGetValue(newType, out var next))
        {
            throw new KeyNotFoundException($"State {newType.Name} was never added to the machine of {typeof(T).Name}.");
        }

        _currentState = next;
        _currentState.Begin();
        elapsedTimeInState = 0f;
        onStateChanged?.Invoke();
        return _currentState as R;
    }

    public void Update(float deltaTime)
    {
        elapsedTimeInState += deltaTime;
        _currentState.Reason();
        _currentState.Update(deltaTime);
    }
}
