namespace Shelter.Wiring;

/// <summary>
/// Marks a property to be filled by the injection binder, optionally from a named binding.
/// Properties are injected in declaration order, base-class properties first.
/// </summary>
[AttributeUsage(AttributeTargets.Property, Inherited = true, AllowMultiple = false)]
public sealed class InjectAttribute : Attribute
{
    /// <summary>Injects from the unnamed binding of the property's type.</summary>
    public InjectAttribute() { }

    /// <summary>Injects from the binding of the property's type with this name (compared with Equals).</summary>
    public InjectAttribute(object name) => Name = name;

    /// <summary>The binding name, or null for the unnamed binding.</summary>
    public object? Name { get; }
}

/// <summary>
/// Marks a parameterless method to run once right after the object's properties were injected.
/// Several are allowed; they run in declaration order, base-class methods first.
/// </summary>
[AttributeUsage(AttributeTargets.Method, Inherited = true, AllowMultiple = false)]
public sealed class PostConstructAttribute : Attribute
{
}
