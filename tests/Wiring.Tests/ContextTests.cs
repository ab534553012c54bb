/*
 * Tests a Context from construction to disposal, together with the mediators it attaches to views.
 * Adding BootRoot to a node builds a BootContext, which sets up its core bindings, maps commands
 * and mediators, and launches by dispatching BootSignal. The steps write to a Trace held in a
 * static field of BootContext, and the tests compare its lines to check the order. Trace and
 * GameWorld are replaced for each test. Node destruction is queued, so tests call
 * ProcessDestroyQueue before they look at its effects.
 */
using Shelter.Engine;

namespace Shelter.Wiring.Tests;

public sealed class BootSignal : Signal { }
public sealed class Trace { public readonly List<string> Lines = new(); }

/// <summary>Shaped like the game's own base context: rebinds the command binder and dispatches a start signal.</summary>
public class BootContext : Context
{
    /// <summary>
    /// The overrides below run from the base constructor, before the body of this class's own
    /// constructor. A value assigned in that body would come too late for mapBindings, whereas the
    /// static field can be set before a context is built.
    /// </summary>
    public static Trace Trace = new();

    public BootContext(ContextView view) : base(view) { }

    protected override void addCoreComponents()
    {
        base.addCoreComponents();
        Trace.Lines.Add("core");
        // The base call has to come first, since it supplies the binding that is replaced here.
        // The swap must be done before mapBindings, which binds BootSignal through commandBinder
        // and so needs the signal version.
        injectionBinder.Unbind<ICommandBinder>();
        injectionBinder.Bind<ICommandBinder>().To<SignalCommandBinder>().ToSingleton();
    }

    protected override void mapBindings()
    {
        base.mapBindings();
        Trace.Lines.Add("map");
        injectionBinder.Bind<Trace>().To(Trace);
        // InSequence fixes the order of the two commands, and Once drops the binding after launch,
        // so a later dispatch of BootSignal runs neither.
        commandBinder.Bind<BootSignal>().To<BootFirstCommand>().To<BootSecondCommand>().InSequence().Once();
        // One view gets two mediators, registered in this order: the trace shows "register panel"
        // before "audit panel".
        mediationBinder.Bind<PanelView>().To<PanelMediator>().To<PanelAudit>();
    }

    protected override void postBindings()
    {
        Trace.Lines.Add("post");
        base.postBindings();
    }

    public override void Launch()
    {
        // Dispatched ahead of base.Launch so that start commands run while IsStarted is still
        // false. Swapping the two lines would change the "started=False" that the first test
        // expects.
        injectionBinder.GetInstance<BootSignal>().Dispatch();
        base.Launch();
    }
}

public sealed class BootFirstCommand : Command
{
    [Inject] public Trace trace { get; set; } = null!;
    [Inject(ContextKeys.Context)] public IContext context { get; set; } = null!;
    [Inject(ContextKeys.ContextView)] public Node contextView { get; set; } = null!;

    public override void Execute() => trace.Lines.Add($"first started={context.IsStarted} view={contextView.Name}");
}

public sealed class BootSecondCommand : Command
{
    [Inject] public Trace trace { get; set; } = null!;
    public override void Execute() => trace.Lines.Add("second");
}

/// <summary>
/// The context is built inside Awake, so AddComponent returns a root whose context has already
/// launched. The root is injected as well, which the first test checks through its dispatcher.
/// </summary>
public sealed class BootRoot : ContextView
{
    [Inject(ContextKeys.ContextDispatcher)] public IEventDispatcher dispatcher { get; set; } = null!;

    protected override void Awake()
    {
        base.Awake();
        context = new BootContext(this);
    }
}

public interface IPanel { }

public sealed class PanelView : EventView, IPanel
{
    [Inject] public Trace trace { get; set; } = null!;
}

/// <summary>
/// Asks for its view both by class and by the IPanel interface, and both must yield the same
/// object. Ready runs after injection, so it can use the trace and compare the two, and it writes
/// "post True" when they match.
/// </summary>
public sealed class PanelMediator : EventMediator
{
    [Inject] public PanelView view { get; set; } = null!;
    [Inject] public IPanel panel { get; set; } = null!;
    [Inject] public Trace trace { get; set; } = null!;

    [PostConstruct] public void Ready() => trace.Lines.Add("post " + (view != null && panel == view));
    public override void OnRegister() => trace.Lines.Add("register " + Node.Name);
    public override void OnRemove() => trace.Lines.Add("remove " + Node.Name);
}

/// <summary>
/// Receives the view under the base type View and writes to the static Trace directly. It doesn't
/// override OnRemove, so removal leaves only PanelMediator's line.
/// </summary>
public sealed class PanelAudit : Mediator
{
    [Inject] public View view { get; set; } = null!;
    public override void OnRegister() => BootContext.Trace.Lines.Add("audit " + view.Node.Name);
}

public class ContextTests : WiringTest
{
    private readonly Trace _trace = new();

    /// <summary>
    /// xUnit creates a new instance per test, so each starts with an empty trace and world. The
    /// trace must be in place before a context is built, because mapBindings binds whatever the
    /// static field holds.
    /// </summary>
    public ContextTests()
    {
        BootContext.Trace = _trace;
        GameWorld.Current = new GameWorld();
    }

    public override void Dispose()
    {
        GameWorld.Current.Shutdown();
        base.Dispose();
    }

    private static (Node Node, Context Context) Build(string name)
    {
        var node = new Node(name);
        var context = node.AddComponent<BootRoot>().context!;
        return (node, context);
    }

    [Fact]
    public void Building_binds_then_launches_and_start_commands_run_before_the_context_reports_started()
    {
        var startedSeen = new List<bool>();
        var (node, context) = Build("root");
        context.Started += () => startedSeen.Add(true);

        Assert.Equal(["core", "map", "post", "first started=False view=root", "second"], _trace.Lines);
        Assert.True(context.IsStarted);
        Assert.True(context.isFirstContext);
        Assert.IsType<SignalCommandBinder>(context.commandBinder);
        Assert.Same(context.commandBinder, context.injectionBinder.GetInstance<ICommandBinder>());
        Assert.Same(context.dispatcher, context.injectionBinder.GetInstance<IEventDispatcher>(ContextKeys.ContextDispatcher));
        Assert.Same(node, context.injectionBinder.GetInstance<Node>(ContextKeys.ContextView));
        Assert.Same(context.dispatcher, node.GetComponent<BootRoot>()!.dispatcher);

        // The launch used up the one-time binding, so the trace must stay at its five lines.
        context.injectionBinder.GetInstance<BootSignal>().Dispatch();
        Assert.Equal(5, _trace.Lines.Count);
    }

    [Fact]
    public void A_registered_view_gets_its_mediators_injected_with_it_and_loses_them_when_destroyed()
    {
        var (root, context) = Build("root");
        _trace.Lines.Clear();
        var panelNode = new Node("panel");
        // The parent is set before the view is added, because a view looks for its context as soon
        // as the component wakes.
        panelNode.SetParent(root);
        var view = panelNode.AddComponent<PanelView>();

        Assert.Equal(["post True", "register panel", "audit panel"], _trace.Lines);
        Assert.True(view.registeredWithContext);
        Assert.Same(_trace, view.trace);
        Assert.Same(context.dispatcher, view.dispatcher);
        var mediator = panelNode.GetComponent<PanelMediator>()!;
        Assert.Same(view, mediator.view);
        Assert.Same(context.dispatcher, mediator.dispatcher);

        // Destroy only queues the node; the mediator's OnRemove and the end of the registration
        // show up once the queue is processed.
        Node.Destroy(panelNode);
        GameWorld.Current.ProcessDestroyQueue();
        Assert.Equal("remove panel", _trace.Lines[^1]);
        Assert.False(view.registeredWithContext);
        Assert.Empty(context.mediationBinder.GetMediators(view));
    }

    /// <summary>
    /// RemoveView takes away the mediators and leaves the view component in place. The lookup by
    /// base type Mediator would also find a leftover PanelAudit.
    /// </summary>
    [Fact]
    public void Explicit_removal_runs_OnRemove_then_removes_the_mediator_components()
    {
        var (root, context) = Build("root");
        var panelNode = new Node("panel");
        panelNode.SetParent(root);
        var view = panelNode.AddComponent<PanelView>();

        context.mediationBinder.RemoveView(view);
        GameWorld.Current.ProcessDestroyQueue();

        Assert.Equal("remove panel", _trace.Lines[^1]);
        Assert.Null(panelNode.GetComponent<Mediator>());
        Assert.NotNull(panelNode.GetComponent<PanelView>());
    }

    /// <summary>
    /// A view below the second root belongs to the second context, while "loose", which has no
    /// parent, falls to the first context. Destroying the first root then disposes its context and
    /// makes the second one first.
    /// </summary>
    [Fact]
    public void Several_contexts_share_cross_context_bindings_and_views_find_their_own_context()
    {
        var (firstRoot, first) = Build("loading");
        first.injectionBinder.Bind<IService>().To<Service>().ToSingleton().CrossContext();
        var (secondRoot, second) = Build("game");

        Assert.False(second.isFirstContext);
        Assert.Same(first.injectionBinder.GetInstance<IService>(), second.injectionBinder.GetInstance<IService>());

        var inSecond = new Node("inSecond");
        inSecond.SetParent(secondRoot);
        var secondView = inSecond.AddComponent<PanelView>();
        var loose = new Node("loose").AddComponent<PanelView>();
        Assert.Single(second.mediationBinder.GetMediators(secondView).OfType<PanelMediator>());
        Assert.Single(first.mediationBinder.GetMediators(loose).OfType<PanelMediator>());

        var listened = 0;
        first.dispatcher.AddListener(1, () => listened++);
        Node.Destroy(firstRoot);
        GameWorld.Current.ProcessDestroyQueue();

        Assert.True(first.IsDisposed);
        Assert.True(second.isFirstContext);
        // A disposed context must have dropped its listeners, so this dispatch reaches nobody and
        // the count stays 0.
        first.dispatcher.Dispatch(1);
        Assert.Equal(0, listened);
        Assert.False(first.injectionBinder.HasBinding<Trace>());
        // The service was bound by the context that is now disposed, but as a cross-context
        // binding it must still resolve for the second one, as a singleton.
        Assert.Same(second.injectionBinder.GetInstance<IService>(), second.injectionBinder.GetInstance<IService>());
        // The loose node was not destroyed itself. Its mediator goes because the context that
        // owned it was disposed.
        Assert.Contains("remove loose", _trace.Lines);
    }

    /// <summary>
    /// The plain ContextView has no context yet, so the panel wakes with nowhere to register.
    /// Constructing the BootContext on that view must pick up the waiting panel and give it its
    /// mediators.
    /// </summary>
    [Fact]
    public void A_view_that_woke_before_its_context_registers_when_the_context_is_built()
    {
        var root = new Node("root");
        var contextView = root.AddComponent<ContextView>();
        var child = new Node("early");
        child.SetParent(root);
        var view = child.AddComponent<PanelView>();
        Assert.False(view.registeredWithContext);

        var context = new BootContext(contextView);

        Assert.True(view.registeredWithContext);
        Assert.Single(context.mediationBinder.GetMediators(view).OfType<PanelMediator>());
    }
}
