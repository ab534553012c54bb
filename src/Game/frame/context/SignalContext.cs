using Shelter.Wiring;

namespace Kelvane.Zombie;

/// <summary>
/// The game's base context: signals (not dispatcher events) trigger commands, and launching dispatches
/// <see cref="StartSignal"/> before the context reports itself started.
/// </summary>
public class SignalContext : Context
{
    public SignalContext(ContextView view)
        : base(view, true)
    {
    }

    protected override void addCoreComponents()
    {
        base.addCoreComponents();
        injectionBinder.Unbind<ICommandBinder>();
        injectionBinder.Bind<ICommandBinder>().To<SignalCommandBinder>().ToSingleton();
    }

    protected override void mapBindings()
    {
        base.mapBindings();
        // Bindings are declared explicitly in each context's table; nothing is found by scanning.
    }

    public override void Launch()
    {
        var startSignal = injectionBinder.GetInstance<StartSignal>();
        startSignal.Dispatch();
        base.Launch();
    }
}
