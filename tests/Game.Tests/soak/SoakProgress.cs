/*
 * Reduces a run's lasting progress to a sorted dictionary of named text lines and compares two
 * such snapshots. Of reads the player, the rooms, the cards and, where registered, the button
 * flags; Diff takes two of its results and words what changed. A restart test takes one snapshot
 * before quitting and one after the next start, then expects Diff to give null. Locked rooms and
 * untouched cards get no line, so gaining one shows up as a key present on one side only.
 */
using System.Globalization;
using Kelvane.Utils;
using Kelvane.Zombie;
using Kelvane.Zombie.Model;
using Shelter.Game.Tests.Data.Load;

namespace Shelter.Game.Tests.Soak;

/// <summary>The progress a restart must keep, as named lines (so a difference reads as what changed).</summary>
internal static class SoakProgress
{
    public static SortedDictionary<string, string> Of(GameRun run)
    {
        var d = run.Player.Detail;
        var p = new SortedDictionary<string, string>
        {
            ["level"] = Text(d.level),
            ["gas"] = d.gas.ToString(),
            ["diamonds"] = d.diamond.ToString(),
            ["survivors"] = d.survivor.ToString(),
            ["rooms unlocked"] = string.Join(",", d.roomIDUlockedCollection),
            ["battles won"] = Text(d.totalOfWinningBattle),
            ["toolboxes"] = Text(d.toolbox) + "+" + Text(d.uniqueToolBox),
            ["chests opened"] = $"{d.totalCommonChestOpened}/{d.totalRareChestOpened}/{d.totalLegendaryChestOpened}",
            ["moving ons"] = Text(run.Player.OtherInfo.LifeTimeMovingOnFinished),
            ["tutorial"] = SaveGame.Instance.Exists(SaveGame.TutorialStepKey) ? SaveGame.Instance.Load<string>(SaveGame.TutorialStepKey) ?? "" : "",
        };
        for (var i = 0; i < run.Rooms.Count; i++)
        {
            var room = run.Rooms[i].model;
            if (room.IsUnlocked)
            {
                // The key holds the zero-based index in Rooms, so the first room is "room 0".
                p["room " + Text(i)] = "level " + Text(room.Level);
            }
        }

        var cards = run.Cards;
        foreach (var card in cards.weaponCollection.data.Cast<IWeaponAndAbility>()
                     .Concat(cards.activeAbilityCollection.data).Concat(cards.passiveAbilityCollection.data))
        {
            // A card at level 0 still gets its line once copies of it are held.
            if (card.Level > 0 || card.Cards > 0)
            {
                p["card " + card.Name] = $"level {card.Level}, {card.Cards} cards, room {card.roomIdEquip}";
            }
        }

        if (ServiceLocator.IsSet<ButtonEnableData>())
        {
            var b = ServiceLocator.Get<ButtonEnableData>();
            // One digit per flag, in this fixed order: "10000001" means that only the level-up and
            // battle buttons are enabled.
            p["buttons"] = string.Concat(new[] { b.levelUpButton, b.upgradeButton, b.coffeeTimeButton, b.fogAwayButton, b.luckyWheelButton, b.addFriendsButton, b.movingOnButton, b.battleButton }
                .Select(x => x ? '1' : '0'));
        }

        return p;
    }

    /// <summary>The lines that differ, "name: before -> after", or null when none does.</summary>
    public static string? Diff(SortedDictionary<string, string> before, SortedDictionary<string, string> after)
    {
        var lines = new List<string>();
        // The union also catches keys that only one side has: a newly unlocked room reads "room 3:
        // (none) -> level 1".
        foreach (var key in before.Keys.Union(after.Keys).Order(StringComparer.Ordinal))
        {
            var a = before.GetValueOrDefault(key, "(none)");
            var b = after.GetValueOrDefault(key, "(none)");
            if (a != b)
            {
                lines.Add($"{key}: {a} -> {b}");
            }
        }

        return lines.Count == 0 ? null : string.Join("; ", lines);
    }

    private static string Text(int n) => n.ToString(CultureInfo.InvariantCulture);
}
