/*
 * Holds the consistency rules for the game's tables, applied to the rows that SheetCsv has already
 * converted. Check picks the rule method by row type, and that method walks the rows through small
 * shared helpers such as Require, Positive, Unique and Groups. A broken rule throws a
 * GameDataException at once, so one problem is reported at a time. Order matters inside a method:
 * early rules establish what later lines rely on, such as a row being present or a text not being
 * empty. No rule changes a row.
 */
using System.Text.RegularExpressions;
using Kelvane.Database.Google;

namespace Kelvane.Zombie.Data;

/// <summary>
/// Checks one sheet's rows when it is loaded, so a bad table stops the game at start-up with the file, row and column
/// named, instead of failing later in a battle, a chest or a price.
/// </summary>
public static partial class SheetRules
{
    /// <summary>
    /// Serves both as the exact row count of the room sheet and as the upper limit for room IDs and
    /// unlock counts in the card sheets, so a change here affects all of them.
    /// </summary>
    public const int RoomCount = 15;
    public const int LeaguesPerSeason = 10;
    /// <summary>
    /// Used as the group size of the season wave sheet and as the last wave of the reward columns,
    /// which are read in steps of ten. A new value therefore also needs matching reward columns on
    /// the row type.
    /// </summary>
    public const int WavesPerSeason = 100;
    /// <summary>
    /// Limits maxlevel of the abilities and also the number of rows in the card level sheet.
    /// </summary>
    public const int MaxCardLevel = 15;

    /// <summary>The texts the wave reward columns may hold besides a card name.</summary>
    public static readonly IReadOnlyList<string> WaveRewardNames = new[] { "Diamonds", "CommonChest", "RareChest", "LegendaryChest" };

    /// <summary>
    /// The anchors make the whole entry match, and the limit of six digits keeps the later
    /// int.Parse within range: the largest count is 999999.
    /// </summary>
    [GeneratedRegex("^[a-pA-P][0-9]{1,6}$")]
    private static partial Regex WaveEntryPattern();

    public static void Check<TRow>(SheetRows<TRow> sheet)
    {
        // The cases match the exact row type, since SheetRows of one type never converts to
        // another. A row type without a case passes unchecked, so a new table needs its own line
        // here to be validated.
        switch (sheet)
        {
            case SheetRows<RoomInfoRawData> s: RoomInfo(s); break;
            case SheetRows<BattleWaveRawData> s: BattleWave(s); break;
            case SheetRows<SeasonBattleWaveRawData> s: SeasonBattleWave(s); break;
            case SheetRows<ZombieRawData> s: Zombie(s); break;
            case SheetRows<WeaponRawData> s: Weapon(s); break;
            case SheetRows<ActiveAbilityRawData> s: ActiveAbility(s); break;
            case SheetRows<PassiveAbilityRawData> s: PassiveAbility(s); break;
            case SheetRows<CardLevelDataRawData> s: CardLevelData(s); break;
            case SheetRows<ChestDataRawData> s: ChestData(s); break;
            case SheetRows<BattleBonusGiftsRawData> s: BattleBonusGifts(s); break;
            case SheetRows<DailyRewardsRawData> s: DailyRewards(s); break;
            case SheetRows<GlobalConfigRawData> s: GlobalConfig(s); break;
            // Items need only distinct IDs; gaps and any order are accepted, unlike the rooms,
            // whose ID must equal their position.
            case SheetRows<ItemRawData> s: Unique(s, "id", r => r.ID); break;
            case SheetRows<LeagueInfoRawData> s: LeagueInfo(s); break;
            case SheetRows<LeagueUpgradeFactorRawData> s: LeagueUpgradeFactor(s); break;
            case SheetRows<SeasonBattleRewardRawData> s: SeasonBattleReward(s); break;
            case SheetRows<SeasonBattleTimeRawData> s: SeasonBattleTime(s); break;
            case SheetRows<RankTiersRewardRawData> s: RankTiersReward(s); break;
            case SheetRows<RoomAchievementsRawData> s: Achievements(s, r => r.Level, r => r.Bonusvalue); break;
            case SheetRows<AllRoomAchievementsRawData> s: Achievements(s, r => r.Level, r => r.Bonusvalue); break;
            case SheetRows<VariableShopOfferItemRawData> s: VariableShopOfferItem(s); break;
        }
    }

    private static void RoomInfo(SheetRows<RoomInfoRawData> s)
    {
        Count(s, RoomCount);
        for (var i = 0; i < s.Rows.Length; i++)
        {
            var r = s.Rows[i];
            // The ID must equal the position, so the room with ID 4 is found at index 3. Together
            // with the count above, this proves that IDs 1 to 15 each occur once.
            Require(s, i, "id", r.ID == i + 1, $"{r.ID} is out of order: rooms are listed by ID from 1, so this row must be room {i + 1}");
            NotBlank(s, i, "displayname", r.Displayname);
            Require(s, i, "baseloadingtime", r.Baseloadingtime > 0, $"{r.Baseloadingtime} is not allowed: the production cycle must last at least one second (the revenue per second divides by it)");
            Positive(s, i, "basesellingprice", r.Basesellingprice);
            Positive(s, i, "upgradestartingprice", r.Upgradestartingprice);
            Require(s, i, "priceupgradeincreasingperlevel", r.Priceupgradeincreasingperlevel > 1f, $"{r.Priceupgradeincreasingperlevel} must be above 1 so each level costs more than the last");
            Require(s, i, "weapondamagemultiplier", r.Weapondamagemultiplier >= 0f, "must not be negative");
        }
    }

    private static void BattleWave(SheetRows<BattleWaveRawData> s)
    {
        NotEmpty(s);
        for (var i = 0; i < s.Rows.Length; i++)
        {
            var r = s.Rows[i];
            Require(s, i, "battdewave", r.Battdewave == i + 1, $"{r.Battdewave} is out of order: waves are numbered from 1 in row order, so this row must be wave {i + 1}");
            Positive(s, i, "upgradefactor", r.Upgradefactor);
            SubWaves(s, i, r.Subwave1, r.Subwave2, r.Subwave3);
        }
    }

    private static void SeasonBattleWave(SheetRows<SeasonBattleWaveRawData> s)
    {
        // Groups runs first, so the rows are known to form full seasons of 100 waves before their
        // contents are checked.
        Groups(s, WavesPerSeason, "wave", r => r.Seasonname, r => r.Wave);
        for (var i = 0; i < s.Rows.Length; i++)
        {
            Positive(s, i, "upgradefactor", s.Rows[i].Upgradefactor);
            SubWaves(s, i, s.Rows[i].Subwave1, s.Rows[i].Subwave2);
        }
    }

    private static void SubWaves<TRow>(SheetRows<TRow> s, int i, params List<string>[] lists)
    {
        // Index of the first empty sub-wave, or -1 while none has been seen. Sub-waves must be
        // filled from the left: with the second one empty, ended becomes 1 and a filled third one
        // is refused with a message naming subwave2.
        var ended = -1;
        for (var n = 0; n < lists.Length; n++)
        {
            var column = "subwave" + (n + 1);
            var list = lists[n];
            if (list.Count == 0)
            {
                // Only the first list must have entries; an empty later one simply ends the wave.
                Require(s, i, column, n > 0, "the wave has no zombies: the first sub-wave is empty");
                ended = ended < 0 ? n : ended;
                continue;
            }

            Require(s, i, column, ended < 0, $"would never spawn: subwave{ended + 1} is empty and ends the wave");
            foreach (var entry in list)
            {
                Require(s, i, column, WaveEntryPattern().IsMatch(entry),
                    $"'{entry}' is not a zombie entry: a letter a-p (A-P for a boss) followed by a count");
                // The pattern accepts "c0", so the count is tested separately. For "a12" the span
                // after the letter is "12", which gives 12. Parsing is safe from format errors
                // because the pattern was checked just before.
                Require(s, i, column, int.Parse(entry.AsSpan(1)) > 0, $"'{entry}' spawns no zombie");
            }
        }
    }

    private static void Zombie(SheetRows<ZombieRawData> s)
    {
        NotEmpty(s);
        // Maps each wave letter to the index of the row that took it, so that the error can name
        // the earlier row.
        var letters = new Dictionary<char, int>();
        for (var i = 0; i < s.Rows.Length; i++)
        {
            var r = s.Rows[i];
            // The length test comes first so that an empty name never reaches the index. Passing
            // this rule is also what allows Codename[0] to be read in the next one.
            Require(s, i, "codename", r.Codename.Length > 0 && r.Codename[0] is >= 'a' and <= 'p',
                $"'{r.Codename}' must start with the zombie's wave letter, a to p");
            // Arguments are evaluated from left to right, so TryAdd has run before the message
            // looks the letter up. On a duplicate the lookup still finds the earlier row, because
            // a failed TryAdd leaves the stored index alone.
            Require(s, i, "codename", letters.TryAdd(r.Codename[0], i),
                $"'{r.Codename}' starts with the same letter as row {s.Lines[letters.GetValueOrDefault(r.Codename[0])]}; waves would only ever spawn the first");
            Positive(s, i, "hp", r.HP);
            Positive(s, i, "speed", r.Speed);
            Positive(s, i, "size", r.Size);
            Require(s, i, "upgradehp", r.Upgradehp >= 0, "must not be negative");
            Require(s, i, "gasreward", r.Gasreward >= 0, "must not be negative");
            Require(s, i, "upgradegasreward", r.Upgradegasreward >= 0, "must not be negative");
        }
    }

    private static void Weapon(SheetRows<WeaponRawData> s)
    {
        NotEmpty(s);
        Unique(s, "name", r => r.Name);
        for (var i = 0; i < s.Rows.Length; i++)
        {
            var r = s.Rows[i];
            CardName(s, i, r.Name);
            Require(s, i, "defaultroom", r.Defaultroom is >= 1 and <= RoomCount, $"{r.Defaultroom} is not a room ID (1 to {RoomCount})");
            // This is a number of rooms and not a room ID, so 0 is allowed here although
            // defaultroom starts at 1.
            Require(s, i, "unlockat", r.Unlockat is >= 0 and <= RoomCount, $"{r.Unlockat} is not a number of rooms (0 to {RoomCount})");
            Positive(s, i, "basedamage", r.Basedamage);
            // Zero would make the reload time a division by zero, and a negative speed would make
            // it negative.
            Require(s, i, "attackspeed", r.Attackspeed > 0f, $"{r.Attackspeed} is not allowed: the reload time is 1 / attackspeed");
            Require(s, i, "criticalrate", r.Criticalrate is >= 0f and <= 1f, "must be a chance from 0 to 1");
            Positive(s, i, "baseattackrange", r.Baseattackrange);
            Require(s, i, "raritytype", r.RARITYTYPE != RarityType.Empty, "a card needs a rarity");
            Require(s, i, "baseareadamage", r.Baseareadamage >= 0, "must not be negative");
            Require(s, i, "upgradedamage", r.Upgradedamage >= 0, "must not be negative");
            Require(s, i, "upgradeareadamage", r.Upgradeareadamage >= 0, "must not be negative");
        }
    }

    private static void ActiveAbility(SheetRows<ActiveAbilityRawData> s)
    {
        NotEmpty(s);
        Unique(s, "name", r => r.Name);
        for (var i = 0; i < s.Rows.Length; i++)
        {
            var r = s.Rows[i];
            CardName(s, i, r.Name);
            Require(s, i, "unlockat", r.Unlockat is >= 0 and <= RoomCount, $"{r.Unlockat} is not a number of rooms (0 to {RoomCount})");
            Require(s, i, "raritytype", r.RARITYTYPE != RarityType.Empty, "a card needs a rarity");
            Positive(s, i, "cooldown", r.Cooldown);
            // Must stand before the two rules below, which use maxlevel to work out the value at
            // the highest level.
            Require(s, i, "maxlevel", r.Maxlevel is >= 1 and <= MaxCardLevel, $"must be a card level from 1 to {MaxCardLevel}");
            // The cooldown changes by a fixed step per level, so if level 1 and the highest level
            // are both above zero, the levels between are too. With cooldown 28, step -2 and
            // maxlevel 15 the result is 28 - 14 * 2 = 0, which is refused; a cooldown of 30 leaves
            // 2 and passes.
            Require(s, i, "cooldown", r.Cooldown + (r.Maxlevel - 1) * r.Upradecooldown > 0f, $"reaches zero or less by level {r.Maxlevel} (upradecooldown {r.Upradecooldown})");
            // The same two-ended test as for the cooldown, except that zero is allowed here.
            Require(s, i, "activetime", r.Activetime >= 0f && r.Activetime + (r.Maxlevel - 1) * r.Upradeactivetime >= 0f, "must not be negative at any level");
        }
    }

    private static void PassiveAbility(SheetRows<PassiveAbilityRawData> s)
    {
        NotEmpty(s);
        Unique(s, "name", r => r.Name);
        for (var i = 0; i < s.Rows.Length; i++)
        {
            var r = s.Rows[i];
            CardName(s, i, r.Name);
            Require(s, i, "unlockat", r.Unlockat is >= 0 and <= RoomCount, $"{r.Unlockat} is not a number of rooms (0 to {RoomCount})");
            Require(s, i, "raritytype", r.RARITYTYPE != RarityType.Empty, "a card needs a rarity");
            Require(s, i, "maxlevel", r.Maxlevel is >= 1 and <= MaxCardLevel, $"must be a card level from 1 to {MaxCardLevel}");
        }
    }

    private static void CardLevelData(SheetRows<CardLevelDataRawData> s)
    {
        // Levels count from 0, so the largest sheet of 15 rows covers levels 0 to 14.
        Require(s, s.Rows.Length is >= 2 and <= MaxCardLevel, $"needs 2 to {MaxCardLevel} rows (one per card level from 0), has {s.Rows.Length}");
        for (var i = 0; i < s.Rows.Length; i++)
        {
            var r = s.Rows[i];
            Require(s, i, "level", r.Level == i, $"{r.Level} is out of order: this row must be card level {i}");
            Require(s, i, "commoncard", r.Commoncard > 0, "a level must cost at least one card (0 would end the card's levels)");
            Require(s, i, "rarecard", r.Rarecard > 0, "a level must cost at least one card (0 would end the card's levels)");
            Require(s, i, "legendarycard", r.Legendarycard > 0, "a level must cost at least one card (0 would end the card's levels)");
        }
    }

    private static void ChestData(SheetRows<ChestDataRawData> s)
    {
        Unique(s, "chesttype", r => r.CHESTTYPE);
        // Unique allows at most one row per chest type and this loop demands at least one, so
        // together they give exactly one.
        foreach (var type in Enum.GetValues<ChestType>())
        {
            Require(s, Array.Exists(s.Rows, r => r.CHESTTYPE == type), $"has no row for the {type} chest");
        }

        for (var i = 0; i < s.Rows.Length; i++)
        {
            var r = s.Rows[i];
            Percent(s, i, "diamonds1", r.Diamonds1);
            Percent(s, i, "diamonds2", r.Diamonds2);
            Percent(s, i, "diamonds3", r.Diamonds3);
            Percent(s, i, "diamonds4", r.Diamonds4);
            Percent(s, i, "diamonds5", r.Diamonds5);
            // The five columns share one total of 100 percent. They may add up to less, but not to
            // more.
            Require(s, i, "diamonds5", r.Diamonds1 + r.Diamonds2 + r.Diamonds3 + r.Diamonds4 + r.Diamonds5 <= 100f, "diamonds1 to diamonds5 add up to more than 100 percent");
            Require(s, i, "minblueprint", r.Minblueprint >= 0, "must not be negative");
            // The list's length sets how far the count can rise above the minimum. With
            // minblueprint 2 and four entries, maxblueprint must be at least 2 + 3 = 5. Math.Max
            // keeps an empty list from lowering the limit to minblueprint - 1.
            Require(s, i, "maxblueprint", r.Maxblueprint >= r.Minblueprint + Math.Max(0, r.Blueprintprobability.Count - 1), "is below the most toolboxes blueprintprobability can give");
            Percent(s, i, "oneuniqueblueprint", r.Oneuniqueblueprint);
            // A chance of 0 switches the unique toolbox off, and only then may minblueprint be 0.
            Require(s, i, "oneuniqueblueprint", r.Oneuniqueblueprint <= 0f || r.Minblueprint >= 1, "a unique toolbox replaces a normal one, so minblueprint must be at least 1");
            // These entries run from 0 to 1, while the percent columns of the same sheet run from
            // 0 to 100.
            Require(s, i, "blueprintprobability", r.Blueprintprobability.TrueForAll(p => p is >= 0f and <= 1f), "entries are chances from 0 to 1");
            // The small margin absorbs float rounding, since decimal fractions such as 0.1 have no
            // exact binary form.
            Require(s, i, "blueprintprobability", r.Blueprintprobability.Sum() <= 1.0001f, "the chances add up to more than 1");
            Require(s, i, "totalitem", r.Totalitem >= 1, "a chest must hold something");
            Require(s, i, "rarecards", r.Rarecards >= 0, "must not be negative");
            Require(s, i, "legendarycards", r.Legendarycards >= 0, "must not be negative");
            Percent(s, i, "commoninlastcard", r.Commoninlastcard);
            Percent(s, i, "rareinlastcard", r.Rareinlastcard);
            Require(s, i, "rareinlastcard", r.Commoninlastcard + r.Rareinlastcard <= 100f, "commoninlastcard and rareinlastcard add up to more than 100 percent");
            Require(s, i, "mincardtype", r.Mincardtype >= 1, "a chest needs at least one distinct card");
            Require(s, i, "maxcardtype", r.Maxcardtype >= r.Mincardtype, "is below mincardtype");
            // Because the rare limit includes the legendary cards, 3 rare with 2 legendary passes
            // while 1 with 2 does not.
            Require(s, i, "maxraretype", r.Maxraretype >= r.Maxlegendarytype && r.Maxlegendarytype >= 0, "counts rare and legendary cards together, so it cannot be below maxlegendarytype");
        }
    }

    private static void BattleBonusGifts(SheetRows<BattleBonusGiftsRawData> s)
    {
        NotEmpty(s);
        Unique(s, "battlebonusrewardtype", r => r.BATTLEBONUSREWARDTYPE);
        for (var i = 0; i < s.Rows.Length; i++)
        {
            Require(s, i, "rate", s.Rows[i].Rate is >= 0f and <= 1f, "must be a chance from 0 to 1");
        }

        var sum = s.Rows.Sum(r => r.Rate);
        // The rates must cover the whole range from 0 to 1. An exact comparison could refuse a
        // correct sheet through float rounding, so a difference below 0.001 is tolerated.
        Require(s, Math.Abs(sum - 1f) < 0.001f, $"the rates add up to {sum}, not 1");
    }

    private static void DailyRewards(SheetRows<DailyRewardsRawData> s)
    {
        // More than 24 rows are allowed, but the extra ones must still continue the day numbering
        // without a gap.
        Require(s, s.Rows.Length >= 24, $"the calendar has 24 cells but the sheet has {s.Rows.Length} rows");
        for (var i = 0; i < s.Rows.Length; i++)
        {
            Require(s, i, "day", s.Rows[i].Day == i + 1, $"{s.Rows[i].Day} is out of order: this row must be day {i + 1}");
            Require(s, i, "quantity", s.Rows[i].Quantity >= 1, "a reward must give something");
        }
    }

    private static void GlobalConfig(SheetRows<GlobalConfigRawData> s)
    {
        NotEmpty(s);
        // NotEmpty has just proved that row 0 exists. Only that row is checked, so further rows
        // have no effect on the result.
        Require(s, 0, "criticalratefactor", s.Rows[0].Criticalratefactor >= 1f, "a critical hit must not deal less than a normal one");
        Positive(s, 0, "zombiespawntime", s.Rows[0].Zombiespawntime);
    }

    private static void LeagueInfo(SheetRows<LeagueInfoRawData> s)
    {
        Count(s, LeaguesPerSeason);
        for (var i = 0; i < s.Rows.Length; i++)
        {
            Require(s, i, "id", s.Rows[i].Id == i + 1, $"{s.Rows[i].Id} is out of order: this row must be league {i + 1}");
            NotBlank(s, i, "name", s.Rows[i].Name);
        }
    }

    private static void LeagueUpgradeFactor(SheetRows<LeagueUpgradeFactorRawData> s)
    {
        // Proves that each season has leagues 1 to 10 in order, under one season name, before the
        // multipliers are checked.
        Groups(s, LeaguesPerSeason, "league", r => r.Seasonname, r => r.League);
        for (var i = 0; i < s.Rows.Length; i++)
        {
            Positive(s, i, "leagueupgradefactormultiplier", s.Rows[i].Leagueupgradefactormultiplier);
        }
    }

    private static void SeasonBattleReward(SheetRows<SeasonBattleRewardRawData> s)
    {
        Groups(s, LeaguesPerSeason, "league", r => r.Seasonname, r => r.League);
        for (var i = 0; i < s.Rows.Length; i++)
        {
            // Runs over waves 10, 20 and so on up to 100, building the column names rewardwave10
            // and rewardwave10amount for the first step.
            for (var wave = 10; wave <= WavesPerSeason; wave += 10)
            {
                var column = "rewardwave" + wave;
                var name = (string)SeasonRewardColumn(s.Rows[i], column);
                NotBlank(s, i, column, name);
                // The cast unboxes the property value and needs it to be exactly an int; changing
                // the amount's type on the row type would make it fail at run time.
                Require(s, i, column + "amount", (int)SeasonRewardColumn(s.Rows[i], column + "amount") >= 1, "a reward must give something");
            }

            foreach (var band in EndOfSeasonBands)
            {
                var column = "endofseasonrewards" + band + "amount";
                // Zero is allowed here, unlike the wave rewards above, which must give at least 1.
                Require(s, i, column, (int)SeasonRewardColumn(s.Rows[i], column) >= 0, "must not be negative");
            }
        }
    }

    /// <summary>The rank bands of the season-end reward columns, best first.</summary>
    public static readonly IReadOnlyList<string> EndOfSeasonBands = new[] { "1to10", "10to50", "51to100", "101to500", "501to2000", "2001to10000", "10001" };

    /// <summary>
    /// Reads a column by name through the row's public property, which is spelled like the column
    /// but with a capital first letter: "rewardwave10" reads Rewardwave10. An unknown name throws
    /// ArgumentException, because the names are built in code and do not come from the sheet.
    /// </summary>
    internal static object SeasonRewardColumn(SeasonBattleRewardRawData row, string column)
    {
        var property = typeof(SeasonBattleRewardRawData).GetProperty(char.ToUpperInvariant(column[0]) + column[1..])
            ?? throw new ArgumentException("No column " + column, nameof(column));
        return property.GetValue(row)!;
    }

    private static void SeasonBattleTime(SheetRows<SeasonBattleTimeRawData> s)
    {
        NotEmpty(s);
        for (var i = 0; i < s.Rows.Length; i++)
        {
            var r = s.Rows[i];
            Require(s, i, "id", r.ID == i + 1, $"{r.ID} is out of order: seasons are numbered from 1 in row order, so this row must be season {i + 1}");
            NotBlank(s, i, "seasonname", r.Seasonname);
            var start = Date(s, i, "startdate", r.Startdate);
            var end = Date(s, i, "enddate", r.Enddate);
            // The comparison is strict, so a season whose two dates are equal is refused as well.
            Require(s, i, "enddate", end > start, "the season ends before it starts");
            NotBlank(s, i, "banner", r.Banner);
        }
    }

    private static DateTime Date<TRow>(SheetRows<TRow> s, int i, string column, string text)
    {
        // The exact format and the invariant culture make the result independent of the machine's
        // settings. Surrounding spaces or a month without its leading zero are refused.
        if (DateTime.TryParseExact(text, "yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture, System.Globalization.DateTimeStyles.None, out var date))
        {
            return date;
        }

        throw s.Error(i, column, $"'{text}' is not a date written yyyy-MM-dd");
    }

    private static void RankTiersReward(SheetRows<RankTiersRewardRawData> s)
    {
        NotEmpty(s);
        for (var i = 0; i < s.Rows.Length; i++)
        {
            var r = s.Rows[i];
            Require(s, i, "tier", r.Tier == i + 1, $"{r.Tier} is out of order: this row must be tier {i + 1}");
            // The first row has no predecessor, so i == 0 must be tested before the row above is
            // read. Limits must rise strictly: 10, 50, 50 fails at the third row.
            Require(s, i, "maxrank", r.Maxrank >= 1 && (i == 0 || r.Maxrank > s.Rows[i - 1].Maxrank), "ranks must grow from tier to tier");
            Require(s, i, "reward", r.Reward >= 0, "must not be negative");
        }
    }

    /// <summary>
    /// Serves two row types that are read through the given delegates. Levels must be distinct but
    /// may stand in any order.
    /// </summary>
    private static void Achievements<TRow>(SheetRows<TRow> s, Func<TRow, int> level, Func<TRow, float> value)
    {
        Unique(s, "level", level);
        for (var i = 0; i < s.Rows.Length; i++)
        {
            Require(s, i, "level", level(s.Rows[i]) >= 2, "a room starts at level 1, so an achievement needs level 2 or more");
            Positive(s, i, "bonusvalue", value(s.Rows[i]));
        }
    }

    private static void VariableShopOfferItem(SheetRows<VariableShopOfferItemRawData> s)
    {
        Unique(s, "typeofpack", r => r.TYPEOFPACK);
        for (var i = 0; i < s.Rows.Length; i++)
        {
            var r = s.Rows[i];
            Require(s, i, "slotnumber", r.Slotnumber is 1 or 2, $"{r.Slotnumber} is not a slot (1 or 2)");
            Require(s, i, "avaiablebuytime", r.Avaiablebuytime >= 1, "an offer must be buyable at least once");
            Require(s, i, "pricecost", r.Pricecost >= 0f, "must not be negative");
            Require(s, i, "saleoffpercentage", r.Saleoffpercentage is >= 0 and <= 100, "must be a percentage");
            // An empty list is refused explicitly because TrueForAll returns true for it. The
            // upper end is exclusive, so a rate of exactly 1 fails.
            Require(s, i, "apprearrate", r.Apprearrate.Count > 0 && r.Apprearrate.TrueForAll(p => p is >= 0f and < 1f),
                "needs at least one rate, each from 0 to below 1");
            Require(s, i, "littlefishplayer", r.Littlefishplayer >= 0f, "must not be negative");
            Require(s, i, "sharkplayer", r.Sharkplayer >= 0f, "must not be negative");
            Require(s, i, "whaleplayer", r.Whaleplayer >= 0f, "must not be negative");
        }

        for (var slot = 1; slot <= 2; slot++)
        {
            // Starter packs do not count towards the three. Pack types are already known to be
            // unique, so this counts distinct offers, and with two left out at least one remains
            // to choose.
            var offers = s.Rows.Count(r => r.Slotnumber == slot && r.TYPEOFPACK != TypeOfPack.StarterPack);
            Require(s, offers >= 3, $"slot {slot} has {offers} offers; it needs at least 3, as the two offers on show are left out of each choice");
        }

        // Since pack types are unique, there can be only one starter pack row, and this demands
        // that it belongs to slot 1.
        Require(s, Array.Exists(s.Rows, r => r.TYPEOFPACK == TypeOfPack.StarterPack && r.Slotnumber == 1), "has no starter pack for slot 1, which every new player is offered first");
    }

    /// <summary>
    /// Checks a sheet made of equal blocks, one per season, each numbered from 1 to size. The
    /// season is found by position, so one missing or swapped row would shift all the rows after
    /// it.
    /// </summary>
    private static void Groups<TRow>(SheetRows<TRow> s, int size, string column, Func<TRow, string> season, Func<TRow, int> number)
    {
        NotEmpty(s);
        Require(s, s.Rows.Length % size == 0, $"has {s.Rows.Length} rows; it needs {size} rows per season");
        for (var i = 0; i < s.Rows.Length; i++)
        {
            // With size 10, index 23 must hold number 23 % 10 + 1 = 4 of season 23 / 10 + 1 = 3,
            // and its season name is compared with that of the row at index 20.
            var expected = i % size + 1;
            Require(s, i, column, number(s.Rows[i]) == expected, $"{number(s.Rows[i])} is out of order: this row must be {column} {expected} of season {i / size + 1}");
            NotBlank(s, i, "seasonname", season(s.Rows[i]));
            var first = s.Rows[i - i % size];
            Require(s, i, "seasonname", season(s.Rows[i]) == season(first), $"'{season(s.Rows[i])}' differs from '{season(first)}' in the same season's first row");
        }
    }

    /// <summary>
    /// Also refuses surrounding spaces, which SheetCsv leaves in text cells, and the word "Empty"
    /// in any letter case.
    /// </summary>
    private static void CardName<TRow>(SheetRows<TRow> s, int i, string name) =>
        Require(s, i, "name", name.Length > 2 && name == name.Trim() && !string.Equals(name, "Empty", StringComparison.OrdinalIgnoreCase),
            $"'{name}' cannot name a card: rooms treat 'Empty' and names of two letters or fewer as nothing equipped");

    /// <summary>
    /// Compares keys by their default equality, so texts that differ only in letter case count as
    /// different. A sheet without rows passes.
    /// </summary>
    private static void Unique<TRow, TKey>(SheetRows<TRow> s, string column, Func<TRow, TKey> key) where TKey : notnull
    {
        var seen = new Dictionary<TKey, int>();
        for (var i = 0; i < s.Rows.Length; i++)
        {
            var k = key(s.Rows[i]);
            // A failed TryAdd keeps the first index, which Lines then turns into the line shown in
            // the message.
            if (!seen.TryAdd(k, i))
            {
                throw s.Error(i, column, $"'{k}' appears twice (first in row {s.Lines[seen[k]]})");
            }
        }
    }

    private static void Count<TRow>(SheetRows<TRow> s, int count) =>
        Require(s, s.Rows.Length == count, $"needs exactly {count} rows, has {s.Rows.Length}");

    private static void NotEmpty<TRow>(SheetRows<TRow> s) => Require(s, s.Rows.Length > 0, "has no rows");

    private static void NotBlank<TRow>(SheetRows<TRow> s, int i, string column, string text) =>
        Require(s, i, column, text.Trim().Length > 0, "must not be empty");

    /// <summary>
    /// Taking a double lets int, long and float columns share one rule, as each of them widens
    /// implicitly without changing sign.
    /// </summary>
    private static void Positive<TRow>(SheetRows<TRow> s, int i, string column, double value) =>
        Require(s, i, column, value > 0, $"{value} is not allowed: the value must be above 0");

    /// <summary>
    /// For columns on the scale of 0 to 100, both ends included. Chances from 0 to 1 are tested
    /// where they are used, because 0.5 would pass here too.
    /// </summary>
    private static void Percent<TRow>(SheetRows<TRow> s, int i, string column, float value) =>
        Require(s, i, column, value is >= 0f and <= 100f, "must be a percentage from 0 to 100");

    /// <summary>
    /// The message is built before the call even when the rule holds, so the expressions inside it
    /// must not throw for any row that reaches them.
    /// </summary>
    private static void Require<TRow>(SheetRows<TRow> s, int i, string column, bool ok, string problem)
    {
        if (!ok)
        {
            throw s.Error(i, column, problem);
        }
    }

    /// <summary>
    /// For rules about the whole sheet, such as row counts and totals, where no single row is to
    /// blame; the error then names only the file.
    /// </summary>
    private static void Require<TRow>(SheetRows<TRow> s, bool ok, string problem)
    {
        if (!ok)
        {
            throw s.Error(problem);
        }
    }
}
