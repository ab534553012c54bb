using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json;

namespace Shelter.Server.Progress;

/// <summary>What the server reads out of a pushed progress document to answer comparisons.</summary>
internal readonly record struct ProgressFacts(int Level, string LifetimeGas);

/// <summary>
/// Checks a pushed progress document before it is stored, by the rules the game reads a pulled copy with:
/// member types as the game maps them (names without regard to case, unknown keys ignored), the parts and
/// value ranges the game insists on, and valid UTF-16 text throughout. A copy the game would refuse is never
/// stored, since it would break every later pull. Integers must be JSON numbers, as the game writes them.
/// </summary>
internal static class ProgressDocument
{
    /// <summary>Amounts beyond 10^this (or below its inverse) are taken for damage, not progress.</summary>
    private const long MaxAmountExponent = 1_000_000;

    // The members of the game's document classes: i int, l long, b bool, d double, f float, s text,
    // a class name for an object, "[" before a kind for a list of it.
    private const string Layout = """
        Info LastTimePlayed:l Detail:Detail Bonus:Bonus OtherInfo:OtherInfo ExtraInfo:ExtraInfo Car:Car Tap:Tap Tutorial:Tutorial RoomData:[RoomData Version:i InventoryData:ServerInventoryDataCollection ExtraInfoForAnalytic:ExtraInfo
        Detail LastSeasonCollectReward:b CurrentRank:i TotalStar:i LeagueId:i IsChangeVer:b CheckNewSeason:b SeasonId:i CurSeasonName:s CurrentSeasonWave:i SeasonWaveStar:[i TotalSeasons:[b TotalDiamonds:[i ListTotalRewards:[i PlayerName:s OldSeasonName:s OldRank:i OldLeagueId:i OldSeasonScore:i OldSeasonId:i PreviousSurvivorFromLastTimeRestart:s LuckySpinRemain:i IsMovingOnUnlocked:b Level:i Gas:s Diamond:d Survivor:s TotalGasSinceLastTimeReset:s TotalLifeTimeGas:s Toolbox:i MakingCoffeeTimeCountDown:i TotalRoomUnderTenUnlocked:i BoughtItemIDCollection:[i NoOfTap:i LuckSpineCummutative:i LastTimeUsedFogAway:l LastTimeUsedMovingOn:l LastTimeUsedLuckySpinOffer:l LuckySpinOfferTimeRemain:i SaleManOfferTime:i FirstTimeFacebookFriendsActivated:l RoomIDUlockedCollection:[i SessionGasEarning:s NextMovingRewardChest:i UniqueToolBox:i TotalOfLosingBattle:i TotalOfWinningBattle:i LastTimeGetDailyReward:l CurrentDailyReward:i LastTimeGetFreeChest:l BeingBattleBonusReward:b FriendIDs:[s TotalCommonChestOpened:i TotalRareChestOpened:i TotalLegendaryChestOpened:i MovingOnRareChestRate:i MaxTotalRoomUnlock:i
        Bonus CoffeeTimeCountDownRemain:i PermamentProfitBonus:f ProfitBonus:s LoadingTimeBonus:f SurvivorProfitBonus:f ProfitBonusPerFBFriend:f IsApplyFogAway:b FogAwayTimeRemain:i FacebookTimeRemain:l IsCoffeeTimeActivated:b IsFacebookFriendsActivated:b IsSuperCoffeeTimeAvailable:b
        OtherInfo VariableShopSlot1Type:i VariableShopSlot2Type:i VariableShopLastDateRefreshSlot1:d VariableShopLastDateRefreshSlot2:d Slot2WeaponName:s BoughtStarterPack:b Slot1BoughtTime:i Slot2BoughtTime:i Slot1RoomId:i TotalMoneyUsed:f TotalNormalChestNotOpened:i TotalRareChestNotOpened:i TotalLegendaryChestNotOpened:i TotalYoloBoostUsed:i TotalSurvivorSinceGameStarted:d TotalSurvivorUsed:d TotalOneBoxGasOpened:i TotalCoffeTimeUsed:i NumberOfOneBoxGas:i LifeTimeMovingOnFinished:i FirstTimeUnlocked9thRoom:b FirstTimeUseMovingOn:b LastTimeUseDailyDouble:l LifeTimeTap:l TotalLuckySpinUsed:i TotalBlueBoxOpened:i WatchingAdsTimes:i LifeTimeZombiesKilled:i DifferentRoom:i TotalInvitedFriends:i IsUnlocked9thRoom:b TotalSpecialBoxOpened:i FirstTimeLoginFacebookSucceed:b FirstTimeClickOnAddFriendButton:b FirstTimeClickOnLuckyWheelButton:b IsShowedFlyZombie:b TotalTimePlayed:d TotalFlyingZombieKilled:i TotalLuckyWheelUsed:i TotalDailyDoubleUsed:i TotalDiamondsSpent:d NumberOfSmallPackBought:i NumberOfMediumPackBought:i NumberOfPopularPackBought:i NumberOfBestValueBought:i FacebookID:s IsShowedManagerInstruction:b IsShowedWorkShopManagerInstruction:b
        ExtraInfo LuckyWheelBought:i YoloBought:i CoffeeBought:i AlmightyFingerBought:i CarUpgradeBought:i BlueprintsBought:i UniqueBlueprintBought:i Move4hoursBought:i Move24hoursBought:i CollectWithoutRestartingBought:i PermanentProfitx3Bought:i Move7daysBought:i
        Car DisatanceBonus:f Level:i
        Tap Level:i ProfitBonus:f TotalTapSinceGameStart:i
        Tutorial IsDone:b IsShowSurvivorStep:b IsShowChestShopStep:b IsShowBluePrintStep:b IsShowFirstTimeBattleStep:b IsShowFirstTimeWinBattleStep:b IsShowFirstTimeOpenChest:b FirstTimeOpenChestState:i
        ServerInventoryDataCollection WeaponCollection:[ServerInventoryData ActiveAbilityCollection:[ServerInventoryData PassiveAbilityCollection:[ServerInventoryData
        ServerInventoryData Name:s Cards:i Level:i roomIdEquip:i
        RoomData AutoCollectProduction:b ID:i RateDisplay:b IsUnlocked:b Level:i FacebookFriendNumber:i LoadingTimeBonus:d ProfitBonus:s LevelUpPriceReducePermanent:f LevelUpPriceReduceTemp:f LevelUpPriceUpgradeBonus:f DoubleProfitUpgradeTime:i IsGathered:b CurrentLoadingTime:d RoomRevenue:s CurrentRoomRevenue:s IsAbleToBuildWithBluePrint:b IsFirstTimeUnlocked:b FriendIDs:[s BluePrintIDs:[i AbilityName:s WeaponName:s LastWeaponName:s LastAbilityName:s AtkSpeedBonus:d AtkDmgBonus:d
        """;

    /// <summary>Class name to its members (any case) and their kinds.</summary>
    internal static readonly IReadOnlyDictionary<string, ClassLayout> Classes = ReadLayout();

    private static readonly string[] RequiredParts = ["Detail", "Bonus", "OtherInfo", "Car", "Tap"];

    /// <summary>Null when the document can be stored, else the problem (naming keys, never values).</summary>
    public static string? Check(string text, out ProgressFacts facts)
    {
        facts = default;
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(text);
        }
        catch (JsonException)
        {
            return "The progress document is not valid JSON";
        }

        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                return "The progress document is not a JSON object";
            }

            if (Walk(root, "Info") is { } problem)
            {
                return problem.Describe();
            }

            foreach (var name in RequiredParts)
            {
                if (Member(root, name) is not { ValueKind: JsonValueKind.Object })
                {
                    return $"The progress document lacks the \"{name}\" object";
                }
            }

            var values = new ValueRules(root);
            if (values.Problem is { } valueProblem)
            {
                return valueProblem;
            }

            var detail = Member(root, "Detail")!.Value;
            facts = new ProgressFacts(Member(detail, "Level")!.Value.GetInt32(), Member(detail, "TotalLifeTimeGas")!.Value.GetString()!);
            return null;
        }
    }

    /// <summary>What is wrong and where; the path is filled in as the walk unwinds, so a sound document costs nothing.</summary>
    private sealed class Fault(string what)
    {
        private readonly List<string> _path = [];

        public Fault At(string segment)
        {
            _path.Add(segment);
            return this;
        }

        public string Describe()
        {
            _path.Reverse();
            var path = string.Concat(_path).TrimStart('.');
            return what.Replace("{path}", path.Length == 0 ? "(document)" : path, StringComparison.Ordinal);
        }
    }

    /// <summary>
    /// One pass over a value read as <paramref name="kind"/> (null for a value the game ignores): valid UTF-16
    /// throughout, no two keys of an object that the game reads as one member, each member of the type the
    /// game maps it onto.
    /// </summary>
    private static Fault? Walk(JsonElement value, string? kind)
    {
        if (kind is not null && !Fits(value, kind))
        {
            return new Fault($"\"{{path}}\" of the progress document is not {Describe(kind)}");
        }

        switch (value.ValueKind)
        {
            case JsonValueKind.String:
                return IsValidText(value) ? null : new Fault("\"{path}\" of the progress document is not valid UTF-16 text");
            case JsonValueKind.Array:
                var element = kind is { Length: > 1 } && kind[0] == '[' ? kind[1..] : null;
                var index = 0;
                foreach (var item in value.EnumerateArray())
                {
                    // The game reads a null entry of a list of objects or texts as null.
                    var itemKind = item.ValueKind == JsonValueKind.Null && element is not ("i" or "l" or "b" or "d" or "f") ? null : element;
                    if (Walk(item, itemKind) is { } fault)
                    {
                        return fault.At($"[{index}]");
                    }

                    index++;
                }
                return null;
            case JsonValueKind.Object:
                var layout = kind is not null && Classes.TryGetValue(kind, out var known) ? known : null;
                return WalkObject(value, layout);
            default:
                return null;
        }
    }

    private static Fault? WalkObject(JsonElement value, ClassLayout? layout)
    {
        Span<char> buffer = stackalloc char[128];
        ulong seenLow = 0, seenHigh = 0;
        foreach (var property in value.EnumerateObject())
        {
            if (!TryName(property, buffer, out var name))
            {
                return new Fault("A key of \"{path}\" in the progress document is not valid UTF-16 text");
            }

            string? memberKind = null;
            if (layout is not null && layout.Find(name) is var member && member >= 0)
            {
                // Members beyond the 128th are not checked for repeats; no class has that many.
                ref var seen = ref member < 64 ? ref seenLow : ref seenHigh;
                var bit = 1UL << (member & 63);
                if (member < 128 && (seen & bit) != 0)
                {
                    return new Fault("\"{path}\" of the progress document is given more than once (keys differing only in letter case count as one)")
                        .At("." + name.ToString());
                }

                seen |= bit;
                memberKind = layout.Kinds[member];
            }

            if (Walk(property.Value, memberKind) is { } fault)
            {
                return fault.At("." + name.ToString());
            }
        }
        return null;
    }

    /// <summary>The key as characters, without allocating when it is short and unescaped; false when it is not valid UTF-16.</summary>
    private static bool TryName(JsonProperty property, Span<char> buffer, out ReadOnlySpan<char> name)
    {
        var raw = JsonMarshal.GetRawUtf8PropertyName(property);
        if (raw.IndexOf((byte)'\\') < 0 && raw.Length <= buffer.Length)
        {
            // The reader has checked the UTF-8 already.
            var count = Encoding.UTF8.GetChars(raw, buffer);
            name = buffer[..count];
            return true;
        }

        try
        {
            name = property.Name;
            return true;
        }
        catch (InvalidOperationException)
        {
            name = default;
            return false;
        }
    }

    // Only an escape can spell a lone surrogate: the reader has checked the UTF-8 already.
    private static bool IsValidText(JsonElement element)
    {
        if (JsonMarshal.GetRawUtf8Value(element).IndexOf((byte)'\\') < 0)
        {
            return true;
        }

        try
        {
            _ = element.GetString();
            return true;
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }

    private static bool Fits(JsonElement value, string kind) => kind switch
    {
        "i" => value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out _),
        "l" => value.ValueKind == JsonValueKind.Number && value.TryGetInt64(out _),
        "b" => value.ValueKind is JsonValueKind.True or JsonValueKind.False,
        "d" or "f" => TryNumber(value, out _),
        "s" => value.ValueKind is JsonValueKind.String or JsonValueKind.Null,
        _ when kind[0] == '[' => value.ValueKind is JsonValueKind.Array or JsonValueKind.Null,
        _ => value.ValueKind is JsonValueKind.Object or JsonValueKind.Null,
    };

    private static string Describe(string kind) => kind switch
    {
        "i" => "a 32-bit integer",
        "l" => "a 64-bit integer",
        "b" => "true or false",
        "d" or "f" => "a number",
        "s" => "a text",
        _ when kind[0] == '[' => "an array",
        _ => "an object",
    };

    /// <summary>A number as the game reads one: a JSON number, or a number text (infinity and NaN words included).</summary>
    internal static bool TryNumber(JsonElement value, out double number)
    {
        number = 0;
        switch (value.ValueKind)
        {
            case JsonValueKind.Number:
                return value.TryGetDouble(out number) && double.IsFinite(number);
            case JsonValueKind.String:
                return TryNumberText(value.GetString(), out number);
            default:
                return false;
        }
    }

    internal static bool TryNumberText(string? text, out double number)
    {
        number = 0;
        if (string.IsNullOrWhiteSpace(text))
        {
            return false;
        }

        var trimmed = text.Trim();
        switch (trimmed.ToUpperInvariant())
        {
            case "NAN":
                number = double.NaN;
                return true;
            case "INFINITY" or "+INFINITY":
                number = double.PositiveInfinity;
                return true;
            case "-INFINITY":
                number = double.NegativeInfinity;
                return true;
        }
        return double.TryParse(trimmed, NumberStyles.Float, CultureInfo.InvariantCulture, out number);
    }

    /// <summary>The member of that name in any letter case (names are unique by then), or null.</summary>
    internal static JsonElement? Member(JsonElement element, string name)
    {
        if (element.TryGetProperty(name, out var exact))
        {
            return exact;
        }

        Span<char> buffer = stackalloc char[128];
        foreach (var property in element.EnumerateObject())
        {
            if (TryName(property, buffer, out var key) && key.Equals(name, StringComparison.OrdinalIgnoreCase))
            {
                return property.Value;
            }
        }
        return null;
    }

    private static Dictionary<string, ClassLayout> ReadLayout()
    {
        var classes = new Dictionary<string, ClassLayout>(StringComparer.Ordinal);
        foreach (var line in Layout.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var words = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            classes.Add(words[0], new ClassLayout(words.Skip(1).Select(word => word.Split(':')).Select(pair => (pair[0], pair[1])).ToArray()));
        }
        return classes;
    }

    /// <summary>The members of one of the game's document classes.</summary>
    internal sealed class ClassLayout
    {
        private readonly Dictionary<string, int>.AlternateLookup<ReadOnlySpan<char>> _lookup;

        public ClassLayout((string Name, string Kind)[] members)
        {
            Names = members.Select(m => m.Name).ToArray();
            Kinds = members.Select(m => m.Kind).ToArray();
            var index = new Dictionary<string, int>(StringComparer.OrdinalIgnoreCase);
            for (var i = 0; i < Names.Length; i++)
            {
                index.Add(Names[i], i);
            }
            _lookup = index.GetAlternateLookup<ReadOnlySpan<char>>();
        }

        public string[] Names { get; }
        public string[] Kinds { get; }

        /// <summary>The member's position, or -1 for a key the game ignores.</summary>
        public int Find(ReadOnlySpan<char> name) => _lookup.TryGetValue(name, out var index) ? index : -1;
    }

    /// <summary>The value rules the game applies to a pulled document before it replaces the device's progress.</summary>
    private sealed class ValueRules
    {
        public ValueRules(JsonElement info)
        {
            Range(info, "LastTimePlayed", 0, DateTime.MaxValue.Ticks);
            var d = Member(info, "Detail")!.Value;
            foreach (var name in (ReadOnlySpan<string>)["Gas", "Survivor", "TotalGasSinceLastTimeReset", "TotalLifeTimeGas", "PreviousSurvivorFromLastTimeRestart", "SessionGasEarning"])
            {
                Amount(d, "Detail." + name);
            }

            NonNegative(d, "Detail.Diamond");
            Range(d, "Detail.Level", 1, int.MaxValue);
            Range(d, "Detail.Toolbox", 0, int.MaxValue);
            Range(d, "Detail.UniqueToolBox", 0, int.MaxValue);
            Range(d, "Detail.LuckySpinRemain", 0, int.MaxValue);

            var b = Member(info, "Bonus")!.Value;
            Finite(b, "Bonus.PermamentProfitBonus", single: true);
            Finite(b, "Bonus.LoadingTimeBonus", single: true);
            Finite(b, "Bonus.SurvivorProfitBonus", single: true);
            Finite(b, "Bonus.ProfitBonusPerFBFriend", single: true);
            if (!TryNumberText(Text(b, "Bonus.ProfitBonus"), out var profit) || !double.IsFinite(profit))
            {
                Fail("Bonus.ProfitBonus");
            }

            var o = Member(info, "OtherInfo")!.Value;
            NonNegative(o, "OtherInfo.TotalSurvivorUsed");
            NonNegative(o, "OtherInfo.TotalSurvivorSinceGameStarted");
            NonNegative(o, "OtherInfo.TotalTimePlayed");
            Finite(o, "OtherInfo.TotalDiamondsSpent");
            Finite(o, "OtherInfo.VariableShopLastDateRefreshSlot1");
            Finite(o, "OtherInfo.VariableShopLastDateRefreshSlot2");
            Finite(o, "OtherInfo.TotalMoneyUsed", single: true);

            var car = Member(info, "Car")!.Value;
            Finite(car, "Car.DisatanceBonus", single: true);
            Range(car, "Car.Level", 0, int.MaxValue);
            var tap = Member(info, "Tap")!.Value;
            Finite(tap, "Tap.ProfitBonus", single: true);
            Range(tap, "Tap.Level", 0, int.MaxValue);

            if (Member(info, "RoomData") is { ValueKind: JsonValueKind.Array } rooms)
            {
                foreach (var room in rooms.EnumerateArray())
                {
                    if (room.ValueKind == JsonValueKind.Null)
                    {
                        Fail("RoomData (an entry is null)");
                        continue;
                    }

                    Range(room, "RoomData.Level", 0, int.MaxValue);
                    Finite(room, "RoomData.LoadingTimeBonus");
                    NonNegative(room, "RoomData.CurrentLoadingTime");
                    Finite(room, "RoomData.AtkDmgBonus");
                    Finite(room, "RoomData.AtkSpeedBonus");
                    Finite(room, "RoomData.LevelUpPriceReducePermanent", single: true);
                    Finite(room, "RoomData.LevelUpPriceReduceTemp", single: true);
                    Finite(room, "RoomData.LevelUpPriceUpgradeBonus", single: true);
                    Amount(room, "RoomData.CurrentRoomRevenue");
                    if (Text(room, "RoomData.ProfitBonus") != "Infinity")
                    {
                        Amount(room, "RoomData.ProfitBonus");
                    }
                }
            }

            if (Member(info, "InventoryData") is { ValueKind: JsonValueKind.Object } inventory)
            {
                foreach (var name in (ReadOnlySpan<string>)["WeaponCollection", "ActiveAbilityCollection", "PassiveAbilityCollection"])
                {
                    Cards(inventory, "InventoryData." + name);
                }
            }
        }

        public string? Problem { get; private set; }

        private void Fail(string key) => Problem ??= $"\"{key}\" of the progress document is missing or out of range";

        private static string Leaf(string key) => key[(key.LastIndexOf('.') + 1)..];

        private static string? Text(JsonElement parent, string key) =>
            Member(parent, Leaf(key)) is { ValueKind: JsonValueKind.String } text ? text.GetString() : null;

        // Absent members read as 0, as the game's defaults do.
        private static double Number(JsonElement parent, string key, bool single)
        {
            if (Member(parent, Leaf(key)) is not { } value || !TryNumber(value, out var number))
            {
                return 0;
            }

            return single ? (float)number : number;
        }

        private void Range(JsonElement parent, string key, long min, long max)
        {
            var value = Member(parent, Leaf(key)) is { } member ? member.GetInt64() : 0;
            if (value < min || value > max)
            {
                Fail(key);
            }
        }

        private void Finite(JsonElement parent, string key, bool single = false)
        {
            if (!double.IsFinite(Number(parent, key, single)))
            {
                Fail(key);
            }
        }

        private void NonNegative(JsonElement parent, string key)
        {
            var value = Number(parent, key, single: false);
            if (!double.IsFinite(value) || value < 0)
            {
                Fail(key);
            }
        }

        private void Amount(JsonElement parent, string key)
        {
            if (!BigAmount.TryParse(Text(parent, key), out var amount) || !amount.IsSane(MaxAmountExponent))
            {
                Fail(key);
            }
        }

        private void Cards(JsonElement parent, string key)
        {
            if (Member(parent, Leaf(key)) is not { ValueKind: JsonValueKind.Array } cards)
            {
                return;
            }

            foreach (var card in cards.EnumerateArray())
            {
                if (card.ValueKind == JsonValueKind.Null || Whole(card, "Level") < 0 || Whole(card, "Cards") < 0 || Whole(card, "roomIdEquip") < 0)
                {
                    Fail(key);
                    return;
                }
            }
        }

        private static long Whole(JsonElement parent, string name) => Member(parent, name) is { } value ? value.GetInt64() : 0;
    }
}
