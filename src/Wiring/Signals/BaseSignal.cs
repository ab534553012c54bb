namespace Shelter.Wiring;

/// <summary>
/// A typed signal: listeners and bound commands run synchronously, in add order, when it is dispatched.
/// Game signals are member-less subclasses of <see cref="Signal"/> or <c>Signal&lt;...&gt;</c>.
/// </summary>
public abstract class BaseSignal
{
    /// <summary>The payload types, in dispatch order.</summary>
    public abstract IReadOnlyList<Type> GetTypes();

    /// <summary>The number of listeners, bound commands included.</summary>
    public abstract int ListenerCount { get; }

    /// <summary>Removes every listener, bound commands included.</summary>
    public abstract void RemoveAllListeners();

    /// <summary>Adds the listener that runs a command binding; returns it so it can be detached.</summary>
    internal abstract Delegate AttachCommands(SignalCommandBinder binder, CommandBinding binding);

    internal abstract void DetachCommands(Delegate listener);
}
