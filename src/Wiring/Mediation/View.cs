using Shelter.Engine;
using Shelter.Engine.UI;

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
        {
            context.AddView(this);
        }
        else if (waiting)
        {
            ContextRegistry.Wait(this);
        }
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
/// Listen through the <c>Listen</c> helpers: what they add is removed with the mediator, after
/// <see cref="OnRemove"/>, so no mediator keeps a list of removals by hand.
/// </summary>
public abstract class Mediator : Component
{
    private Listeners? _listeners;

    /// <summary>What the <c>Listen</c> helpers added; released after <see cref="OnRemove"/>.</summary>
    private protected Listeners Listening => _listeners ??= new Listeners(GetType().Name);

    /// <summary>Called once after injection, when the view has registered.</summary>
    public virtual void OnRegister() { }

    /// <summary>Called when the view is destroyed or removed, before this component is removed.</summary>
    public virtual void OnRemove() { }

    /// <summary>Runs <paramref name="release"/> when the mediator is removed (last added runs first).</summary>
    protected void ReleaseOnRemove(Action release) => Listening.OnRelease(release);

    /// <summary>Adds <paramref name="callback"/> to <paramref name="signal"/> until the mediator is removed.</summary>
    protected void Listen(Signal signal, Action callback) => Listening.Listen(signal, callback);

    /// <summary>Adds <paramref name="callback"/> to <paramref name="signal"/> until the mediator is removed.</summary>
    protected void Listen<T1>(Signal<T1> signal, Action<T1> callback) => Listening.Listen(signal, callback);

    /// <summary>Adds <paramref name="callback"/> to <paramref name="signal"/> until the mediator is removed.</summary>
    protected void Listen<T1, T2>(Signal<T1, T2> signal, Action<T1, T2> callback) => Listening.Listen(signal, callback);

    /// <summary>Adds <paramref name="callback"/> to <paramref name="signal"/> until the mediator is removed.</summary>
    protected void Listen<T1, T2, T3>(Signal<T1, T2, T3> signal, Action<T1, T2, T3> callback) => Listening.Listen(signal, callback);

    /// <summary>Calls <paramref name="callback"/> on each click of <paramref name="button"/> until the mediator is removed.</summary>
    protected void Listen(Button button, Action callback) => Listening.Listen(button, callback);

    /// <summary>Calls <paramref name="callback"/> on each long press of <paramref name="button"/> until the mediator is removed.</summary>
    protected void ListenLongPress(Button button, Action callback) => Listening.ListenLongPress(button, callback);

    /// <summary>Calls <paramref name="callback"/> each time a touch goes down on <paramref name="button"/> until the mediator is removed.</summary>
    protected void ListenPress(Button button, Action callback) => Listening.ListenPress(button, callback);

    /// <summary>Runs the releases of the Listen helpers; called by the mediation binder after <see cref="OnRemove"/>.</summary>
    internal void ReleaseListeners() => Listening.Release();
}

/// <summary>A mediator that also receives its context's event dispatcher.</summary>
public abstract class EventMediator : Mediator
{
    /// <summary>The context's event dispatcher.</summary>
    [Inject(ContextKeys.ContextDispatcher)]
    public IEventDispatcher dispatcher { get; set; } = null!;

    /// <summary>Listens to event <paramref name="evt"/> until the mediator is removed.</summary>
    protected void Listen(int evt, Action callback) => Listening.Listen(dispatcher, evt, callback);

    /// <summary>Listens to event <paramref name="evt"/> with its payload until the mediator is removed.</summary>
    protected void Listen(int evt, Action<object?> callback) => Listening.Listen(dispatcher, evt, callback);

    /// <summary>Listens to an event named by an enumeration (the game's event numbers) until the mediator is removed.</summary>
    protected void Listen(Enum evt, Action callback) => Listening.Listen(dispatcher, evt, callback);

    /// <summary>Listens to an event named by an enumeration, with its payload, until the mediator is removed.</summary>
    protected void Listen(Enum evt, Action<object?> callback) => Listening.Listen(dispatcher, evt, callback);
}
