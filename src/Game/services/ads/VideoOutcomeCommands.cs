/*
 * Carries out what follows a rewarded video and waits for one to become available. The finished
 * command reads the zone from the ad service and dispatches that zone's reward, while the skipped
 * command returns the game to its normal state without paying anything. The check command polls
 * the mediation in a coroutine and raises one event when the wait ends. All three reach the rest
 * of the game through injected signals, shared state and the context dispatcher.
 */
using System.Collections;
using Kelvane.Utils;
using Kelvane.Zombie.Common;
using Kelvane.Zombie.Model;
using Shelter.Wiring;

namespace Kelvane.Zombie;

/// <summary>A video watched to its end: the bonus toolbox roll, the view count, then the reward of its zone.</summary>
public class ViewVideoAdFinishedCommand : Command
{
    public const string ToolboxMessageKey = "TID_TOOLBOXRW_4";
    public const float ToolboxRate = 50f;
    public const int LuckySpinsPerVideo = 1;

    [Inject(ContextKeys.ContextDispatcher)] public IEventDispatcher dispatcher { get; set; } = null!;
    [Inject] public IAdService adProvider { get; set; } = null!;
    [Inject] public DailyDoubleSignal dailyDoubleSignal { get; set; } = null!;
    [Inject] public FogAwayActiveSignal fogAwayActiveSignal { get; set; } = null!;
    [Inject] public CoffeeTimeActiveSignal coffeeTimeActiveSignal { get; set; } = null!;
    [Inject] public FacebookExtendTimeSignal facebookExtendTimeSignal { get; set; } = null!;
    [Inject] public MovingOnStartSignal movingOnStartSignal { get; set; } = null!;
    [Inject] public IGlobalGameState gameState { get; set; } = null!;
    [Inject] public GetLuckySpinSignal getLuckySpinSignal { get; set; } = null!;
    [Inject] public IPlayerData playerData { get; set; } = null!;
    [Inject] public IPlayerData playeData { get; set; } = null!;
    [Inject] public ToolboxBonusSignal toolboxBonusSignal { get; set; } = null!;
    [Inject] public RoomViewModelCollection roomViewModels { get; set; } = null!;

    public override void Execute()
    {
        // The toolbox roll and the view count come before the switch, so they happen whichever
        // zone the video was shown for.
        toolboxBonusSignal.Dispatch(Localization.Get(ToolboxMessageKey), ToolboxRate);
        playerData.OtherInfo.WatchingAdsTimes++;
        // The zone is the one the adapter stored when its last show began, so this must run before
        // another video is shown through the same adapter.
        switch (adProvider.currentZonePlay)
        {
            case Zone.CoffeeTime:
                // The screen flash comes with coffee time itself, on its activation event.
                coffeeTimeActiveSignal.Dispatch();
                break;
            case Zone.MovingOn:
                // The state is written before the events go out, so a listener that reads
                // gameState instead of the payload sees MovingOnStart too. The signal follows both
                // events.
                gameState.currentState = GameState.MovingOnStart;
                dispatcher.Dispatch((int)GameEvent.ChangeGameState, gameState.currentState);
                dispatcher.Dispatch((int)GameEvent.MovingOnStart);
                movingOnStartSignal.Dispatch();
                break;
            case Zone.RadioActivate:
                fogAwayActiveSignal.Dispatch(false, ZombieGameConstant.FogAwaySecond);
                break;
            case Zone.FacebookExtendTime:
                facebookExtendTimeSignal.Dispatch();
                break;
            case Zone.LuckySpin:
                // The remaining offer time is cleared before the spin is granted, so whatever
                // handles the signal already sees zero.
                playeData.Detail.luckySpinOfferTimeRemain = 0;
                getLuckySpinSignal.Dispatch(false, LuckySpinsPerVideo);
                break;
            case Zone.DailyDouble:
                dailyDoubleSignal.Dispatch();
                break;
            case Zone.TripleReward:
                dispatcher.Dispatch((int)GameEvent.TripleRewardsFinished);
                break;
        }
    }
}

/// <summary>A video closed before its reward, or one that never reported back: back to the normal screen.</summary>
public class ViewVideoAdsSkippedCommand : Command
{
    [Inject(ContextKeys.ContextDispatcher)] public IEventDispatcher dispatcher { get; set; } = null!;
    [Inject] public IGlobalGameState gameState { get; set; } = null!;

    public override void Execute()
    {
        Debugger.Log("Video Ads  Skipped or Failed");
        // Set first for the same reason as in the finished command: listeners of the next two
        // events may read the shared state. Normal is set whatever state the game was in before
        // the video.
        gameState.currentState = GameState.Normal;
        dispatcher.Dispatch((int)GameEvent.RoomUINormalState);
        dispatcher.Dispatch((int)GameEvent.ChangeGameState, gameState.currentState);
        // The button controller is optional here; without this check the lookup would be made even
        // when none is registered.
        if (ServiceLocator.IsSet<ButtonController>())
        {
            ServiceLocator.Get<ButtonController>().OpenAllButton(true);
        }
    }
}

/// <summary>Waits while no video is available and a popup is open, then raises <see cref="GameEvent.OnFetchedAd"/> once.</summary>
public class CheckAdsCommand : Command
{
    public const float CheckSeconds = 1f;

    [Inject] public IRoutineRunner routineRunner { get; set; } = null!;
    [Inject] public IAdMediation adMediation { get; set; } = null!;
    [Inject] public IPopupController popupController { get; set; } = null!;
    [Inject(ContextKeys.ContextDispatcher)] public IEventDispatcher dispatcher { get; set; } = null!;

    /// <summary>
    /// The injected objects are handed over as arguments, so the static loop uses no command fields
    /// and can also be run with other implementations.
    /// </summary>
    public override void Execute() => routineRunner.StartCoroutine(WaitForVideo(adMediation, popupController, dispatcher));

    public static IEnumerator WaitForVideo(IAdMediation ads, IPopupController popups, IEventDispatcher events)
    {
        // Either condition ends the wait, so the event also fires when the popup closes without a
        // video; a listener cannot take it as proof that one is ready. Availability is tested
        // before the first pause, so a ready video causes no delay. CoffeeTime serves as a sample
        // zone, which suffices for the AdMob adapter because it ignores the zone.
        while (!ads.IsVideoAdsAvaliable(Zone.CoffeeTime) && popups.currentPopup != null)
        {
            // A video that loads 0.2 s after a check is noticed at the next one, about 0.8 s
            // later.
            yield return new Shelter.Engine.WaitForSeconds(CheckSeconds);
        }

        events.Dispatch((int)GameEvent.OnFetchedAd);
    }
}
