/*
 * Holds the context's shared objects as injected properties and, once they are filled, publishes
 * itself in ServiceLocator. Code outside injection then fetches it by type and uses a member, as
 * NativePlatform.OpenLink does with the dispatcher after checking IsSet. The "null!" initialisers
 * only quiet the compiler, so the properties are not usable before injection has run. Adding a
 * member here means that its type, and its name where one is given, needs a binding in the
 * context.
 */
using Kelvane.Utils;
using Kelvane.Zombie.Model;
using Shelter.Wiring;

namespace Kelvane.Zombie;

/// <summary>
/// The bag through which code that is not injected (scene components, routines, closures, static code)
/// reaches the game context's shared signals, dispatcher and models.
/// </summary>
public class SignalManager
{
    /// <summary>
    /// Plain state, not injected: it starts false and lasts as long as this object.
    /// </summary>
    public bool IsUsedMovingOnInThisSession;

    [Inject] public IMediationBinder mediationBinder { get; set; } = null!;

    /// <summary>
    /// Has no Inject attribute, so it stays null until some code assigns it; readers must allow for
    /// that.
    /// </summary>
    public PlayerDataResponse? playerDataResponse { get; set; }

    [Inject] public IPopupController popupController { get; set; } = null!;
    [Inject] public IPlayerData playerData { get; set; } = null!;
    [Inject] public RoomViewModelCollection roomViewModels { get; set; } = null!;
    [Inject] public TapSignal tapSinal { get; set; } = null!;
    [Inject] public DailyDoubleSignal dailyDoubleSignal { get; set; } = null!;
    [Inject] public ChangeGasSignal changeGasSignal { get; set; } = null!;
    [Inject] public FacebookExtendTimeSignal facebookExtendTimeSignal { get; set; } = null!;
    [Inject] public ChangeLuckySpinSignal changeLuckySpinSignal { get; set; } = null!;
    [Inject] public ChangeToolboxSignal changeToolboxSignal { get; set; } = null!;
    [Inject] public ChangeDiamondSignal changeDiamondSignal { get; set; } = null!;
    [Inject] public ChangeSurvivorSignal changeSurvivorSignal { get; set; } = null!;
    [Inject] public EquipWeaponAndAbilitySignal equipWeaponAndAbilitySignal { get; set; } = null!;
    [Inject] public CollectGasSignal collectGasSignal { get; set; } = null!;
    [Inject] public RoomRevenueCountdownFinishedSignal roomRevenueCountdownFinishedSignal { get; set; } = null!;
    /// <summary>
    /// Asked for by name, so this resolves to the binding made under ContextDispatcher and not to
    /// an unnamed dispatcher.
    /// </summary>
    [Inject(ContextKeys.ContextDispatcher)] public IEventDispatcher dispatcher { get; set; } = null!;
    [Inject] public RoomUnlockSuccessSignal roomUnlockSuccessSignal { get; set; } = null!;
    [Inject] public RoomLevelUpSignal roomLevelUpSignal { get; set; } = null!;
    [Inject] public BuyItemSignal buyItemSignal { get; set; } = null!;
    [Inject] public AddFacebookFriendFinishedSignal addFriendSignal { get; set; } = null!;
    [Inject] public IGlobalGameState gameState { get; set; } = null!;
    [Inject] public FogAwayActiveSignal fogAwayActiveSignal { get; set; } = null!;
    [Inject] public CoffeeTimeActiveSignal coffeeTimeSignal { get; set; } = null!;
    [Inject] public ViewVideoAdFinishedSignal viewVideoFinishedSignal { get; set; } = null!;
    /// <summary>
    /// The four analytics services share one interface, so only the provider key tells their
    /// bindings apart; a wrong key would inject another provider's service without a type error.
    /// </summary>
    [Inject(AnalyticProvider.Google)] public IGameAnalyticsService googleAnalytics { get; set; } = null!;
    [Inject(AnalyticProvider.Flury)] public IGameAnalyticsService fluryAnalytics { get; set; } = null!;
    [Inject(AnalyticProvider.Adjust)] public IGameAnalyticsService adjustAnalytics { get; set; } = null!;
    [Inject(AnalyticProvider.Facebook)] public IGameAnalyticsService facebookAnalytics { get; set; } = null!;
    [Inject] public PauseSignal pauseSignal { get; set; } = null!;
    [Inject] public ResumeSignal resumeSingal { get; set; } = null!;
    [Inject] public QuitGameSignal QuitGameSignal { get; set; } = null!;
    [Inject] public OpenChestSignal OpenChestSignal { get; set; } = null!;
    [Inject] public OpenMultiChestsSignal openMultiChestSinal { get; set; } = null!;
    [Inject] public BackButtonSignal BackButtonSignal { get; set; } = null!;
    [Inject] public ChangeWeaponAndAblityCardQuantitySignal changeWeaponAndAbilityCardQuantitySignal { get; set; } = null!;
    [Inject] public IRoutineRunner routineRunner { get; set; } = null!;
    [Inject] public PushLeaderboardSignal pushLeaderboardSignal { get; set; } = null!;
    [Inject] public PushAllLeaderboardSignal pushAllLeaderboardSignal { get; set; } = null!;
    [Inject] public GetLeaderboardSignal GetLeaderboardSignal { get; set; } = null!;
    [Inject] public GetAllLeaderboardSignal GetAllLeaderboardSignal { get; set; } = null!;
    [Inject] public ITotalLeaderboardData totalLeaderboardData { get; set; } = null!;
    /// <summary>
    /// Asks for the same type as openMultiChestSinal, so both properties are filled from the same
    /// binding; callers may use either name, and renaming one breaks its users.
    /// </summary>
    [Inject] public OpenMultiChestsSignal openMultiChestSignal { get; set; } = null!;

    /// <summary>
    /// Runs after injection, so code that finds this object in ServiceLocator sees filled
    /// properties. The type is inferred from "this", which makes SignalManager the key to ask for.
    /// </summary>
    [PostConstruct]
    public void PostConstruct() => ServiceLocator.Set(this);
}
