/*
 * Carries a signal's values into command properties, matching them by type. Each payload struct
 * passes its values one by one to PayloadSetters, which holds a separate static cache per value
 * type. The first use for a command type builds its setters by reflection; later calls only run
 * the cached delegates. A command with no matching property simply does not receive that value.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Shelter.Wiring;

/// <summary>A signal's payload values on their way into a command.</summary>
internal interface IPayload
{
    void Inject(Command command);
}

internal readonly struct Payload0 : IPayload
{
    public void Inject(Command command) { }
}

internal readonly struct Payload<T1>(T1 arg1) : IPayload
{
    public void Inject(Command command) => PayloadSetters<T1>.Set(command, arg1);
}

internal readonly struct Payload<T1, T2>(T1 arg1, T2 arg2) : IPayload
{
    public void Inject(Command command)
    {
        PayloadSetters<T1>.Set(command, arg1);
        PayloadSetters<T2>.Set(command, arg2);
    }
}

internal readonly struct Payload<T1, T2, T3>(T1 arg1, T2 arg2, T3 arg3) : IPayload
{
    public void Inject(Command command)
    {
        PayloadSetters<T1>.Set(command, arg1);
        PayloadSetters<T2>.Set(command, arg2);
        PayloadSetters<T3>.Set(command, arg3);
    }
}

/// <summary>
/// Typed setters of every unnamed [Inject] property of type <typeparamref name="T"/>, per command type.
/// Payload values are set straight into the properties: no boxing, and no binding is made or removed.
/// </summary>
internal static class PayloadSetters<T>
{
    private sealed class Entry(Type type, Action<object, T>[] setters)
    {
        public readonly Type Type = type;
        public readonly Action<object, T>[] Setters = setters;
    }

    private static readonly ConcurrentDictionary<Type, Entry> Cache = new();
    private static readonly MethodInfo MakeMethod =
        typeof(PayloadSetters<T>).GetMethod(nameof(Make), BindingFlags.NonPublic | BindingFlags.Static)!;

    /// <summary>
    /// The entry used last, which spares the dictionary lookup when one command type runs
    /// repeatedly. Type and setters sit in one immutable object, so reading this field once gives a
    /// matching pair even if another thread replaces it.
    /// </summary>
    private static Entry? _last;

    public static void Set(Command command, T value)
    {
        var type = command.GetType();
        var entry = _last;
        if (entry == null || entry.Type != type)
        {
            entry = Cache.GetOrAdd(type, Build);
            _last = entry;
        }
        var setters = entry.Setters;
        for (var i = 0; i < setters.Length; i++)
        {
            setters[i](command, value);
        }
    }

    private static Entry Build(Type type)
    {
        var setters = new List<Action<object, T>>();
        foreach (var point in InjectionPlan.For(type).Points)
        {
            // The types must be equal, not merely assignable: an int value fills int properties
            // but not long or object ones.
            if (point.Name != null || point.Type != typeof(T))
            {
                continue;
            }

            var set = point.Property.GetSetMethod(nonPublic: true)!;
            // Make is closed over the declaring type, which may be a base class of the command,
            // because the open delegate needs the type that owns the setter.
            setters.Add((Action<object, T>)MakeMethod.MakeGenericMethod(point.Property.DeclaringType!).Invoke(null, [set])!);
        }
        return new Entry(type, setters.ToArray());
    }

    private static Action<object, T> Make<TTarget>(MethodInfo set)
    {
        var typed = set.CreateDelegate<Action<TTarget, T>>();
        return (target, value) => typed((TTarget)target, value);
    }
}
