namespace Shelter.Wiring;

/// <summary>
/// Integer events with at most one payload object. Listeners run synchronously in add order.
/// </summary>
public interface IEventDispatcher
{
    /// <summary>Adds a listener that receives the payload; one already added is not added twice.</summary>
    void AddListener(int evt, Action<object?> callback);

    /// <summary>Adds a listener that ignores the payload; one already added is not added twice.</summary>
    void AddListener(int evt, Action callback);

    /// <summary>Removes a listener; one removed during a dispatch is not called afterwards.</summary>
    void RemoveListener(int evt, Action<object?> callback);

    /// <summary>Removes a listener; one removed during a dispatch is not called afterwards.</summary>
    void RemoveListener(int evt, Action callback);

    /// <summary>Adds the listener when <paramref name="add"/> is true, else removes it.</summary>
    void UpdateListener(bool add, int evt, Action<object?> callback);

    /// <summary>Adds the listener when <paramref name="add"/> is true, else removes it.</summary>
    void UpdateListener(bool add, int evt, Action callback);

    /// <summary>True when the event has at least one listener.</summary>
    bool HasListener(int evt);

    /// <summary>Dispatches the event with no payload.</summary>
    void Dispatch(int evt);

    /// <summary>Dispatches the event with one payload object.</summary>
    void Dispatch(int evt, object? payload);

    /// <summary>Dispatches the event with a value, boxed only when a listener takes the payload.</summary>
    void DispatchValue<T>(int evt, T payload)
        where T : struct;

    /// <summary>Removes every listener of every event.</summary>
    void RemoveAll();
}
