using Kelvane.Database.Google;
using Kelvane.Zombie.Data;
using ZombieSheet = Kelvane.Database.Google.Zombie;

namespace Kelvane.Zombie.Battle;

/// <summary>
/// The one access point to the static game tables: each sheet is loaded on first use and kept for the run,
/// together with the lists and maps built from it.
/// </summary>
public static class ConfigReader
{
    public const int SeasonMaxWave = 100;
    private const int LeaguesPerSeason = 10;

    private static ZombieSheet? _readZombieData;
    private static ActiveAbility? _readActiveAbilityData;
    private static PassiveAbility? _readPassiveAbilityData;
    private static Weapon? _readWeaponAbilityData;
    private static VariableShopOfferItem? _readVariableShopOfferData;
    private static List<SeasonBattleRewardRawData>? _readDirectWaveRewardsData;
    private static List<LeagueUpgradeFactorRawData>? _readLeagueUpgradeFactorData;
    private static RankTiersReward? _readRankTiersRewardData;
    private static LeagueInfo? _readLeagueInfoData;
    private static SeasonBattleTime? _readSeasonBattleTime;
    private static Dictionary<BattleBonusRewardType, float>? _readBattleBonusGiftDropRate;
    private static Dictionary<RarityType, List<int>>? _readCardLevelData;
    private static List<RoomAchievementsRawData>? _readRoomAchievementsData;
    private static List<AllRoomAchievementsRawData>? _readAllRoomAchievementsData;
    private static List<RoomInfoRawData>? _readRoomInfoData;
    private static ChestData? _readChestData;
    private static SeasonBattleWave? _seasonBattleWaveData;
    private static int _TotalWave;

    static ConfigReader()
    {
        GameStatics.Register(Reset);
    }

    /// <summary>The player's league and season (both from 1), read at each call; the game points it at the player's detail.</summary>
    public static Func<(int leagueId, int seasonId)> PlayerLeagueAndSeason { get; set; } = () => (1, 1);

    /// <summary>Where the sheets are loaded from; the game's assets folder unless a test or tool sets another.</summary>
    public static Func<GameAssets> Assets { get; set; } = () => GameAssets.Default;

    public static ZombieSheet ReadZombieData() => _readZombieData ??= Load<ZombieSheet>();

    public static ActiveAbility ReadActiveAbilityData() => _readActiveAbilityData ??= Load<ActiveAbility>();

    public static PassiveAbility ReadPassiveAbilityData() => _readPassiveAbilityData ??= Load<PassiveAbility>();

    public static Weapon ReadWeaponAbilityData() => _readWeaponAbilityData ??= Load<Weapon>();

    public static VariableShopOfferItem ReadVariableShopOfferData() => _readVariableShopOfferData ??= Load<VariableShopOfferItem>();

    public static RankTiersReward ReadRankTiersRewardData() => _readRankTiersRewardData ??= Load<RankTiersReward>();

    public static LeagueInfo ReadLeagueInfoData() => _readLeagueInfoData ??= Load<LeagueInfo>();

    public static SeasonBattleTime ReadSeasonBattleTimeData() => _readSeasonBattleTime ??= Load<SeasonBattleTime>();

    public static List<RoomAchievementsRawData> ReadRoomAchievementsData() =>
        _readRoomAchievementsData ??= new List<RoomAchievementsRawData>(Load<RoomAchievements>().Rows);

    public static List<AllRoomAchievementsRawData> ReadAllRoomAchievementsData() =>
        _readAllRoomAchievementsData ??= new List<AllRoomAchievementsRawData>(Load<AllRoomAchievements>().Rows);

    public static List<RoomInfoRawData> ReadRoomInfoData() =>
        _readRoomInfoData ??= new List<RoomInfoRawData>(Load<RoomInfo>().Rows);

    /// <summary>The first chest row of that type, or null.</summary>
    public static ChestDataRawData? ReadChestData(int chestType)
    {
        _readChestData ??= Load<ChestData>();
        return Array.Find(_readChestData.Rows, r => (int)r.CHESTTYPE == chestType);
    }

    public static ChestDataRawData? ReadChestData(ChestType chestType) => ReadChestData((int)chestType);

    /// <summary>Per rarity, the cards each card level needs to go up (index = level), ending with 0 at the last level.</summary>
    public static Dictionary<RarityType, List<int>> ReadCardLevelData() =>
        _readCardLevelData ??= BuildCardLevelData(Load<CardLevelData>().Rows);

    /// <summary>The daily calendar's rows, one per cell.</summary>
    public static DailyRewards ReadDailyRewards() => Load<DailyRewards>();

    public static Dictionary<BattleBonusRewardType, float> ReadBattleBonusGiftDropRate() =>
        _readBattleBonusGiftDropRate ??= BuildBattleBonusGiftDropRate(Load<BattleBonusGifts>().Rows, BonusGiftsFile);

    /// <summary>A new configuration of the normal wave at that row, or null past the table.</summary>
    public static WaveConfig? ReadWaveConfig(int waveIndex)
    {
        var rows = Load<BattleWave>().Rows;
        if (waveIndex < 0 || waveIndex >= rows.Length)
        {
            Debugger.LogError("Invalid wave index " + waveIndex);
            return null;
        }

        var row = rows[waveIndex];
        return BuildWaveConfig(row.Upgradefactor, row.CHESTTYPE, row.Subwave1, row.Subwave2, row.Subwave3);
    }

    /// <summary>A new configuration of a wave of the player's season (index from 0), or null past the table.</summary>
    public static WaveConfig? ReadSeasonWaveConfig(int waveIndex)
    {
        _seasonBattleWaveData ??= Load<SeasonBattleWave>();
        var rows = _seasonBattleWaveData.Rows;
        var index = SeasonWaveRow(waveIndex, PlayerLeagueAndSeason().seasonId);
        if (waveIndex < 0 || index < 0 || index >= rows.Length)
        {
            Debugger.LogError("Invalid wave index " + waveIndex);
            return null;
        }

        var row = rows[index];
        return BuildWaveConfig(row.Upgradefactor, ChestType.Common, row.Subwave1, row.Subwave2);
    }

    public static int TotalWave()
    {
        if (_TotalWave == 0)
        {
            _TotalWave = Load<BattleWave>().Rows.Length;
        }

        return _TotalWave;
    }

    public static int ReadSeasonBattleMaxWave() => SeasonMaxWave;

    /// <summary>The league factor row of the player's league and season, or null when the table has no such row.</summary>
    public static LeagueUpgradeFactorRawData? ReadLeagueUpgradeFactorData()
    {
        _readLeagueUpgradeFactorData ??= new List<LeagueUpgradeFactorRawData>(Load<LeagueUpgradeFactor>().Rows);
        return GetFactor(_readLeagueUpgradeFactorData);
    }

    public static LeagueUpgradeFactorRawData? GetFactor(List<LeagueUpgradeFactorRawData> list)
    {
        var (leagueId, seasonId) = PlayerLeagueAndSeason();
        return At(list, LeagueRow(leagueId, seasonId));
    }

    /// <summary>The reward of a season wave for the player's league and season, or null for waves without one.</summary>
    public static DirectWaveRewardsRawData? ReadDirectWaveRewardsData(int waveNum) => GetReward(waveNum, SeasonRewards());

    public static DirectWaveRewardsRawData? GetReward(int waveNum, List<SeasonBattleRewardRawData> list)
    {
        if (waveNum % 10 != 0 || waveNum < 10 || waveNum > SeasonMaxWave)
        {
            return null;
        }

        var (leagueId, seasonId) = PlayerLeagueAndSeason();
        var row = At(list, LeagueRow(leagueId, seasonId));
        if (row == null)
        {
            return null;
        }

        var name = (string)SheetRules.SeasonRewardColumn(row, "rewardwave" + waveNum);
        var amount = (int)SheetRules.SeasonRewardColumn(row, "rewardwave" + waveNum + "amount");
        return ConvertReward(name, amount);
    }

    public static DirectWaveRewardsRawData ConvertReward(string? rewardName, int amount)
    {
        var reward = new DirectWaveRewardsRawData();
        switch (rewardName)
        {
            case "Diamonds":
                reward.Diamonds = amount;
                break;
            case "CommonChest":
                reward.Commonchest = amount;
                break;
            case "RareChest":
                reward.Rarechest = amount;
                break;
            case "LegendaryChest":
                reward.Legendarychest = amount;
                break;
            default:
                reward.Specificcardid = rewardName ?? "";
                reward.Specificcardammount = amount;
                break;
        }

        return reward;
    }

    /// <summary>The season reward row of league <paramref name="index"/> in season <paramref name="seasonId"/>, or null past the table.</summary>
    public static SeasonBattleRewardRawData? ReadSeasonBattleRewardsData(int index, int seasonId) =>
        GetSeasonReward(index, SeasonRewards(), seasonId);

    public static SeasonBattleRewardRawData? GetSeasonReward(int index, List<SeasonBattleRewardRawData> list, int seasonId) =>
        At(list, LeagueRow(index, seasonId));

    /// <summary>Row of a league in a season of the league tables: ten leagues per season, both counted from 1.</summary>
    public static int LeagueRow(int leagueId, int seasonId) => leagueId + seasonId * LeaguesPerSeason - 11;

    /// <summary>Row of a season wave (index from 0) in the season wave table: a hundred waves per season.</summary>
    public static int SeasonWaveRow(int waveIndex, int seasonId) => waveIndex + seasonId * SeasonMaxWave - SeasonMaxWave;

    /// <summary>Builds a wave from its sub-wave columns; an empty column or one whose first entry is too short ends the wave.</summary>
    public static WaveConfig BuildWaveConfig(float upgradeFactor, ChestType chestType, params List<string>?[] subWaves)
    {
        var config = new WaveConfig
        {
            TotalZombie = 0,
            UpgradeFactor = upgradeFactor,
            SubWaveCollection = new List<SubWaveConfig>(),
            chestType = chestType,
        };

        for (var n = 0; n < subWaves.Length; n++)
        {
            Debugger.Log("SubWave Data : " + (n + 1));
            var list = subWaves[n];
            var subWave = new SubWaveConfig { SubWaveElementCollection = new List<SubWaveElement>(), TotalZombieType = 0 };
            if (list == null || list.Count == 0 || list[0] == null || list[0].Length < 2)
            {
                break;
            }

            foreach (var text in list)
            {
                if (text == null || text.Length < 2)
                {
                    continue;
                }

                if (!int.TryParse(text.AsSpan(1), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var count)
                    || !char.IsAsciiLetter(text[0]) || char.ToLowerInvariant(text[0]) > 'p')
                {
                    Debugger.LogError("Sub-wave entry \"" + text + "\" is not a zombie letter and a count; it is skipped.");
                    continue;
                }

                subWave.TotalZombieType += count;
                config.TotalZombie += count;
                var isBoss = text[0] <= 96;
                var name = (ZombieCodeName)(char.ToLowerInvariant(text[0]) - 'a');
                for (var k = 0; k < count; k++)
                {
                    subWave.SubWaveElementCollection.Add(new SubWaveElement { ZombieName = name, IsBoss = isBoss });
                }
            }

            config.SubWaveCollection.Add(subWave);
            config.TotalSubWave++;
        }

        return config;
    }

    public static Dictionary<RarityType, List<int>> BuildCardLevelData(IEnumerable<CardLevelDataRawData> rows)
    {
        var common = new List<int>();
        var rare = new List<int>();
        var legendary = new List<int>();
        foreach (var row in rows)
        {
            common.Add(row.Commoncard);
            rare.Add(row.Rarecard);
            legendary.Add(row.Legendarycard);
        }

        common.Add(0);
        rare.Add(0);
        legendary.Add(0);
        return new Dictionary<RarityType, List<int>>
        {
            [RarityType.Common] = common,
            [RarityType.Rare] = rare,
            [RarityType.Legendary] = legendary,
        };
    }

    /// <summary>Maps each prize of the bonus wheel to its rate in row order; a prize listed twice is a data error naming the row.</summary>
    public static Dictionary<BattleBonusRewardType, float> BuildBattleBonusGiftDropRate(IReadOnlyList<BattleBonusGiftsRawData> rows, string file)
    {
        var rates = new Dictionary<BattleBonusRewardType, float>();
        for (var i = 0; i < rows.Count; i++)
        {
            if (!rates.TryAdd(rows[i].BATTLEBONUSREWARDTYPE, rows[i].Rate))
            {
                throw new GameDataException(file, i + 2, "battlebonusrewardtype",
                    $"'{rows[i].BATTLEBONUSREWARDTYPE}' appears twice; each prize of the bonus wheel has one rate");
            }
        }

        return rates;
    }

    private static string BonusGiftsFile => GameAssets.RelativeFile(SheetAssetName.Of<BattleBonusGifts>());

    private static List<SeasonBattleRewardRawData> SeasonRewards() =>
        _readDirectWaveRewardsData ??= new List<SeasonBattleRewardRawData>(Load<SeasonBattleReward>().Rows);

    private static T? At<T>(List<T> list, int index) where T : class =>
        index >= 0 && index < list.Count ? list[index] : null;

    private static TSheet Load<TSheet>() where TSheet : class, ISheetAsset, new() => Assets().LoadSheet<TSheet>();

    private static void Reset()
    {
        _readZombieData = null;
        _readActiveAbilityData = null;
        _readPassiveAbilityData = null;
        _readWeaponAbilityData = null;
        _readVariableShopOfferData = null;
        _readDirectWaveRewardsData = null;
        _readLeagueUpgradeFactorData = null;
        _readRankTiersRewardData = null;
        _readLeagueInfoData = null;
        _readSeasonBattleTime = null;
        _readBattleBonusGiftDropRate = null;
        _readCardLevelData = null;
        _readRoomAchievementsData = null;
        _readAllRoomAchievementsData = null;
        _readRoomInfoData = null;
        _readChestData = null;
        _seasonBattleWaveData = null;
        _TotalWave = 0;
        PlayerLeagueAndSeason = () => (1, 1);
        Assets = () => GameAssets.Default;
    }
}
