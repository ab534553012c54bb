/*
 * Gives popups their fixed numbers and the contract through which the PopupController drives them.
 * A popup is registered in a dictionary under its Name, found there when opened by number, and
 * then told to open or close itself.
 */
namespace Kelvane.Zombie;

/// <summary>The numbers under which popups register with the popup controller.</summary>
public enum GamePopup
{
    /// <summary>
    /// The explicit values also show up in the controller's error for an unregistered popup, for
    /// example "Popup SaleOff (28)".
    /// </summary>
    Shop = 0,
    MovingOnFinish = 1,
    MovingOnPreperation = 2,
    MovingOnReady = 3,
    FogAwayFinish = 4,
    FogAwayStart = 5,
    CoffeeTimeFinish = 6,
    CoffeeTimeStart = 7,
    FacebookExtendTime = 8,
    LuckySpinEnd = 9,
    LuckySpinStart = 10,
    LuckSpinOverview = 11,
    SurvivorInfo = 12,
    CommingBack = 13,
    BluePrintSystem = 14,
    BluePrintUnAvailable = 15,
    OpenBlueBox = 16,
    NoInternet = 17,
    TripleReward = 18,
    PaydayStart = 19,
    PaydayFinish = 20,
    FacebookLogin = 21,
    PlayerInfo = 22,
    ProgressSync = 23,
    ProgressSyncSuccess = 24,
    ProgressSyncConfirm = 25,
    RateUs = 26,
    SpendSurvivorConfirm = 27,
    SaleOff = 28,
    BattleStarted = 29,
    BattleReady = 30,
    FinishAllBattle = 31,
    Inventory = 32,
    RoomInfo = 33,
    DailyReward = 34,
    BattleResult = 35,
    BattleReward = 36,
    BattleBonusGift = 37,
    ChestInfo = 38,
    TotalBluePrint = 39,
    SeasonRankReward = 40,
    SeasonUpRankReward = 41,
    BattleMode = 42,
    RankingTiers = 43,
    SeasonBattleReady = 44,
    SeasonRule = 45,
}

/// <summary>A popup that the popup controller opens and closes; implemented by the popups' mediators.</summary>
public interface IPopupView
{
    /// <summary>
    /// Serves as the dictionary key, so it must be unique: registration uses Add, which throws on a
    /// duplicate.
    /// </summary>
    GamePopup Name { get; }

    void Open();

    void Close();
}
