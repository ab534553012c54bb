namespace Kelvane.Zombie;

/// <summary>One step of the tap bonus: the bonus and the taps that unlock it.</summary>
public sealed class TapBonusConfig
{
    public float Bonus { get; set; }

    public int NumberOfTapToUnlock { get; set; }
}

/// <summary>Game-wide settings read from the JSON configuration assets at start-up.</summary>
public partial interface IGlobalGameConfig
{
    List<TapBonusConfig> TapBonusConfig { get; set; }

    /// <summary>The moving-on button is enabled once an unlocked room has an ID of at least this.</summary>
    int RoomIDToUnlockMovingOn { get; set; }

    float PerFacebookFriendProfit { get; set; }
}

/// <summary>The game context's <see cref="IGlobalGameConfig"/>; the values of "Data/GlobalGameConfig" are copied in at load.</summary>
public partial class GlobalGameConfig : IGlobalGameConfig
{
    public const string AssetPath = "Data/GlobalGameConfig";

    public List<TapBonusConfig> TapBonusConfig { get; set; } = new();

    public int RoomIDToUnlockMovingOn { get; set; }

    public float PerFacebookFriendProfit { get; set; }

    /// <exception cref="FormatException">The text is not valid JSON for this record.</exception>
    public static GlobalGameConfig FromJson(string json) => ConfigJson.Read<GlobalGameConfig>(json, AssetPath);
}
