/*
 * Defines the room state that views and lookups work with, so they need not know the RoomData
 * class that implements it. It mixes lasting state, such as level, equipped card names and
 * blueprint parts, with cached results, such as revenue, cycle length and next price. A caller
 * that changes an input here must have the cached results computed again.
 */
using Kelvane.Big;

namespace Kelvane.Zombie.Model;

/// <summary>One room's mutable state.</summary>
public partial interface IRoomData
{
    /// <summary>"Empty" when nothing was ever equipped, the empty string after the card was removed.</summary>
    string WeaponName { get; set; }
    string AbilityName { get; set; }
    string LastWeaponName { get; set; }
    string LastAbilityName { get; set; }
    double AtkDmgBonus { get; set; }
    double AtkSpeedBonus { get; set; }
    int FacebookFriendNumber { get; set; }
    List<string>? FriendIDs { get; set; }
    /// <summary>
    /// Room number counted from 1; the room sits at list position ID - 1.
    /// </summary>
    int ID { get; set; }
    bool IsFirstTimeUnlocked { get; set; }
    bool AutoCollectProduction { get; set; }
    bool RateDisplay { get; set; }
    bool IsUnlocked { get; set; }
    int Level { get; set; }
    double LoadingTimeBonus { get; set; }
    BigDouble ProfitBonus { get; set; }
    float LevelUpPriceReducePermanent { get; set; }
    float LevelUpPriceReduceTemp { get; set; }
    float LevelUpPriceUpgradeBonus { get; set; }
    int DoubleProfitUpgradeTime { get; set; }
    BluePrintCollection BluePrint { get; set; }
    RoomUnlockCondition UnlockCondition { get; set; }
    RoomInfo Info { get; set; }
    bool IsGathered { get; set; }
    double CurrentLoadingTime { get; set; }
    BigDouble RoomRevenue { get; set; }
    BigDouble CurrentRoomRevenue { get; set; }
    double TotalLoadingTime { get; set; }
    BigDouble NextUpgradePrice { get; set; }
    /// <summary>
    /// RoomData recomputes this when RoomRevenue or TotalLoadingTime is set, so a value assigned by
    /// hand lasts only until then.
    /// </summary>
    BigDouble RoomRevenuePerSecond { get; set; }
    bool IsAbleToBuildWithBluePrint { get; set; }
    int NextLevelEffected { get; set; }
    int PreviousLevelEffected { get; set; }
    bool ActiveBluePrintEffect { get; set; }

    /// <summary>The room reset of moving on.</summary>
    void SetToDefaultValue();
}
