/*
 * Supplies the setup the reward tests share. Tower creates the fixture, FillCards then loads its
 * card collection from the config sheets, and FirstOf picks a card from the collection that
 * returns. TapThrough is separate and needs a chest popup that is already showing.
 */
using Kelvane.Database.Google;
using Kelvane.Zombie;
using Kelvane.Zombie.Battle;
using Kelvane.Zombie.Model;
using Shelter.Game.Tests.Rooms;

namespace Shelter.Game.Tests.Rewards;

/// <summary>A tower with the cards of the three sheets, as loading fills them, none owned yet.</summary>
internal static class CardFixtures
{
    /// <summary>
    /// The optional callback runs after the standard build, so it can override what the build set
    /// on the player.
    /// </summary>
    public static TowerFixture Tower(int built = 4, Action<IPlayerData>? more = null) =>
        new((rooms, player) =>
        {
            TowerFixture.Build(rooms, player, built);
            more?.Invoke(player);
        }, shell: true);

    public static IWeaponAndAbilityCollection FillCards(this TowerFixture t)
    {
        var cards = t.Get<IWeaponAndAbilityCollection>();
        // The three lists are filled together, so the weapon list alone tells whether that has
        // happened. A second call adds no duplicates.
        if (cards.weaponCollection.data.Count == 0)
        {
            foreach (var row in ConfigReader.ReadWeaponAbilityData().Rows)
            {
                cards.weaponCollection.data.Add(new WeaponData(row.Name, row));
            }

            foreach (var row in ConfigReader.ReadActiveAbilityData().Rows)
            {
                cards.activeAbilityCollection.data.Add(new ActiveAbilityData(row.Name, row));
            }

            foreach (var row in ConfigReader.ReadPassiveAbilityData().Rows)
            {
                cards.passiveAbilityCollection.data.Add(new PassiveAbilityData(row.Name, row));
            }
        }

        return cards;
    }

    /// <summary>Taps the shown chest until it closes (a waiting chest may open right after); returns the taps.</summary>
    public static int TapThrough(this TowerFixture t)
    {
        var chest = t.Host.World.FindObjectOfType<OpenChestPopupView>()!;
        // Remembered so that a waiting chest, which keeps the popup showing, is recognised by its
        // different data object.
        var shown = chest.data;
        var taps = 0;
        // The condition itself taps and waits a second, so each check is one tap; 60 limits the
        // wait if the chest never closes.
        t.Host.RunUntil(() =>
        {
            t.Host.Tap(chest.btnChest.Node);
            taps++;
            t.Host.RunSeconds(1f);
            return !OpenChestPopupView.isShowing || !ReferenceEquals(chest.data, shown);
        }, 60f);
        return taps;
    }

    /// <summary>
    /// Passing false for weapon searches the passive abilities only, never the active ones. First
    /// throws if no card has the rarity.
    /// </summary>
    public static IWeaponAndAbility FirstOf(this IWeaponAndAbilityCollection cards, RarityType rarity, bool weapon = true) =>
        (weapon ? cards.weaponCollection.data.Cast<IWeaponAndAbility>() : cards.passiveAbilityCollection.data)
        .First(c => c.rarityType == rarity);
}
