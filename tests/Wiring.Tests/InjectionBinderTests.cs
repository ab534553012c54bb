/*
 * Tests InjectionBinder: how it resolves types, names, values and singletons, fills [Inject]
 * properties, runs [PostConstruct] methods, and reports errors. The small classes at the top are
 * the targets; several write to a shared Log from their post-construct methods, so the order of
 * lines reveals the order of injection. The constructor binds Log as a singleton and First, Second
 * and Third as plain types, and the tests add the bindings they need. Cross-context bindings are
 * visible to other binders until WiringStatics.ResetAll clears them.
 */
namespace Shelter.Wiring.Tests;

public interface IService { }
public interface IOther { }
public sealed class Service : IService, IOther
{
    /// <summary>
    /// Shared by the whole test run, so a test that reads it must set it to 0 first.
    /// </summary>
    public static int Created;
    public Service() => Created++;
}
public sealed class OtherService : IService { }

public enum Provider { Google, Facebook }
/// <summary>
/// Alpha has the same number as Provider.Google, 0, which lets a test show that a name is matched
/// by its enum type as well as its number.
/// </summary>
public enum OtherProvider { Alpha, Beta }

public class Log
{
    public readonly List<string> Lines = new();
}

public class First
{
    [Inject] public Log log { get; set; } = null!;
    [PostConstruct] public void Made() => log.Lines.Add("First");
}
public class Second
{
    [Inject] public Log log { get; set; } = null!;
    [PostConstruct] public void Made() => log.Lines.Add("Second");
}
public class Third
{
    [Inject] public Log log { get; set; } = null!;
    [PostConstruct] public void Made() => log.Lines.Add("Third");
}

/// <summary>
/// The order of the members matters: Second comes before First, so the log shows declaration order
/// and not alphabetical order. The property third has a private setter and stands below BaseReady,
/// yet must be filled before that method runs.
/// </summary>
public class BaseTarget
{
    [Inject] public Log log { get; set; } = null!;
    [Inject] public Second second { get; set; } = null!;
    [Inject] public First first { get; set; } = null!;
    [PostConstruct] public void BaseReady() => log.Lines.Add("BaseReady:" + (third != null));
    [Inject] public Third? third { get; private set; }
}

/// <summary>
/// Adds its members after those of the base class. ReadyTwo is private and is still expected to
/// run, last of all.
/// </summary>
public sealed class DerivedTarget : BaseTarget
{
    [Inject] public IService service { get; set; } = null!;
    [PostConstruct] public void ReadyOne() => log.Lines.Add("ReadyOne:" + (service != null));
    [PostConstruct] private void ReadyTwo() => log.Lines.Add("ReadyTwo");
}

public sealed class NeedsNamed
{
    [Inject] public IService plain { get; set; } = null!;
    [Inject(Provider.Google)] public IService google { get; set; } = null!;
    [Inject(Provider.Facebook)] public IService facebook { get; set; } = null!;
    [Inject("text")] public IService byText { get; set; } = null!;
}

public sealed class Baz
{
    [Inject(Provider.Facebook)] public IService foo { get; set; } = null!;
}

public sealed class CycleA { [Inject] public CycleB b { get; set; } = null!; }
public sealed class CycleB { [Inject] public CycleA a { get; set; } = null!; }

public sealed class Injectable
{
    /// <summary>
    /// Counts post-construct runs, so a test can tell whether an object was injected more than
    /// once.
    /// </summary>
    public int Posts;
    [Inject] public Log log { get; set; } = null!;
    [PostConstruct] public void Ready() => Posts++;
}

public abstract class AbstractThing { }
/// <summary>
/// The primary constructor leaves the class without a parameterless one, so the binder can't create
/// it.
/// </summary>
public sealed class NoDefaultCtor(int value) { public int Value = value; }

public class InjectionBinderTests : WiringTest
{
    private readonly InjectionBinder _binder = new();

    public InjectionBinderTests()
    {
        // Log has to be a singleton: target and dependencies must write to one list for the order
        // to be comparable.
        _binder.Bind<Log>().ToSingleton();
        _binder.Bind<First>();
        _binder.Bind<Second>();
        _binder.Bind<Third>();
    }

    /// <summary>
    /// The first three lines appear as each dependency is created, and the target's own methods
    /// follow once its properties are set. BaseReady:True proves that a property declared below the
    /// method was already filled.
    /// </summary>
    [Fact]
    public void Injects_in_declaration_order_base_first_then_runs_post_constructs_in_order()
    {
        _binder.Bind<IService>().To<Service>();
        _binder.Bind<DerivedTarget>();

        var target = _binder.GetInstance<DerivedTarget>();

        Assert.Equal(["Second", "First", "Third", "BaseReady:True", "ReadyOne:True", "ReadyTwo"], target.log.Lines);
    }

    [Fact]
    public void Singletons_are_created_lazily_once_and_plain_bindings_per_request()
    {
        Service.Created = 0;
        _binder.Bind<IService>().To<Service>().ToSingleton();
        _binder.Bind<OtherService>();
        // Binding alone must not construct anything; the first GetInstance does, and the second
        // returns the same object, leaving the count at 1.
        Assert.Equal(0, Service.Created);

        var a = _binder.GetInstance<IService>();
        Assert.Same(a, _binder.GetInstance<IService>());
        Assert.Equal(1, Service.Created);
        Assert.NotSame(_binder.GetInstance<OtherService>(), _binder.GetInstance<OtherService>());

        _binder.Bind<Service>().ToSingleton();
        Assert.IsType<Service>(_binder.GetInstance<Service>());
    }

    [Fact]
    public void Named_bindings_are_separate_and_naming_a_chain_does_not_displace_the_unnamed_binding()
    {
        var plain = new Service();
        _binder.Bind<IService>().To(plain);
        // Each chain begins as an unnamed IService binding and gets its name later. The earlier
        // unnamed value must survive this, which the check on target.plain confirms.
        _binder.Bind<IService>().To<Service>().ToSingleton().ToName(Provider.Google);
        _binder.Bind<IService>().To<OtherService>().ToSingleton().ToName(Provider.Facebook);
        // The name may also come before the target type.
        _binder.Bind<IService>().ToName("text").To<OtherService>();
        _binder.Bind<NeedsNamed>();

        var target = _binder.GetInstance<NeedsNamed>();

        Assert.Same(plain, target.plain);
        Assert.IsType<Service>(target.google);
        Assert.NotSame(plain, target.google);
        Assert.IsType<OtherService>(target.facebook);
        Assert.IsType<OtherService>(target.byText);
        Assert.Same(target.google, _binder.GetInstance<IService>(Provider.Google));
        // Names of different enum types never meet, even with the same number.
        Assert.False(_binder.HasBinding<IService>(OtherProvider.Alpha));
    }

    [Fact]
    public void Several_keys_share_one_binding_and_instance()
    {
        // A name given at the end of the chain applies to both keys, and the singleton is shared
        // between them.
        _binder.Bind<IService>().Bind<IOther>().To<Service>().ToSingleton().ToName(Provider.Google);

        Assert.Same(_binder.GetInstance<IService>(Provider.Google), _binder.GetInstance<IOther>(Provider.Google));
        Assert.Equal([typeof(IService), typeof(IOther)], _binder.GetBinding<IOther>(Provider.Google)!.Keys);
    }

    /// <summary>
    /// Binding a value leaves it untouched, so log is null until the first request. The second
    /// request must not inject again, hence one post-construct run.
    /// </summary>
    [Fact]
    public void Values_are_injected_on_first_request_and_a_singleton_value_stays_the_value()
    {
        var value = new Injectable();
        _binder.Bind<Injectable>().To(value).ToSingleton();
        Assert.Null(value.log);

        Assert.Same(value, _binder.GetInstance<Injectable>());
        Assert.Same(value, _binder.GetInstance<Injectable>());
        Assert.NotNull(value.log);
        Assert.Equal(1, value.Posts);
    }

    /// <summary>
    /// Injectable itself has no binding here; only the types of its properties need one.
    /// </summary>
    [Fact]
    public void InjectInto_fills_an_existing_object()
    {
        var target = new Injectable();
        _binder.InjectInto(target);
        Assert.Same(_binder.GetInstance<Log>(), target.log);
        Assert.Equal(1, target.Posts);
    }

    [Fact]
    public void Rebinding_a_key_replaces_it_and_unbinding_one_key_keeps_the_others()
    {
        _binder.Bind<IService>().Bind<IOther>().To<Service>().ToSingleton();
        var shared = _binder.GetInstance<IOther>();

        // Removing one key of a shared binding must leave the singleton reachable through the
        // other key, with the same instance.
        _binder.Unbind<IService>();
        Assert.False(_binder.HasBinding<IService>());
        Assert.Same(shared, _binder.GetInstance<IOther>());

        _binder.Bind<IService>().To<Service>().ToSingleton();
        // The later binding takes the key over completely: after the next Unbind nothing is left,
        // so the earlier Service binding does not come back.
        _binder.Bind<IService>().To<OtherService>().ToSingleton();
        Assert.IsType<OtherService>(_binder.GetInstance<IService>());
        _binder.Unbind<IService>();
        Assert.False(_binder.HasBinding<IService>());
    }

    [Fact]
    public void Cross_context_bindings_are_shared_and_a_local_binding_wins_locally()
    {
        var other = new InjectionBinder();
        _binder.Bind<IService>().To<Service>().ToSingleton().CrossContext();

        var shared = _binder.GetInstance<IService>();
        Assert.Same(shared, other.GetInstance<IService>());

        // A local binding hides the shared one in this binder only; the first binder and a new one
        // still get the shared instance.
        other.Bind<IService>().To<OtherService>().ToSingleton();
        Assert.IsType<OtherService>(other.GetInstance<IService>());
        Assert.Same(shared, _binder.GetInstance<IService>());
        Assert.Same(shared, new InjectionBinder().GetInstance<IService>());

        // A context repeating the same shared singleton binding keeps the instance everyone holds.
        new InjectionBinder().Bind<IService>().To<Service>().ToSingleton().CrossContext();
        Assert.Same(shared, _binder.GetInstance<IService>());

        // The shared binding is not owned by the binder that declared it, so the reset removes it
        // from that binder's view too.
        WiringStatics.ResetAll();
        Assert.False(_binder.HasBinding<IService>());
    }

    public static TheoryData<Action<InjectionBinder>, string> Errors_data => new()
    {
        { b => { b.Bind<IService>().To<Service>(); b.Bind<Baz>(); b.GetInstance<Baz>(); }, "No binding for IService (name: Facebook) injecting Baz.foo" },
        { b => b.GetInstance<IService>(), "No binding for IService" },
        { b => { b.Bind<CycleA>(); b.Bind<CycleB>().ToSingleton(); b.GetInstance<CycleA>(); }, "Circular dependency: CycleA -> CycleB -> CycleA" },
        { b => b.Bind<IOther>().To("text"), "Value of type String cannot be bound to IOther" },
        { b => b.Bind<IOther>().To<OtherService>(), "Cannot bind IOther to OtherService" },
        { b => b.Bind<IService>().To(new Service()).Bind<Log>(), "Value of type Service cannot be bound to Log" },
        { b => { b.Bind<IService>().ToSingleton(); b.GetInstance<IService>(); }, "Cannot create IService" },
        { b => { b.Bind<AbstractThing>(); b.GetInstance<AbstractThing>(); }, "Cannot create AbstractThing" },
        { b => { b.Bind<NoDefaultCtor>(); b.GetInstance<NoDefaultCtor>(); }, "Cannot create NoDefaultCtor" },
    };

    [Theory]
    [MemberData(nameof(Errors_data))]
    public void Errors_fail_loudly_naming_type_and_key(Action<InjectionBinder> act, string message)
    {
        // The action includes its own setup, so an error may come from Bind, as with a value of
        // the wrong type, or from GetInstance, as with a missing binding or a cycle. The expected
        // text is only a fragment of the message.
        var error = Assert.Throws<InjectionException>(() => act(_binder));
        Assert.Contains(message, error.Message);
    }
}
