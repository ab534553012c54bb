namespace Shelter.Wiring;

/// <summary>A signal bound to the commands its dispatch runs.</summary>
public interface ICommandBinding
{
    /// <summary>The bound signal type.</summary>
    Type SignalType { get; }

    /// <summary>The command types, in run order.</summary>
    IReadOnlyList<Type> Commands { get; }

    /// <summary>True when the binding is removed at its first dispatch.</summary>
    bool IsOnce { get; }

    /// <summary>True when each command starts only after the previous one finished.</summary>
    bool IsSequence { get; }

    /// <summary>True when command instances are reused from a pool per command type.</summary>
    bool IsPooled { get; }

    /// <summary>Adds a command; several run in the order added.</summary>
    ICommandBinding To<TCommand>() where TCommand : Command, new();

    /// <summary>Removes the binding at its first dispatch.</summary>
    ICommandBinding Once();

    /// <summary>Runs each command after the previous one finished; a held command holds the rest, a failure stops it.</summary>
    ICommandBinding InSequence();

    /// <summary>Reuses command instances from a pool per command type.</summary>
    ICommandBinding Pooled();
}

/// <summary>Binds signals to commands.</summary>
public interface ICommandBinder
{
    /// <summary>The binding of <typeparamref name="TSignal"/>, made if new; the signal becomes a singleton of the context.</summary>
    ICommandBinding Bind<TSignal>() where TSignal : BaseSignal;

    /// <summary>The binding of a signal type known at run time.</summary>
    ICommandBinding Bind(Type signalType);

    /// <summary>Removes the commands of <typeparamref name="TSignal"/>; the signal itself stays bound.</summary>
    void Unbind<TSignal>() where TSignal : BaseSignal;

    /// <summary>Removes the commands of a signal type.</summary>
    void Unbind(Type signalType);

    /// <summary>The binding of <typeparamref name="TSignal"/>, or null.</summary>
    ICommandBinding? GetBinding<TSignal>() where TSignal : BaseSignal;

    /// <summary>Removes every command binding.</summary>
    void UnbindAll();
}
