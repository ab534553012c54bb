namespace Shelter.Wiring;

/// <summary>
/// One injection binding: one or more key types (optionally under a name) to a type to create,
/// a singleton, or a fixed value. Methods chain and can be called in any order.
/// </summary>
public interface IInjectionBinding
{
    /// <summary>The key types this binding answers.</summary>
    IReadOnlyList<Type> Keys { get; }

    /// <summary>The binding's name, or null when unnamed.</summary>
    object? Name { get; }

    /// <summary>The type created for this binding; null for a fixed value.</summary>
    Type? ConcreteType { get; }

    /// <summary>The fixed value, or the singleton once created; otherwise null.</summary>
    object? Value { get; }

    /// <summary>True when every request receives the same lazily created instance.</summary>
    bool IsSingleton { get; }

    /// <summary>True when the binding holds a fixed value.</summary>
    bool IsValue { get; }

    /// <summary>True when every context can find this binding.</summary>
    bool IsCrossContext { get; }

    /// <summary>Adds another key type answered by this binding (and its instance).</summary>
    IInjectionBinding Bind<T>();

    /// <summary>Adds another key type answered by this binding (and its instance).</summary>
    IInjectionBinding Bind(Type key);

    /// <summary>Creates <typeparamref name="TImpl"/> for requests.</summary>
    IInjectionBinding To<TImpl>();

    /// <summary>Answers requests with this fixed value.</summary>
    IInjectionBinding To(object value);

    /// <summary>Answers requests with this fixed value.</summary>
    IInjectionBinding ToValue(object value);

    /// <summary>Creates one instance on first request and answers every request with it. A fixed value stays a value.</summary>
    IInjectionBinding ToSingleton();

    /// <summary>Makes the binding named: only injection points that ask for this name find it.</summary>
    IInjectionBinding ToName(object name);

    /// <summary>Shares the binding with every context; a context's own binding of the same key still wins there.</summary>
    IInjectionBinding CrossContext();
}
