/*
 * Works out by reflection how to construct, inject and post-construct a type, and keeps the result
 * for later objects of that type. For returns the cached plan or builds one, and the private
 * constructor walks the class chain from base to derived, turning marked properties and methods
 * into delegates. InjectionBinder then uses Construct, the setters in Points and PostConstruct, in
 * that order. A badly marked member throws while the plan is built, so before any property is
 * injected.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Shelter.Wiring;

/// <summary>One [Inject] property of a type, with a compiled setter.</summary>
internal sealed class InjectionPoint
{
    public InjectionPoint(PropertyInfo property, object? name, Action<object, object?> setter)
    {
        Property = property;
        Type = property.PropertyType;
        Name = name;
        Setter = setter;
        // Names the property in the error for a missing binding, for example Door.Lock for a
        // property Lock declared in Door.
        Display = property.DeclaringType!.Name + "." + property.Name;
    }

    public PropertyInfo Property { get; }
    public Type Type { get; }
    public object? Name { get; }
    public Action<object, object?> Setter { get; }
    public string Display { get; }
}

/// <summary>
/// How to build and inject one type, worked out once by reflection and then reused, so creating
/// an instance later costs only delegate calls.
/// </summary>
internal sealed class InjectionPlan
{
    private static readonly ConcurrentDictionary<Type, InjectionPlan> Plans = new();

    /// <summary>
    /// These handles point to open generic helpers that are closed over the actual types at run
    /// time, so reflection is paid once and later calls go through typed delegates.
    /// </summary>
    private static readonly MethodInfo NewMethod =
        typeof(InjectionPlan).GetMethod(nameof(New), BindingFlags.NonPublic | BindingFlags.Static)!;
    private static readonly MethodInfo SetterMethod =
        typeof(InjectionPlan).GetMethod(nameof(MakeSetter), BindingFlags.NonPublic | BindingFlags.Static)!;
    private static readonly MethodInfo CallMethod =
        typeof(InjectionPlan).GetMethod(nameof(MakeCall), BindingFlags.NonPublic | BindingFlags.Static)!;

    /// <summary>
    /// Null when the type cannot be constructed here. The plan is still built, because InjectInto
    /// needs only the points and post-constructs of an object that exists.
    /// </summary>
    private readonly Func<object>? _construct;

    private InjectionPlan(Type type)
    {
        Type = type;
        _construct = MakeConstructor(type);
        var points = new List<InjectionPoint>();
        var posts = new List<Action<object>>();
        var seen = new HashSet<string>();
        var seenPosts = new HashSet<MethodInfo>();
        foreach (var t in Hierarchy(type))
        {
            var props = t.GetProperties(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
            // Reflection promises no order, so members are sorted by metadata token to follow
            // their declaration.
            Array.Sort(props, (a, b) => a.MetadataToken.CompareTo(b.MetadataToken));
            foreach (var p in props)
            {
                var attr = p.GetCustomAttribute<InjectAttribute>(inherit: true);
                // Base classes come first, so a marked base property claims its name and an
                // override further down is not injected a second time. An unmarked property does
                // not claim its name.
                if (attr == null || !seen.Add(p.Name))
                {
                    continue;
                }

                var set = p.GetSetMethod(nonPublic: true)
                    ?? throw new InjectionException($"{t.Name}.{p.Name} is marked [Inject] but has no setter");
                var setter = (Action<object, object?>)SetterMethod.MakeGenericMethod(t, p.PropertyType).Invoke(null, [set])!;
                points.Add(new InjectionPoint(p, attr.Name, setter));
            }

            var methods = t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
            Array.Sort(methods, (a, b) => a.MetadataToken.CompareTo(b.MetadataToken));
            foreach (var m in methods)
            {
                if (m.GetCustomAttribute<PostConstructAttribute>(inherit: true) == null)
                {
                    continue;
                }

                // Generic methods are refused too, since there are no type arguments to call them
                // with.
                if (m.GetParameters().Length != 0 || m.IsGenericMethodDefinition)
                {
                    throw new InjectionException($"{t.Name}.{m.Name} is marked [PostConstruct] but takes parameters");
                }
                // An overridden post-construct method runs once, in the slot of its first marked declaration.
                if (!seenPosts.Add(m.GetBaseDefinition()))
                {
                    continue;
                }

                // For a virtual method the delegate still runs the object's own override, although
                // it was made from the base declaration.
                posts.Add((Action<object>)CallMethod.MakeGenericMethod(t).Invoke(null, [m])!);
            }
        }

        Points = points.ToArray();
        PostConstructs = posts.ToArray();
    }

    public Type Type { get; }
    public InjectionPoint[] Points { get; }
    public Action<object>[] PostConstructs { get; }

    /// <summary>
    /// A plan whose constructor throws is not stored, so the next request for the type tries to
    /// build it again.
    /// </summary>
    public static InjectionPlan For(Type type) => Plans.GetOrAdd(type, static t => new InjectionPlan(t));

    public object Construct()
    {
        if (_construct == null)
        {
            throw new InjectionException($"Cannot create {Type.Name}: it is abstract or has no public parameterless constructor");
        }

        return _construct();
    }

    public void PostConstruct(object target)
    {
        foreach (var call in PostConstructs)
        {
            call(target);
        }
    }

    private static IEnumerable<Type> Hierarchy(Type type)
    {
        var chain = new Stack<Type>();
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            chain.Push(t);
        }

        // A stack is enumerated last in, first out. For C deriving from B deriving from A, the
        // pushes are C, B, A and the result is A, B, C.
        return chain;
    }

    private static Func<object>? MakeConstructor(Type type)
    {
        if (type.IsAbstract || type.IsInterface || type.ContainsGenericParameters)
        {
            return null;
        }

        // Tested before the constructor lookup, because a struct need not declare a parameterless
        // constructor and would otherwise be turned down.
        if (type.IsValueType)
        {
            return () => Activator.CreateInstance(type)!;
        }

        // This lookup finds public constructors only, which is also what the constraint on New
        // demands when it is closed over the type below.
        if (type.GetConstructor(Type.EmptyTypes) == null)
        {
            return null;
        }

        return NewMethod.MakeGenericMethod(type).CreateDelegate<Func<object>>();
    }

    private static object New<T>() where T : new() => new T();

    private static Action<object, object?> MakeSetter<TTarget, TValue>(MethodInfo set)
    {
        var typed = set.CreateDelegate<Action<TTarget, TValue>>();
        // The casts turn the untyped arguments back into the declared types, unboxing value types,
        // so a value of the wrong type throws here.
        return (target, value) => typed((TTarget)target, (TValue)value!);
    }

    private static Action<object> MakeCall<TTarget>(MethodInfo method)
    {
        var typed = method.CreateDelegate<Action<TTarget>>();
        return target => typed((TTarget)target);
    }
}
