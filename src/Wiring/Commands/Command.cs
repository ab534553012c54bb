namespace Shelter.Wiring;

/// <summary>
/// A unit of work run when its bound signal is dispatched. Payload values arrive in the unnamed
/// [Inject] properties of their exact types; other [Inject] properties come from the context.
/// </summary>
public abstract class Command
{
    internal SignalCommandBinder? Runner;
    internal PendingSequence? Sequence;
    internal bool Executing;
    internal bool FromPool;

    /// <summary>The injection binder of the command's context.</summary>
    [Inject]
    public IInjectionBinder injectionBinder { get; set; } = null!;

    /// <summary>True while the command holds itself (and its sequence) after <see cref="Execute"/> returned.</summary>
    public bool IsRetained { get; private set; }

    /// <summary>True once <see cref="Fail"/> was called in this run.</summary>
    public bool IsFailed { get; private set; }

    /// <summary>True while the command sits in its pool, restored and unused.</summary>
    public bool IsClean { get; internal set; }

    /// <summary>Does the command's work.</summary>
    public abstract void Execute();

    /// <summary>Holds the command, and the rest of its sequence, until <see cref="Release"/> or <see cref="Fail"/>.</summary>
    public void Retain() => IsRetained = true;

    /// <summary>Ends a held command: a pooled one returns to its pool and its sequence goes on.</summary>
    public void Release()
    {
        if (!IsRetained)
        {
            return;
        }

        IsRetained = false;
        if (!Executing)
        {
            Runner?.OnReleased(this);
        }
    }

    /// <summary>Marks the command failed; the rest of its sequence does not run. Ends a held command.</summary>
    public void Fail()
    {
        IsFailed = true;
        if (!IsRetained)
        {
            return;
        }

        IsRetained = false;
        if (!Executing)
        {
            Runner?.OnReleased(this);
        }
    }

    /// <summary>Called when a pooled command goes back to its pool: clear the command's own state here.</summary>
    public virtual void Restore() { }

    internal void ResetRun()
    {
        IsRetained = false;
        IsFailed = false;
    }
}
