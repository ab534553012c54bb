/*
 * Collects what one signal should run: the command types in order and the once, sequence and pool
 * options, set through chained calls that each return this binding. SignalCommandBinder creates it
 * with the live signal, stores the attached delegate in Listener so that it can be detached later,
 * and reads the options when a dispatch runs. PendingSequence keeps the remainder of a sequence
 * while one of its commands is held.
 */
namespace Shelter.Wiring;

internal sealed class CommandBinding : ICommandBinding
{
    private Type[] _commands = [];

    public CommandBinding(Type signalType, BaseSignal signal, Type[] payloadTypes)
    {
        SignalType = signalType;
        Signal = signal;
        PayloadTypes = payloadTypes;
    }

    public Type SignalType { get; }
    public BaseSignal Signal { get; }
    public Type[] PayloadTypes { get; }
    public Delegate? Listener { get; set; }

    /// <summary>Replaced, never changed in place, so a running dispatch keeps its own list.</summary>
    public Type[] CommandArray => _commands;

    public IReadOnlyList<Type> Commands => _commands;
    public bool IsOnce { get; private set; }
    public bool IsSequence { get; private set; }
    public bool IsPooled { get; private set; }

    public ICommandBinding To<TCommand>() where TCommand : Command, new()
    {
        // Types are appended without a duplicate check, so a command added twice runs twice per
        // dispatch.
        _commands = [.. _commands, typeof(TCommand)];
        return this;
    }

    public ICommandBinding Once()
    {
        IsOnce = true;
        return this;
    }

    public ICommandBinding InSequence()
    {
        IsSequence = true;
        return this;
    }

    public ICommandBinding Pooled()
    {
        IsPooled = true;
        return this;
    }
}

/// <summary>A sequence waiting for its held command.</summary>
internal sealed class PendingSequence(CommandBinding binding, Type[] commands, int next, IPayload payload)
{
    public CommandBinding Binding { get; } = binding;
    public Type[] Commands { get; } = commands;
    /// <summary>
    /// Index of the first command still to run: 2 when the command at index 1 is held.
    /// </summary>
    public int Next { get; } = next;
    public IPayload Payload { get; } = payload;
}
