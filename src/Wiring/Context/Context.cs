using Shelter.Engine;

namespace Shelter.Wiring;

/// <summary>
/// A context built on a <see cref="ContextView"/>. Construction binds and launches it, in this order:
/// <see cref="addCoreComponents"/>, <see cref="mapBindings"/>, <see cref="postBindings"/>, <see cref="Launch"/>.
/// Several contexts live at once; bindings made cross-context are seen by all of them.
/// </summary>
public abstract class Context : IContext, IDisposable
{
    private readonly InjectionBinder _injectionBinder = new();
    private ICommandBinder? _commandBinder;
    private IMediationBinder? _mediationBinder;
    private IEventDispatcher _dispatcher = new EventDispatcher();
    private bool _built;
    private bool _disposed;

    /// <summary>Builds the context on <paramref name="view"/>; with <paramref name="autoStartup"/> it binds and launches at once.</summary>
    protected Context(ContextView view, bool autoStartup = true)
    {
        ArgumentNullException.ThrowIfNull(view);
        contextView = view;
        view.context = this;
        ContextRegistry.Add(this);
        if (autoStartup)
        {
            Start();
        }
    }

    /// <summary>The first context created in the process that is still alive.</summary>
    public static Context? firstContext => ContextRegistry.First;

    /// <summary>True when this is <see cref="firstContext"/>.</summary>
    public bool isFirstContext => ReferenceEquals(firstContext, this);

    /// <summary>The view this context is built on.</summary>
    public ContextView contextView { get; }

    /// <inheritdoc />
    public IInjectionBinder injectionBinder => _injectionBinder;

    /// <inheritdoc />
    public ICommandBinder commandBinder => _commandBinder ??= _injectionBinder.GetInstance<ICommandBinder>();

    /// <inheritdoc />
    public IMediationBinder mediationBinder => _mediationBinder ??= _injectionBinder.GetInstance<IMediationBinder>();

    /// <inheritdoc />
    public IEventDispatcher dispatcher => _dispatcher;

    /// <inheritdoc />
    public bool IsStarted { get; private set; }

    /// <summary>True once the context was removed.</summary>
    public bool IsDisposed => _disposed;

    /// <summary>Raised when the base <see cref="Launch"/> marks the context started.</summary>
    public event Action? Started;

    /// <summary>Views may register once the core components are bound.</summary>
    internal bool AcceptsViews => _built && !_disposed;

    /// <summary>Binds and launches the context, when construction did not; runs once.</summary>
    public void Start()
    {
        if (_built || _disposed)
        {
            return;
        }

        addCoreComponents();
        // A subclass may have rebound any core key: read them back from the binder.
        _commandBinder = _injectionBinder.GetInstance<ICommandBinder>();
        _mediationBinder = _injectionBinder.GetInstance<IMediationBinder>();
        _dispatcher = _injectionBinder.GetInstance<IEventDispatcher>(ContextKeys.ContextDispatcher);
        _built = true;
        mapBindings();
        postBindings();
        Launch();
    }

    /// <summary>
    /// Binds the injection binder itself, the context (<see cref="ContextKeys.Context"/>), the event dispatcher
    /// (<see cref="ContextKeys.ContextDispatcher"/> and unnamed), the context view's node
    /// (<see cref="ContextKeys.ContextView"/>), <see cref="ICommandBinder"/> and <see cref="IMediationBinder"/>.
    /// </summary>
    protected virtual void addCoreComponents()
    {
        _injectionBinder.Bind<IInjectionBinder>().To(_injectionBinder);
        _injectionBinder.Bind<IContext>().Bind<Context>().Bind(GetType()).To(this).ToName(ContextKeys.Context);
        _injectionBinder.Bind<IEventDispatcher>().To(_dispatcher).ToName(ContextKeys.ContextDispatcher);
        _injectionBinder.Bind<IEventDispatcher>().To(_dispatcher);
        _injectionBinder.Bind<Node>().To(contextView.Node).ToName(ContextKeys.ContextView);
        _injectionBinder.Bind<ICommandBinder>().To<SignalCommandBinder>().ToSingleton();
        _injectionBinder.Bind<IMediationBinder>().To<MediationBinder>().ToSingleton();
    }

    /// <summary>Makes the context's bindings.</summary>
    protected virtual void mapBindings() { }

    /// <summary>Injects the context view, then registers views that woke before this context was built.</summary>
    protected virtual void postBindings()
    {
        _injectionBinder.InjectInto(contextView);
        ContextRegistry.AdoptWaitingViews(this);
    }

    /// <summary>Marks the context started and raises <see cref="Started"/>.</summary>
    public virtual void Launch()
    {
        IsStarted = true;
        Started?.Invoke();
    }

    /// <summary>Called when the context view is destroyed: removes the context.</summary>
    public virtual void OnRemove() => Dispose();

    /// <summary>
    /// Removes the mediators of registered views, every command binding, every event listener and the
    /// context's own injection bindings. Cross-context bindings stay for the other contexts.
    /// </summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        GC.SuppressFinalize(this);
        ContextRegistry.Remove(this);
        if (_built)
        {
            (_mediationBinder as MediationBinder)?.RemoveAll();
            _commandBinder?.UnbindAll();
        }
        _dispatcher.RemoveAll();
        _injectionBinder.UnbindAll();
        if (ReferenceEquals(contextView.context, this))
        {
            contextView.context = null;
        }
    }

    internal void AddView(View view)
    {
        view.Owner = this;
        mediationBinder.RegisterView(view);
    }

    internal void RemoveView(View view)
    {
        if (view.Owner == this)
        {
            view.Owner = null;
        }

        if (!_disposed)
        {
            mediationBinder.RemoveView(view);
        }
    }
}
