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

    /// <summary>Class name to its members (any case), their kinds and value rules.</summary>
    internal static readonly IReadOnlyDictionary<string, ClassLayout> Classes = ReadLayout();

    /// <summary>
    /// The deepest document the game reads back: its reader stops at 64 levels, and the pull answer wraps the
    /// document in three objects.
    /// </summary>
    public const int MaxDepth = 64 - 3;

    /// <summary>Characters of a client's key shown in a refusal; the rest is cut.</summary>
    public const int MaxShownKey = 64;

    // A refusal names at most this many characters of path, keeping its end (nearest the fault).
    private const int MaxShownPath = 256;

    private static readonly JsonDocumentOptions ReadOptions = new() { MaxDepth = MaxDepth };

    private static readonly string[] RequiredParts = ["Detail", "Bonus", "OtherInfo", "Car", "Tap"];

    /// <summary>Null when the document can be stored, else the problem (naming keys, never values).</summary>
    public static string? Check(string text, out ProgressFacts facts)
    {
        facts = default;
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(text, ReadOptions);
        }
        catch (JsonException)
        {
            return IsTooDeep(text)
                ? $"The progress document is nested deeper than {MaxDepth} levels, more than the game reads back"
                : "The progress document is not valid JSON";
        }

        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                return "The progress document is not a JSON object";
            }

            if (Walk(root, "Info", null) is { } problem)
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
            if (path.Length > MaxShownPath)
            {
                path = "..." + path[^MaxShownPath..];
            }

            return what.Replace("{path}", path.Length == 0 ? "(document)" : path, StringComparison.Ordinal);
        }
    }

    /// <summary>
    /// One pass over a value read as <paramref name="kind"/> (null for a value the game ignores): valid UTF-16
    /// throughout, no two keys of an object that the game reads as one member, each member of the type the
    /// game maps it onto and within the range the game accepts. <paramref name="list"/> names the list an
    /// object is an entry of.
    /// </summary>
    private static Fault? Walk(JsonElement value, string? kind, string? list)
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
                var entries = element is not null && Classes.TryGetValue(element, out var entryLayout) ? entryLayout : null;
                var index = 0;
                foreach (var item in value.EnumerateArray())
                {
                    var itemKind = element;
                    if (item.ValueKind == JsonValueKind.Null && element is not ("i" or "l" or "b" or "d" or "f"))
                    {
                        // The game reads a null entry as null, and refuses it where it reads the entries.
                        if (entries?.NullEntryRefusal is { } refusal)
                        {
                            return new Fault(Refusal(refusal.Replace("{list}", list, StringComparison.Ordinal)));
                        }

                        itemKind = null;
                    }

                    if (Walk(item, itemKind, list) is { } fault)
                    {
                        return fault.At($"[{index}]");
                    }

                    index++;
                }
                return null;
            case JsonValueKind.Object:
                var layout = kind is not null && Classes.TryGetValue(kind, out var known) ? known : null;
                return WalkObject(value, layout, list);
            default:
                return null;
        }
    }

    private static Fault? WalkObject(JsonElement value, ClassLayout? layout, string? list)
    {
        Span<char> buffer = stackalloc char[128];
        ulong seenLow = 0, seenHigh = 0;
        foreach (var property in value.EnumerateObject())
        {
            if (!TryName(property, buffer, out var name))
            {
                return new Fault("A key of \"{path}\" in the progress document is not valid UTF-16 text");
            }

            if (layout is null || layout.Find(name) is not (>= 0 and var member))
            {
                if (Walk(property.Value, null, null) is { } ignored)
                {
                    return ignored.At("." + ShownKey(name));
                }

                continue;
            }

            ref var seen = ref member < 64 ? ref seenLow : ref seenHigh;
            var bit = 1UL << (member & 63);
            if ((seen & bit) != 0)
            {
                return new Fault("\"{path}\" of the progress document is given more than once (keys differing only in letter case count as one)")
                    .At("." + ShownKey(name));
            }

            seen |= bit;
            var kind = layout.Kinds[member];
            var memberList = kind[0] == '[' ? layout.Names[member] : list;
            if (Walk(property.Value, kind, memberList) is { } fault)
            {
                return fault.At("." + ShownKey(name));
            }

            if (layout.Rules[member] is { } rule && !rule.Holds(property.Value))
            {
                return new Fault(Refusal(rule.Key(list)));
            }
        }

        // Members left out read as their defaults, which some rules refuse.
        if (layout is not null)
        {
            for (var member = 0; member < layout.Rules.Length; member++)
            {
                var seen = member < 64 ? seenLow : seenHigh;
                if (layout.Rules[member] is { } rule && (seen & (1UL << (member & 63))) == 0 && !rule.Holds(null))
                {
                    return new Fault(Refusal(rule.Key(list)));
                }
            }
        }
        return null;
    }

    /// <summary>
    /// A key as a refusal and the log may show it: control, format and surrogate characters, quotes and
    /// backslashes escaped, at most <see cref="MaxShownKey"/> characters of it, so a key cannot forge log lines
    /// or fill the log.
    /// </summary>
    internal static string ShownKey(ReadOnlySpan<char> name)
    {
        var cut = name.Length > MaxShownKey;
        var shown = cut ? name[..MaxShownKey] : name;
        var plain = true;
        foreach (var c in shown)
        {
            if (NeedsEscape(c))
            {
                plain = false;
                break;
            }
        }

        if (plain)
        {
            return cut ? string.Concat(shown, "...") : shown.ToString();
        }

        var text = new StringBuilder(shown.Length + 16);
        foreach (var c in shown)
        {
            switch (c)
            {
                case '\n':
                    text.Append("\\n");
                    break;
                case '\r':
                    text.Append("\\r");
                    break;
                case '\t':
                    text.Append("\\t");
                    break;
                case '"' or '\\':
                    text.Append('\\').Append(c);
                    break;
                default:
                    if (NeedsEscape(c))
                    {
                        text.Append(CultureInfo.InvariantCulture, $"\\u{(int)c:X4}");
                    }
                    else
                    {
                        text.Append(c);
                    }

                    break;
            }
        }

        return cut ? text.Append("...").ToString() : text.ToString();
    }

    private static bool NeedsEscape(char c) =>
        c is '"' or '\\' || char.IsControl(c) || char.IsSurrogate(c) || CharUnicodeInfo.GetUnicodeCategory(c) is UnicodeCategory.Format
            or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator;

    // Told apart from other faults only once parsing failed, so a sound document pays nothing for it.
    private static bool IsTooDeep(string text)
    {
        var reader = new Utf8JsonReader(Encoding.UTF8.GetBytes(text), new JsonReaderOptions { MaxDepth = int.MaxValue });
        try
        {
            while (reader.Read())
            {
                // The depth of a start token is that of its parent: the root object starts at 0.
                if (reader.TokenType is JsonTokenType.StartObject or JsonTokenType.StartArray && reader.CurrentDepth >= MaxDepth)
                {
                    return true;
                }
            }
        }
        catch (JsonException)
        {
        }

        return false;
    }

    private static string Refusal(string key) => $"\"{key}\" of the progress document is missing or out of range";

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

        var trimmed = text.AsSpan().Trim();
        if (trimmed.Equals("NaN", StringComparison.OrdinalIgnoreCase))
        {
            number = double.NaN;
            return true;
        }

        if (trimmed.Equals("Infinity", StringComparison.OrdinalIgnoreCase) || trimmed.Equals("+Infinity", StringComparison.OrdinalIgnoreCase))
        {
            number = double.PositiveInfinity;
            return true;
        }

        if (trimmed.Equals("-Infinity", StringComparison.OrdinalIgnoreCase))
        {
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
        var rules = ValueRule.All.ToLookup(rule => rule.Class);
        var classes = new Dictionary<string, ClassLayout>(StringComparer.Ordinal);
        foreach (var line in Layout.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var words = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            var members = words.Skip(1).Select(word => word.Split(':')).Select(pair => (pair[0], pair[1])).ToArray();
            classes.Add(words[0], new ClassLayout(members, rules[words[0]]));
        }
        return classes;
    }

    /// <summary>The members of one of the game's document classes.</summary>
    internal sealed class ClassLayout
    {
        private readonly Dictionary<string, int>.AlternateLookup<ReadOnlySpan<char>> _lookup;

        public ClassLayout((string Name, string Kind)[] members, IEnumerable<ValueRule> rules)
        {
            // Repeats are told apart by a 128-bit mask of members seen.
            if (members.Length > 128)
            {
                throw new InvalidOperationException("A document class has more than 128 members");
            }

            Names = members.Select(m => m.Name).ToArray();
            Kinds = members.Select(m => m.Kind).ToArray();
            var index = new Dictionary<string, int>(StringComparer.OrdinalIgnoreCase);
            for (var i = 0; i < Names.Length; i++)
            {
                index.Add(Names[i], i);
            }
            _lookup = index.GetAlternateLookup<ReadOnlySpan<char>>();
            Rules = new ValueRule?[Names.Length];
            foreach (var rule in rules)
            {
                if (rule.Member is null)
                {
                    NullEntryRefusal = rule.KeyText;
                }
                else
                {
                    Rules[index[rule.Member]] = rule;
                }
            }
        }

        public string[] Names { get; }
        public string[] Kinds { get; }
        public ValueRule?[] Rules { get; }

        /// <summary>Set where the game refuses a null entry in a list of this class: the key it names.</summary>
        public string? NullEntryRefusal { get; }

        /// <summary>The member's position, or -1 for a key the game ignores.</summary>
        public int Find(ReadOnlySpan<char> name) => _lookup.TryGetValue(name, out var index) ? index : -1;
    }

    internal enum RuleKind
    {
        Range,
        Finite,
        FiniteSingle,
        NonNegative,
        Amount,
        AmountOrInfinity,
        NumberText,
        NullEntry,
    }

    /// <summary>
    /// A value rule the game applies to a pulled document before it replaces the device's progress, for one
    /// member of a class; absent members are judged by their default (0 or null).
    /// </summary>
    internal sealed record ValueRule(string Class, string? Member, RuleKind Kind, string KeyText, long Min = 0, long Max = int.MaxValue)
    {
        /// <summary>Amounts beyond 10^this (or below its inverse) are taken for damage, not progress.</summary>
        private const long MaxAmountExponent = 1_000_000;

        public static readonly ValueRule[] All =
        [
            new("Info", "LastTimePlayed", RuleKind.Range, "LastTimePlayed", 0, DateTime.MaxValue.Ticks),
            .. Many("Detail", RuleKind.Amount, "Gas", "Survivor", "TotalGasSinceLastTimeReset", "TotalLifeTimeGas", "PreviousSurvivorFromLastTimeRestart", "SessionGasEarning"),
            new("Detail", "Diamond", RuleKind.NonNegative, "Detail.Diamond"),
            new("Detail", "Level", RuleKind.Range, "Detail.Level", 1),
            .. Many("Detail", RuleKind.Range, "Toolbox", "UniqueToolBox", "LuckySpinRemain"),
            .. Many("Bonus", RuleKind.FiniteSingle, "PermamentProfitBonus", "LoadingTimeBonus", "SurvivorProfitBonus", "ProfitBonusPerFBFriend"),
            new("Bonus", "ProfitBonus", RuleKind.NumberText, "Bonus.ProfitBonus"),
            .. Many("OtherInfo", RuleKind.NonNegative, "TotalSurvivorUsed", "TotalSurvivorSinceGameStarted", "TotalTimePlayed"),
            .. Many("OtherInfo", RuleKind.Finite, "TotalDiamondsSpent", "VariableShopLastDateRefreshSlot1", "VariableShopLastDateRefreshSlot2"),
            new("OtherInfo", "TotalMoneyUsed", RuleKind.FiniteSingle, "OtherInfo.TotalMoneyUsed"),
            new("Car", "DisatanceBonus", RuleKind.FiniteSingle, "Car.DisatanceBonus"),
            new("Car", "Level", RuleKind.Range, "Car.Level"),
            new("Tap", "ProfitBonus", RuleKind.FiniteSingle, "Tap.ProfitBonus"),
            new("Tap", "Level", RuleKind.Range, "Tap.Level"),
            new("RoomData", null, RuleKind.NullEntry, "RoomData (an entry is null)"),
            new("RoomData", "Level", RuleKind.Range, "RoomData.Level"),
            .. Many("RoomData", RuleKind.Finite, "LoadingTimeBonus", "AtkDmgBonus", "AtkSpeedBonus"),
            new("RoomData", "CurrentLoadingTime", RuleKind.NonNegative, "RoomData.CurrentLoadingTime"),
            .. Many("RoomData", RuleKind.FiniteSingle, "LevelUpPriceReducePermanent", "LevelUpPriceReduceTemp", "LevelUpPriceUpgradeBonus"),
            new("RoomData", "CurrentRoomRevenue", RuleKind.Amount, "RoomData.CurrentRoomRevenue"),
            new("RoomData", "ProfitBonus", RuleKind.AmountOrInfinity, "RoomData.ProfitBonus"),
            // A card is named by the list it is in.
            new("ServerInventoryData", null, RuleKind.NullEntry, "InventoryData.{list}"),
            new("ServerInventoryData", "Level", RuleKind.Range, "InventoryData.{list}"),
            new("ServerInventoryData", "Cards", RuleKind.Range, "InventoryData.{list}"),
            new("ServerInventoryData", "roomIdEquip", RuleKind.Range, "InventoryData.{list}"),
        ];

        public string Key(string? list) => KeyText.Replace("{list}", list, StringComparison.Ordinal);

        /// <summary>True when the value (null when the member is absent) passes; its type was checked before.</summary>
        public bool Holds(JsonElement? value)
        {
            switch (Kind)
            {
                case RuleKind.Range:
                    var whole = value is { } number ? number.GetInt64() : 0;
                    return whole >= Min && whole <= Max;
                case RuleKind.Finite:
                case RuleKind.FiniteSingle:
                case RuleKind.NonNegative:
                    var real = value is { } given && TryNumber(given, out var read) ? read : 0;
                    if (Kind == RuleKind.FiniteSingle)
                    {
                        real = (float)real;
                    }

                    return double.IsFinite(real) && (Kind != RuleKind.NonNegative || real >= 0);
                case RuleKind.NumberText:
                    return TryNumberText(Text(value), out var parsed) && double.IsFinite(parsed);
                case RuleKind.AmountOrInfinity when Text(value) == "Infinity":
                    return true;
                default:
                    return BigAmount.TryParse(Text(value), out var amount) && amount.IsSane(MaxAmountExponent);
            }
        }

        private static string? Text(JsonElement? value) => value is { ValueKind: JsonValueKind.String } text ? text.GetString() : null;

        private static IEnumerable<ValueRule> Many(string className, RuleKind kind, params string[] members) =>
            members.Select(member => new ValueRule(className, member, kind, className + "." + member));
    }
}
