/*
 * Stores one room's state and keeps its revenue rate in step with the two values it depends on.
 * Setting either RoomRevenue or TotalLoadingTime divides the one by the other, so they can be
 * filled in either order. The getters for elapsed time and waiting gas hide a stored NaN.
 * SetToDefaultValue returns the progress values to their start but leaves equipped cards,
 * blueprint parts, friends and the permanent price reduction alone.
 */
using Kelvane.Big;

namespace Kelvane.Zombie.Model;

/// <summary>
/// One room's state. The revenue, cycle length and price are caches filled by the economy formulas;
/// the only value derived here is <see cref="RoomRevenuePerSecond"/>.
/// </summary>
public partial class RoomData : IRoomData
{
    /// <summary>
    /// Marks a slot without a card; RoomViewModelCollection refuses to search for this name in
    /// upper or lower case.
    /// </summary>
    public const string EmptyCardName = "Empty";
    /// <summary>
    /// The reset puts this into NextLevelEffected when Level goes back to 1.
    /// </summary>
    public const int FirstAchievementLevel = 25;

    private BigDouble roomRevenue = BigDouble.ZERO;
    private BigDouble currentRoomRevenue = BigDouble.ZERO;
    private double totalLoadingTime;
    private double currentLoadingTime;

    public string WeaponName { get; set; } = EmptyCardName;
    public string AbilityName { get; set; } = EmptyCardName;
    public string LastWeaponName { get; set; } = EmptyCardName;
    public string LastAbilityName { get; set; } = EmptyCardName;
    public double AtkDmgBonus { get; set; } = 1;
    public double AtkSpeedBonus { get; set; } = 1;
    public int FacebookFriendNumber { get; set; }
    public List<string>? FriendIDs { get; set; }
    public int ID { get; set; }
    public bool IsFirstTimeUnlocked { get; set; } = true;
    public bool AutoCollectProduction { get; set; }
    public bool RateDisplay { get; set; }
    public bool IsUnlocked { get; set; }
    public int Level { get; set; } = 1;
    public double LoadingTimeBonus { get; set; } = 1;
    public BigDouble ProfitBonus { get; set; } = new(1.0);
    public float LevelUpPriceReducePermanent { get; set; } = 1f;
    public float LevelUpPriceReduceTemp { get; set; } = 1f;
    public float LevelUpPriceUpgradeBonus { get; set; } = 1f;
    public int DoubleProfitUpgradeTime { get; set; }
    public BluePrintCollection BluePrint { get; set; } = new();

    /// <summary>Set by the loader before any reader runs.</summary>
    public RoomUnlockCondition UnlockCondition { get; set; } = null!;

    /// <summary>Set by the loader before any reader runs.</summary>
    public RoomInfo Info { get; set; } = null!;

    public bool IsGathered { get; set; }

    /// <summary>Seconds elapsed in the running cycle; a stored NaN reads as 0.</summary>
    public double CurrentLoadingTime
    {
        // NaN would survive every later addition; reading it as 0 lets the next "read, add, store"
        // through this property put a real number back.
        get => double.IsNaN(currentLoadingTime) ? 0 : currentLoadingTime;
        set => currentLoadingTime = value;
    }

    public BigDouble RoomRevenue
    {
        get => roomRevenue;
        set
        {
            roomRevenue = value;
            // Skips the division while no cycle length is known, leaving the old rate. Revenue 100
            // set first keeps the rate at 0; a cycle of 4 seconds set afterwards makes it 25.
            if (totalLoadingTime > 0)
            {
                RoomRevenuePerSecond = value / totalLoadingTime;
            }
        }
    }

    /// <summary>Gas waiting to be collected; a NaN mantissa reads as 0.</summary>
    public BigDouble CurrentRoomRevenue
    {
        // Tests the mantissa because the NaN sits inside the big number; the field keeps it until
        // the next set.
        get => double.IsNaN(currentRoomRevenue.numerator) ? new BigDouble(0) : currentRoomRevenue;
        set => currentRoomRevenue = value;
    }

    public double TotalLoadingTime
    {
        get => totalLoadingTime;
        set
        {
            totalLoadingTime = value;
            // A zero, negative or NaN length is stored but leaves the rate as it was, which avoids
            // a division by zero.
            if (value > 0)
            {
                RoomRevenuePerSecond = roomRevenue / value;
            }
        }
    }

    public BigDouble NextUpgradePrice { get; set; } = BigDouble.ZERO;
    public BigDouble RoomRevenuePerSecond { get; set; } = BigDouble.ZERO;
    public bool IsAbleToBuildWithBluePrint { get; set; }
    public int NextLevelEffected { get; set; }
    public int PreviousLevelEffected { get; set; }
    public bool ActiveBluePrintEffect { get; set; }

    public void SetToDefaultValue()
    {
        LevelUpPriceUpgradeBonus = 1f;
        Level = 1;
        LoadingTimeBonus = 1;
        // Goes through the setter, so the rate is recomputed at once. RoomRevenue is not reset
        // here: with revenue 500 the rate reads 500 until the economy formulas fill the caches
        // again.
        TotalLoadingTime = 1;
        ProfitBonus = new BigDouble(1.0);
        IsGathered = false;
        AutoCollectProduction = false;
        RateDisplay = false;
        AtkDmgBonus = 1;
        AtkSpeedBonus = 1;
        IsUnlocked = false;
        // Drops the gas not yet collected; CurrentLoadingTime is not touched, so the elapsed
        // seconds carry over.
        CurrentRoomRevenue = new BigDouble(0);
        LevelUpPriceReduceTemp = 1f;
        NextLevelEffected = FirstAchievementLevel;
        PreviousLevelEffected = 0;
    }

    /// <summary>
    /// Gives the whole room as serialized text, not a short label.
    /// </summary>
    public override string ToString() => ModelJson.Serialize(this);
}
