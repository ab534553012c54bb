/*
 * Turns signal dispatches into command runs. Bind makes the signal a single shared instance and
 * attaches a listener to it; Run takes a dispatch and runs the commands independently or through
 * RunSequence. RunOne acquires, executes and finishes one command and reports the outcome. A held
 * command keeps its Runner, so a later Release or Fail comes back through OnReleased, which
 * finishes it and resumes its sequence. Exceptions from building or executing a command are logged
 * and do not reach the dispatcher.
 */
using Shelter.Engine;

namespace Shelter.Wiring;

/// <summary>
/// Runs commands when their bound signals are dispatched. Each command is built (or taken from its pool),
/// injected from the context, given the payload values by type, and executed.
/// </summary>
public sealed class SignalCommandBinder : ICommandBinder
{
    /// <summary>
    /// Held means Execute returned with the command still retained; Stopped means it could not be
    /// built, threw or failed. Only sequences act on the difference.
    /// </summary>
    private enum Outcome { Finished, Held, Stopped }

    private readonly Dictionary<Type, CommandBinding> _bindings = new();
    /// <summary>
    /// Keyed by command type alone, so pooled bindings of different signals share idle instances.
    /// </summary>
    private readonly Dictionary<Type, Stack<Command>> _pools = new();

    /// <summary>Creates a binder that gets its injection binder by injection.</summary>
    public SignalCommandBinder() { }

    /// <summary>Creates a binder working with this injection binder.</summary>
    public SignalCommandBinder(IInjectionBinder injectionBinder) => this.injectionBinder = injectionBinder;

    /// <summary>The injection binder of the context; builds the commands and holds the signals.</summary>
    [Inject]
    public IInjectionBinder injectionBinder { get; set; } = null!;

    /// <inheritdoc />
    public ICommandBinding Bind<TSignal>() where TSignal : BaseSignal => Bind(typeof(TSignal));

    /// <inheritdoc />
    public ICommandBinding Bind(Type signalType)
    {
        ArgumentNullException.ThrowIfNull(signalType);
        // Binding the same signal again returns the existing binding, so further To calls extend
        // its list instead of attaching a second listener.
        if (_bindings.TryGetValue(signalType, out var existing))
        {
            return existing;
        }

        if (!typeof(BaseSignal).IsAssignableFrom(signalType))
        {
            throw new InjectionException($"Cannot bind commands to {signalType.Name}: it is not a signal");
        }

        if (injectionBinder == null)
        {
            throw new InjectionException($"Cannot bind commands to {signalType.Name}: the command binder has no injection binder");
        }

        var signal = EnsureSignal(signalType);
        var types = signal.GetTypes().ToArray();
        // Looks for each type again further on: with int, string, int, index 0 finds a match at 2
        // and the bind is refused, since both values would land in the same properties.
        for (var i = 0; i < types.Length; i++)
        {
            if (Array.IndexOf(types, types[i], i + 1) > i)
            {
                throw new InjectionException($"Cannot bind commands to {signalType.Name}: two payload values of type {types[i].Name}; commands receive payload values by type");
            }
        }

        var binding = new CommandBinding(signalType, signal, types);
        binding.Listener = signal.AttachCommands(this, binding);
        _bindings.Add(signalType, binding);
        return binding;
    }

    /// <inheritdoc />
    public void Unbind<TSignal>() where TSignal : BaseSignal => Unbind(typeof(TSignal));

    /// <inheritdoc />
    public void Unbind(Type signalType)
    {
        if (_bindings.TryGetValue(signalType, out var binding))
        {
            Remove(binding);
        }
    }

    /// <inheritdoc />
    public ICommandBinding? GetBinding<TSignal>() where TSignal : BaseSignal => _bindings.GetValueOrDefault(typeof(TSignal));

    /// <inheritdoc />
    public void UnbindAll()
    {
        // Iterates over a copy because Remove takes entries out of the dictionary.
        foreach (var binding in _bindings.Values.ToArray())
        {
            Remove(binding);
        }

        _pools.Clear();
    }

    /// <summary>The number of idle instances in the pool of <typeparamref name="TCommand"/>.</summary>
    public int PooledCount<TCommand>() where TCommand : Command =>
        _pools.TryGetValue(typeof(TCommand), out var pool) ? pool.Count : 0;

    internal void Run<TPayload>(CommandBinding binding, TPayload payload) where TPayload : struct, IPayload
    {
        // Read once, so a command that adds to the binding while running does not change this
        // dispatch.
        var commands = binding.CommandArray;
        // Removed before any command runs, so a command that dispatches the same signal again does
        // not start this binding a second time.
        if (binding.IsOnce)
        {
            Remove(binding);
        }

        if (binding.IsSequence)
        {
            RunSequence(binding, commands, 0, payload);
            return;
        }
        // Outside a sequence the outcome is ignored: a held, failed or throwing command does not
        // keep the next ones from running.
        for (var i = 0; i < commands.Length; i++)
        {
            RunOne(binding, commands[i], payload, out _);
        }
    }

    internal void OnReleased(Command command)
    {
        // Everything needed is read before the command goes back to its pool; it is not touched after.
        var sequence = command.Sequence;
        var failed = command.IsFailed;
        command.Sequence = null;
        Finish(command, threw: false);
        // A null sequence means the command ran outside a sequence or nothing is left to resume; a
        // failed command drops the rest of its sequence.
        if (sequence != null && !failed)
        {
            RunSequence(sequence.Binding, sequence.Commands, sequence.Next, sequence.Payload);
        }
    }

    private void RunSequence<TPayload>(CommandBinding binding, Type[] commands, int from, TPayload payload) where TPayload : IPayload
    {
        for (var i = from; i < commands.Length; i++)
        {
            switch (RunOne(binding, commands[i], payload, out var held))
            {
                case Outcome.Stopped:
                    return;
                case Outcome.Held:
                    // Storing the payload as IPayload boxes the struct, and the resumed run then
                    // uses the interface as TPayload. That is why this method, unlike Run, does
                    // not require a struct.
                    held!.Sequence = new PendingSequence(binding, commands, i + 1, payload);
                    return;
            }
        }
    }

    private Outcome RunOne<TPayload>(CommandBinding binding, Type type, TPayload payload, out Command? held) where TPayload : IPayload
    {
        held = null;
        Command command;
        try
        {
            command = Acquire(binding, type, payload);
        }
        catch (Exception e)
        {
            Log(binding, type, e);
            return Outcome.Stopped;
        }

        // While this is set, Release and Fail only change flags. A command that retains and
        // releases itself inside Execute is therefore finished once, below, and not also through
        // OnReleased.
        command.Executing = true;
        var threw = false;
        try
        {
            command.Execute();
        }
        catch (Exception e)
        {
            threw = true;
            Log(binding, type, e);
        }
        command.Executing = false;

        if (threw)
        {
            Finish(command, threw: true);
            return Outcome.Stopped;
        }
        // Checked before IsRetained, because a command may call Fail and then Retain; failure wins
        // and the command is not left held.
        if (command.IsFailed)
        {
            Finish(command, threw: false);
            return Outcome.Stopped;
        }
        if (command.IsRetained)
        {
            held = command;
            return Outcome.Held;
        }
        Finish(command, threw: false);
        return Outcome.Finished;
    }

    private Command Acquire<TPayload>(CommandBinding binding, Type type, TPayload payload) where TPayload : IPayload
    {
        if (binding.IsPooled && _pools.TryGetValue(type, out var pool) && pool.TryPop(out var pooled))
        {
            pooled.IsClean = false;
            pooled.Runner = this;
            // A reused instance gets only fresh payload values; context injection and
            // post-construction are not repeated.
            payload.Inject(pooled);
            return pooled;
        }

        var plan = InjectionPlan.For(type);
        Command command;
        if (injectionBinder is InjectionBinder own)
        {
            // The payload types are passed along because those properties get their values from
            // the dispatch, not from the context.
            command = (Command)own.Instantiate(plan, binding.PayloadTypes);
        }
        else
        {
            command = (Command)plan.Construct();
            injectionBinder.InjectInto(command);
        }
        command.Runner = this;
        command.FromPool = binding.IsPooled;
        payload.Inject(command);
        // Runs after both injections, so post-construct code can already read the payload values.
        plan.PostConstruct(command);
        return command;
    }

    private void Finish(Command command, bool threw)
    {
        // Without a Runner, a stray Retain and Release on the idle command cannot reach OnReleased
        // and push it into the pool twice.
        command.Runner = null;
        command.Sequence = null;
        // A command that threw is dropped even when pooled, as its state may be half changed; one
        // that called Fail is reused.
        if (!command.FromPool || threw)
        {
            return;
        }

        // Flags left over from this run would make the next one look failed or held.
        command.ResetRun();
        command.Restore();
        command.IsClean = true;
        var type = command.GetType();
        if (!_pools.TryGetValue(type, out var pool))
        {
            _pools.Add(type, pool = new Stack<Command>());
        }

        pool.Push(command);
    }

    private BaseSignal EnsureSignal(Type signalType)
    {
        var own = injectionBinder as InjectionBinder;
        // With an InjectionBinder, only a binding it reports as its own counts; otherwise the
        // signal gets a new singleton binding here.
        var local = own != null ? (own.HasOwnBinding(signalType) ? own.GetBinding(signalType) : null) : injectionBinder.GetBinding(signalType);
        if (local == null)
        {
            injectionBinder.Bind(signalType).ToSingleton();
        }
        else if (!local.IsSingleton && !local.IsValue)
        {
            // The listener is attached to one instance, so code that asks for the signal must get
            // that same instance; a value binding already ensures this.
            local.ToSingleton();
        }

        return (BaseSignal)injectionBinder.GetInstance(signalType);
    }

    private void Remove(CommandBinding binding)
    {
        // Only later dispatches are cut off: a held sequence has its own reference to the binding
        // and command list, and goes on when released.
        _bindings.Remove(binding.SignalType);
        if (binding.Listener != null)
        {
            binding.Signal.DetachCommands(binding.Listener);
        }

        binding.Listener = null;
    }

    private static void Log(CommandBinding binding, Type command, Exception e) =>
        EngineLog.Error($"Command {command.Name} of signal {binding.SignalType.Name} failed: {e}");
}
