/*
 * Checks how ConfigReader finds rows in the sheets and turns them into game records such as waves,
 * rewards and card levels. The Build, Convert and row-number tests pass their input straight in.
 * The season test instead writes a sheet to a temporary folder and points the static delegates
 * Assets and PlayerLeagueAndSeason at its own values. Those delegates outlive a test, so the
 * constructor and Dispose both reset the game's statics.
 */
using Kelvane.Database.Google;
using Kelvane.Zombie;
using Kelvane.Zombie.Battle;
using Kelvane.Zombie.Data;

namespace Shelter.Game.Tests.Data.Tables;

public sealed class ConfigReaderTests : IDisposable
{
    public ConfigReaderTests() => GameStatics.ResetAll();

    public void Dispose() => GameStatics.ResetAll();

    /// <summary>
    /// An entry is a letter and a count, and an entry without a count ends its list. An empty
    /// sub-wave ends the wave, so later ones are dropped. In the first case sub-wave 2 is empty and
    /// c2 never appears, leaving aaaB. In the third, x ends sub-wave 2 after p2, but that sub-wave
    /// still holds two zombies, so D1 follows. In the fourth, x comes first, sub-wave 2 stays empty
    /// and D1 is lost.
    /// </summary>
    public static TheoryData<string[], string[], string[], int, int[], string> Waves => new()
    {
        // sub-wave lists, then TotalZombie, zombies per sub-wave, the elements in order (lower case: normal, upper: boss)
        { new[] { "a3", "B1" }, Array.Empty<string>(), new[] { "c2" }, 4, new[] { 4 }, "aaaB" },
        { new[] { "a", "b2" }, new[] { "c1" }, Array.Empty<string>(), 0, Array.Empty<int>(), "" },
        { new[] { "c2", "C1" }, new[] { "p2", "x" }, new[] { "D1" }, 6, new[] { 3, 2, 1 }, "ccCppD" },
        { new[] { "a1" }, new[] { "x", "p2" }, new[] { "D1" }, 1, new[] { 1 }, "a" },
        { Array.Empty<string>(), new[] { "a1" }, Array.Empty<string>(), 0, Array.Empty<int>(), "" },
    };

    [Theory]
    [MemberData(nameof(Waves))]
    public void A_wave_row_becomes_its_sub_waves_and_zombies(string[] sub1, string[] sub2, string[] sub3,
        int total, int[] perSubWave, string elements)
    {
        var wave = ConfigReader.BuildWaveConfig(1.5f, ChestType.Rare, sub1.ToList(), sub2.ToList(), sub3.ToList());

        Assert.Equal(total, wave.TotalZombie);
        Assert.Equal(perSubWave.Length, wave.TotalSubWave);
        // TotalZombieType counts zombies, not kinds: a3 and B1 are two kinds but give 4.
        Assert.Equal(perSubWave, wave.SubWaveCollection.Select(s => s.TotalZombieType));
        // Turns the elements back into the sheet's letters, with enum value 0 as a and upper case
        // for a boss, so one string checks kind, count, order and boss flag.
        var letters = string.Concat(wave.SubWaveCollection.SelectMany(s => s.SubWaveElementCollection)
            .Select(e => e.IsBoss ? (char)('A' + (int)e.ZombieName) : (char)('a' + (int)e.ZombieName)));
        Assert.Equal(elements, letters);
        Assert.Equal((1.5f, ChestType.Rare), (wave.UpgradeFactor, wave.chestType));
    }

    /// <summary>
    /// The row is (season - 1) * 10 + league - 1, as leagues and seasons count from 1 and rows from
    /// 0. League 3 of season 2 gives 10 + 2 = 12.
    /// </summary>
    [Theory]
    [InlineData(3, 2, 12)]
    [InlineData(1, 1, 0)]
    [InlineData(1, 2, 10)]
    [InlineData(10, 1, 9)]
    public void League_rows_count_ten_leagues_per_season(int league, int season, int row) =>
        Assert.Equal(row, ConfigReader.LeagueRow(league, season));

    /// <summary>
    /// Waves count from 0 here, unlike leagues, so nothing is taken off: wave 7 of season 3 is 2 *
    /// 100 + 7 = 207.
    /// </summary>
    [Theory]
    [InlineData(7, 3, 207)]
    [InlineData(0, 2, 100)]
    [InlineData(99, 1, 99)]
    public void Season_wave_rows_count_a_hundred_waves_per_season(int wave, int season, int row) =>
        Assert.Equal(row, ConfigReader.SeasonWaveRow(wave, season));

    [Theory]
    [InlineData("Diamonds", 5, 5, 0, 0, 0, "")]
    [InlineData("CommonChest", 2, 0, 2, 0, 0, "")]
    [InlineData("RareChest", 2, 0, 0, 2, 0, "")]
    [InlineData("LegendaryChest", 1, 0, 0, 0, 1, "")]
    [InlineData("GoldenGun", 3, 0, 0, 0, 0, "GoldenGun")]
    [InlineData(null, 4, 0, 0, 0, 0, "")]
    public void A_wave_reward_name_becomes_its_reward_record(string? name, int amount, int diamonds, int common, int rare,
        int legendary, string card)
    {
        var reward = ConfigReader.ConvertReward(name, amount);

        Assert.Equal((diamonds, common, rare, legendary, card),
            (reward.Diamonds, reward.Commonchest, reward.Rarechest, reward.Legendarychest, reward.Specificcardid));
        // A name that is no known prize is taken as a card id and brings its amount along. A null
        // name keeps the amount too, but with an empty id.
        Assert.Equal(card.Length > 0 || name == null ? amount : 0, reward.Specificcardammount);
    }

    [Fact]
    public void Season_readers_use_the_players_league_and_season_and_stop_past_the_tables()
    {
        using var temp = new TempAssets(copyShipped: false);
        var header = string.Join(",", SheetCsv.Columns(typeof(SeasonBattleRewardRawData)).Select(f => f.Name));
        var rows = Enumerable.Range(1, 20).Select(i =>
        {
            // Lays out ten leagues for each of two seasons. The wave 30 prize is a rare chest
            // whose amount equals the league, so the amount read back shows which league's row was
            // used.
            var league = (i - 1) % 10 + 1;
            var waves = string.Concat(Enumerable.Range(1, 10).Select(w => w == 3 ? $",RareChest,{league}" : $",Diamonds,{w}"));
            return $"Season {(i - 1) / 10 + 1},{league}{waves}" + string.Concat(Enumerable.Repeat(",Diamonds,1", 7));
        });
        temp.Write("tables/SeasonBattleReward.csv", header + "\n" + string.Join("\n", rows) + "\n");
        ConfigReader.Assets = () => temp.Assets;
        ConfigReader.PlayerLeagueAndSeason = () => (3, 2);

        // Wave 25 is not a multiple of ten and wave 110 lies beyond the last wave prize, so
        // neither has a direct reward.
        Assert.Null(ConfigReader.ReadDirectWaveRewardsData(25));
        Assert.Null(ConfigReader.ReadDirectWaveRewardsData(110));
        var reward = ConfigReader.ReadDirectWaveRewardsData(30)!;
        // Wave 30 is the third prize pair, and league 3 put the amount 3 there.
        Assert.Equal((0, 3, ""), (reward.Diamonds, reward.Rarechest, reward.Specificcardid));
        Assert.Equal("Season 2", ConfigReader.ReadSeasonBattleRewardsData(3, 2)!.Seasonname);
        // League 1 of season 3 would be row 20, while the sheet's 20 rows end at 19.
        Assert.Null(ConfigReader.ReadSeasonBattleRewardsData(1, 3));

        // A negative season counts back to a row before the table, which must read as null rather
        // than throw.
        ConfigReader.PlayerLeagueAndSeason = () => (1, -1);
        Assert.Null(ConfigReader.ReadDirectWaveRewardsData(30));
    }

    [Fact]
    public void Card_levels_list_the_cards_of_each_level_and_end_with_zero()
    {
        var rows = Enumerable.Range(0, 10).Select(i => new CardLevelDataRawData
        { Level = i, Commoncard = i + 1, Rarecard = 10 * i, Legendarycard = 100 + i }).ToList();

        var levels = ConfigReader.BuildCardLevelData(rows);

        // Ten levels plus the closing zero make 11 entries.
        Assert.All(levels.Values, list => Assert.Equal(11, list.Count));
        Assert.All(levels.Values, list => Assert.Equal(0, list[^1]));
        Assert.Equal(new[] { 1, 2, 3 }, levels[RarityType.Common].Take(3));
        Assert.Equal(109, levels[RarityType.Legendary][9]);
    }

    [Fact]
    public void A_prize_listed_twice_on_the_bonus_wheel_is_a_data_error_naming_the_row()
    {
        var rows = new[]
        {
            new BattleBonusGiftsRawData { BATTLEBONUSREWARDTYPE = BattleBonusRewardType.CommonChest, Rate = 0.5f },
            new BattleBonusGiftsRawData { BATTLEBONUSREWARDTYPE = BattleBonusRewardType.Diamonds, Rate = 0.3f },
            new BattleBonusGiftsRawData { BATTLEBONUSREWARDTYPE = BattleBonusRewardType.CommonChest, Rate = 0.2f },
        };

        var error = Assert.Throws<GameDataException>(() => ConfigReader.BuildBattleBonusGiftDropRate(rows, "tables/BattleBonusGifts.csv"));

        // The third prize repeats the first. Rows count from 1 with the header included, so it is
        // row 4, and the column carries the sheet's lower-case name.
        Assert.Equal((4, "battlebonusrewardtype"), (error.Row!.Value, error.Column!));
        Assert.Equal(new[] { BattleBonusRewardType.CommonChest, BattleBonusRewardType.Diamonds },
            ConfigReader.BuildBattleBonusGiftDropRate(rows.Take(2).ToList(), "x").Keys);
    }

    [Fact]
    public void Missing_rows_read_as_nothing_and_a_sheet_without_rows_as_an_empty_array()
    {
        using var temp = new TempAssets(copyShipped: false);
        temp.Write("tables/Item.csv", "id,description,price,paymenttype,itemtype,itemvalue,icon,roomid\n");
        Assert.Empty(temp.Assets.LoadSheet<Item>().dataArray!);
        // A sheet is kept after its first load, so changing its file afterwards does not change
        // what this GameAssets returns.
        Assert.Same(temp.Assets.LoadSheet<Item>(), temp.Assets.LoadSheet<Item>());

        var sheet = new Item { dataArray = null };
        // OnEnable swaps a null array for an empty one, so callers can loop over it without a null
        // check.
        sheet.OnEnable();
        Assert.Empty(sheet.dataArray!);

        Assert.Null(ConfigReader.ReadChestData(7));
    }

    [Theory]
    [InlineData(typeof(BattleWaveRawData), "Battdewave")]
    [InlineData(typeof(BattleWaveRawData), "Subwave3")]
    [InlineData(typeof(BattleWaveRawData), "CHESTTYPE")]
    [InlineData(typeof(DirectWaveRewardsRawData), "Specificcardammount")]
    [InlineData(typeof(SeasonBattleRewardRawData), "Rewardwave100amount")]
    [InlineData(typeof(ZombieRawData), "HP")]
    [InlineData(typeof(RoomInfoRawData), "ID")]
    [InlineData(typeof(LeagueInfoRawData), "Id")]
    public void Columns_are_reached_by_names_built_from_the_column_name(Type row, string accessor)
    {
        // GetProperty matches case and finds public members, so renaming one of these properties,
        // odd spelling included, breaks lookups that build the name from text.
        var property = row.GetProperty(accessor);
        Assert.True(property is { CanRead: true, CanWrite: true });
    }
}
