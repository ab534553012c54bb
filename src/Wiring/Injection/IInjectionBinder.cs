namespace Shelter.Wiring;

/// <summary>Makes injection bindings and builds or injects objects from them.</summary>
public interface IInjectionBinder
{
    /// <summary>Starts a binding for key <typeparamref name="T"/>; it replaces an earlier binding of the same key and name.</summary>
    IInjectionBinding Bind<T>();

    /// <summary>Starts a binding for a key type known at run time.</summary>
    IInjectionBinding Bind(Type key);

    /// <summary>The instance for the unnamed binding of <typeparamref name="T"/>.</summary>
    T GetInstance<T>();

    /// <summary>The instance for the binding of <typeparamref name="T"/> with this name.</summary>
    T GetInstance<T>(object name);

    /// <summary>The instance for the binding of <paramref name="type"/> with this name (null: unnamed).</summary>
    object GetInstance(Type type, object? name = null);

    /// <summary>The binding of <typeparamref name="T"/> with this name, own bindings before shared ones; null when none.</summary>
    IInjectionBinding? GetBinding<T>(object? name = null);

    /// <summary>The binding of <paramref name="type"/> with this name, own bindings before shared ones; null when none.</summary>
    IInjectionBinding? GetBinding(Type type, object? name = null);

    /// <summary>Removes this binder's binding of <typeparamref name="T"/> with this name.</summary>
    void Unbind<T>(object? name = null);

    /// <summary>Removes this binder's binding of <paramref name="type"/> with this name.</summary>
    void Unbind(Type type, object? name = null);

    /// <summary>True when a binding of <typeparamref name="T"/> with this name can be found.</summary>
    bool HasBinding<T>(object? name = null);

    /// <summary>True when a binding of <paramref name="type"/> with this name can be found.</summary>
    bool HasBinding(Type type, object? name = null);

    /// <summary>Injects the [Inject] properties of an existing object and runs its [PostConstruct] methods.</summary>
    void InjectInto(object target);
}
