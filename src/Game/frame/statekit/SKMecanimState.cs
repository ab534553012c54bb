namespace Kelvane.StateKit;

/// <summary>What an animator tells about the animation state it plays on one layer.</summary>
public readonly record struct AnimatorStateInfo(int fullPathHash, float normalizedTime);

/// <summary>The animator a <see cref="SKMecanimStateMachine{T}"/> follows.</summary>
public interface IStateAnimator
{
    AnimatorStateInfo GetCurrentAnimatorStateInfo(int layerIndex);
}

/// <summary>Stable hash of an animation state name (FNV-1a, never 0 for a non-empty name).</summary>
public static class AnimatorHash
{
    public static int StringToHash(string name)
    {
        unchecked
        {
            var hash = 2166136261u;
            foreach (var c in name)
            {
                hash = (hash ^ c) * 16777619u;
            }

            return hash == 0 && name.Length > 0 ? 1 : (int)hash;
        }
    }
}

/// <summary>A state that runs only while its animator plays the matching animation state.</summary>
public abstract class SKMecanimState<T>
{
    public int mecanimStateHash;
    protected SKMecanimStateMachine<T> _machine = null!;
    protected T _context = default!;

    protected SKMecanimState()
    {
    }

    protected SKMecanimState(string mecanimStateName)
        : this(AnimatorHash.StringToHash(mecanimStateName))
    {
    }

    protected SKMecanimState(int mecanimStateHash)
    {
        this.mecanimStateHash = mecanimStateHash;
    }

    internal void setMachineAndContext(SKMecanimStateMachine<T> machine, T context)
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

    public abstract void Update(float deltaTime, AnimatorStateInfo stateInfo);

    public virtual void End()
    {
    }
}

public sealed class SKMecanimStateMachine<T>
{
    private readonly T _context;
    private readonly Dictionary<Type, SKMecanimState<T>> _states = new();
    private SKMecanimState<T> _currentState;
    private readonly IStateAnimator animator;

    public event Action? onStateChanged;

    public SKMecanimStateMachine(IStateAnimator animator, T context, SKMecanimState<T> initialState)
    {
        this.animator = animator;
        _context = context;
        AddState(initialState);
        _currentState = initialState;
        _currentState.Begin();
    }

    public SKMecanimState<T> currentState => _currentState;

    public void AddState(SKMecanimState<T> state)
    {
        state.setMachineAndContext(this, _context);
        _states[state.GetType()] = state;
    }

    public R? ChangeState<R>() where R : SKMecanimState<T>
    {
        var newType = typeof(R);
        if (_currentState.GetType() == newType)
        {
            return _currentState as R;
        }

        _currentState.End();
        if (!_states.TryGetValue(newType, out var next))
        {
            throw new KeyNotFoundException($"State {newType.Name} was never added to the machine of {typeof(T).Name}.");
        }

        _currentState = next;
        _currentState.Begin();
        onStateChanged?.Invoke();
        return _currentState as R;
    }

    public void Update(float deltaTime)
    {
        var info = animator.GetCurrentAnimatorStateInfo(0);
        if (_currentState.mecanimStateHash != 0 && _currentState.mecanimStateHash != info.fullPathHash)
        {
            return;
        }

        var before = _currentState;
        _currentState.Reason();
        if (!ReferenceEquals(before, _currentState))
        {
            return;
        }

        _currentState.Update(deltaTime, info);
    }
}
