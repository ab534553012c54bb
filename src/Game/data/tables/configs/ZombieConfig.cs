/*
 * Carries zombie settings as plain data with no checks in the setters: a ZombieConfig holds the
 * screen timings and a list of ZombieData, and each ZombieData holds its own list of Reward.
 */
namespace Kelvane.Zombie.Model;

public enum ZombieType
{
    Walker = 0,
    Fly = 1,
}

/// <summary>
/// With the numbers written out, reordering the members keeps their values; a Reward whose type is
/// never set is Gas, since zero is the default.
/// </summary>
public enum RewardType
{
    Gas = 0,
    Diamond = 1,
    BlueBox = 2,
}

/// <summary>The zombies of the main screen: how often they come, how many at once, and what they pay.</summary>
public class ZombieConfig
{
    public int WalkerTimeOnScreen { get; set; }

    public int WalkerTimeAppearMin { get; set; }

    public int WalkerTimeAppearMax { get; set; }

    public int TotalWalkerOnScreen { get; set; }

    public int FlyingZombieTimeOnScreen { get; set; }

    public int FlyingZombieTimeAppear { get; set; }

    public List<ZombieData> Zombie { get; set; } = new();
}

public class ZombieData
{
    public string Name { get; set; } = "";

    public ZombieType Type { get; set; }

    public float Speed { get; set; }

    public string Visual { get; set; } = "";

    public int TapToKill { get; set; }

    public float AppearRate { get; set; }

    public List<Reward> Reward { get; set; } = new();
}

public class Reward
{
    public RewardType RewardType { get; set; }

    public float DropRate { get; set; }

    public int RewardBonus { get; set; }
}
