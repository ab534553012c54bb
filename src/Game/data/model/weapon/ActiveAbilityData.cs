/*
 * Derives an active ability's strength, duration and name from its sheet row and current level on
 * each read, so nothing has to be refreshed after a level change. SetData restores the player's
 * part of the card, while the row comes in through the constructor. Without a row the derived
 * numbers read 0 and the name null.
 */
using Kelvane.Database.Google;

namespace Kelvane.Zombie.Model;

/// <summary>An active ability card.</summary>
public partial class ActiveAbilityData : CardData<ActiveAbilityRawData>, IWeaponAndAbility
{
    /// <summary>Ends every ability name; the card views compare with "Stun:".</summary>
    public const string AbilityNameSuffix = ":";

    public ActiveAbilityData(string name, ActiveAbilityRawData data)
        : base(name, data)
    {
    }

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
        // Level 1 gives the plain base value. With base 10 and upgrade 2, level 3 gives 10 + 2 * 2
        // = 14.
        get => Data == null ? 0f : Data.Baseability + (Level - 1) * Data.Upgradeability;
        // The interface demands a setter; since the value is derived, whatever is assigned is
        // dropped.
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
