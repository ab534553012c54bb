using System.Buffers;
using System.Globalization;
using System.Numerics;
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
internal static partial class ProgressDocument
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

    private static readonly string[] RequiredParts = ["Detail", "Bonus", "OtherInfo", "Car", "Tap"];

    /// <summary>Null when the document can be stored, else the problem (naming keys, never values).</summary>
    public static string? Check(string text, out ProgressFacts facts)
    {
        var bytes = ArrayPool<byte>.Shared.Rent(Encoding.UTF8.GetMaxByteCount(text.Length));
        try
        {
            return Check(bytes.AsSpan(0, Encoding.UTF8.GetBytes(text, bytes)), out facts);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(bytes);
        }
    }

    /// <summary>
    /// The check of the document's UTF-8 text: a quick pass over its bytes settles a document that passes; any
    /// other goes through the full walk, which names its fault. Nothing of the document is copied or built.
    /// </summary>
    public static string? Check(ReadOnlySpan<byte> json, out ProgressFacts facts)
    {
        var frames = t_frames ??= new Frame[MaxDepth + 1];
        return new QuickPass(json, frames, stackalloc char[QuickTextLength]).TryPass(out facts) ? null : CheckByWalk(json, out facts);
    }

    /// <summary>
    /// The check by the full walk, one forward pass over the framework's tokens; the path of a fault is spelt out
    /// only once there is one.
    /// </summary>
    internal static string? CheckByWalk(ReadOnlySpan<byte> json, out ProgressFacts facts)
    {
        var frames = t_frames ??= new Frame[MaxDepth + 1];
        var walk = new Walker(json, frames);
        try
        {
            return walk.Run(out facts);
        }
        finally
        {
            walk.Dispose();
        }
    }

    [ThreadStatic]
    private static Frame[]? t_frames;

    /// <summary>An object or array being read: what the game maps it onto and where the walk is in it.</summary>
    private struct Frame
    {
        public ClassLayout? Layout;
        public bool IsArray;

        // An array's entries: their kind, null where the game ignores them.
        public KindInfo? Element;

        // The list an object is an entry of, for the keys of card rules.
        public string? List;
        public ulong SeenLow, SeenHigh, ObjectLow, ObjectHigh;

        // Where the walk is: an array's entry, or the bytes of an object's current key.
        public int Index;
        public int KeyStart, KeyLength;

        // The quick pass: the keys of the object read so far.
        public int Keys;
    }

    private ref struct Walker(ReadOnlySpan<byte> json, Frame[] frames)
    {
        private readonly ReadOnlySpan<byte> _json = json;
        private Utf8JsonReader _reader = new(json, new JsonReaderOptions { MaxDepth = MaxDepth + 1 });
        private char[] _chars = ArrayPool<char>.Shared.Rent(256);
        private int _top = -1;
        private int _level;
        private string? _lifetimeGas;

        // The number the last Fits read, kept for the value rule that follows it.
        private long _whole;
        private double _real;

        public void Dispose() => ArrayPool<char>.Shared.Return(_chars);

        public string? Run(out ProgressFacts facts)
        {
            facts = default;
            string? fault;
            try
            {
                fault = Walk();
            }
            catch (JsonException)
            {
                return NotJson();
            }

            // A fault found before the end still gives way to a document that is not JSON at all (a document
            // nested too deep is named so whatever follows).
            if (!ReferenceEquals(fault, TooDeep) && Drain() is { } unreadable)
            {
                return unreadable;
            }

            if (fault is null)
            {
                facts = new ProgressFacts(_level, _lifetimeGas!);
            }

            return fault;
        }

        private string? Walk()
        {
            if (!_reader.Read())
            {
                throw new JsonException();
            }

            if (_reader.TokenType != JsonTokenType.StartObject)
            {
                return "The progress document is not a JSON object";
            }

            Push(InfoLayout, isArray: false, element: null, list: null);
            while (_reader.Read())
            {
                ref var frame = ref frames[_top];
                var token = _reader.TokenType;
                if (token is JsonTokenType.EndObject or JsonTokenType.EndArray)
                {
                    if (frame.Layout is { } ended && MissingRule(ended, ref frame) is { } missing)
                    {
                        return missing;
                    }

                    if (_top == 0)
                    {
                        return RequiredPart(ref frame);
                    }

                    _top--;
                    if (frames[_top].IsArray)
                    {
                        frames[_top].Index++;
                    }

                    continue;
                }

                if (frame.IsArray)
                {
                    var kind = frame.Element;
                    if (token == JsonTokenType.Null && kind?.Code is not (KindCode.Int or KindCode.Long or KindCode.Bool or KindCode.Real))
                    {
                        // The game reads a null entry as null, and refuses it where it reads the entries.
                        if (kind?.Class?.NullEntryRefusal is { } refusal)
                        {
                            return Refusal(refusal.Replace("{list}", frame.List, StringComparison.Ordinal));
                        }

                        kind = null;
                    }

                    if (Value(kind, frame.List, null, -1, ref frame) is { } entryFault)
                    {
                        return entryFault;
                    }

                    continue;
                }

                // A key, then its value.
                frame.KeyStart = (int)_reader.TokenStartIndex + 1;
                frame.KeyLength = _reader.ValueSpan.Length;
                // A plain ASCII key is looked up by its bytes (a match is ASCII); any other is read as text first.
                var layout = frame.Layout;
                var member = -1;
                if (_reader.ValueIsEscaped || ((layout is null || (member = layout.Find(_reader.ValueSpan)) < 0) && !Ascii.IsValid(_reader.ValueSpan)))
                {
                    if (!TryText(out var name))
                    {
                        return "A key of \"" + Path(includeCurrent: false) + "\" in the progress document is not valid UTF-16 text";
                    }

                    member = layout is null ? -1 : layout.Find(name);
                }
                if (member >= 0)
                {
                    ref var seen = ref member < 64 ? ref frame.SeenLow : ref frame.SeenHigh;
                    var bit = 1UL << (member & 63);
                    if ((seen & bit) != 0)
                    {
                        return "\"" + Path(includeCurrent: true)
                            + "\" of the progress document is given more than once (keys differing only in letter case count as one)";
                    }

                    seen |= bit;
                }

                _reader.Read();
                if (member < 0)
                {
                    if (Value(null, null, null, -1, ref frame) is { } ignoredFault)
                    {
                        return ignoredFault;
                    }

                    continue;
                }

                var memberKind = layout!.Kinds[member];
                if (_reader.TokenType == JsonTokenType.StartObject)
                {
                    ref var objects = ref member < 64 ? ref frame.ObjectLow : ref frame.ObjectHigh;
                    objects |= 1UL << (member & 63);
                }

                if (Value(memberKind, memberKind.Code == KindCode.List ? layout.Names[member] : frame.List, layout, member, ref frame) is { } memberFault)
                {
                    return memberFault;
                }
            }

            throw new JsonException();
        }

        // The value under the reader, read as kind (null where the game ignores it); a member of a known class
        // when layout is set. Objects and arrays are entered; the walk comes back to their ends.
        private string? Value(KindInfo? kind, string? list, ClassLayout? layout, int member, ref Frame frame)
        {
            var token = _reader.TokenType;
            ReadOnlySpan<char> text = default;
            if (token == JsonTokenType.String && (_reader.ValueIsEscaped || kind?.Code == KindCode.Real || (layout?.Rules[member] is not null)))
            {
                if (!TryText(out text))
                {
                    return "\"" + Path(includeCurrent: true) + "\" of the progress document is not valid UTF-16 text";
                }
            }

            if (kind is not null && !Fits(kind, text))
            {
                return "\"" + Path(includeCurrent: true) + "\" of the progress document is not " + Describe(kind.Text);
            }

            switch (token)
            {
                case JsonTokenType.StartObject:
                    return Push(kind?.Class, isArray: false, element: null, list);
                case JsonTokenType.StartArray:
                    return Push(null, isArray: true, kind?.Element, list);
            }

            if (frame.IsArray)
            {
                frame.Index++;
                return null;
            }

            if (layout is null)
            {
                return null;
            }

            if (ReferenceEquals(layout, DetailLayout))
            {
                if (member == DetailLevel)
                {
                    _level = (int)_whole;
                }
                else if (member == DetailLifetimeGas)
                {
                    _lifetimeGas = token == JsonTokenType.String ? text.ToString() : null;
                }
            }

            return layout.Rules[member] is { } rule && !Holds(rule, present: true, text) ? Refusal(rule.Key(frame.List)) : null;
        }

        private string? Push(ClassLayout? layout, bool isArray, KindInfo? element, string? list)
        {
            // The depth of a start token is that of its parent: the root object starts at 0.
            if (_reader.CurrentDepth >= MaxDepth)
            {
                return TooDeep;
            }

            _top++;
            frames[_top] = new Frame { Layout = layout, IsArray = isArray, Element = element, List = list };
            return null;
        }

        // Members left out read as their defaults, which some rules refuse.
        private string? MissingRule(ClassLayout layout, ref Frame frame)
        {
            for (var member = 0; member < layout.Rules.Length; member++)
            {
                var seen = member < 64 ? frame.SeenLow : frame.SeenHigh;
                if (layout.Rules[member] is { } rule && (seen & (1UL << (member & 63))) == 0 && !Holds(rule, present: false, default))
                {
                    return Refusal(rule.Key(frame.List));
                }
            }

            return null;
        }

        private static string? RequiredPart(ref Frame root)
        {
            foreach (var name in RequiredParts)
            {
                var member = InfoLayout.Find(name);
                var objects = member < 64 ? root.ObjectLow : root.ObjectHigh;
                if ((objects & (1UL << (member & 63))) == 0)
                {
                    return $"The progress document lacks the \"{name}\" object";
                }
            }

            return null;
        }

        // Reads to the end, so that a document that is not JSON, or nested too deep, is named so whatever else it holds.
        private string? Drain()
        {
            try
            {
                while (_reader.Read())
                {
                    if (_reader.TokenType is JsonTokenType.StartObject or JsonTokenType.StartArray && _reader.CurrentDepth >= MaxDepth)
                    {
                        return TooDeep;
                    }
                }
            }
            catch (JsonException)
            {
                return NotJson();
            }

            return null;
        }

        private static string NotJson() => "The progress document is not valid JSON";

        private bool Fits(KindInfo kind, ReadOnlySpan<char> text)
        {
            var token = _reader.TokenType;
            return kind.Code switch
            {
                KindCode.Int => token == JsonTokenType.Number && TryInt32(),
                KindCode.Long => token == JsonTokenType.Number && _reader.TryGetInt64(out _whole),
                KindCode.Bool => token is JsonTokenType.True or JsonTokenType.False,
                KindCode.Real => TryNumber(text, out _real),
                KindCode.Text => token is JsonTokenType.String or JsonTokenType.Null,
                KindCode.List => token is JsonTokenType.StartArray or JsonTokenType.Null,
                _ => token is JsonTokenType.StartObject or JsonTokenType.Null,
            };
        }

        private bool TryInt32()
        {
            var fits = _reader.TryGetInt32(out var whole);
            _whole = whole;
            return fits;
        }

        /// <summary>A number as the game reads one: a JSON number, or a number text (infinity and NaN words included).</summary>
        private bool TryNumber(ReadOnlySpan<char> text, out double number)
        {
            number = 0;
            return _reader.TokenType switch
            {
                JsonTokenType.Number => _reader.TryGetDouble(out number) && double.IsFinite(number),
                JsonTokenType.String => TryNumberText(text, out number),
                _ => false,
            };
        }

        /// <summary>
        /// True when the value under the reader (or the default of an absent member) passes; its type was checked
        /// before, by <see cref="Fits"/>, which kept the number it read.
        /// </summary>
        private bool Holds(ValueRule rule, bool present, ReadOnlySpan<char> text) =>
            ProgressDocument.Holds(rule, present, present && _reader.TokenType == JsonTokenType.String, text, _whole, _real);

        // The text of the string or key under the reader, in a buffer of the walk; false when it is not valid UTF-16.
        private bool TryText(out ReadOnlySpan<char> text)
        {
            var raw = _reader.ValueSpan;
            if (_chars.Length < raw.Length)
            {
                ArrayPool<char>.Shared.Return(_chars);
                _chars = ArrayPool<char>.Shared.Rent(raw.Length);
            }

            if (!_reader.ValueIsEscaped)
            {
                // The reader has checked the UTF-8 already; only an escape can spell a lone surrogate.
                text = _chars.AsSpan(0, Encoding.UTF8.GetChars(raw, _chars));
                return true;
            }

            try
            {
                text = _chars.AsSpan(0, _reader.CopyString(_chars));
                return true;
            }
            catch (InvalidOperationException)
            {
                text = default;
                return false;
            }
        }

        // Where the walk is, as the keys and entries leading there ("RoomData[2].Level"); spelt out for faults only.
        private readonly string Path(bool includeCurrent)
        {
            var path = new StringBuilder();
            var last = includeCurrent ? _top : _top - 1;
            for (var i = 0; i <= last; i++)
            {
                ref var frame = ref frames[i];
                if (frame.IsArray)
                {
                    path.Append(CultureInfo.InvariantCulture, $"[{frame.Index}]");
                    continue;
                }

                if (path.Length > 0)
                {
                    path.Append('.');
                }

                path.Append(ShownKey(KeyAt(frame.KeyStart, frame.KeyLength)));
            }

            var shown = path.ToString();
            if (shown.Length > MaxShownPath)
            {
                shown = "..." + shown[^MaxShownPath..];
            }

            return shown.Length == 0 ? "(document)" : shown;
        }

        // A key read again from the document's bytes (keys on the path were valid when first read).
        private readonly string KeyAt(int start, int length)
        {
            var quoted = _json.Slice(start - 1, length + 2);
            var reader = new Utf8JsonReader(quoted);
            reader.Read();
            return reader.GetString()!;
        }
    }

    private static readonly string TooDeep = $"The progress document is nested deeper than {MaxDepth} levels, more than the game reads back";

    private static readonly ClassLayout InfoLayout = Classes["Info"];
    private static readonly ClassLayout DetailLayout = Classes["Detail"];
    private static readonly int DetailLevel = DetailLayout.Find("Level");
    private static readonly int DetailLifetimeGas = DetailLayout.Find("TotalLifeTimeGas");

    private static string Refusal(string key) => $"\"{key}\" of the progress document is missing or out of range";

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

    /// <summary>
    /// True when a member's value passes its rule, or its default when it is absent: <paramref name="whole"/> and
    /// <paramref name="real"/> are the number its type check read, <paramref name="text"/> its text when it is one.
    /// </summary>
    private static bool Holds(ValueRule rule, bool present, bool isText, ReadOnlySpan<char> text, long whole, double real)
    {
        switch (rule.Kind)
        {
            case RuleKind.Range:
                whole = present ? whole : 0;
                return whole >= rule.Min && whole <= rule.Max;
            case RuleKind.Finite:
            case RuleKind.FiniteSingle:
            case RuleKind.NonNegative:
                real = present ? real : 0;
                if (rule.Kind == RuleKind.FiniteSingle)
                {
                    real = (float)real;
                }

                return double.IsFinite(real) && (rule.Kind != RuleKind.NonNegative || real >= 0);
            case RuleKind.NumberText:
                return isText && TryNumberText(text, out var parsed) && double.IsFinite(parsed);
            case RuleKind.AmountOrInfinity when isText && text.SequenceEqual("Infinity"):
                return true;
            default:
                return isText && BigAmount.TryParse(text, out var amount) && amount.IsSane(ValueRule.MaxAmountExponent);
        }
    }

    internal static bool TryNumberText(ReadOnlySpan<char> text, out double number)
    {
        number = 0;
        var trimmed = text.Trim();
        if (trimmed.IsEmpty)
        {
            return false;
        }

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

        foreach (var kind in classes.Values.SelectMany(layout => layout.Kinds))
        {
            kind.Resolve(classes);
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
            Kinds = members.Select(m => new KindInfo(m.Kind)).ToArray();
            var index = new Dictionary<string, int>(StringComparer.OrdinalIgnoreCase);
            for (var i = 0; i < Names.Length; i++)
            {
                index.Add(Names[i], i);
            }
            _lookup = index.GetAlternateLookup<ReadOnlySpan<char>>();
            _asciiNames = Names.Select(Encoding.ASCII.GetBytes).ToArray();
            _slots = Slots(_asciiNames);
            Rules = new ValueRule?[Names.Length];
            foreach (var rule in rules)
            {
                if (rule.Member is null)
                {
                    NullEntryRefusal = rule.KeyText;
                }
                else
                {
                    var member = index[rule.Member];
                    Rules[member] = rule;
                    if (!Holds(rule, present: false, isText: false, default, 0, 0))
                    {
                        (member < 64 ? ref _neededLow : ref _neededHigh) |= 1UL << (member & 63);
                    }
                }
            }
        }

        /// <summary>True when every member whose default its rule refuses is among those seen.</summary>
        public bool HasNeeded(ulong seenLow, ulong seenHigh) => (seenLow & _neededLow) == _neededLow && (seenHigh & _neededHigh) == _neededHigh;

        private readonly ulong _neededLow, _neededHigh;

        public string[] Names { get; }
        public KindInfo[] Kinds { get; }
        public ValueRule?[] Rules { get; }

        /// <summary>Set where the game refuses a null entry in a list of this class: the key it names.</summary>
        public string? NullEntryRefusal { get; }

        /// <summary>
        /// For the quick pass, by a key's place in an object of this class: the key the last document had there.
        /// Guesses only: a wrong one costs a lookup, and the game writes its keys in the same order every time.
        /// </summary>
        public KeyGuess?[] Guesses { get; } = new KeyGuess?[MaxGuessedKeys];

        private const int MaxGuessedKeys = 128;

        /// <summary>The member's position, or -1 for a key the game ignores.</summary>
        public int Find(ReadOnlySpan<char> name) => _lookup.TryGetValue(name, out var index) ? index : -1;

        /// <summary>
        /// <see cref="Find(ReadOnlySpan{char})"/> for a key of ASCII bytes, without reading it as text: letters
        /// match in either case, as they do there, and nothing else does.
        /// </summary>
        public int Find(ReadOnlySpan<byte> ascii)
        {
            var slot = (int)(Hash(ascii) & (uint)(_slots.Length - 1));
            while (_slots[slot] is var entry and > 0)
            {
                var member = entry - 1;
                // The game writes its own spelling, so an exact match is the common one.
                if (ascii.SequenceEqual(_asciiNames[member]) || Ascii.EqualsIgnoreCase(ascii, _asciiNames[member]))
                {
                    return member;
                }

                slot = (slot + 1) & (_slots.Length - 1);
            }

            return -1;
        }

        // Mixes the length with the first and last bytes of the key, read a word at a time with ASCII letters
        // folded to lower case (other bytes fold too, which only makes their keys share a slot); a key's bytes
        // one by one cost more than the rest of its lookup.
        private static uint Hash(ReadOnlySpan<byte> ascii)
        {
            const ulong Fold = 0x2020202020202020;
            ulong word;
            if (ascii.Length >= 8)
            {
                word = (MemoryMarshal.Read<ulong>(ascii) | Fold) ^ BitOperations.RotateLeft(MemoryMarshal.Read<ulong>(ascii[^8..]) | Fold, 29);
            }
            else if (ascii.Length >= 4)
            {
                word = (MemoryMarshal.Read<uint>(ascii) | ((ulong)MemoryMarshal.Read<uint>(ascii[^4..]) << 32)) | Fold;
            }
            else
            {
                word = ascii.IsEmpty ? 0 : (ascii[0] | ((ulong)ascii[ascii.Length / 2] << 8) | ((ulong)ascii[^1] << 16)) | 0x202020;
            }

            return (uint)(((word + (ulong)ascii.Length) * 0x9E3779B97F4A7C15) >> 32);
        }

        private static int[] Slots(byte[][] names)
        {
            var slots = new int[Math.Max(16, (int)BitOperations.RoundUpToPowerOf2((uint)names.Length * 4))];
            for (var member = 0; member < names.Length; member++)
            {
                var slot = (int)(Hash(names[member]) & (uint)(slots.Length - 1));
                while (slots[slot] != 0)
                {
                    slot = (slot + 1) & (slots.Length - 1);
                }

                slots[slot] = member + 1;
            }

            return slots;
        }

        private readonly byte[][] _asciiNames;
        private readonly int[] _slots;
    }

    /// <summary>A key as it stands before its value (<c>"Level":</c>), escape-free ASCII, and the member it names (-1: ignored).</summary>
    internal sealed class KeyGuess(byte[] pattern, int member)
    {
        public byte[] Pattern { get; } = pattern;
        public int Member { get; } = member;
    }

    internal enum KindCode : byte
    {
        Int,
        Long,
        Bool,
        Real,
        Text,
        List,
        Class,
    }

    /// <summary>A kind of the layout ("i", "RoomData", "[s") with what a check needs of it at hand.</summary>
    internal sealed class KindInfo
    {
        public KindInfo(string text)
        {
            Text = text;
            Code = text switch
            {
                "i" => KindCode.Int,
                "l" => KindCode.Long,
                "b" => KindCode.Bool,
                "d" or "f" => KindCode.Real,
                "s" => KindCode.Text,
                _ when text[0] == '[' => KindCode.List,
                _ => KindCode.Class,
            };
            Element = Code == KindCode.List ? new KindInfo(text[1..]) : null;
        }

        public string Text { get; }
        public KindCode Code { get; }

        /// <summary>For a list, the kind of its entries.</summary>
        public KindInfo? Element { get; }

        /// <summary>For an object of one of the game's classes, its layout (set once every class is read).</summary>
        public ClassLayout? Class { get; private set; }

        public void Resolve(IReadOnlyDictionary<string, ClassLayout> classes)
        {
            Class = Code == KindCode.Class ? classes[Text] : null;
            Element?.Resolve(classes);
        }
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
        public const long MaxAmountExponent = 1_000_000;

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

        private static IEnumerable<ValueRule> Many(string className, RuleKind kind, params string[] members) =>
            members.Select(member => new ValueRule(className, member, kind, className + "." + member));
    }
}
