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
public abstract class SKMecanimState<T> : SKStateCore<SKMecanimStateMachine<T>, T>
{
    protected SKMecanimState()
    {
    }

    protected SKMecanimState(string mecanimStateName)
        : base(mecanimStateName)
    {
    }

    protected SKMecanimState(int mecanimStateHash)
        : base(mecanimStateHash)
    {
    }

    public int mecanimStateHash
    {
        get => _mecanimStateHash;
        set => _mecanimStateHash = value;
    }

    public abstract void Update(float deltaTime, AnimatorStateInfo stateInfo);
}

/// <summary>A state machine that runs its current state only while the animator plays that state's animation.</summary>
public sealed class SKMecanimStateMachine<T> : SKStateMachineCore<SKMecanimState<T>, SKMecanimStateMachine<T>, T>
{
    private readonly IStateAnimator _animator;

    public SKMecanimStateMachine(IStateAnimator animator, T context, SKMecanimState<T> initialState)
        : base(context, initialState)
    {
        _animator = animator;
    }

    public void Update(float deltaTime)
    {
        var info = _animator.GetCurrentAnimatorStateInfo(0);
        var state = currentState;
        if (state.mecanimStateHash != 0 && state.mecanimStateHash != info.fullPathHash)
        {
            return;
        }

        state.Reason();
        if (!ReferenceEquals(state, currentState))
        {
            return;
        }

        state.Update(deltaTime, info);
    }
}
