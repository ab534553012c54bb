/*
 * Routes integer events to the delegates registered for them, synchronously, inside the
 * dispatching call. Listeners with and without a payload are stored as plain delegates in one list
 * per event, so they share a single call order. The Dispatch overloads and DispatchValue end in
 * DispatchCore, which walks the list's snapshot and chooses the call by the delegate's actual
 * type. The first listener added creates an event's list, which then stays, even when empty, until
 * RemoveAll.
 */
using Shelter.Engine;

namespace Shelter.Wiring;

/// <summary>
/// The context's event dispatcher. Listeners added during a dispatch wait for the next one; listeners
/// removed during a dispatch are not called; a listener that throws is logged and the others still run.
/// </summary>
public sealed class EventDispatcher : IEventDispatcher
{
    private readonly Dictionary<int, ListenerList<Delegate>> _events = new();

    /// <inheritdoc />
    public void AddListener(int evt, Action<object?> callback) => Add(evt, callback);

    /// <inheritdoc />
    public void AddListener(int evt, Action callback) => Add(evt, callback);

    /// <inheritdoc />
    public void RemoveListener(int evt, Action<object?> callback) => Remove(evt, callback);

    /// <inheritdoc />
    public void RemoveListener(int evt, Action callback) => Remove(evt, callback);

    /// <inheritdoc />
    public void UpdateListener(bool add, int evt, Action<object?> callback)
    {
        if (add)
        {
            Add(evt, callback);
        }
        else
        {
            Remove(evt, callback);
        }
    }

    /// <inheritdoc />
    public void UpdateListener(bool add, int evt, Action callback)
    {
        if (add)
        {
            Add(evt, callback);
        }
        else
        {
            Remove(evt, callback);
        }
    }

    /// <inheritdoc />
    public bool HasListener(int evt) => _events.TryGetValue(evt, out var list) && list.Count > 0;

    /// <inheritdoc />
    public void Dispatch(int evt) => Dispatch(evt, null);

    /// <inheritdoc />
    public void Dispatch(int evt, object? payload) => DispatchCore(evt, payload);

    /// <inheritdoc />
    public void DispatchValue<T>(int evt, T payload)
        where T : struct => DispatchCore(evt, payload);

    /// <summary>
    /// T is object for Dispatch and the struct itself for DispatchValue, so a value stays unboxed
    /// until a listener needs it. When 42 is sent through DispatchValue and the event has only
    /// Action listeners, it is not boxed here.
    /// </summary>
    private void DispatchCore<T>(int evt, T payload)
    {
        if (!_events.TryGetValue(evt, out var list))
        {
            return;
        }

        // Every listener that takes the payload gets the same box, made for the first of them.
        object? boxed = null;
        // A separate flag is needed because null is a valid payload, so a null box does not show
        // whether the assignment was made.
        var isBoxed = false;
        var slots = list.Snapshot;
        for (var i = 0; i < slots.Length; i++)
        {
            var slot = slots[i];
            // Read just before each call rather than once before the loop, because an earlier
            // listener may have removed this one.
            if (slot.Removed)
            {
                continue;
            }

            try
            {
                if (slot.Callback is Action<object?> withPayload)
                {
                    if (!isBoxed)
                    {
                        boxed = payload;
                        isBoxed = true;
                    }

                    withPayload(boxed);
                }
                else
                {
                    ((Action)slot.Callback)();
                }
            }
            catch (Exception e)
            {
                EngineLog.Error($"Listener of event {evt} failed: {e}");
            }
        }
    }

    /// <inheritdoc />
    public void RemoveAll()
    {
        foreach (var list in _events.Values)
        {
            // A running dispatch holds a snapshot, which dropping the dictionary entry would not
            // affect, so the list itself is cleared first.
            list.Clear();
        }

        _events.Clear();
    }

    private void Add(int evt, Delegate callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (!_events.TryGetValue(evt, out var list))
        {
            _events.Add(evt, list = new ListenerList<Delegate>());
        }

        list.Add(callback, once: false);
    }

    private void Remove(int evt, Delegate callback)
    {
        // An event that has no list yet has nothing to remove, so the call does nothing.
        if (_events.TryGetValue(evt, out var list))
        {
            list.Remove(callback);
        }
    }
}
