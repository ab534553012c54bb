/*
 * Defines the game's signals as empty classes over Signal, whose type arguments fix what a
 * dispatch carries and what a listener must accept. The class itself is the identity: injection
 * finds a signal by its type, so two signals with equal arguments stay separate channels.
 * SignalManager exposes many of them to code that is not injected. Changing a type argument, or
 * the order of two, changes the contract for senders and listeners together.
 */
using Kelvane.Database.Google;
using Kelvane.Zombie.Controller;
using Kelvane.Zombie.Model;
using Shelter.Wiring;

namespace Kelvane.Zombie;

public class StartSignal : Signal { }
public class PauseSignal : Signal { }
/// <summary>
/// Carries an int, unlike PauseSignal, so one handler cannot serve both without an adapter.
/// </summary>
public class ResumeSignal : Signal<int> { }
public class QuitGameSignal : Signal { }
public class BackButtonSignal : Signal { }
public class ChangeGasSignal : Signal<BigDouble, bool> { }
public class ChangeDiamondSignal : Signal<BigDouble> { }
public class ChangeSurvivorSignal : Signal<BigDouble> { }
public class ChangeToolboxSignal : Signal<int> { }
public class ChangeLuckySpinSignal : Signal<int> { }
public class ChangeWeaponAndAblityCardQuantitySignal : Signal<string, int> { }
public class EquipWeaponAndAbilitySignal : Signal<string, int> { }
/// <summary>
/// Same arguments as TapSignal and several room signals; only the class keeps a collect apart from
/// a tap, so injecting the wrong one still compiles.
/// </summary>
public class CollectGasSignal : Signal<RoomMediator, IRoomData> { }
public class TapSignal : Signal<RoomMediator, IRoomData> { }
/// <summary>
/// Adds a bool to the usual room pair, so handlers of the two-argument room signals do not fit it.
/// </summary>
public class RoomLevelUpSignal : Signal<RoomMediator, IRoomData, bool> { }
public class RoomRevenueCountdownFinishedSignal : Signal<RoomMediator, IRoomData> { }
public class RoomUnlockSignal : Signal<RoomMediator, IRoomData> { }
public class RoomUnlockSuccessSignal : Signal<RoomMediator, IRoomData> { }
public class FirstUnlocked9thRoomSignal : Signal { }
/// <summary>
/// Takes the room data first and the mediator second, the reverse of the other room signals; mind
/// the order when dispatching.
/// </summary>
public class UpgradeRoomWithBluePrintSignal : Signal<IRoomData, RoomMediator> { }
public class OpenBluePrintBoxSignal : Signal { }
public class TapOnZombieSignal : Signal<IZombie> { }
public class BuyItemSignal : Signal<ItemData> { }
public class OpenChestSignal : Signal<ChestType, bool> { }
public class OpenMultiChestsSignal : Signal<float> { }
public class CoffeeTimeActiveSignal : Signal { }
public class FogAwayActiveSignal : Signal<bool, int> { }
public class DailyDoubleSignal : Signal { }
public class FacebookExtendTimeSignal : Signal { }
public class AddFacebookFriendFinishedSignal : Signal<List<string>> { }
public class GetLuckySpinSignal : Signal<bool, int> { }
public class CheckAdsSignal : Signal { }
/// <summary>
/// Passes the ad service along, while the skipped counterpart below carries nothing.
/// </summary>
public class ViewVideoAdFinishedSignal : Signal<IAdService> { }
public class ViewVideoAdSkippedSignal : Signal { }
public class MovingOnStartSignal : Signal { }
public class GatherSurvivorSignal : Signal { }
public class PushLeaderboardSignal : Signal { }
public class PushAllLeaderboardSignal : Signal<string, SeasonData> { }
public class GetLeaderboardSignal : Signal<int, string> { }
public class GetAllLeaderboardSignal : Signal<string> { }
public class GetPlayerRankSignal : Signal { }
public class ButtonClickSignal : Signal { }
public class AutoCollectProudctionSignal : Signal { }
public class GetOneBluePrintSignal : Signal<int> { }
public class ToolboxBonusSignal : Signal<string, float> { }
public class YoloBoostAnimationSignal : Signal<float> { }

// Declared for completeness of the signal set; nothing binds or dispatches them.
public class CreateRoomSignal : Signal { }
public class MovingOnSignal : Signal { }
public class BuySpecialBoxSignal : Signal { }
public class GameStartSignal : Signal { }
public class GameEndSignal : Signal { }
public class LevelStartSignal : Signal { }
public class LevelEndSignal : Signal { }
public class GameInputSignal : Signal<int> { }
public class UpdateLevelSignal : Signal<int> { }
public class UpdateLivesSignal : Signal<int> { }
public class UpdateScoreSignal : Signal<int> { }
public class GameStateSignal : Signal<GameState> { }
/// <summary>
/// Carries the room data alone, so a listener gets no mediator with it.
/// </summary>
public class ReCalculateRoomRevenueSignal : Signal<IRoomData> { }
