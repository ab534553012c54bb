namespace Shelter.Wiring;

/// <summary>A context: its binders, its event dispatcher and its launch.</summary>
public interface IContext
{
    /// <summary>The context's injection binder.</summary>
    IInjectionBinder injectionBinder { get; }

    /// <summary>The context's command binder.</summary>
    ICommandBinder commandBinder { get; }

    /// <summary>The context's mediation binder.</summary>
    IMediationBinder mediationBinder { get; }

    /// <summary>The context's event dispatcher.</summary>
    IEventDispatcher dispatcher { get; }

    /// <summary>True once <see cref="Launch"/> has finished its base part.</summary>
    bool IsStarted { get; }

    /// <summary>Starts the context once its bindings are made.</summary>
    void Launch();
}
