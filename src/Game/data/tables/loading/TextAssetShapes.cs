/*
 * Plain data carriers with settable properties and no logic or range checks of their own.
 * LevelNameShape and GlobalGameConfigShape are the two that nest, holding lists of LvlNameShape
 * and TapBonusShape that start empty rather than null.
 */
namespace Kelvane.Zombie.Data;

// Shapes of the JSON text assets whose game records live elsewhere; reading an asset into its shape checks its keys.

internal sealed class RoomUnlockConditionShape
{
    public int FloorNumber { get; set; }

    public double Price { get; set; }

    /// <summary>
    /// Held as a raw byte (0 to 255), not the enum that ItemRawData uses, so an undefined number is
    /// accepted here.
    /// </summary>
    public byte PaymentType { get; set; }

    public byte BlueprintNumber { get; set; }
}

/// <summary>
/// The initial amounts act as defaults: a property that is not assigned keeps its own, so
/// WorkFasterDiamond stays 5, while an explicit 0 replaces it.
/// </summary>
internal sealed class DiamondConfigurationShape
{
    public int RadioActiveYoloBoostDiamond { get; set; } = 25;

    public int WorkFasterDiamond { get; set; } = 5;

    public int LuckyWheelDiamond { get; set; } = 15;

    public int RewardOnEachLevel { get; set; } = 2;

    public int RewardOnEach10Level { get; set; } = 5;
}

internal sealed class LevelNameShape
{
    public List<string> LvlPrefix { get; set; } = new();

    public List<LvlNameShape> LvlName { get; set; } = new();
}

internal sealed class LvlNameShape
{
    public string FirstName { get; set; } = "";

    public string NName { get; set; } = "";
}

internal sealed class GlobalGameConfigShape
{
    public List<TapBonusShape> TapBonusConfig { get; set; } = new();

    public int RoomIDToUnlockMovingOn { get; set; }

    public float PerFacebookFriendProfit { get; set; }
}

internal sealed class TapBonusShape
{
    public float Bonus { get; set; }

    public int NumberOfTapToUnlock { get; set; }
}

internal sealed class AchievementShape
{
    public int Level { get; set; }

    public string Display { get; set; } = "";

    public string Message { get; set; } = "";

    public int BonusType { get; set; }

    public float BonusValue { get; set; }
}
