/*
 * Adds GameEvent overloads to the dispatcher, each casting the event to int and forwarding to the
 * integer method of the same name. Because an enum does not convert to int by itself, a call with
 * a GameEvent binds to these extensions. The event's numeric value is therefore the real key: two
 * members with equal values would share listeners.
 */
using Shelter.Wiring;

namespace Kelvane.Zombie.Common;

/// <summary>Lets game code speak <see cref="GameEvent"/> to the integer event dispatcher.</summary>
public static class GameEventDispatch
{
    public static void Dispatch(this IEventDispatcher dispatcher, GameEvent evt) => dispatcher.Dispatch((int)evt);

    public static void Dispatch(this IEventDispatcher dispatcher, GameEvent evt, object? payload) =>
        dispatcher.Dispatch((int)evt, payload);

    /// <summary>
    /// Keeps the payload in its own value type here, where the object overload would box it.
    /// </summary>
    public static void DispatchValue<T>(this IEventDispatcher dispatcher, GameEvent evt, T payload)
        where T : struct => dispatcher.DispatchValue((int)evt, payload);

    public static void AddListener(this IEventDispatcher dispatcher, GameEvent evt, Action<object?> callback) =>
        dispatcher.AddListener((int)evt, callback);

    public static void AddListener(this IEventDispatcher dispatcher, GameEvent evt, Action callback) =>
        dispatcher.AddListener((int)evt, callback);

    public static void RemoveListener(this IEventDispatcher dispatcher, GameEvent evt, Action<object?> callback) =>
        dispatcher.RemoveListener((int)evt, callback);

    public static void RemoveListener(this IEventDispatcher dispatcher, GameEvent evt, Action callback) =>
        dispatcher.RemoveListener((int)evt, callback);

    public static bool HasListener(this IEventDispatcher dispatcher, GameEvent evt) => dispatcher.HasListener((int)evt);
}
