/*
 * Holds a player's progress as plain data, nested from PlayerDataMessage through Data to Info,
 * which splits it into sections such as Detail, Bonus and the list of rooms. The classes check and
 * convert nothing, so whoever reads them has to. A section, list or text that is absent stays
 * null, while an absent number or flag reads as 0 or false and cannot be told from one written
 * that way. Similar values differ in type from class to class, so look at the declaration before
 * copying one across.
 */
namespace Kelvane.Zombie.Service.Server;

// The classes a pulled progress document is read into. Members are declared in the order the stored
// copy of an answer lists them; every member starts at its default.

public class Info
{
    public long LastTimePlayed { get; set; }
    public Detail? Detail { get; set; }
    public Bonus? Bonus { get; set; }
    public OtherInfo? OtherInfo { get; set; }
    /// <summary>
    /// Shares its class with ExtraInfoForAnalytic, but the two are separate members: one can be
    /// filled while the other is null, and nothing here merges them.
    /// </summary>
    public ExtraInfo? ExtraInfo { get; set; }
    public Car? Car { get; set; }
    public Tap? Tap { get; set; }
    public Tutorial? Tutorial { get; set; }
    public List<RoomData>? RoomData { get; set; }
    public int Version { get; set; }
    public ServerInventoryDataCollection? InventoryData { get; set; }

    /// <summary>The analytics counters under the key the document is written with.</summary>
    public ExtraInfo? ExtraInfoForAnalytic { get; set; }
}

/// <summary>
/// The section the sync popup compares: it shows Level, Gas, Survivor and Diamond from here beside
/// the live model's values. Lists may be null as well as empty, so test for null before looping.
/// </summary>
public class Detail
{
    public bool LastSeasonCollectReward { get; set; }
    public int CurrentRank { get; set; }
    public int TotalStar { get; set; }
    public int LeagueId { get; set; }
    public bool IsChangeVer { get; set; }
    public bool CheckNewSeason { get; set; }
    public int SeasonId { get; set; }
    public string? CurSeasonName { get; set; }
    public int CurrentSeasonWave { get; set; }
    public List<int>? SeasonWaveStar { get; set; }
    public List<bool>? TotalSeasons { get; set; }
    public List<int>? TotalDiamonds { get; set; }
    public List<int>? ListTotalRewards { get; set; }
    public string? PlayerName { get; set; }
    public string? OldSeasonName { get; set; }
    public int OldRank { get; set; }
    public int OldLeagueId { get; set; }
    public int OldSeasonScore { get; set; }
    public int OldSeasonId { get; set; }
    public string? PreviousSurvivorFromLastTimeRestart { get; set; }
    public int LuckySpinRemain { get; set; }
    public bool IsMovingOnUnlocked { get; set; }
    public int Level { get; set; }
    /// <summary>
    /// Text can carry an amount beyond the limit of a double, about 1.8E308. ShowSides parses it
    /// with ZombieMath.ToBigDouble before formatting and expects it to be present.
    /// </summary>
    public string? Gas { get; set; }
    /// <summary>
    /// A plain number, unlike Gas and Survivor, so it is never null and needs no parsing. Whole
    /// numbers are exact up to 9007199254740992.
    /// </summary>
    public double Diamond { get; set; }
    public string? Survivor { get; set; }
    public string? TotalGasSinceLastTimeReset { get; set; }
    public string? TotalLifeTimeGas { get; set; }
    public int Toolbox { get; set; }
    public int MakingCoffeeTimeCountDown { get; set; }
    public int TotalRoomUnderTenUnlocked { get; set; }
    public List<int>? BoughtItemIDCollection { get; set; }
    public int NoOfTap { get; set; }
    public int LuckSpineCummutative { get; set; }
    /// <summary>
    /// With the key absent this is 0, so code that measures the time since then has to treat 0
    /// separately.
    /// </summary>
    public long LastTimeUsedFogAway { get; set; }
    public long LastTimeUsedMovingOn { get; set; }
    public long LastTimeUsedLuckySpinOffer { get; set; }
    public int LuckySpinOfferTimeRemain { get; set; }
    public int SaleManOfferTime { get; set; }
    public long FirstTimeFacebookFriendsActivated { get; set; }
    public List<int>? RoomIDUlockedCollection { get; set; }
    public string? SessionGasEarning { get; set; }
    public int NextMovingRewardChest { get; set; }
    public int UniqueToolBox { get; set; }
    public int TotalOfLosingBattle { get; set; }
    public int TotalOfWinningBattle { get; set; }
    public long LastTimeGetDailyReward { get; set; }
    public int CurrentDailyReward { get; set; }
    public long LastTimeGetFreeChest { get; set; }
    public bool BeingBattleBonusReward { get; set; }
    public List<string>? FriendIDs { get; set; }
    public int TotalCommonChestOpened { get; set; }
    public int TotalRareChestOpened { get; set; }
    public int TotalLegendaryChestOpened { get; set; }
    public int MovingOnRareChestRate { get; set; }
    public int MaxTotalRoomUnlock { get; set; }
}

public class Bonus
{
    public int CoffeeTimeCountDownRemain { get; set; }
    public float PermamentProfitBonus { get; set; }
    /// <summary>
    /// Text here and in RoomData, but a float in Tap; the neighbouring bonuses are floats, with
    /// about seven significant digits.
    /// </summary>
    public string? ProfitBonus { get; set; }
    public float LoadingTimeBonus { get; set; }
    public float SurvivorProfitBonus { get; set; }
    public float ProfitBonusPerFBFriend { get; set; }
    public bool IsApplyFogAway { get; set; }
    public int FogAwayTimeRemain { get; set; }

    // Written as a 64-bit value, so it is read as one.
    public long FacebookTimeRemain { get; set; }
    public bool IsCoffeeTimeActivated { get; set; }
    public bool IsFacebookFriendsActivated { get; set; }
    public bool IsSuperCoffeeTimeAvailable { get; set; }
}

public class OtherInfo
{
    public int VariableShopSlot1Type { get; set; }
    public int VariableShopSlot2Type { get; set; }
    /// <summary>
    /// A double, while the last-time members of Detail are 64-bit integers; do not compare the two
    /// kinds without checking their units.
    /// </summary>
    public double VariableShopLastDateRefreshSlot1 { get; set; }
    public double VariableShopLastDateRefreshSlot2 { get; set; }
    public string? Slot2WeaponName { get; set; }
    public bool BoughtStarterPack { get; set; }
    public int Slot1BoughtTime { get; set; }
    public int Slot2BoughtTime { get; set; }
    public int Slot1RoomId { get; set; }
    public float TotalMoneyUsed { get; set; }
    public int TotalNormalChestNotOpened { get; set; }
    public int TotalRareChestNotOpened { get; set; }
    public int TotalLegendaryChestNotOpened { get; set; }
    public int TotalYoloBoostUsed { get; set; }
    /// <summary>
    /// A double, where Detail.Survivor is text: large totals keep only about 15 to 17 significant
    /// digits.
    /// </summary>
    public double TotalSurvivorSinceGameStarted { get; set; }
    public double TotalSurvivorUsed { get; set; }
    public int TotalOneBoxGasOpened { get; set; }
    public int TotalCoffeTimeUsed { get; set; }
    public int NumberOfOneBoxGas { get; set; }
    public int LifeTimeMovingOnFinished { get; set; }
    public bool FirstTimeUnlocked9thRoom { get; set; }
    public bool FirstTimeUseMovingOn { get; set; }
    public long LastTimeUseDailyDouble { get; set; }
    public long LifeTimeTap { get; set; }
    public int TotalLuckySpinUsed { get; set; }
    public int TotalBlueBoxOpened { get; set; }
    public int WatchingAdsTimes { get; set; }
    public int LifeTimeZombiesKilled { get; set; }
    public int DifferentRoom { get; set; }
    public int TotalInvitedFriends { get; set; }
    public bool IsUnlocked9thRoom { get; set; }
    public int TotalSpecialBoxOpened { get; set; }
    public bool FirstTimeLoginFacebookSucceed { get; set; }
    public bool FirstTimeClickOnAddFriendButton { get; set; }
    public bool FirstTimeClickOnLuckyWheelButton { get; set; }
    public bool IsShowedFlyZombie { get; set; }
    public double TotalTimePlayed { get; set; }
    public int TotalFlyingZombieKilled { get; set; }
    public int TotalLuckyWheelUsed { get; set; }
    public int TotalDailyDoubleUsed { get; set; }
    public double TotalDiamondsSpent { get; set; }
    public int NumberOfSmallPackBought { get; set; }
    public int NumberOfMediumPackBought { get; set; }
    public int NumberOfPopularPackBought { get; set; }
    public int NumberOfBestValueBought { get; set; }
    public string? FacebookID { get; set; }
    public bool IsShowedManagerInstruction { get; set; }
    public bool IsShowedWorkShopManagerInstruction { get; set; }
}

/// <summary>
/// Whole-number counters that start at 0. Info holds two instances of this class, so a member added
/// here appears in both.
/// </summary>
public class ExtraInfo
{
    public int LuckyWheelBought { get; set; }
    public int YoloBought { get; set; }
    public int CoffeeBought { get; set; }
    public int AlmightyFingerBought { get; set; }
    public int CarUpgradeBought { get; set; }
    public int BlueprintsBought { get; set; }
    public int UniqueBlueprintBought { get; set; }
    public int Move4hoursBought { get; set; }
    public int Move24hoursBought { get; set; }
    public int CollectWithoutRestartingBought { get; set; }
    public int PermanentProfitx3Bought { get; set; }
    public int Move7daysBought { get; set; }
}

/// <summary>
/// Its Level is separate from Detail.Level, which is the one the sync popup shows, and from
/// Tap.Level.
/// </summary>
public class Car
{
    public float DisatanceBonus { get; set; }
    public int Level { get; set; }
}

public class Tap
{
    public int Level { get; set; }
    public float ProfitBonus { get; set; }
    /// <summary>
    /// A 32-bit count that ends at 2147483647, while OtherInfo.LifeTimeTap is 64-bit; moving a
    /// value from there to here needs a range check.
    /// </summary>
    public int TotalTapSinceGameStart { get; set; }
}

public class Tutorial
{
    /// <summary>
    /// Assigns the values a new object has anyway, so a member added later starts at its default
    /// without a line here.
    /// </summary>
    public Tutorial()
    {
        IsDone = false;
        IsShowSurvivorStep = false;
        IsShowChestShopStep = false;
        IsShowBluePrintStep = false;
        IsShowFirstTimeBattleStep = false;
        IsShowFirstTimeWinBattleStep = false;
        IsShowFirstTimeOpenChest = false;
        FirstTimeOpenChestState = 0;
    }

    public bool IsDone { get; set; }
    public bool IsShowSurvivorStep { get; set; }
    public bool IsShowChestShopStep { get; set; }
    public bool IsShowBluePrintStep { get; set; }
    public bool IsShowFirstTimeBattleStep { get; set; }
    public bool IsShowFirstTimeWinBattleStep { get; set; }
    public bool IsShowFirstTimeOpenChest { get; set; }
    public int FirstTimeOpenChestState { get; set; }
}

/// <summary>
/// These are public fields, not properties as in the other classes, so whatever fills or writes
/// them must handle fields; System.Text.Json, for one, passes over them by default.
/// </summary>
public class ServerInventoryDataCollection
{
    /// <summary>
    /// An entry does not say what kind it is; only the list it sits in does. Keep the three apart
    /// when merging or copying, and expect any of them to be null.
    /// </summary>
    public List<ServerInventoryData>? WeaponCollection;
    public List<ServerInventoryData>? ActiveAbilityCollection;
    public List<ServerInventoryData>? PassiveAbilityCollection;
}

public class ServerInventoryData
{
    public string? Name { get; set; }
    public int Cards { get; set; }
    public int Level { get; set; }
    /// <summary>
    /// An absent key leaves 0, the same as a written 0, so the two cases cannot be told apart here.
    /// </summary>
    public int roomIdEquip { get; set; }
}

public class RoomData
{
    public bool AutoCollectProduction { get; set; }
    public int ID { get; set; }
    public bool RateDisplay { get; set; }
    public bool IsUnlocked { get; set; }
    public int Level { get; set; }
    public int FacebookFriendNumber { get; set; }
    /// <summary>
    /// A double here but a float in Bonus, so copying it there drops digits.
    /// </summary>
    public double LoadingTimeBonus { get; set; }
    public string? ProfitBonus { get; set; }
    public float LevelUpPriceReducePermanent { get; set; }
    public float LevelUpPriceReduceTemp { get; set; }
    public float LevelUpPriceUpgradeBonus { get; set; }
    public int DoubleProfitUpgradeTime { get; set; }
    public bool IsGathered { get; set; }
    public double CurrentLoadingTime { get; set; }
    public string? RoomRevenue { get; set; }
    public string? CurrentRoomRevenue { get; set; }
    public bool IsAbleToBuildWithBluePrint { get; set; }
    public bool IsFirstTimeUnlocked { get; set; }
    public List<string>? FriendIDs { get; set; }
    public List<int>? BluePrintIDs { get; set; }
    public string? AbilityName { get; set; }
    /// <summary>
    /// A room names its weapon by text, while an inventory entry points to a room by number through
    /// roomIdEquip. Nothing in these classes keeps the two in step, so change both together.
    /// </summary>
    public string? WeaponName { get; set; }
    public string? LastWeaponName { get; set; }
    public string? LastAbilityName { get; set; }
    public double AtkSpeedBonus { get; set; }
    public double AtkDmgBonus { get; set; }
}

/// <summary>
/// The outermost level. The progress sits at data, then info, and each step can be null, so a
/// reader needs data?.info?.Detail or a check made beforehand.
/// </summary>
public class PlayerDataMessage
{
    /// <summary>
    /// The sync popup compares the answer's device id with this device's own: equal means this
    /// device pushed the copy and no choice is offered.
    /// </summary>
    public string? deviceId { get; set; }
    public Data? data { get; set; }
    public string? email { get; set; }
    public string? facebookId { get; set; }
}

/// <summary>
/// Adds only a level of nesting around Info; removing it would change the path by which the
/// document is read.
/// </summary>
public class Data
{
    public Info? info { get; set; }
}
