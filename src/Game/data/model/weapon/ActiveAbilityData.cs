using Kelvane.Database.Google;

namespace Kelvane.Zombie.Model;

/// <summary>An active ability card.</summary>
public partial class ActiveAbilityData : WeaponAndAbilityElement<ActiveAbilityRawData>, IWeaponAndAbility
{
    /// <summary>Ends every ability name; the card views compare with "Stun:".</summary>
    public const string AbilityNameSuffix = ":";

    private string name;

    public ActiveAbilityData(string name, ActiveAbilityRawData data)
    {
        this.name = name;
        Data = data;
        roomIdEquip = 0;
    }

    public override string Name { get => name; set => name = value; }
    public override int Cards { get; set; }
    public override int Level { get; set; }
    public override ActiveAbilityRawData? Data { get; set; }
    public override int roomIdEquip { get; set; }
    public bool isNew { get; set; }

    public override string image { get => Data?.Name ?? string.Empty; set { } }
    public override RarityType rarityType { get => Data?.RARITYTYPE ?? RarityType.Empty; set { } }
    public string DisplayName => Data?.Displayname ?? string.Empty;
    public string Description => Data?.Description ?? string.Empty;
    public int unlockAt => Data?.Unlockat ?? 0;
    public bool isWeapon => false;
    public bool isActiveAbility => true;
    public bool isPassiveAbility => false;

    public double atk { get; set; }
    public double speed { get; set; }
    public double areaDame { get; set; }
    public double baseDamage => 0;
    public double baseSpeed => 0;
    public float firstBonus { get; set; }
    public float secondBonus { get; set; }
    public string? firstBonusName => null;
    public string? secondBonusName => null;

    public float ability
    {
        get => Data == null ? 0f : Data.Baseability + (Level - 1) * Data.Upgradeability;
        set { }
    }

    public float activeTime
    {
        get => Data == null ? 0f : Data.Activetime + (Level - 1) * Data.Upradeactivetime;
        set { }
    }

    /// <summary>The row's cooldown at every level.</summary>
    public float coolDown
    {
        get => Data?.Cooldown ?? 0f;
        set { }
    }

    public string? abilityName
    {
        get => Data == null ? null : Data.Abilityname + AbilityNameSuffix;
        set { }
    }

    public void SetData(int cards, int level, int roomIdEquip)
    {
        Cards = cards;
        Level = level;
        this.roomIdEquip = roomIdEquip;
    }
}
