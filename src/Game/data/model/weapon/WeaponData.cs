/*
 * Computes a weapon card's attack and speed from its sheet row, its level and the room it is
 * viewed in. The atk and speed getters read RoomSelection.Current on each call and pass its room
 * and ability to AttackIn and SpeedIn, which can also be called directly for another room. Both
 * scale the base value by the room's bonus and by PassiveFactor; attack adds a room level term and
 * a friends' factor.
 */
using Kelvane.Database.Google;
using Kelvane.Utils;

namespace Kelvane.Zombie.Model;

/// <summary>A weapon card. Its displayed attack and speed are those it would have in the selected room.</summary>
public partial class WeaponData : CardData<WeaponRawData>, IWeaponAndAbility
{
    public const float FriendAttackBonus = 0.02f;

    public WeaponData()
        : base(string.Empty, null)
    {
        Debugger.Log("----- create weapon data -------");
    }

    public WeaponData(string name, WeaponRawData data)
        : base(name, data)
    {
    }

    public bool isWeapon => true;
    public bool isActiveAbility => false;
    public bool isPassiveAbility => false;

    /// <summary>
    /// Grows linearly from level 1 by a fraction of the base: Basedamage 100, Upgradedamage 0.1 and
    /// level 3 give 100 + 2 * 100 * 0.1 = 120.
    /// </summary>
    public double baseDamage
    {
        get
        {
            if (Data == null)
            {
                return 0;
            }

            return Data.Basedamage + (Level - 1) * Data.Basedamage * Data.Upgradedamage;
        }
    }

    public double baseSpeed => Data?.Attackspeed ?? 0;

    public double areaDame
    {
        // Here the upgrade is a flat amount per level, not a fraction of the base as in
        // baseDamage.
        get => Data == null ? 0 : Data.Baseareadamage + (Level - 1) * Data.Upgradeareadamage;
        set { }
    }

    /// <summary>Attack shown for the selected room, with the payday bonus of the player's friends.</summary>
    public double atk
    {
        get
        {
            var selected = RoomSelection.Current;
            return AttackIn(selected?.roomModel, selected?.abilityModel, TotalFriends());
        }
        // The value is computed on every read, so assignments are ignored.
        set { }
    }

    /// <summary>Attack speed shown for the selected room.</summary>
    public double speed
    {
        get
        {
            var selected = RoomSelection.Current;
            return SpeedIn(selected?.roomModel, selected?.abilityModel);
        }
        set { }
    }

    public float firstBonus { get; set; }
    public float secondBonus { get; set; }
    public string? firstBonusName => null;
    public string? secondBonusName => null;
    public float ability { get; set; }
    public float activeTime { get; set; }
    public float coolDown { get; set; }
    public string? abilityName { get; set; }

    /// <summary>
    /// Attack of this card in a room holding <paramref name="roomAbility"/>. Without a room only the
    /// friends' bonus applies.
    /// </summary>
    public double AttackIn(IRoomData? room, IWeaponAndAbility? roomAbility, int totalFriends)
    {
        var damage = baseDamage;
        var passive = PassiveFactor(roomAbility, PassiveDisplay.Damage);
        var friends = totalFriends * FriendAttackBonus + 1f;
        if (room == null)
        {
            return friends * (passive * damage);
        }

        // Without Info the level term vanishes, but AtkDmgBonus still applies.
        double multiplier = room.Info?.WeaponDamageMultiplier ?? 0f;
        var level = room.Level;
        // With damage 100, multiplier 50, level 4, AtkDmgBonus 1.5, passive 1.2 and 10 friends:
        // 100 + 100 * 50 * 4 / 100 = 300, then 450, 540 and finally about 648.
        return friends * (passive * ((damage + damage * multiplier * level / 100) * room.AtkDmgBonus));
    }

    public double SpeedIn(IRoomData? room, IWeaponAndAbility? roomAbility)
    {
        var passive = PassiveFactor(roomAbility, PassiveDisplay.AttackSpeed);
        var roomBonus = room?.AtkSpeedBonus ?? 1;
        return passive * (baseSpeed * roomBonus);
    }

    public void SetData(int cards, int level, int roomIdEquip)
    {
        Cards = cards;
        Level = level;
        this.roomIdEquip = roomIdEquip;
    }

    /// <summary>
    /// Turns a fractional bonus into a factor, 0.25 becoming 1.25. The first slot wins if both
    /// names contain the caption; no match, or a card that is not passive, gives the neutral 1.
    /// </summary>
    private static float PassiveFactor(IWeaponAndAbility? roomAbility, string caption)
    {
        if (roomAbility == null || !roomAbility.isPassiveAbility)
        {
            return 1f;
        }

        if (roomAbility.firstBonusName?.Contains(caption, StringComparison.Ordinal) == true)
        {
            return roomAbility.firstBonus + 1f;
        }

        if (roomAbility.secondBonusName?.Contains(caption, StringComparison.Ordinal) == true)
        {
            return roomAbility.secondBonus + 1f;
        }

        return 1f;
    }

    /// <summary>
    /// With no player data registered the count is 0, which makes the friends' factor 1.
    /// </summary>
    private static int TotalFriends() =>
        ServiceLocator.IsSet<IPlayerData>() ? ServiceLocator.Get<IPlayerData>().Detail.totalFriends : 0;
}
