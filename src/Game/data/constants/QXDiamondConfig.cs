namespace Kelvane.Zombie.Model;

/// <summary>Diamond prices and level rewards, read from "Data/DiamondConfiguration" and shared through the service locator.</summary>
public sealed class QXDiamondConfig
{
    public const string AssetPath = "Data/DiamondConfiguration";

    /// <summary>Diamonds for starting fog away with diamonds.</summary>
    public int RadioActiveYoloBoostDiamond { get; set; } = 25;

    /// <summary>Diamonds for finishing the coffee countdown at once.</summary>
    public int WorkFasterDiamond { get; set; } = 5;

    /// <summary>Diamonds for one lucky-wheel spin.</summary>
    public int LuckyWheelDiamond { get; set; } = 15;

    /// <summary>Diamonds paid at each new player level.</summary>
    public int RewardOnEachLevel { get; set; } = 2;

    /// <summary>Diamonds paid instead at each level that is a multiple of 10.</summary>
    public int RewardOnEach10Level { get; set; } = 5;

    /// <summary>The diamonds a player reaching <paramref name="newLevel"/> is paid.</summary>
    public int LevelUpReward(int newLevel) => newLevel % 10 == 0 ? RewardOnEach10Level : RewardOnEachLevel;

    /// <exception cref="FormatException">The text is not valid JSON for this record.</exception>
    public static QXDiamondConfig FromJson(string json) => ConfigJson.Read<QXDiamondConfig>(json, AssetPath);
}
