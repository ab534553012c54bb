namespace Shelter.Wiring;

/// <summary>Names of the bindings every context makes for itself.</summary>
public enum ContextKeys
{
    /// <summary>The context view's <c>Node</c>.</summary>
    ContextView,

    /// <summary>The context itself.</summary>
    Context,

    /// <summary>The context's <see cref="IEventDispatcher"/>.</summary>
    ContextDispatcher,
}
