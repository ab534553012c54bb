/*
 * Turns a request for a type and optional name into an object. Resolve finds the binding and
 * returns its fixed value, its stored singleton or a new object from Create. Create constructs
 * through the type's InjectionPlan and fills the object with InjectProperties, which calls Resolve
 * again for each property, so dependencies are built depth first. InjectInto joins the same path
 * with an object that already exists.
 */
using System.Text;

namespace Shelter.Wiring;

/// <summary>
/// A context's injection binder. Looks up its own bindings first, then the bindings shared across contexts.
/// Objects are built in three steps: construct, inject [Inject] properties in declaration order, run [PostConstruct].
/// </summary>
public sealed class InjectionBinder : IInjectionBinder
{
    /// <summary>
    /// Bindings whose objects are being constructed or injected on this thread, outermost first. It
    /// is static, so a cycle running through several binders is found too. It is created on use
    /// because a thread-static initializer runs for one thread only.
    /// </summary>
    [ThreadStatic] private static List<InjectionBinding>? _creating;

    private readonly BindingTable _table = new(shared: false);

    /// <inheritdoc />
    public IInjectionBinding Bind<T>() => Bind(typeof(T));

    /// <inheritdoc />
    public IInjectionBinding Bind(Type key)
    {
        ArgumentNullException.ThrowIfNull(key);
        var binding = new InjectionBinding(this, _table, key);
        _table.Add(binding);
        return binding;
    }

    /// <inheritdoc />
    public T GetInstance<T>() => (T)GetInstance(typeof(T), null);

    /// <inheritdoc />
    public T GetInstance<T>(object name) => (T)GetInstance(typeof(T), name);

    /// <inheritdoc />
    public object GetInstance(Type type, object? name = null) => Resolve(type, name, null);

    /// <inheritdoc />
    public IInjectionBinding? GetBinding<T>(object? name = null) => Find(typeof(T), name);

    /// <inheritdoc />
    public IInjectionBinding? GetBinding(Type type, object? name = null) => Find(type, name);

    /// <inheritdoc />
    public void Unbind<T>(object? name = null) => Unbind(typeof(T), name);

    /// <inheritdoc />
    public void Unbind(Type type, object? name = null)
    {
        // The shared table is tried only when this binder has no match of its own. Passing this as
        // the owner leaves bindings shared by other binders in place.
        if (_table.Unbind(type, name, null) == null)
        {
            CrossContextBinder.Table.Unbind(type, name, this);
        }
    }

    /// <inheritdoc />
    public bool HasBinding<T>(object? name = null) => Find(typeof(T), name) != null;

    /// <inheritdoc />
    public bool HasBinding(Type type, object? name = null) => Find(type, name) != null;

    /// <summary>True when this binder itself (not the shared bindings) binds the key and name.</summary>
    public bool HasOwnBinding(Type type, object? name = null) => _table.Find(type, name) != null;

    /// <inheritdoc />
    public void InjectInto(object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        var plan = InjectionPlan.For(target.GetType());
        InjectProperties(target, plan, null);
        plan.PostConstruct(target);
    }

    /// <summary>Removes every binding this binder made for itself; shared bindings stay for the other contexts.</summary>
    public void UnbindAll() => _table.Clear();

    internal InjectionBinding? Find(Type type, object? name) =>
        _table.Find(type, name) ?? CrossContextBinder.Table.Find(type, name);

    /// <summary>Constructs and injects the plan's type without a binding; the caller runs post-construction.</summary>
    internal object Instantiate(InjectionPlan plan, Type[]? skipUnnamed)
    {
        var target = plan.Construct();
        InjectProperties(target, plan, skipUnnamed);
        return target;
    }

    /// <summary>
    /// Unnamed points whose type is exactly one of skipUnnamed are left untouched, while named
    /// points of that type are still filled. A missing binding throws and leaves the earlier
    /// properties set.
    /// </summary>
    internal void InjectProperties(object target, InjectionPlan plan, Type[]? skipUnnamed)
    {
        foreach (var point in plan.Points)
        {
            if (skipUnnamed != null && point.Name == null && Array.IndexOf(skipUnnamed, point.Type) >= 0)
            {
                continue;
            }

            point.Setter(target, Resolve(point.Type, point.Name, point));
        }
    }

    internal object ResolvePoint(InjectionPoint point) => Resolve(point.Type, point.Name, point);

    private object Resolve(Type type, object? name, InjectionPoint? point)
    {
        var binding = Find(type, name) ?? throw Missing(type, name, point);
        if (binding.IsValue)
        {
            var value = binding.Value!;
            if (!binding.ValueInjected)
            {
                // A fixed value is injected on its first request, like a singleton would be.
                binding.ValueInjected = true;
                // The flag is already set here, so a dependency that leads back to this value
                // receives it instead of injecting it again without end.
                try
                {
                    InjectInto(value);
                }
                catch
                {
                    // Cleared so that the next request injects the value again from the first
                    // property.
                    binding.ValueInjected = false;
                    throw;
                }
            }
            return value;
        }

        if (binding.IsSingleton && binding.Instance != null)
        {
            return binding.Instance;
        }

        return Create(binding, type);
    }

    /// <summary>
    /// Dependencies are looked up in the binder that received the request, even when the binding is
    /// shared and another binder owns it.
    /// </summary>
    private object Create(InjectionBinding binding, Type requested)
    {
        var creating = _creating ??= new List<InjectionBinding>();
        if (creating.Contains(binding))
        {
            // Singletons can end up here as well, since their instance is stored only after
            // injection. If A needs B and B needs A, the list holds A, B when A is asked for
            // again.
            throw Circular(creating, binding);
        }

        var concrete = binding.ConcreteType!;
        var plan = InjectionPlan.For(concrete);
        if (!requested.IsAssignableFrom(concrete))
        {
            // Without a call to To, the first key is the type created and further keys were not
            // compared with it. A binding with the keys Foo and IBar fails here when IBar is
            // requested and Foo does not implement it.
            throw new InjectionException($"Binding of {requested.Name} creates {concrete.Name}, which is not a {requested.Name}");
        }

        creating.Add(binding);
        object target;
        try
        {
            target = plan.Construct();
            InjectProperties(target, plan, null);
        }
        finally
        {
            // Nested creations have removed their own entries by now, so the last one is this
            // binding. Removing it on failure too keeps a later request from being reported as
            // circular.
            creating.RemoveAt(creating.Count - 1);
        }

        if (!binding.IsSingleton)
        {
            plan.PostConstruct(target);
            return target;
        }

        // Stored before post-construction so a post-construct that asks for itself gets this instance.
        binding.Instance = target;
        try
        {
            plan.PostConstruct(target);
        }
        catch
        {
            // A post-construct may have changed the binding's target, so the instance is cleared
            // only if it is still this object. The next request then builds a new one.
            if (binding.Instance == target)
            {
                binding.Instance = null;
            }

            throw;
        }
        return target;
    }

    private static InjectionException Missing(Type type, object? name, InjectionPoint? point)
    {
        var text = new StringBuilder("No binding for ").Append(type.Name);
        if (name != null)
        {
            text.Append(" (name: ").Append(name).Append(')');
        }

        if (point != null)
        {
            text.Append(" injecting ").Append(point.Display);
        }

        return new InjectionException(text.ToString());
    }

    private static InjectionException Circular(List<InjectionBinding> creating, InjectionBinding again)
    {
        // Bindings that merely led to the loop are left out: with X, A, B in the list and A
        // requested again, the text names A, B, A.
        var start = creating.IndexOf(again);
        var text = new StringBuilder("Circular dependency: ");
        for (var i = start; i < creating.Count; i++)
        {
            text.Append(creating[i].Describe()).Append(" -> ");
        }

        text.Append(again.Describe());
        return new InjectionException(text.ToString());
    }
}
