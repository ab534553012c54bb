/*
 * Checks the cards for weapons, active and passive abilities: how their stats grow with level, how
 * a weapon's attack and speed combine with friends and the selected room, and how the shared
 * collections find and reset cards. Growth counts from level 1, so a card at level 3 has two
 * upgrades. A card is handed no player or room; it reaches them through static state such as
 * RoomSelection.Current, so a test sets that state before reading a stat, and the base class
 * resets it.
 */
using Kelvane.Database.Google;
using Kelvane.Utils;
using Kelvane.Zombie.Model;
using RoomInfo = Kelvane.Zombie.Model.RoomInfo;

namespace Shelter.Game.Tests.Data.Model;

public class WeaponModelTests : StaticsReset
{
    /// <summary>
    /// Level 2 damage is 150 + 20 = 170, kept as a percentage. The PernaltyZombie row is on another
    /// scale: 150 + 2 × 20 = 190 is divided by 100 and gives 1.9. The undefined type 42 ends up
    /// with the zombie speed captions.
    /// </summary>
    [Theory]
    [InlineData(PassiveBonusType.PernaltyZombie, 3, 1.9f, "{0} Z TRAPS", "{0} ")]
    [InlineData(PassiveBonusType.ZombieHP, 1, 150f, "{0}% Z HP", "{0}% ")]
    [InlineData(PassiveBonusType.Damage, 2, 170f, "{0}% DMG", "{0}% ")]
    [InlineData(PassiveBonusType.DamageNAttackSpeed, 1, 150f, "{0}% DMG", "{0}% ATK SPD")]
    [InlineData(PassiveBonusType.DamageNZombieSpeed, 1, 150f, "{0}% DMG", "{0}% Z SPD")]
    [InlineData(PassiveBonusType.AttackSpeedNZombieSpeed, 1, 150f, "{0}% ATK SPD", "{0}% Z SPD")]
    [InlineData(PassiveBonusType.AttackSpeed, 1, 150f, "{0}% ATK SPD", "{0}% ")]
    [InlineData(PassiveBonusType.ZombieSpeed, 1, 150f, "{0}% Z SPD", "{0}% ")]
    [InlineData((PassiveBonusType)42, 1, 150f, "{0}% Z SPD", "{0}% ")]
    public void PassiveBonusesAndCaptions(PassiveBonusType type, int level, float first, string firstName, string secondName)
    {
        var card = Passive("Trap", type, firstbonus: 150, firstupgrade: 20);
        card.Level = level;

        Assert.Equal(first, card.firstBonus);
        Assert.Equal(firstName, card.firstBonusName);
        Assert.Equal(secondName, card.secondBonusName);
    }

    [Fact]
    public void PassiveBonusesUseSinglePrecision()
    {
        var card = Passive("Luck", PassiveBonusType.DamageNAttackSpeed, firstbonus: 0.1f, firstupgrade: 0.05f,
            secondbonus: 0.3f, secondupgrade: 0.1f);
        card.Level = 4;

        // Equality is exact, so the expected sum is computed in float like the property; a double
        // sum could round differently.
        Assert.Equal(0.1f + 3 * 0.05f, card.firstBonus);
        Assert.Equal(0.3f + 3 * 0.1f, card.secondBonus);
        // An assigned bonus has no effect, since the value is worked out from the row and level.
        card.firstBonus = 99f;
        Assert.Equal(0.1f + 3 * 0.05f, card.firstBonus);
    }

    [Fact]
    public void WeaponStatsGrowWithLevel()
    {
        var card = Weapon("Shotgun");
        card.Level = 3;

        // Damage grows by a share of its base, 10 × (1 + 2 × 0.5) = 20, but area damage by a fixed
        // amount, 4 + 2 × 1.5 = 7. Speed stays at the row's value.
        Assert.Equal(20, card.baseDamage);
        Assert.Equal(7, card.areaDame);
        Assert.Equal(1.5f, card.baseSpeed);
        Assert.Equal("Shotgun", card.image);
        Assert.Equal(RarityType.Rare, card.rarityType);
        Assert.True(card.isWeapon);
        Assert.False(card.isActiveAbility || card.isPassiveAbility);
    }

    /// <summary>
    /// Level 3 gives 20 base damage, and a room of level 10 with multiplier 2 raises it to 24,
    /// which matches a factor of 1 + 10 × 2 / 100. Five friends bring a factor of 1.1, the passive
    /// one of 1.25. The cast keeps the float rounding of 1.1f; a double 1.1 would miss at 12
    /// decimals.
    /// </summary>
    [Theory]
    [InlineData(0, false, 24.0)]
    [InlineData(5, false, 24 * (double)1.1f)]
    [InlineData(0, true, 24 * (double)1.25f)]
    public void WeaponAttackInTheSelectedRoom(int friends, bool damagePassive, double expected)
    {
        var player = new PlayerData();
        player.Detail.totalFriends = friends;
        var card = Weapon("Shotgun");
        card.Level = 3;
        var passive = Passive("Rage", PassiveBonusType.Damage, firstbonus: 0.25f, firstupgrade: 0);
        passive.Level = 1;
        RoomSelection.Current = new FakeRoomView(Room(level: 10, multiplier: 2), damagePassive ? passive : null);

        Assert.Equal(expected, card.atk, 12);
        card.atk = 1;
        Assert.Equal(expected, card.atk, 12);
    }

    [Fact]
    public void WeaponSpeedTakesTheAttackSpeedPassive()
    {
        var card = Weapon("Shotgun");
        card.Level = 1;
        var passive = Passive("Haste", PassiveBonusType.DamageNAttackSpeed, firstbonus: 0.5f, firstupgrade: 0,
            secondbonus: 0.2f, secondupgrade: 0);
        passive.Level = 1;
        var room = Room(level: 4, multiplier: 0);
        room.AtkSpeedBonus = 2;
        RoomSelection.Current = new FakeRoomView(room, passive);

        // The combined passive gives its second bonus to speed, 1.2 × 1.5 × 2 = 3.6, and its first
        // to damage, 1.5 × 10 = 15. With multiplier 0 the room level adds nothing.
        Assert.Equal((double)1.2f * (1.5 * 2), card.speed, 12);
        Assert.Equal((double)1.5f * 10, card.atk, 12);
    }

    /// <summary>
    /// No player is built and no room selected, which relies on the reset of static state; the card
    /// must then give its plain 10 and 1.5 instead of failing.
    /// </summary>
    [Fact]
    public void WeaponStatsWithoutASelectedRoomKeepOnlyTheCardAndFriends()
    {
        var card = Weapon("Shotgun");
        card.Level = 1;

        Assert.Equal(10, card.atk);
        Assert.Equal(1.5, card.speed);
    }

    [Fact]
    public void ActiveAbilityStats()
    {
        var row = new ActiveAbilityRawData
        {
            Name = "Stun",
            Baseability = 2f,
            Upgradeability = 0.5f,
            Activetime = 3f,
            Upradeactivetime = 0.25f,
            Cooldown = 12f,
            Upradecooldown = -1f,
            Abilityname = "Stun",
        };
        var card = new ActiveAbilityData("Stun", row) { Level = 5 };

        // Four upgrades give 2 + 4 × 0.5 and 3 + 4 × 0.25, both 4. The cooldown stays at the row's
        // 12, without the −1 per level.
        Assert.Equal(4f, card.ability);
        Assert.Equal(4f, card.activeTime);
        Assert.Equal(12f, card.coolDown);
        Assert.Equal("Stun:", card.abilityName);
        Assert.Equal(0, card.baseDamage);
        Assert.True(card.isActiveAbility);
    }

    /// <summary>
    /// The second collection takes over the lists already registered, so a card added through one
    /// is seen through the other.
    /// </summary>
    [Fact]
    public void CollectionsShareTheRegisteredLists()
    {
        var first = new WeaponAndAbilityCollection();
        var second = new WeaponAndAbilityCollection();

        Assert.Same(first, ServiceLocator.Get<WeaponAndAbilityCollection>());
        Assert.Same(first.weaponCollection.data, second.weaponCollection.data);
        Assert.Same(first.activeAbilityCollection.data, second.activeAbilityCollection.data);
        Assert.Same(first.passiveAbilityCollection.data, second.passiveAbilityCollection.data);
        Assert.Same(first.weaponCollection, ServiceLocator.Get<WeaponCollection>());
        Assert.Same(first.passiveAbilityCollection, ServiceLocator.Get<PassiveAbilityCollection>());

        _ = new WeaponCollection();
        Assert.Same(first.weaponCollection, ServiceLocator.Get<WeaponCollection>());
    }

    [Fact]
    public void FindByNameLooksAtWeaponsThenPassivesThenActives()
    {
        var cards = new WeaponAndAbilityCollection();
        var weapon = Weapon("Blaster");
        var active = new ActiveAbilityData("Blaster", new ActiveAbilityRawData { Name = "Blaster" });
        var activeOnly = new ActiveAbilityData("Nuke", new ActiveAbilityRawData { Name = "Nuke" });
        var passive = Passive("Nuke", PassiveBonusType.Damage, 1, 1);
        // Actives are added first, so the results below show the search order and not the order of
        // adding.
        cards.activeAbilityCollection.data.AddRange(new[] { active, activeOnly });
        cards.passiveAbilityCollection.data.Add(passive);
        cards.weaponCollection.data.Add(weapon);

        Assert.Same(weapon, cards.FindByName("Blaster"));
        Assert.Same(passive, cards.FindByName("Nuke"));
        Assert.Null(cards.FindByName("blaster"));
        Assert.Null(cards.FindByName(null));

        weapon.roomIdEquip = 3;
        activeOnly.roomIdEquip = 2;
        passive.roomIdEquip = 1;
        // Just the first match is reset: the passive goes to 0 while the active ability of the
        // same name keeps 2. An unknown name is ignored.
        cards.ResetByName("Nuke");
        Assert.Equal((3, 2, 0), (weapon.roomIdEquip, activeOnly.roomIdEquip, passive.roomIdEquip));
        cards.ResetByName("Nothing");

        weapon.Cards = 4;
        weapon.Level = 2;
        // This takes the cards out of their rooms but leaves the card count and level.
        cards.ResetAll();
        Assert.All(new IWeaponAndAbility[] { weapon, active, activeOnly, passive }, c => Assert.Equal(0, c.roomIdEquip));
        Assert.Equal((4, 2), (weapon.Cards, weapon.Level));
    }

    [Fact]
    public void SetDataWritesCardsLevelAndRoom()
    {
        var card = Weapon("Shotgun");

        card.SetData(7, 3, 12);

        Assert.Equal((7, 3, 12), (card.Cards, card.Level, card.roomIdEquip));
        Assert.False(card.isNew);
    }

    private static WeaponData Weapon(string name) => new(name, new WeaponRawData
    {
        Name = name,
        Basedamage = 10,
        Upgradedamage = 0.5,
        Baseareadamage = 4,
        Upgradeareadamage = 1.5,
        Attackspeed = 1.5f,
        RARITYTYPE = RarityType.Rare,
    });

    private static PassiveAbilityData Passive(
        string name, PassiveBonusType type, float firstbonus, float firstupgrade, float secondbonus = 0, float secondupgrade = 0) =>
        new(name, new PassiveAbilityRawData
        {
            Name = name,
            PASSIVEBONUSTYPE = type,
            Firstbonus = firstbonus,
            Firstupgradebonus = firstupgrade,
            Secondbonus = secondbonus,
            Secondupgradebonus = secondupgrade,
        });

    private static RoomData Room(int level, float multiplier) => new()
    {
        Level = level,
        Info = new RoomInfo { ID = 1, WeaponDamageMultiplier = multiplier },
    };

    /// <summary>
    /// The positional members supply the interface's room and ability; a null ability means that no
    /// passive takes part.
    /// </summary>
    private sealed record FakeRoomView(IRoomData? roomModel, IWeaponAndAbility? abilityModel) : IRoomView
    {
        public IWeaponAndAbility? weaponModel => null;
    }
}
