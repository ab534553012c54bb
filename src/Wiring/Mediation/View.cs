using Shelter.Engine;

namespace Shelter.Wiring;

/// <summary>
/// A component that registers with its context when it wakes: the context of the nearest
/// <see cref="ContextView"/> up the parent chain, else <see cref="Context.firstContext"/>.
/// Parent the node before adding the view, so it finds the right context.
/// Subclasses that override <see cref="Awake"/> or <see cref="OnDestroy"/> must call the base.
/// </summary>
public class View : Component
{
    internal Context? Owner;

    /// <summary>True while the view is registered with a context and mediated.</summary>
    public bool registeredWithContext { get; internal set; }

    /// <summary>Registers the view with its context.</summary>
    protected override void Awake()
    {
        base.Awake();
        var context = FindContext(out var waiting);
        if (context != null)
            context.AddView(this);
        else if (waiting)
            ContextRegistry.Wait(this);
    }

    /// <summary>Unregisters the view; its mediators get OnRemove and are removed.</summary>
    protected override void OnDestroy()
    {
        ContextRegistry.StopWaiting(this);
        Owner?.RemoveView(this);
        base.OnDestroy();
    }

    /// <summary>
    /// The context this view belongs to, or null with <paramref name="waiting"/> set when that context
    /// is not built yet (the view then registers once it is).
    /// </summary>
    internal Context? FindContext(out bool waiting)
    {
        var contextView = Node.GetComponentInParent<ContextView>();
        var context = contextView != null ? contextView.context : Context.firstContext;
        waiting = context == null || !context.AcceptsViews;
        return waiting ? null : context;
    }
}

/// <summary>A view that also receives its context's event dispatcher.</summary>
public class EventView : View
{
    /// <summary>The context's event dispatcher.</summary>
    [Inject(ContextKeys.ContextDispatcher)]
    public IEventDispatcher dispatcher { get; set; } = null!;
}

/// <summary>
/// Connects a view to the rest of the game. Added to the view's node by the mediation binder,
/// which injects the view and the context's bindings before <see cref="OnRegister"/>.
/// </summary>
public abstract class Mediator : Component
{
    /// <summary>Called once after injection, when the view has registered.</summary>
    public virtual void OnRegister() { }

    /// <summary>Called when the view is destroyed or removed, before this component is removed.</summary>
    public virtual void OnRemove() { }
}

/// <summary>A mediator that also receives its context's event dispatcher.</summary>
public abstract class EventMediator : Mediator
{
    /// <summary>The context's event dispatcher.</summary>
    [Inject(ContextKeys.ContextDispatcher)]
    public IEventDispatcher dispatcher { get; set; } = null!;
}
