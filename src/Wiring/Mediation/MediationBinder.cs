/*
 * Keeps two tables: view types with the mediator types bound to them, and registered views with
 * the mediators built for them. Bind and To fill the first; RegisterView reads it to build
 * mediators on the view's node, and RemoveView takes them down through the second. The injection
 * binder must be set, by constructor or injection, before a view registers.
 */
using Shelter.Engine;

namespace Shelter.Wiring;

/// <summary>The context's mediation binder.</summary>
public sealed class MediationBinder : IMediationBinder
{
    private sealed class Binding(Type viewType) : IMediationBinding
    {
        private readonly List<Type> _mediators = new();

        public Type ViewType { get; } = viewType;
        public IReadOnlyList<Type> Mediators => _mediators;

        public IMediationBinding To<TMediator>() where TMediator : Mediator, new()
        {
            // A repeated type is ignored, so To of A, B, then A again leaves A, B and one mediator
            // of each per view.
            if (!_mediators.Contains(typeof(TMediator)))
            {
                _mediators.Add(typeof(TMediator));
            }

            return this;
        }
    }

    private readonly Dictionary<Type, Binding> _bindings = new();
    /// <summary>
    /// Compared by reference, so two views never share an entry even if a subclass overrides
    /// Equals. Having a key here is what counts as registered.
    /// </summary>
    private readonly Dictionary<View, List<Mediator>> _mediated = new(ReferenceEqualityComparer.Instance);

    /// <summary>Creates a binder that gets its injection binder by injection.</summary>
    public MediationBinder() { }

    /// <summary>Creates a binder working with this injection binder.</summary>
    public MediationBinder(IInjectionBinder injectionBinder) => this.injectionBinder = injectionBinder;

    /// <summary>The injection binder of the context; injects views and mediators.</summary>
    [Inject]
    public IInjectionBinder injectionBinder { get; set; } = null!;

    /// <summary>The views registered and not yet removed.</summary>
    public IReadOnlyCollection<View> RegisteredViews => _mediated.Keys;

    /// <inheritdoc />
    public IMediationBinding Bind<TView>() where TView : View
    {
        if (!_bindings.TryGetValue(typeof(TView), out var binding))
        {
            _bindings.Add(typeof(TView), binding = new Binding(typeof(TView)));
        }

        return binding;
    }

    /// <inheritdoc />
    public void Unbind<TView>() where TView : View => _bindings.Remove(typeof(TView));

    /// <inheritdoc />
    public IMediationBinding? GetBinding<TView>() where TView : View => _bindings.GetValueOrDefault(typeof(TView));

    /// <inheritdoc />
    public IReadOnlyList<Mediator> GetMediators(View view) =>
        _mediated.TryGetValue(view, out var list) ? list : Array.Empty<Mediator>();

    /// <inheritdoc />
    public void RegisterView(View view)
    {
        ArgumentNullException.ThrowIfNull(view);
        if (_mediated.ContainsKey(view))
        {
            return;
        }

        var mediators = new List<Mediator>();
        // Recorded before injection, so a nested RegisterView for the same view returns at the
        // check above. The same list is filled below, so RemoveView sees the mediators attached so
        // far.
        _mediated.Add(view, mediators);
        view.registeredWithContext = true;
        injectionBinder.InjectInto(view);

        // The lookup uses the exact runtime type: a subclass of a bound view is injected and
        // registered but gets no mediators.
        if (!_bindings.TryGetValue(view.GetType(), out var binding))
        {
            return;
        }

        foreach (var type in binding.Mediators)
        {
            var plan = InjectionPlan.For(type);
            var mediator = (Mediator)plan.Construct();
            view.Node.AddComponent(mediator);
            // Listed before its injection, so RemoveView still finds a mediator whose setup threw;
            // OnRemove can therefore run without OnRegister.
            mediators.Add(mediator);
            foreach (var point in plan.Points)
            {
                // An unnamed property of the view's own class gets this very view; a named one is
                // resolved by the binder.
                point.Setter(mediator, ReceivesView(point, view) ? view : Resolve(point));
            }

            plan.PostConstruct(mediator);
            mediator.OnRegister();
        }
    }

    /// <inheritdoc />
    public void RemoveView(View view)
    {
        ArgumentNullException.ThrowIfNull(view);
        // The entry goes first, so a repeated or nested removal of this view ends here.
        if (!_mediated.Remove(view, out var mediators))
        {
            return;
        }

        view.registeredWithContext = false;
        foreach (var mediator in mediators)
        {
            try
            {
                mediator.OnRemove();
            }
            catch (Exception e)
            {
                EngineLog.Error($"{mediator.GetType().Name}.OnRemove failed: {e}");
            }

            // Runs even when OnRemove threw, so the listeners are released before the component is
            // destroyed.
            mediator.ReleaseListeners();
            Component.Destroy(mediator);
        }
    }

    /// <summary>Removes the mediators of every registered view.</summary>
    public void RemoveAll()
    {
        // Walks a copy because RemoveView changes the dictionary; views registered meanwhile are
        // not included.
        foreach (var view in _mediated.Keys.ToArray())
        {
            RemoveView(view);
        }
    }

    // The view goes straight into its mediator's property; an interface the context binds itself stays the context's.
    private bool ReceivesView(InjectionPoint point, View view) =>
        point.Name == null && point.Type.IsInstanceOfType(view)
        && (typeof(View).IsAssignableFrom(point.Type) || (point.Type.IsInterface && !injectionBinder.HasBinding(point.Type)));

    /// <summary>
    /// Only the concrete InjectionBinder takes the whole point; another implementation is asked by
    /// type and name.
    /// </summary>
    private object Resolve(InjectionPoint point) =>
        injectionBinder is InjectionBinder own ? own.ResolvePoint(point) : injectionBinder.GetInstance(point.Type, point.Name);
}
