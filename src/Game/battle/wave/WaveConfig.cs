using Kelvane.Database.Google;

namespace Kelvane.Zombie.Battle;

public enum ZombieCodeName : byte
{
    Type1 = 0,
    Type2 = 1,
    Type3 = 2,
    Skater = 3,
    Football = 4,
    Trashbag = 5,
    Biker = 6,
    Tank = 7,
    Bigblob = 8,
    KingKong = 9,
    Golem = 10,
    AirBalloon = 11,
    Flying = 12,
    Pilot = 13,
    Alien = 14,
    Godzilla = 15,
}

/// <summary>One zombie to spawn.</summary>
public partial class SubWaveElement
{
    public ZombieCodeName ZombieName;
    public bool IsBoss;
}

/// <summary>One sub-wave: its zombies in spawn order.</summary>
public partial class SubWaveConfig
{
    /// <summary>The number of zombies of the sub-wave, not of kinds.</summary>
    public int TotalZombieType;
    public List<SubWaveElement> SubWaveElementCollection = new();
}

/// <summary>One wave of a battle, built from a wave sheet row.</summary>
public partial class WaveConfig
{
    public double totalHP;
    public int TotalZombie;
    public int TotalSubWave;
    public float UpgradeFactor;
    public List<SubWaveConfig> SubWaveCollection = new();
    public ChestType chestType;
}
