/*
 * Checks how GameConfigLoader turns raw data into config records: copying zombie numbers from
 * JSON, adding up blueprint drop rates and keying achievements by level. The zombie test edits a
 * temporary copy of the shipped file, while the other two build their input in memory.
 * GameStatics.ResetAll runs before and after a test because xUnit makes a new instance per test
 * while statics outlive it.
 */
using Kelvane.Zombie;
using Kelvane.Zombie.Data;
using Kelvane.Zombie.Model;

namespace Shelter.Game.Tests.Data.Tables;

public sealed class ConfigLoaderTests : IDisposable
{
    public ConfigLoaderTests() => GameStatics.ResetAll();

    public void Dispose() => GameStatics.ResetAll();

    [Fact]
    public void The_zombie_config_copies_five_numbers_and_the_kinds_but_not_WalkerTimeOnScreen()
    {
        using var temp = new TempAssets();
        // The edit to 7 makes the expected count differ from the shipped 3, so a pass proves the
        // value came from this file.
        temp.Write("Data/ZombieData.json", temp.Read("Data/ZombieData.json")
            .Replace("\"TotalWalkerOnScreen\": 3", "\"TotalWalkerOnScreen\": 7"));
        var target = new ZombieConfig { WalkerTimeOnScreen = 0 };

        GameConfigLoader.LoadZombieConfig(target, temp.Assets);

        Assert.Equal((0, 4, 10, 7, 12, 180), (target.WalkerTimeOnScreen, target.WalkerTimeAppearMin, target.WalkerTimeAppearMax,
            target.TotalWalkerOnScreen, target.FlyingZombieTimeOnScreen, target.FlyingZombieTimeAppear));
        Assert.Equal(new[] { "Slow", "Fast", "VerySlow", "Pig" }, target.Zombie.Select(z => z.Name));
    }

    [Fact]
    public void Blueprint_drop_rates_get_their_running_sums()
    {
        var config = new BluePrintConfig
        {
            Config =
            {
                new Config { RoomID = 1, DropRate = 0.2f, PartDropRate = { 0.5f, 0.3f, 0.2f } },
                new Config { RoomID = 2, DropRate = 0.3f, PartDropRate = { 1f } },
            },
        };

        GameConfigLoader.BuildCumulative(config);

        // Room sums run across the list: 0.2, then 0.2 + 0.3 = 0.5. Part sums start afresh in each
        // room.
        Assert.Equal(new[] { 0.2f, 0.5f }, config.RoomDropRateCummulative);
        Assert.Equal(new[] { 0.5f, 0.8f, 1.0f }, config.Config[0].PartDropRateCummulative);
        Assert.Equal("[Config: RoomID=2, DropRate=0.3, PartDropRate=[1], PartDropRateCummulative=[1]]", config.Config[1].ToString());
    }

    [Fact]
    public void Achievements_are_keyed_by_level_in_sheet_order_and_a_repeated_level_names_its_row()
    {
        var config = new RoomLevelUpAchievementConfig();
        IRoomLeveUpAchievement A(int level) => new RoomLevelUpAchievement(level, "d", "m", BonusType.Profit, 2f);

        GameConfigLoader.Fill(config, new[] { A(25), A(50), A(100) }, new[] { A(50) }, "single.csv", "all.csv");
        Assert.Equal(new[] { 25, 50, 100 }, config.SingleRoom!.Keys);
        Assert.Equal(new[] { 50 }, config.AllRoom!.Keys);

        var error = Assert.Throws<GameDataException>(() =>
            GameConfigLoader.Fill(config, new[] { A(25) }, new[] { A(50), A(50) }, "single.csv", "all.csv"));
        // The second 50 is the repeat: the header is row 1, so it stands in row 3.
        Assert.Equal(("all.csv", 3, "level"), (error.File, error.Row!.Value, error.Column!));
    }
}
