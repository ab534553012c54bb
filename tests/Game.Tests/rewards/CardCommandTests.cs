/*
 * Drives the card quantity and equip signals against a real tower and checks the card models,
 * rooms, views and events they change. Each test builds its own tower and calls FillCards first,
 * so that cards can be found by name or rarity before a signal is dispatched. Room numbers given
 * to the equip signal start at 1 and 0 in roomIdEquip means not equipped, while Room and View on
 * the fixture take indexes from 0.
 */
using Kelvane.Big;
using Kelvane.Database.Google;
using Kelvane.Zombie;
using Kelvane.Zombie.Battle;
using Kelvane.Zombie.Common;
using Kelvane.Zombie.Model;
using Shelter.Game.Tests.Rooms;

namespace Shelter.Game.Tests.Rewards;

public sealed class CardCommandTests
{
    [Fact]
    public void ANewCardReachesLevelOneAndKeepsTheCardsThatUnlockedIt()
    {
        using var t = CardFixtures.Tower();
        var card = t.FillCards().FindByName("AlarmClock")!;
        var seen = t.Record(GameEvent.OnUnlockWeaponOrAbiltiy, GameEvent.OnCardQuantityChange);

        t.Get<ChangeWeaponAndAblityCardQuantitySignal>().Dispatch("AlarmClock", 3);

        // Unlocking costs nothing: all three cards received are still there at level 1.
        Assert.Equal((1, 3, true), (card.Level, card.Cards, card.isNew));
        // The list is compared in order, so the unlock event has to come before the quantity
        // event.
        Assert.Equal([GameEvent.OnUnlockWeaponOrAbiltiy, GameEvent.OnCardQuantityChange], seen);
    }

    /// <summary>
    /// The first row is one card below the cap and receives 3: one fills the gap and two are paid,
    /// 20 diamonds or 10 each. The same two spare cards give 40 each for Rare and 450 each for
    /// Legendary. The fourth row lands exactly on the cap and pays nothing.
    /// </summary>
    [Theory]
    [InlineData(RarityType.Common, 1, 3, 20)]
    [InlineData(RarityType.Rare, 1, 3, 80)]
    [InlineData(RarityType.Legendary, 1, 3, 900)]
    [InlineData(RarityType.Common, 3, 3, 0)]
    [InlineData(RarityType.Rare, 5, 2, 0)]
    public void CardsAboveTheCapArePaidInDiamondsByRarity(RarityType rarity, int belowCap, int received, int diamonds)
    {
        using var t = CardFixtures.Tower();
        var cards = t.FillCards();
        var card = rarity == RarityType.Legendary ? cards.FirstOf(rarity, weapon: false) : cards.FirstOf(rarity);
        card.Level = 3;
        // The cap depends on rarity and level, so it is read for the same level 3 the card was
        // just given.
        var cap = ZombieMath.MaxCardOfRarityAtLevel(rarity, 3);
        card.Cards = cap - belowCap;
        var paid = new List<BigDouble>();
        t.Get<ChangeDiamondSignal>().AddListener(paid.Add);

        t.Get<ChangeWeaponAndAblityCardQuantitySignal>().Dispatch(card.Name, received);

        Assert.Equal(Math.Min(cap, cap - belowCap + received), card.Cards);
        // With nothing to pay the signal must not be dispatched at all; a payment of zero would
        // fail here.
        Assert.Equal(diamonds == 0 ? [] : [new BigDouble(diamonds)], paid);
    }

    [Fact]
    public void AtTheLastLevelEveryCardIsPaidAndNoneKept()
    {
        using var t = CardFixtures.Tower();
        var card = t.FillCards().FirstOf(RarityType.Rare);
        // The list for a rarity is indexed by level, so Count - 1 is the last level it covers.
        card.Level = ConfigReader.ReadCardLevelData()[RarityType.Rare].Count - 1;
        var paid = new List<BigDouble>();
        t.Get<ChangeDiamondSignal>().AddListener(paid.Add);

        t.Get<ChangeWeaponAndAblityCardQuantitySignal>().Dispatch(card.Name, 5);

        Assert.Equal(0, card.Cards);
        // Five Rare cards at 40 diamonds each, paid as one sum.
        Assert.Equal([new BigDouble(200)], paid);
    }

    [Fact]
    public void AnUnknownCardIsIgnored()
    {
        using var t = CardFixtures.Tower();
        t.FillCards();
        var seen = t.Record(GameEvent.OnUnlockWeaponOrAbiltiy, GameEvent.OnCardQuantityChange, GameEvent.UseWeaponAndAbility);

        t.Get<ChangeWeaponAndAblityCardQuantitySignal>().Dispatch("NoSuchCard", 3);
        t.Get<EquipWeaponAndAbilitySignal>().Dispatch("NoSuchCard", 1);

        Assert.Empty(seen);
    }

    [Fact]
    public void EquippingMovesAWeaponBetweenRoomsAndReplacesTheHeldOne()
    {
        using var t = CardFixtures.Tower();
        var cards = t.FillCards();
        var weapons = cards.weaponCollection.data;
        var (w, v) = (weapons[0], weapons[1]);
        var equip = t.Get<EquipWeaponAndAbilitySignal>();
        // Starting position: v is held in room 3 and w in room 1. The listeners are added
        // afterwards so that these two moves are not recorded.
        equip.Dispatch(v.Name, 3);
        equip.Dispatch(w.Name, 1);
        var changed = new List<string>();
        var used = new List<IWeaponAndAbility>();
        t.Dispatcher.AddListener(GameEvent.OnCardQuantityChange, o => changed.Add((string)o!));
        t.Dispatcher.AddListener(GameEvent.UseWeaponAndAbility, o => used.Add((IWeaponAndAbility)o!));

        equip.Dispatch(w.Name, 3);

        Assert.Equal((0, 3), (v.roomIdEquip, w.roomIdEquip));
        Assert.Equal(string.Empty, t.Room(0).WeaponName);
        Assert.Equal(w.Name, t.Room(2).WeaponName);
        Assert.Same(w, t.View(2).weaponModel);
        Assert.Null(t.View(0).weaponModel);
        // The displaced weapon is reported before the one that takes its place.
        Assert.Equal([v.Name, w.Name], changed);
        Assert.Equal([w], used);

        changed.Clear();
        // Equipping into the room that already holds w treats it as both the displaced and the new
        // card, so its name comes twice, and it must still end up equipped.
        equip.Dispatch(w.Name, 3);
        Assert.Equal([w.Name, w.Name], changed);
        Assert.Equal(3, w.roomIdEquip);
        Assert.Equal(w.Name, t.Room(2).WeaponName);
    }

    [Fact]
    public void APassiveAbilityTakesTheSlotOfAnActiveOne()
    {
        using var t = CardFixtures.Tower();
        var cards = t.FillCards();
        var active = cards.activeAbilityCollection.data[0];
        var passive = cards.passiveAbilityCollection.data[0];
        var equip = t.Get<EquipWeaponAndAbilitySignal>();
        equip.Dispatch(active.Name, 2);

        equip.Dispatch(passive.Name, 2);

        // Active and passive abilities share the one ability slot of a room, so the active one
        // goes back to 0.
        Assert.Equal((0, 2), (active.roomIdEquip, passive.roomIdEquip));
        Assert.Equal(passive.Name, t.Room(1).AbilityName);
        Assert.Same(passive, t.View(1).abilityModel);
    }
}
