/*
 * Pins the constants and configuration readers that the game's data depends on. Readers are fed
 * small inline JSON strings, which shows how they treat missing keys, unknown keys and wrong
 * types. Level titles are built from made-up terms whose names carry their index, so an expected
 * title shows which entry was picked. The conversion label test needs a real folder on disk and
 * deletes it afterwards.
 */
using System.Reflection;
using Kelvane.Zombie;
using Kelvane.Zombie.Common;
using Kelvane.Zombie.Model;

namespace Shelter.Game.Tests.Constants;

public class ConfigTests
{
    [Fact]
    public void Season_calendar_ticks()
    {
        // The first three values are .NET ticks and fall on whole days: EndSeason lies 21 days
        // after StartSeason, NextSeason 421 days after it. OnSeasonTime is in seconds, so it must
        // not be mixed with them without converting.
        Assert.Equal(636446592000000000, ZombieGameConstant.StartSeason);
        Assert.Equal(636810336000000000, ZombieGameConstant.NextSeason);
        Assert.Equal(636464736000000000, ZombieGameConstant.EndSeason);
        Assert.Equal(TimeSpan.TicksPerDay, ZombieGameConstant.TicksPerDay);
        Assert.Equal(7 * 86400, ZombieGameConstant.OnSeasonTime);
    }

    [Fact]
    public void Diamond_config_keeps_defaults_for_missing_keys()
    {
        var defaults = new QXDiamondConfig();
        Assert.Equal((25, 5, 15, 2, 5), (defaults.RadioActiveYoloBoostDiamond, defaults.WorkFasterDiamond,
            defaults.LuckyWheelDiamond, defaults.RewardOnEachLevel, defaults.RewardOnEach10Level));

        // Two keys override their defaults, LuckyWheelDiamond is missing and keeps 15, and the
        // unknown key is ignored. Level 20 is a multiple of ten and pays the overridden 12, while
        // level 21 pays the ordinary 2.
        var read = QXDiamondConfig.FromJson("{ \"WorkFasterDiamond\": 8, \"RewardOnEach10Level\": 12, \"Other\": 1 }");
        Assert.Equal(15, read.LuckyWheelDiamond);
        Assert.Equal(8, read.WorkFasterDiamond);
        Assert.Equal(12, read.LevelUpReward(20));
        Assert.Equal(2, read.LevelUpReward(21));
        Assert.Equal(5, defaults.LevelUpReward(20));

        // A value of the wrong type is not replaced by a default: it throws, and the message names
        // the asset so that the bad data can be found.
        var error = Assert.Throws<FormatException>(() => QXDiamondConfig.FromJson("{ \"LuckyWheelDiamond\": \"x\" }"));
        Assert.Contains("Data/DiamondConfiguration", error.Message);
    }

    [Fact]
    public void Global_config_reads_its_tap_bonus_steps()
    {
        var config = GlobalGameConfig.FromJson(
            "{ \"TapBonusConfig\": [ { \"Bonus\": 1.5, \"NumberOfTapToUnlock\": 100 } ], \"RoomIDToUnlockMovingOn\": 6, \"PerFacebookFriendProfit\": 0.1 }");
        Assert.Equal(1.5f, Assert.Single(config.TapBonusConfig).Bonus);
        Assert.Equal(100, config.TapBonusConfig[0].NumberOfTapToUnlock);
        Assert.Equal(6, config.RoomIDToUnlockMovingOn);
        Assert.Equal(0.1f, config.PerFacebookFriendProfit);
    }

    /// <summary>
    /// Localize wraps a term in angle brackets, so the expected titles show which parts went
    /// through localisation.
    /// </summary>
    private static LevelNameData Titles()
    {
        var data = new LevelNameData { Localize = term => "<" + term + ">" };
        for (var i = 0; i < 9; i++)
        {
            data.LvlPrefix.Add("P" + i);
        }

        for (var i = 0; i < 10; i++)
        {
            data.LvlName.Add(new LvlName { FirstName = "F" + i, NName = "N" + i });
        }

        return data;
    }

    /// <summary>
    /// The tens digit picks the name and a multiple of ten uses FirstName alone. From 11 on the
    /// prefix index is the ones digit minus 1: 17 gives P6. Below ten, levels 2 and 7 give P0 and
    /// P5, but 8 and 9 give P7 and P8. From 100 on a fixed title without brackets is returned.
    /// </summary>
    [Theory]
    [InlineData(1, "<F0>")]
    [InlineData(2, "<P0> <N0>")]
    [InlineData(7, "<P5> <N0>")]
    [InlineData(8, "<P7> <N0>")]
    [InlineData(9, "<P8> <N0>")]
    [InlineData(10, "<F1>")]
    [InlineData(11, "<P0> <N1>")]
    [InlineData(17, "<P6> <N1>")]
    [InlineData(99, "<P8> <N9>")]
    [InlineData(100, "Overflow Z")]
    [InlineData(250, "Overflow Z")]
    public void Level_titles(int level, string title)
    {
        var titles = Titles();
        Assert.Equal(title, titles.ConvertToRealName(level));
        Span<char> written = stackalloc char[title.Length];
        Assert.Equal(title, new string(written[..titles.WriteRealName(level, written)]));
        // A buffer one character too short must yield -1; an exact fit returns the length written.
        Assert.Equal(-1, titles.WriteRealName(level, written[..^1]));
    }

    [Fact]
    public void Level_titles_asset_must_hold_enough_terms()
    {
        var read = LevelNameData.FromJson(
            "{ \"LvlPrefix\": [\"a\",\"b\",\"c\",\"d\",\"e\",\"f\",\"g\",\"h\",\"i\"], \"LvlName\": ["
            + string.Join(",", Enumerable.Range(0, 10).Select(i => $"{{\"FirstName\":\"F{i}\",\"NName\":\"N{i}\"}}")) + "] }");
        Assert.Equal("c N0", read.ConvertToRealName(4));
        var error = Assert.Throws<FormatException>(() => LevelNameData.FromJson("{ \"LvlPrefix\": [\"a\"] }"));
        Assert.Contains("Data/LevelNameConfig", error.Message);
    }

    [Theory]
    [InlineData(typeof(ResourceConfig), 47)]
    [InlineData(typeof(IconName), 44)]
    public void Name_tables_are_complete(Type table, int count)
    {
        // IsLiteral keeps only constants, so adding or removing a public string constant means
        // changing the count here.
        var names = table.GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(field => field.IsLiteral && field.FieldType == typeof(string))
            .Select(field => (string)field.GetValue(null)!)
            .ToList();
        Assert.Equal(count, names.Count);
        Assert.All(names, name => Assert.False(string.IsNullOrWhiteSpace(name)));
    }

    [Fact]
    public void The_conversion_tracking_label_is_a_setting_with_a_built_in_default()
    {
        var folder = Directory.CreateTempSubdirectory("shelter-label-").FullName;
        try
        {
            // Each step adds a source that outranks the one before: built-in default, then
            // settings.json, then the lookup function. For the default only the length is checked.
            Assert.Equal(19, ZombieGameConstant.ConversionTrackingCode(_ => null, folder).Length);
            File.WriteAllText(Path.Combine(folder, "settings.json"), "{\"adConversionTrackingCode\":\"AW-1/file\"}");
            Assert.Equal("AW-1/file", ZombieGameConstant.ConversionTrackingCode(_ => null, folder));
            Assert.Equal("AW-2/env", ZombieGameConstant.ConversionTrackingCode(_ => "AW-2/env", folder));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
