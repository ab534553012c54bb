/*
 * Holds the commands that start the loading context and the game. LoadingCommand has an empty
 * body, since resolving its injected properties is its whole effect. StartCommand sets up the game
 * timer and zombie root, then wires ad events to the dispatcher and stores a time one day ahead.
 */
using Kelvane.Utils;
using Kelvane.Zombie.Common;
using Kelvane.Zombie.Model;
using Shelter.Engine;
using Shelter.Wiring;

namespace Kelvane.Zombie;

/// <summary>The loading context's start: injecting its properties creates the shared social service and progress holder.</summary>
public class LoadingCommand : Command
{
    /// <summary>
    /// The name must match the one in LoadingContext's binding.
    /// </summary>
    [Inject(SocialServiceProvider.GooglePlay)] public ISocialService social { get; set; } = null!;
    [Inject] public ServerDataResponse serverDataResponse { get; set; } = null!;

    public override void Execute()
    {
    }
}

/// <summary>First command of the game's start sequence. Its injected properties create the singletons it relies on.</summary>
public class StartCommand : Command
{
    public const string ZombieRootTag = "ZombieRoot";

    [Inject(ContextKeys.ContextView)] public Node contextView { get; set; } = null!;
    [Inject(ContextKeys.Context)] public Context context { get; set; } = null!;
    [Inject(ContextKeys.ContextDispatcher)] public IEventDispatcher dispatcher { get; set; } = null!;
    [Inject] public RoomViewModelCollection roomViewModels { get; set; } = null!;
    [Inject] public IAdMediation adServices { get; set; } = null!;
    [Inject] public GameObjectRoot root { get; set; } = null!;
    [Inject] public ButtonController buttonController { get; set; } = null!;
    [Inject] public SignalManager signalManager { get; set; } = null!;
    [Inject] public INotificationService notificationService { get; set; } = null!;
    [Inject] public KelvaneDateTime dateTime { get; set; } = null!;
    [Inject] public ExtraInformationManager extraInfo { get; set; } = null!;
    [Inject] public LogActionService logActionService { get; set; } = null!;

    public override void Execute()
    {
        ZombieMath.Init();
        notificationService.CancelAllMessage();
        var gameLoop = contextView.AddComponent<GameLoop>();
        root.zombie = GameWorld.Current.FindWithTag(ZombieRootTag);
        // The node creates the component, so the binder is given that existing instance instead of
        // a type to construct.
        injectionBinder.Bind<IGameTimer>().ToValue(gameLoop);

        var mediation = ServiceLocator.Get<AdMediation>();
        mediation.Initialize();
        // Each of the three handlers forwards its ad as the event's payload, and looks up
        // SignalManager when the ad event fires, not now.
        mediation.OnVideoStarted(ad => ServiceLocator.Get<SignalManager>().dispatcher.Dispatch(GameEvent.VideoAdsStarted, ad));
        mediation.OnVideoFinished(ad => ServiceLocator.Get<SignalManager>().dispatcher.Dispatch(GameEvent.VideoAdsFinished, ad));
        mediation.OnVideoSkipped(ad => ServiceLocator.Get<SignalManager>().dispatcher.Dispatch(GameEvent.VideoAdsSkipped, ad));

        var dayAhead = dateTime.Now.AddHours(24);
        // The write is unconditional, so every run replaces the stored time: a start at noon on
        // Monday stores noon on Tuesday.
        KelvaneDateTime.WriteTimestamp(dayAhead);
        // CurrentTime is taken from the stored timestamp, so the write has to come first; the
        // argument is computed afresh from the clock, again 24 hours ahead.
        dateTime.CurrentTime = KelvaneDateTime.ReadTimestamp(dateTime.Now.AddHours(24));
        mediation.InitEvent();
    }
}
