/*
 * Builds player, room and card models with recognisable values in their fields, and compares two
 * object graphs field by field through reflection. Fill derives each value from a counter passed
 * by reference, so numbering carries on from one object to the next and a value that lands in the
 * wrong field tends to show up as a mismatch. The builders then overwrite the fields that need
 * particular values. AssertSameFields and AssertSameValue call each other down to leaf values, and
 * the sets of field names tell both halves what to leave out.
 */
using System.Collections;
using System.Reflection;
using Kelvane.Big;
using Kelvane.Database.Google;
using Kelvane.Zombie.Model;

namespace Shelter.Game.Tests.Data.Save;

/// <summary>Late-game models with every saved field away from its default, and a deep field comparison.</summary>
internal static class SaveModels
{
    // Fields that the save tables do not hold; they keep their constructor values after a load.
    public static readonly HashSet<string> NotInPlayerFile =
    [
        "seasonName", "_currentTime", "_nextTime", "_currentRankPlayer", "_totalOldStar", "_currenChooseWave", "_totalUser",
        "_checkLoadData", "_countUserWithScore", "_currentLeaderboardData", "_previousLeaderboardData", "_currentTotalUserData",
        "_maxScore", "_listUserLeaderBoard", "_banner", "_background", "_seasonNameHeader", "_isPushScore", "_checkLoadRewards",
        "_isPushingLeaderboard", "_isUpNewWave", "_isUpEffectNewWave", "_seasonNewId", "_isCheckSeason", "data",
        "BattleCountDownTimeRemaining", "NumberOfCommonChestBought", "NumberOfRareChestBought", "NumberOfLegendaryChestBought",
        "_variableShopLastDateRefreshSlot1", "_variableShopLastDateRefreshSlot2", "IsShowToolBoxStep",
    ];

    /// <summary>
    /// Reflection sees fields, not properties, so an auto-property is listed under its backing
    /// field's name; renaming the property means changing the string here too. A comparison given
    /// this set also passes over BluePrint, although LateRooms assigns it.
    /// </summary>
    public static readonly HashSet<string> NotInRoomFile =
    [
        "<FacebookFriendNumber>k__BackingField", "<FriendIDs>k__BackingField", "<UnlockCondition>k__BackingField",
        "<Info>k__BackingField", "<ActiveBluePrintEffect>k__BackingField", "<BluePrint>k__BackingField",
    ];

    public static PlayerData LatePlayer()
    {
        var player = new PlayerData();
        var n = 0;
        Fill(player.Detail, NotInPlayerFile, ref n);
        Fill(player.Bonus, NotInPlayerFile, ref n);
        Fill(player.Car, NotInPlayerFile, ref n);
        Fill(player.Tap, NotInPlayerFile, ref n);
        Fill(player.OtherInfo, NotInPlayerFile, ref n);
        Fill(player.Settings, NotInPlayerFile, ref n);
        Fill(player.Tutorial, NotInPlayerFile, ref n);
        Fill(player.ExtraInfoForAnalytic, NotInPlayerFile, ref n);
        // Set after Fill, which would overwrite earlier values. The count of 2 agrees with the two
        // IDs below.
        player.Detail.totalFriends = 2;
        player.Detail.friendIDs = ["fb-1", "fb-2"];
        player.Detail._maxTotalRoomUnlock = 15;
        player.OtherInfo.TotalBlueBoxOpened = 0;
        player.OtherInfo.TotalOneBoxGasOpened = 0;
        player.OtherInfo.TotalSpecialBoxOpened = 0;
        return player;
    }

    public static List<RoomData> LateRooms(int count)
    {
        var rooms = new List<RoomData>();
        // The counter is not restarted per room, so no two int fields get the same number from
        // Fill, even across rooms.
        var n = 100;
        for (var i = 0; i < count; i++)
        {
            var room = new RoomData();
            Fill(room, NotInRoomFile, ref n);
            // Replaces the filled value with consecutive IDs from 1: a count of 3 gives 1, 2, 3.
            room.ID = i + 1;
            // Rooms at even indexes get two entries and those at odd indexes an empty list, so two
            // rooms are enough to cover both shapes.
            room.BluePrint = new BluePrintCollection { Data = i % 2 == 0 ? [3, 1] : [] };
            room.AbilityName = i == 0 ? "" : "Stun" + i;
            rooms.Add(room);
        }

        return rooms;
    }

    /// <summary>A collection with every card of <paramref name="perKind"/> names per kind, all owned.</summary>
    public static WeaponAndAbilityCollection Cards(int perKind, bool owned)
    {
        var cards = new WeaponAndAbilityCollection();
        for (var i = 0; i < perKind; i++)
        {
            cards.weaponCollection.data.Add(new WeaponData("Weapon" + i, new WeaponRawData { Name = "Weapon" + i }));
            cards.activeAbilityCollection.data.Add(new ActiveAbilityData("Active" + i, new ActiveAbilityRawData { Name = "Active" + i }));
            cards.passiveAbilityCollection.data.Add(new PassiveAbilityData("Passive" + i, new PassiveAbilityRawData { Name = "Passive" + i }));
        }

        if (owned)
        {
            // Runs on across the three kinds, so every card has a different count, starting at 1.
            var k = 0;
            foreach (var card in AllCards(cards))
            {
                k++;
                card.Cards = k;
                // Levels cycle through 1 to 7: the sixth card gets 7 and the seventh gets 1 again.
                card.Level = 1 + (k % 7);
                // Every third card is equipped, the rest hold 0. Card 3 goes to room 4, card 12 to
                // room 13 and card 15 to room 1.
                card.roomIdEquip = k % 3 == 0 ? 1 + (k % 15) : 0;
            }
        }

        return cards;
    }

    /// <summary>
    /// The order is weapons, active, then passive abilities, and the numbering in Cards depends on
    /// it.
    /// </summary>
    public static IEnumerable<IWeaponAndAbility> AllCards(WeaponAndAbilityCollection cards) =>
        cards.weaponCollection.data.Cast<IWeaponAndAbility>()
            .Concat(cards.activeAbilityCollection.data)
            .Concat(cards.passiveAbilityCollection.data);

    /// <summary>
    /// Names in skip match at every depth, not just on the outer object. The path grows with each
    /// level, as in ".Detail.totalFriends", so a failure names the exact field. Cycles are not
    /// tracked, so the graphs must not refer back to themselves.
    /// </summary>
    public static void AssertSameFields(object expected, object actual, ISet<string>? skip = null, string path = "")
    {
        Assert.Equal(expected.GetType(), actual.GetType());
        foreach (var field in Fields(expected.GetType()))
        {
            if (skip?.Contains(field.Name) != true)
            {
                AssertSameValue(field.GetValue(expected), field.GetValue(actual), skip, path + "." + field.Name);
            }
        }
    }

    private static void AssertSameValue(object? a, object? b, ISet<string>? skip, string where)
    {
        // Strings are settled here because they are also IEnumerable. Nulls are settled here too,
        // so the later branches can use both values; null against an empty list therefore fails.
        if (a is string || b is string || a == null || b == null || a.GetType().IsPrimitive || a is BigDouble || a is DateTime || a is Enum)
        {
            Assert.True(Equals(a, b) || (a is BigDouble x && b is BigDouble y && x.numerator.Equals(y.numerator) && x.exponent == y.exponent),
                $"{where}: expected {a ?? "null"}, found {b ?? "null"}");
        }
        else if (a is IEnumerable list)
        {
            // Elements are compared by position, and the count is checked first so that indexing
            // the right-hand list stays in range.
            var left = list.Cast<object?>().ToList();
            var right = ((IEnumerable)b).Cast<object?>().ToList();
            Assert.True(left.Count == right.Count, where + ": count");
            for (var i = 0; i < left.Count; i++)
            {
                AssertSameValue(left[i], right[i], skip, where + "[" + i + "]");
            }
        }
        else
        {
            AssertSameFields(a, b, skip, where);
        }
    }

    /// <summary>
    /// These flags return inherited public and protected fields, but not the private fields of a
    /// base class.
    /// </summary>
    private static IEnumerable<FieldInfo> Fields(Type type) =>
        type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);

    private static void Fill(object target, ISet<string> skip, ref int n)
    {
        foreach (var field in Fields(target.GetType()))
        {
            // Skipped and readonly fields do not advance the counter, so adding a name to a skip
            // set shifts the values of the fields after it.
            if (skip.Contains(field.Name) || field.IsInitOnly)
            {
                continue;
            }

            n++;
            var type = field.FieldType;
            // At n = 5 an int gets 5, a long 5000, a float 5.5, a double 5.25 and a string "s5".
            // The fractions are exact in binary, so they suit an exact comparison. A bool is
            // flipped from its current value, and a type not listed keeps what the constructor
            // gave it.
            object? value = type switch
            {
                _ when type == typeof(int) => n,
                _ when type == typeof(long) => n * 1000L,
                _ when type == typeof(float) => n + 0.5f,
                _ when type == typeof(double) => n + 0.25,
                _ when type == typeof(bool) => !(bool)field.GetValue(target)!,
                _ when type == typeof(string) => "s" + n,
                _ when type == typeof(BigDouble) => new BigDouble(1.5, n),
                _ when type == typeof(DateTime) => new DateTime(637_000_000_000_000_000L + n, DateTimeKind.Unspecified),
                _ when type == typeof(List<int>) => new List<int> { n, n + 1, n + 2 },
                _ when type == typeof(List<bool>) => new List<bool> { true, false, true },
                _ => field.GetValue(target),
            };
            field.SetValue(target, value);
        }
    }
}
