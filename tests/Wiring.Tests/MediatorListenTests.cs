/*
 * Checks that a mediator's listeners go away with its view, whether the view's node is destroyed
 * or the view is taken out through the mediation binder. EarContext binds the four signals as
 * singletons and pairs EarView with EarMediator, whose OnRegister adds the listeners. The test
 * fires the same round of events before and after the removal, compares the heard counter, then
 * looks for leftovers in the signals, the dispatcher and the button.
 */
using System.Reflection;
using Shelter.Engine;
using Shelter.Engine.UI;

namespace Shelter.Wiring.Tests;

/// <summary>
/// Listened to as an enum value but dispatched as the int 12, so both forms must reach the same
/// listeners. The number has to differ from Plain and WithPayload, or the counts shift.
/// </summary>
public enum EarEvent { Named = 12 }

public sealed class PingSignal : Signal { }
public sealed class PingSignal1 : Signal<int> { }
public sealed class PingSignal2 : Signal<int, int> { }
public sealed class PingSignal3 : Signal<int, int, int> { }

public sealed class EarView : View
{
    public Button button = null!;
}

/// <summary>Listens to everything the helpers can listen to and counts what it hears.</summary>
public sealed class EarMediator : EventMediator
{
    public const int Plain = 10;
    public const int WithPayload = 11;

    [Inject] public EarView view { get; set; } = null!;
    [Inject] public PingSignal ping { get; set; } = null!;
    [Inject] public PingSignal1 ping1 { get; set; } = null!;
    [Inject] public PingSignal2 ping2 { get; set; } = null!;
    [Inject] public PingSignal3 ping3 { get; set; } = null!;

    public int heard;
    public int released;

    public override void OnRegister()
    {
        Listen(Plain, Hear);
        Listen(WithPayload, _ => Hear());
        Listen(EarEvent.Named, Hear);
        Listen(EarEvent.Named, _ => Hear());
        Listen(ping, Hear);
        Listen(ping1, _ => Hear());
        Listen(ping2, (_, _) => Hear());
        Listen(ping3, (_, _, _) => Hear());
        Listen(view.button, Hear);
        // Click does not raise this one, so the test checks the subscription itself instead of the
        // counter.
        ListenLongPress(view.button, Hear);
        ReleaseOnRemove(() => released++);
    }

    public void ListenLate() => Listen(ping, Hear);

    private void Hear() => heard++;
}

public sealed class EarContext : Context
{
    public EarContext(ContextView view) : base(view) { }

    protected override void mapBindings()
    {
        base.mapBindings();
        injectionBinder.Bind<PingSignal>().To<PingSignal>().ToSingleton();
        injectionBinder.Bind<PingSignal1>().To<PingSignal1>().ToSingleton();
        injectionBinder.Bind<PingSignal2>().To<PingSignal2>().ToSingleton();
        injectionBinder.Bind<PingSignal3>().To<PingSignal3>().ToSingleton();
        mediationBinder.Bind<EarView>().To<EarMediator>();
    }
}

public class MediatorListenTests : WiringTest
{
    /// <summary>
    /// The base constructor runs first, so the statics are reset and errors are captured before the
    /// world is made.
    /// </summary>
    public MediatorListenTests() => GameWorld.Current = new GameWorld();

    public override void Dispose()
    {
        GameWorld.Current.Shutdown();
        base.Dispose();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Removing_a_view_releases_every_listener_its_mediator_added(bool destroyNode)
    {
        var root = new Node("root");
        var context = new EarContext(root.AddComponent<ContextView>());
        var buttonNode = new Node("button");
        buttonNode.SetParent(root);
        var button = buttonNode.AddComponent<Button>();
        var node = new Node("ear");
        node.SetParent(root);
        // Kept inactive until the button is set, because OnRegister reads view.button.
        node.SetActive(false);
        var view = node.AddComponent<EarView>();
        view.button = button;
        node.SetActive(true);
        var mediator = node.GetComponent<EarMediator>()!;
        var signals = new BaseSignal[] { mediator.ping, mediator.ping1, mediator.ping2, mediator.ping3 };

        void DispatchAll()
        {
            context.dispatcher.Dispatch(EarMediator.Plain);
            context.dispatcher.Dispatch(EarMediator.WithPayload, "x");
            context.dispatcher.Dispatch((int)EarEvent.Named);
            mediator.ping.Dispatch();
            mediator.ping1.Dispatch(1);
            mediator.ping2.Dispatch(1, 2);
            mediator.ping3.Dispatch(1, 2, 3);
            button.Click();
        }

        DispatchAll();
        // One call each for Plain, WithPayload, the four signals and the click makes 7; Named has
        // two listeners and adds 2.
        Assert.Equal(9, mediator.heard);
        Assert.NotNull(LongPressListeners(button));

        if (destroyNode)
        {
            Node.Destroy(node);
            GameWorld.Current.ProcessDestroyQueue();
        }
        else
        {
            context.mediationBinder.RemoveView(view);
        }

        DispatchAll();
        Assert.Equal(9, mediator.heard);
        Assert.Equal(1, mediator.released);
        Assert.All(signals, s => Assert.Equal(0, s.ListenerCount));
        Assert.All(new[] { EarMediator.Plain, EarMediator.WithPayload, (int)EarEvent.Named }, e => Assert.False(context.dispatcher.HasListener(e)));
        Assert.Null(LongPressListeners(button));

        // A routine still running after the removal cannot listen again.
        mediator.ListenLate();
        mediator.ping.Dispatch();
        // ListenLate ran after the removal, so a count of 0 shows that Listen added nothing.
        Assert.Equal(0, mediator.ping.ListenerCount);
        Assert.Equal(9, mediator.heard);
        Assert.Empty(Errors);
    }

    /// <summary>
    /// A field-like event keeps its delegate in a private field of the same name, which is null
    /// when nobody is subscribed. Custom accessors on LongPressed would break this lookup.
    /// </summary>
    private static Delegate? LongPressListeners(Button button) =>
        (Delegate?)typeof(Button).GetField(nameof(Button.LongPressed), BindingFlags.Instance | BindingFlags.NonPublic)!.GetValue(button);
}
