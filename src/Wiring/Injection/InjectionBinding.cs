/*
 * Holds what one binding answers and how: its keys and name, and either a type to create or a
 * fixed value. InjectionBinder creates it and reads it when resolving, while BindingTable indexes
 * it by key and name and ranks competing bindings by Stamp. The chained methods change it in
 * place, and those that alter its keys, name or table end in Touch, so the next lookup sees the
 * change.
 */
namespace Shelter.Wiring;

internal sealed class InjectionBinding : IInjectionBinding
{
    private static long _stampCounter;

    private readonly List<Type> _keys = new(1);
    private Type? _concrete;
    private object? _value;
    private bool _isValue;

    internal InjectionBinding(InjectionBinder owner, BindingTable table, Type key)
    {
        Owner = owner;
        Table = table;
        _keys.Add(key);
        Touch();
    }

    /// <summary>
    /// Stays the creating binder even after CrossContext, which is how Unbind tells whose shared
    /// binding it is.
    /// </summary>
    internal InjectionBinder Owner { get; }
    internal BindingTable Table { get; set; }
    internal long Stamp { get; private set; }
    internal object? Instance { get; set; }
    internal bool ValueInjected { get; set; }
    /// <summary>
    /// The live list, not a copy: BindingTable removes a key from it when a newer binding takes the
    /// key over or the key is unbound.
    /// </summary>
    internal List<Type> KeyList => _keys;

    public IReadOnlyList<Type> Keys => _keys;
    public object? Name { get; private set; }
    /// <summary>
    /// Without a call to To, the first key is the type created, so binding just Foo creates a Foo.
    /// </summary>
    public Type? ConcreteType => _isValue ? null : _concrete ?? _keys.FirstOrDefault();
    public object? Value => _isValue ? _value : Instance;
    public bool IsSingleton { get; private set; }
    public bool IsValue => _isValue;
    public bool IsCrossContext { get; private set; }

    public IInjectionBinding Bind<T>() => Bind(typeof(T));

    public IInjectionBinding Bind(Type key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_keys.Contains(key))
        {
            return this;
        }

        Check(key);
        _keys.Add(key);
        Touch();
        return this;
    }

    public IInjectionBinding To<TImpl>()
    {
        var type = typeof(TImpl);
        // The keys are all checked before anything changes, so a failed call leaves the binding as
        // it was.
        foreach (var key in _keys)
        {
            if (!key.IsAssignableFrom(type))
            {
                throw new InjectionException($"Cannot bind {key.Name} to {type.Name}: {type.Name} is not a {key.Name}");
            }
        }
        _concrete = type;
        _isValue = false;
        _value = null;
        // A stored singleton belongs to the previous target, so it is dropped and the next request
        // builds a new one.
        Instance = null;
        return this;
    }

    public IInjectionBinding To(object value) => ToValue(value);

    public IInjectionBinding ToValue(object value)
    {
        ArgumentNullException.ThrowIfNull(value);
        foreach (var key in _keys)
        {
            if (!key.IsInstanceOfType(value))
            {
                throw new InjectionException($"Value of type {value.GetType().Name} cannot be bound to {key.Name}");
            }
        }
        _value = value;
        _isValue = true;
        ValueInjected = false;
        Instance = null;
        return this;
    }

    public IInjectionBinding ToSingleton()
    {
        // Has no effect while a fixed value is set, because Resolve tests IsValue first.
        IsSingleton = true;
        return this;
    }

    public IInjectionBinding ToName(object name)
    {
        ArgumentNullException.ThrowIfNull(name);
        Name = name;
        Touch();
        return this;
    }

    public IInjectionBinding CrossContext()
    {
        if (IsCrossContext)
        {
            return this;
        }

        IsCrossContext = true;
        // Must run before Table is replaced, or the binding would stay in its owner's table as
        // well.
        Table.Remove(this);
        Table = CrossContextBinder.Table;
        Table.Add(this);
        Touch();
        return this;
    }

    /// <summary>True when both would build the same shared instance, so the newer may keep the older's.</summary>
    internal bool SameTargetAs(InjectionBinding other) =>
        IsSingleton && other.IsSingleton && !_isValue && !other._isValue && ConcreteType == other.ConcreteType;

    internal string Describe() => Name == null ? ConcreteType?.Name ?? _keys[0].Name : $"{ConcreteType?.Name ?? _keys[0].Name} (name: {Name})";

    /// <summary>
    /// Tests a key added after the target was set. With neither a value nor a type set there is
    /// nothing to compare, and Create checks at request time.
    /// </summary>
    private void Check(Type key)
    {
        if (_isValue && !key.IsInstanceOfType(_value))
        {
            throw new InjectionException($"Value of type {_value!.GetType().Name} cannot be bound to {key.Name}");
        }

        if (!_isValue && _concrete != null && !key.IsAssignableFrom(_concrete))
        {
            throw new InjectionException($"Cannot bind {key.Name} to {_concrete.Name}: {_concrete.Name} is not a {key.Name}");
        }
    }

    /// <summary>
    /// Makes this the newest binding for all its keys, not just an added one. If A has stamp 1 and
    /// B stamp 2 for the same key and name, B wins; adding another key to A before any lookup gives
    /// it stamp 3, and A wins.
    /// </summary>
    private void Touch()
    {
        Stamp = Interlocked.Increment(ref _stampCounter);
        Table.MarkDirty();
    }
}
