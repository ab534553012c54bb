/*
 * Turns a passive ability's sheet row and level into one or two bonus numbers, each with a
 * matching caption. The bonus type decides two things together: whether the numbers are divided by
 * 100 and which format prefix the captions get. Numbers and captions are computed on each read, so
 * a level set through SetData shows at once.
 */
using Kelvane.Database.Google;

namespace Kelvane.Zombie.Model;

/// <summary>A passive ability card: one or two bonuses with format captions for the views.</summary>
public partial class PassiveAbilityData : CardData<PassiveAbilityRawData>, IWeaponAndAbility
{
    public const string PercentPrefix = "{0}% ";
    public const string CountPrefix = "{0} ";

    public PassiveAbilityData(string name, PassiveAbilityRawData data)
        : base(name, data)
    {
    }

    public bool isWeapon => false;
    public bool isActiveAbility => false;
    public bool isPassiveAbility => true;

    public double atk { get; set; }
    public double speed { get; set; }
    public double areaDame { get; set; }
    public double baseDamage => 0;
    public double baseSpeed => 0;
    /// <summary>
    /// This and the three properties below are plain storage, unlike in ActiveAbilityData, where
    /// they come from the row.
    /// </summary>
    public float ability { get; set; }
    public float activeTime { get; set; }
    public float coolDown { get; set; }
    public string? abilityName { get; set; }

    /// <summary>
    /// A missing row compares as false, so such a card gets the percent prefix.
    /// </summary>
    private bool IsTrap => Data?.PASSIVEBONUSTYPE == PassiveBonusType.PernaltyZombie;

    /// <summary>Trap bonuses are stored in hundredths by the sheet.</summary>
    public float firstBonus
    {
        get
        {
            if (Data == null)
            {
                return 0f;
            }

            // With base 10 and upgrade 5, level 3 gives 10 + 2 * 5 = 20; a trap returns 0.2 for
            // the same row.
            var value = Data.Firstbonus + (Level - 1) * Data.Firstupgradebonus;
            return IsTrap ? value / 100f : value;
        }
        set { }
    }

    public float secondBonus
    {
        get
        {
            if (Data == null)
            {
                return 0f;
            }

            var value = Data.Secondbonus + (Level - 1) * Data.Secondupgradebonus;
            return IsTrap ? value / 100f : value;
        }
        set { }
    }

    /// <summary>
    /// The {0} is left in the text for the caller to fill with the bonus number through string
    /// formatting.
    /// </summary>
    public string? firstBonusName => Prefix + FirstCaption();

    /// <summary>
    /// Types with one bonus get the bare prefix, not null, so a null check does not tell whether a
    /// second bonus exists.
    /// </summary>
    public string? secondBonusName => Prefix + SecondCaption();

    private string Prefix => IsTrap ? CountPrefix : PercentPrefix;

    public void SetData(int cards, int level, int roomIdEquip)
    {
        Cards = cards;
        Level = level;
        this.roomIdEquip = roomIdEquip;
    }

    /// <summary>
    /// For a type with two bonuses this names the first half of the pair, matching Firstbonus. A
    /// missing row or an unlisted type falls through to the zombie speed caption.
    /// </summary>
    private string FirstCaption() => Data?.PASSIVEBONUSTYPE switch
    {
        PassiveBonusType.Damage => PassiveDisplay.Damage,
        PassiveBonusType.DamageNAttackSpeed => PassiveDisplay.Damage,
        PassiveBonusType.ZombieSpeed => PassiveDisplay.ZombieSpeed,
        PassiveBonusType.DamageNZombieSpeed => PassiveDisplay.Damage,
        PassiveBonusType.AttackSpeed => PassiveDisplay.AttackSpeed,
        PassiveBonusType.AttackSpeedNZombieSpeed => PassiveDisplay.AttackSpeed,
        PassiveBonusType.PernaltyZombie => PassiveDisplay.Prenalty,
        PassiveBonusType.ZombieHP => PassiveDisplay.ZombieHp,
        _ => PassiveDisplay.ZombieSpeed,
    };

    /// <summary>
    /// Names the second half of the pair and must keep the same order as FirstCaption, or the
    /// numbers would appear under each other's captions.
    /// </summary>
    private string SecondCaption() => Data?.PASSIVEBONUSTYPE switch
    {
        PassiveBonusType.DamageNAttackSpeed => PassiveDisplay.AttackSpeed,
        PassiveBonusType.DamageNZombieSpeed => PassiveDisplay.ZombieSpeed,
        PassiveBonusType.AttackSpeedNZombieSpeed => PassiveDisplay.ZombieSpeed,
        _ => string.Empty,
    };
}
