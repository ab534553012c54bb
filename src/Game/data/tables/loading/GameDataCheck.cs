/*
 * Reads the game's sheets and JSON assets through a GameAssets and throws at the first broken
 * rule, so a normal return from ValidateAll is the sign of success. ValidateAll loads the sheets
 * first, which applies the rules of each sheet alone, then hands the rows to helpers that compare
 * sheets with each other. The list built by Cards feeds Seasons and Chests, and the list from
 * RoomUnlock feeds BluePrints, so those calls must keep their order. The rows come from LoadRows,
 * which does not fill the cache behind LoadSheet.
 */
using Kelvane.Database.Google;
using Kelvane.Zombie.Model;
using RoomInfo = Kelvane.Database.Google.RoomInfo;
using ZombieSheet = Kelvane.Database.Google.Zombie;

namespace Kelvane.Zombie.Data;

/// <summary>
/// Loads every sheet and text asset the game ships and checks them, alone and against each other. Run at start-up:
/// a data error then stops the game with the file, row and column named, before any of it is used.
/// </summary>
public static class GameDataCheck
{
    /// <summary>
    /// Asset names carry no extension: GameAssets.RelativeFile turns this one into
    /// Data/RoomUnlockCondition.json, and error messages use that relative path.
    /// </summary>
    public const string RoomUnlockConditionAsset = "Data/RoomUnlockCondition";
    public const string DiamondConfigurationAsset = "Data/DiamondConfiguration";
    public const string LevelNameConfigAsset = "Data/LevelNameConfig";
    public const string GlobalGameConfigAsset = "Data/GlobalGameConfig";
    public const string TipsDataAsset = "SplashSceneData/tipsData";
    public const string LoadingDataAsset = "SplashSceneData/loadingData";

    /// <summary>Names the five cards of the first two common chests.</summary>
    public static readonly IReadOnlyList<string> FixedChestCards = new[] { "AlarmClock", "SeedsSpitter", "ZapGun", "Gust", "MineralWater" };

    /// <summary>The active abilities the battle's four skill slots are built for, in slot order.</summary>
    public static readonly IReadOnlyList<string> SkillSlots = new[] { "Gust", "Freeze", "AtrociousAcid", "CrazyChopper" };

    /// <summary>Rooms a new player counts as built when chests and offers pick cards (never fewer than 4).</summary>
    public const int StartingRoomsForCards = 4;

    /// <summary>
    /// Returns nothing; a caller learns of bad data by the exception. A sheet that fails its own
    /// rules ends the run before any comparison between sheets starts.
    /// </summary>
    public static void ValidateAll(GameAssets assets)
    {
        var rooms = assets.LoadRows<RoomInfoRawData>(SheetAssetName.Of<RoomInfo>());
        var zombies = assets.LoadRows<ZombieRawData>(SheetAssetName.Of<ZombieSheet>());
        var waves = assets.LoadRows<BattleWaveRawData>(SheetAssetName.Of<BattleWave>());
        var seasonWaves = assets.LoadRows<SeasonBattleWaveRawData>(SheetAssetName.Of<SeasonBattleWave>());
        var weapons = assets.LoadRows<WeaponRawData>(SheetAssetName.Of<Weapon>());
        var actives = assets.LoadRows<ActiveAbilityRawData>(SheetAssetName.Of<ActiveAbility>());
        var passives = assets.LoadRows<PassiveAbilityRawData>(SheetAssetName.Of<PassiveAbility>());
        // The rows are dropped because no later step compares them; loading them still runs the
        // sheet's own rules.
        assets.LoadRows<CardLevelDataRawData>(SheetAssetName.Of<CardLevelData>());
        var chests = assets.LoadRows<ChestDataRawData>(SheetAssetName.Of<ChestData>());
        var leagues = assets.LoadRows<LeagueInfoRawData>(SheetAssetName.Of<LeagueInfo>());
        var factors = assets.LoadRows<LeagueUpgradeFactorRawData>(SheetAssetName.Of<LeagueUpgradeFactor>());
        var rewards = assets.LoadRows<SeasonBattleRewardRawData>(SheetAssetName.Of<SeasonBattleReward>());
        var times = assets.LoadRows<SeasonBattleTimeRawData>(SheetAssetName.Of<SeasonBattleTime>());
        var offers = assets.LoadRows<VariableShopOfferItemRawData>(SheetAssetName.Of<VariableShopOfferItem>());
        assets.LoadRows<RankTiersRewardRawData>(SheetAssetName.Of<RankTiersReward>());
        assets.LoadRows<RoomAchievementsRawData>(SheetAssetName.Of<RoomAchievements>());
        assets.LoadRows<AllRoomAchievementsRawData>(SheetAssetName.Of<AllRoomAchievements>());
        assets.LoadRows<BattleBonusGiftsRawData>(SheetAssetName.Of<BattleBonusGifts>());
        assets.LoadRows<DailyRewardsRawData>(SheetAssetName.Of<DailyRewards>());
        assets.LoadRows<GlobalConfigRawData>(SheetAssetName.Of<GlobalConfig>());
        assets.LoadRows<ItemRawData>(SheetAssetName.Of<Item>());
        assets.LoadRows<DirectWaveRewardsRawData>(SheetAssetName.Of<DirectWaveRewards>());

        WaveLetters(waves, zombies, r => new[] { r.Subwave1, r.Subwave2, r.Subwave3 });
        WaveLetters(seasonWaves, zombies, r => new[] { r.Subwave1, r.Subwave2 });
        var cards = Cards(weapons, actives, passives);
        Seasons(seasonWaves, factors, rewards, times, leagues, cards);
        Chests(chests, cards);
        Offers(offers, weapons);

        var unlock = RoomUnlock(assets);
        BluePrints(assets, unlock);
        // The config object is thrown away; only an exception from the loader matters here.
        GameConfigLoader.LoadZombieConfig(new ZombieConfig(), assets);
        TextAssets(assets);
    }

    /// <summary>
    /// A sub-wave entry names its zombie by its first character, which is lowercased and must equal
    /// the first character of some Codename. An entry 'W3' passes when a codename starts with 'w';
    /// the codename is compared as written. Entries and codenames must not be empty, since both are
    /// read at index 0.
    /// </summary>
    private static void WaveLetters<TRow>(SheetRows<TRow> waves, SheetRows<ZombieRawData> zombies, Func<TRow, List<string>[]> lists)
    {
        var letters = zombies.Rows.Select(z => z.Codename[0]).ToHashSet();
        for (var i = 0; i < waves.Rows.Length; i++)
        {
            var columns = lists(waves.Rows[i]);
            for (var n = 0; n < columns.Length; n++)
            {
                foreach (var entry in columns[n])
                {
                    if (!letters.Contains(char.ToLowerInvariant(entry[0])))
                    {
                        throw waves.Error(i, "subwave" + (n + 1), $"'{entry}' names a zombie that the zombie sheet has no row for");
                    }
                }
            }
        }
    }

    /// <summary>
    /// UnlockAt is the number of built rooms at which the card joins the pool; Chests compares it
    /// with StartingRoomsForCards.
    /// </summary>
    private sealed record Card(string Name, RarityType Rarity, int UnlockAt);

    /// <summary>
    /// Merges the three card sheets into one list, in which a name may occur once, and checks that
    /// the cards the game asks for by name exist. Sheets are added in the order weapons, passives,
    /// actives, so a name in both weapons and actives is reported on the active ability's row, with
    /// the weapon file named as the other.
    /// </summary>
    private static List<Card> Cards(SheetRows<WeaponRawData> weapons, SheetRows<ActiveAbilityRawData> actives, SheetRows<PassiveAbilityRawData> passives)
    {
        var cards = new List<Card>();
        var files = new Dictionary<string, string>();
        void Add<TRow>(SheetRows<TRow> sheet, int i, string name, RarityType rarity, int unlockAt)
        {
            if (files.TryGetValue(name, out var other))
            {
                throw sheet.Error(i, "name", $"'{name}' is also a card in {other}; cards are found by name, so only the first would ever be used");
            }

            files[name] = sheet.File;
            cards.Add(new Card(name, rarity, unlockAt));
        }

        for (var i = 0; i < weapons.Rows.Length; i++)
        {
            Add(weapons, i, weapons.Rows[i].Name, weapons.Rows[i].RARITYTYPE, weapons.Rows[i].Unlockat);
        }

        for (var i = 0; i < passives.Rows.Length; i++)
        {
            Add(passives, i, passives.Rows[i].Name, passives.Rows[i].RARITYTYPE, passives.Rows[i].Unlockat);
        }

        for (var i = 0; i < actives.Rows.Length; i++)
        {
            Add(actives, i, actives.Rows[i].Name, actives.Rows[i].RARITYTYPE, actives.Rows[i].Unlockat);
        }

        // A slot has to be filled from the active sheet, so this searches its rows and not the
        // merged names, which a weapon could satisfy.
        foreach (var slot in SkillSlots)
        {
            if (!Array.Exists(actives.Rows, r => r.Name == slot))
            {
                throw actives.Error($"has no row for '{slot}', one of the battle's four skill slots");
            }
        }

        RequireCard(weapons, "AlarmClock", weapons.Rows.Select(r => r.Name));
        // These cards may come from any of the three sheets, so the merged names are searched; a
        // missing one is reported on the weapon sheet either way.
        foreach (var name in FixedChestCards)
        {
            if (!files.ContainsKey(name))
            {
                throw weapons.Error($"no card is named '{name}', which the first common chest gives");
            }
        }

        return cards;
    }

    /// <summary>
    /// The caller passes the names of the weapon sheet alone, so a passive or active card of that
    /// name does not count. The comparison is exact, including case.
    /// </summary>
    private static void RequireCard<TRow>(SheetRows<TRow> sheet, string name, IEnumerable<string> names)
    {
        if (!names.Contains(name))
        {
            throw sheet.Error($"has no row for '{name}', the weapon of rooms without one");
        }
    }

    /// <summary>
    /// Holds the season sheets to the calendar in times: same number of seasons, same names, same
    /// order. It then checks that each season reward is one of the fixed reward names or a card.
    /// </summary>
    private static void Seasons(SheetRows<SeasonBattleWaveRawData> waves, SheetRows<LeagueUpgradeFactorRawData> factors,
        SheetRows<SeasonBattleRewardRawData> rewards, SheetRows<SeasonBattleTimeRawData> times, SheetRows<LeagueInfoRawData> leagues,
        List<Card> cards)
    {
        var seasons = times.Rows.Select(t => t.Seasonname).ToList();
        // Rows lie in blocks of perSeason rows, one block per season. With 3 leagues and 2 seasons
        // a sheet must have 6 rows, and rows 0 and 3 are compared with seasons 0 and 1.
        void Same<TRow>(SheetRows<TRow> sheet, int perSeason, Func<TRow, string> name)
        {
            // The count is tested before the names, or seasons[i / perSeason] could run past the
            // end of the calendar.
            if (sheet.Rows.Length != seasons.Count * perSeason)
            {
                throw sheet.Error($"has {sheet.Rows.Length / perSeason} seasons but the season calendar has {seasons.Count}");
            }

            for (var i = 0; i < sheet.Rows.Length; i += perSeason)
            {
                if (name(sheet.Rows[i]) != seasons[i / perSeason])
                {
                    throw sheet.Error(i, "seasonname", $"'{name(sheet.Rows[i])}' is not season {i / perSeason + 1} of the season calendar ('{seasons[i / perSeason]}')");
                }
            }
        }

        Same(waves, SheetRules.WavesPerSeason, r => r.Seasonname);
        Same(factors, leagues.Rows.Length, r => r.Seasonname);
        Same(rewards, leagues.Rows.Length, r => r.Seasonname);

        var names = cards.Select(c => c.Name).ToHashSet();
        for (var i = 0; i < rewards.Rows.Length; i++)
        {
            // Rewards sit at each tenth wave, so the columns are rewardwave10, rewardwave20 and so
            // on up to WavesPerSeason; the same string finds the value and names the column in an
            // error.
            for (var wave = 10; wave <= SheetRules.WavesPerSeason; wave += 10)
            {
                var column = "rewardwave" + wave;
                var name = (string)SheetRules.SeasonRewardColumn(rewards.Rows[i], column);
                if (!SheetRules.WaveRewardNames.Contains(name) && !names.Contains(name))
                {
                    throw rewards.Error(i, column, $"'{name}' is neither {string.Join(", ", SheetRules.WaveRewardNames)} nor a card name");
                }
            }
        }
    }

    /// <summary>
    /// Turns the card list into a pool size per rarity and lets ChestOutcomes try each row against
    /// those sizes. A card with UnlockAt 4 counts, one with 5 does not.
    /// </summary>
    private static void Chests(SheetRows<ChestDataRawData> chests, List<Card> cards)
    {
        // Pools only grow as rooms are built, so the smallest pools are those of a new player.
        int Pool(RarityType rarity) => cards.Count(c => c.Rarity == rarity && c.UnlockAt <= StartingRoomsForCards);
        var pools = new Dictionary<RarityType, int>
        {
            [RarityType.Common] = Pool(RarityType.Common),
            [RarityType.Rare] = Pool(RarityType.Rare),
            [RarityType.Legendary] = Pool(RarityType.Legendary),
        };

        for (var i = 0; i < chests.Rows.Length; i++)
        {
            var problem = ChestOutcomes.FirstProblem(chests.Rows[i], pools);
            if (problem != null)
            {
                throw chests.Error(i, problem.Value.Column, problem.Value.Problem);
            }
        }
    }

    /// <summary>
    /// Pack types outside the listed numbers give a null rarity and are skipped. Type 13, for
    /// example, needs at least one Legendary weapon with Unlockat 4 or less; passive and active
    /// cards do not count.
    /// </summary>
    private static void Offers(SheetRows<VariableShopOfferItemRawData> offers, SheetRows<WeaponRawData> weapons)
    {
        for (var i = 0; i < offers.Rows.Length; i++)
        {
            var type = offers.Rows[i].TYPEOFPACK;
            RarityType? rarity = (int)type is 5 or 13 or 21 ? RarityType.Legendary
                : (int)type is 6 or 14 or 22 ? RarityType.Rare
                : (int)type is 7 or 15 or 23 ? RarityType.Common
                : null;
            if (rarity != null && !Array.Exists(weapons.Rows, w => w.RARITYTYPE == rarity && w.Unlockat <= StartingRoomsForCards))
            {
                throw offers.Error(i, "typeofpack", $"a {rarity} weapon pack needs a {rarity} weapon that a new player can get (unlockat {StartingRoomsForCards} or less)");
            }
        }
    }

    /// <summary>
    /// Reads the unlock conditions, where the position in the list is the room: index 0 is room 1.
    /// The checked list is returned because BluePrints takes part counts from it.
    /// </summary>
    private static List<RoomUnlockConditionShape> RoomUnlock(GameAssets assets)
    {
        var file = GameAssets.RelativeFile(RoomUnlockConditionAsset);
        var list = JsonAsset.Read<List<RoomUnlockConditionShape>>(assets, RoomUnlockConditionAsset);
        if (list.Count != SheetRules.RoomCount)
        {
            throw new GameDataException(file, null, null, $"needs one entry per room ({SheetRules.RoomCount}), has {list.Count}");
        }

        for (var i = 0; i < list.Count; i++)
        {
            var e = list[i];
            // NaN needs its own test because comparisons with it are false and would let it
            // through. Equal prices in neighbouring rooms are allowed, and i > 0 keeps the first
            // room from looking back.
            if (!double.IsFinite(e.Price) || e.Price < 0 || (i > 0 && e.Price < list[i - 1].Price))
            {
                throw new GameDataException(file, i + 1, "Price", $"{e.Price} must not be negative nor below the price of the room before");
            }

            if (e.PaymentType > 2)
            {
                throw new GameDataException(file, i + 1, "PaymentType", $"{e.PaymentType} is not a currency (0 gas, 1 survivors, 2 diamonds)");
            }

            // Index 9 is room 10, the first that needs blueprint parts; below it the number must
            // be exactly 0.
            var needs = i + 1 >= 10;
            if (needs ? e.BlueprintNumber is not (4 or 6 or 8) : e.BlueprintNumber != 0)
            {
                throw new GameDataException(file, i + 1, "BlueprintNumber",
                    needs ? $"{e.BlueprintNumber}: room {i + 1} is built from 4, 6 or 8 blueprint parts" : $"{e.BlueprintNumber}: rooms below 10 are built without blueprints (0)");
            }
        }

        return list;
    }

    /// <summary>
    /// Compares the blueprint weights and the drop thresholds with the rooms. The unlock list must
    /// already have passed RoomUnlock, which fixes its length at RoomCount and its part counts at
    /// 4, 6 or 8 from room 10 on.
    /// </summary>
    private static void BluePrints(GameAssets assets, List<RoomUnlockConditionShape> unlock)
    {
        var config = GameConfigLoader.LoadBluePrintConfig(assets);
        var file = GameAssets.RelativeFile(GameConfigLoader.BlueprintConfigAsset);
        for (var i = 0; i < config.Config.Count; i++)
        {
            // Rooms 1 to 9 have BlueprintNumber 0 in the unlock list yet need 3 weights, so their
            // count is set here and not read from it.
            var parts = i + 1 < 10 ? 3 : unlock[i].BlueprintNumber;
            if (config.Config[i].PartDropRate.Count != parts)
            {
                throw new GameDataException(file, i + 1, "PartDropRate", $"room {i + 1} has {parts} blueprint parts, so it needs {parts} weights");
            }
        }

        var drop = GameConfigLoader.LoadBluePrintDropRate(assets);
        var dropFile = GameAssets.RelativeFile(GameConfigLoader.BluePrintDropRateAsset);
        for (var k = 0; k < drop.dropRate.Count; k++)
        {
            var row = drop.dropRate[k];
            // The length is tested first, so row[^1] is not evaluated on an empty row; the
            // tolerance allows for float rounding.
            if (row.Count != SheetRules.RoomCount || Math.Abs(row[^1] - 1f) > 0.0001f)
            {
                throw new GameDataException(dropFile, k + 1, "dropRate", $"needs one threshold per room ({SheetRules.RoomCount}) ending at 1, or boxes are lost");
            }

            // Row k serves 9 + k built rooms (the last row every other count): a box may only land on a built room or the next one.
            var built = k == drop.dropRate.Count - 1 ? 8 : 9 + k;
            // Thresholds are cumulative, so a room's width is its value minus the one before. For
            // k = 0 in a longer list, built is 9 and the differences start at row[10] - row[9],
            // the width of room 11; room 10, at index 9, may still have width.
            var widthPast = row.Skip(built + 1).Zip(row.Skip(built), (a, b) => a - b).Any(w => w > 0.00001f);
            if (widthPast)
            {
                throw new GameDataException(dropFile, k + 1, "dropRate", $"gives width to rooms past room {built + 1}; with {built} rooms built such a box is lost");
            }
        }
    }

    private static void TextAssets(GameAssets assets)
    {
        var diamond = JsonAsset.Read<DiamondConfigurationShape>(assets, DiamondConfigurationAsset);
        var diamondFile = GameAssets.RelativeFile(DiamondConfigurationAsset);
        // Pairing each value with its key lets the single test below name the offending setting;
        // zero is allowed.
        foreach (var (key, value) in new[]
                 {
                     ("RadioActiveYoloBoostDiamond", diamond.RadioActiveYoloBoostDiamond), ("WorkFasterDiamond", diamond.WorkFasterDiamond),
                     ("LuckyWheelDiamond", diamond.LuckyWheelDiamond), ("RewardOnEachLevel", diamond.RewardOnEachLevel),
                     ("RewardOnEach10Level", diamond.RewardOnEach10Level),
                 })
        {
            if (value < 0)
            {
                throw new GameDataException(diamondFile, null, key, "must not be negative");
            }
        }

        var names = JsonAsset.Read<LevelNameShape>(assets, LevelNameConfigAsset);
        var namesFile = GameAssets.RelativeFile(LevelNameConfigAsset);
        if (names.LvlPrefix.Count < 9 || names.LvlPrefix.Exists(string.IsNullOrWhiteSpace))
        {
            throw new GameDataException(namesFile, null, "LvlPrefix", "player levels 2 to 99 need 9 title prefixes, none empty");
        }

        if (names.LvlName.Count < 10)
        {
            throw new GameDataException(namesFile, null, "LvlName", "player levels 1 to 99 need 10 title names");
        }

        // Names beyond the required ten are checked too, and the reported position counts from 1.
        for (var i = 0; i < names.LvlName.Count; i++)
        {
            if (string.IsNullOrWhiteSpace(names.LvlName[i].FirstName) || string.IsNullOrWhiteSpace(names.LvlName[i].NName))
            {
                throw new GameDataException(namesFile, i + 1, "LvlName", "FirstName and NName must not be empty");
            }
        }

        var global = JsonAsset.Read<GlobalGameConfigShape>(assets, GlobalGameConfigAsset);
        var globalFile = GameAssets.RelativeFile(GlobalGameConfigAsset);
        if (global.RoomIDToUnlockMovingOn is < 1 or > SheetRules.RoomCount)
        {
            throw new GameDataException(globalFile, null, "RoomIDToUnlockMovingOn", $"{global.RoomIDToUnlockMovingOn} is not a room ID (1 to {SheetRules.RoomCount})");
        }

        if (global.PerFacebookFriendProfit < 0f)
        {
            throw new GameDataException(globalFile, null, "PerFacebookFriendProfit", "must not be negative");
        }

        // The lists are not inspected here, so only a failure while reading them can stop the
        // check.
        foreach (var asset in new[] { GameConfigLoader.SingleRoomAchievementAsset, GameConfigLoader.AllRoomAchievementAsset })
        {
            JsonAsset.Read<List<AchievementShape>>(assets, asset);
        }

        foreach (var asset in new[] { TipsDataAsset, LoadingDataAsset })
        {
            var texts = JsonAsset.Read<List<string>>(assets, asset);
            // The count needs its own test because Exists is false on an empty list, which would
            // otherwise pass.
            if (texts.Count == 0 || texts.Exists(string.IsNullOrWhiteSpace))
            {
                throw new GameDataException(GameAssets.RelativeFile(asset), null, null, "needs at least one text, none empty");
            }
        }
    }
}
