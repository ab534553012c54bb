namespace Shelter.Wiring;

/// <summary>A signal with 0 payload values.</summary>
public class Signal : BaseSignal
{
    private static readonly IReadOnlyList<Type> Types = Array.AsReadOnly<Type>([]);

    private readonly ListenerList<Action> _listeners = new();

    /// <inheritdoc />
    public override IReadOnlyList<Type> GetTypes() => Types;

    /// <inheritdoc />
    public override int ListenerCount => _listeners.Count;

    /// <summary>Adds a listener called on every dispatch; a listener already added is not added twice.</summary>
    public void AddListener(Action callback) => _listeners.Add(callback, once: false);

    /// <summary>Adds a listener called on the next dispatch only.</summary>
    public void AddOnce(Action callback) => _listeners.Add(callback, once: true);

    /// <summary>Removes a listener; safe during a dispatch (it is not called afterwards).</summary>
    public void RemoveListener(Action callback) => _listeners.Remove(callback);

    /// <inheritdoc />
    public override void RemoveAllListeners() => _listeners.Clear();

    /// <summary>Calls every listener in add order. Listeners added meanwhile wait for the next dispatch.</summary>
    public void Dispatch()
    {
        var slots = _listeners.Snapshot;
        for (var i = 0; i < slots.Length; i++)
        {
            var slot = slots[i];
            if (slot.Removed)
            {
                continue;
            }

            if (slot.Once)
            {
                _listeners.Remove(slot);
            }

            slot.Callback();
        }
    }

    internal override Delegate AttachCommands(SignalCommandBinder binder, CommandBinding binding)
    {
        Action listener = () => binder.Run(binding, default(Payload0));
        _listeners.Add(listener, once: false);
        return listener;
    }

    internal override void DetachCommands(Delegate listener) => _listeners.Remove((Action)listener);
}

/// <summary>A signal with 1 payload value.</summary>
/// <typeparam name="T1">Payload value 1.</typeparam>
public class Signal<T1> : BaseSignal
{
    private static readonly IReadOnlyList<Type> Types = Array.AsReadOnly<Type>([typeof(T1)]);

    private readonly ListenerList<Action<T1>> _listeners = new();

    /// <inheritdoc />
    public override IReadOnlyList<Type> GetTypes() => Types;

    /// <inheritdoc />
    public override int ListenerCount => _listeners.Count;

    /// <summary>Adds a listener called on every dispatch; a listener already added is not added twice.</summary>
    public void AddListener(Action<T1> callback) => _listeners.Add(callback, once: false);

    /// <summary>Adds a listener called on the next dispatch only.</summary>
    public void AddOnce(Action<T1> callback) => _listeners.Add(callback, once: true);

    /// <summary>Removes a listener; safe during a dispatch (it is not called afterwards).</summary>
    public void RemoveListener(Action<T1> callback) => _listeners.Remove(callback);

    /// <inheritdoc />
    public override void RemoveAllListeners() => _listeners.Clear();

    /// <summary>Calls every listener in add order. Listeners added meanwhile wait for the next dispatch.</summary>
    public void Dispatch(T1 arg1)
    {
        var slots = _listeners.Snapshot;
        for (var i = 0; i < slots.Length; i++)
        {
            var slot = slots[i];
            if (slot.Removed)
            {
                continue;
            }

            if (slot.Once)
            {
                _listeners.Remove(slot);
            }

            slot.Callback(arg1);
        }
    }

    internal override Delegate AttachCommands(SignalCommandBinder binder, CommandBinding binding)
    {
        Action<T1> listener = arg1 => binder.Run(binding, new Payload<T1>(arg1));
        _listeners.Add(listener, once: false);
        return listener;
    }

    internal override void DetachCommands(Delegate listener) => _listeners.Remove((Action<T1>)listener);
}

/// <summary>A signal with 2 payload values.</summary>
/// <typeparam name="T1">Payload value 1.</typeparam>
/// <typeparam name="T2">Payload value 2.</typeparam>
public class Signal<T1, T2> : BaseSignal
{
    private static readonly IReadOnlyList<Type> Types = Array.AsReadOnly<Type>([typeof(T1), typeof(T2)]);

    private readonly ListenerList<Action<T1, T2>> _listeners = new();

    /// <inheritdoc />
    public override IReadOnlyList<Type> GetTypes() => Types;

    /// <inheritdoc />
    public override int ListenerCount => _listeners.Count;

    /// <summary>Adds a listener called on every dispatch; a listener already added is not added twice.</summary>
    public void AddListener(Action<T1, T2> callback) => _listeners.Add(callback, once: false);

    /// <summary>Adds a listener called on the next dispatch only.</summary>
    public void AddOnce(Action<T1, T2> callback) => _listeners.Add(callback, once: true);

    /// <summary>Removes a listener; safe during a dispatch (it is not called afterwards).</summary>
    public void RemoveListener(Action<T1, T2> callback) => _listeners.Remove(callback);

    /// <inheritdoc />
    public override void RemoveAllListeners() => _listeners.Clear();

    /// <summary>Calls every listener in add order. Listeners added meanwhile wait for the next dispatch.</summary>
    public void Dispatch(T1 arg1, T2 arg2)
    {
        var slots = _listeners.Snapshot;
        for (var i = 0; i < slots.Length; i++)
        {
            var slot = slots[i];
            if (slot.Removed)
            {
                continue;
            }

            if (slot.Once)
            {
                _listeners.Remove(slot);
            }

            slot.Callback(arg1, arg2);
        }
    }

    internal override Delegate AttachCommands(SignalCommandBinder binder, CommandBinding binding)
    {
        Action<T1, T2> listener = (arg1, arg2) => binder.Run(binding, new Payload<T1, T2>(arg1, arg2));
        _listeners.Add(listener, once: false);
        return listener;
    }

    internal override void DetachCommands(Delegate listener) => _listeners.Remove((Action<T1, T2>)listener);
}

/// <summary>A signal with 3 payload values.</summary>
/// <typeparam name="T1">Payload value 1.</typeparam>
/// <typeparam name="T2">Payload value 2.</typeparam>
/// <typeparam name="T3">Payload value 3.</typeparam>
public class Signal<T1, T2, T3> : BaseSignal
{
    private static readonly IReadOnlyList<Type> Types = Array.AsReadOnly<Type>([typeof(T1), typeof(T2), typeof(T3)]);

    private readonly ListenerList<Action<T1, T2, T3>> _listeners = new();

    /// <inheritdoc />
    public override IReadOnlyList<Type> GetTypes() => Types;

    /// <inheritdoc />
    public override int ListenerCount => _listeners.Count;

    /// <summary>Adds a listener called on every dispatch; a listener already added is not added twice.</summary>
    public void AddListener(Action<T1, T2, T3> callback) => _listeners.Add(callback, once: false);

    /// <summary>Adds a listener called on the next dispatch only.</summary>
    public void AddOnce(Action<T1, T2, T3> callback) => _listeners.Add(callback, once: true);

    /// <summary>Removes a listener; safe during a dispatch (it is not called afterwards).</summary>
    public void RemoveListener(Action<T1, T2, T3> callback) => _listeners.Remove(callback);

    /// <inheritdoc />
    public override void RemoveAllListeners() => _listeners.Clear();

    /// <summary>Calls every listener in add order. Listeners added meanwhile wait for the next dispatch.</summary>
    public void Dispatch(T1 arg1, T2 arg2, T3 arg3)
    {
        var slots = _listeners.Snapshot;
        for (var i = 0; i < slots.Length; i++)
        {
            var slot = slots[i];
            if (slot.Removed)
            {
                continue;
            }

            if (slot.Once)
            {
                _listeners.Remove(slot);
            }

            slot.Callback(arg1, arg2, arg3);
        }
    }

    internal override Delegate AttachCommands(SignalCommandBinder binder, CommandBinding binding)
    {
        Action<T1, T2, T3> listener = (arg1, arg2, arg3) => binder.Run(binding, new Payload<T1, T2, T3>(arg1, arg2, arg3));
        _listeners.Add(listener, once: false);
        return listener;
    }

    internal override void DetachCommands(Delegate listener) => _listeners.Remove((Action<T1, T2, T3>)listener);
}
