/*
 * Runs the real shipped data through the start-up check, the ConfigReader lookups and the
 * GameConfigLoader loads. Beyond asking that files load, it holds them to balance rules such as
 * rising room income and drop rates that add up to 1, so an edit to a sheet can fail here with no
 * code change. The tests read the shipped folder directly through a shared GameAssets and never
 * write to it.
 */
using Kelvane.Database.Google;
using Kelvane.Zombie;
using Kelvane.Zombie.Battle;
using Kelvane.Zombie.Data;
using Kelvane.Zombie.Model;

namespace Shelter.Game.Tests.Data.Tables;

public sealed class ShippedDataTests : IDisposable
{
    private readonly GameAssets assets = new(TempAssets.ShippedRoot);

    public ShippedDataTests() => GameStatics.ResetAll();

    public void Dispose() => GameStatics.ResetAll();

    [Fact]
    public void Every_shipped_sheet_and_text_asset_passes_the_start_up_check()
    {
        GameDataCheck.ValidateAll(assets);
    }

    [Fact]
    public void Shipped_tables_give_a_playable_start()
    {
        ConfigReader.Assets = () => assets;
        var rooms = ConfigReader.ReadRoomInfoData();
        Assert.Equal(Enumerable.Range(1, 15), rooms.Select(r => r.ID));
        // Pairs each room with the next and compares price divided by loading time. The comparison
        // is strict, so two neighbours with equal income fail.
        Assert.True(rooms.Zip(rooms.Skip(1)).All(p => p.Second.Basesellingprice / p.Second.Baseloadingtime > p.First.Basesellingprice / p.First.Baseloadingtime),
            "each room earns more per second than the one below it");

        var first = ConfigReader.ReadWaveConfig(0)!;
        var last = ConfigReader.ReadWaveConfig(ConfigReader.TotalWave() - 1)!;
        Assert.True(first.TotalZombie >= 3 && first.UpgradeFactor <= 1f);
        Assert.True(last.UpgradeFactor > 1000f * first.UpgradeFactor, "the last waves are far beyond the first");
        // Waves count from 0, so TotalWave() is the first index past the end and reads as null.
        Assert.Null(ConfigReader.ReadWaveConfig(ConfigReader.TotalWave()));

        foreach (var type in Enum.GetValues<ChestType>())
        {
            Assert.NotNull(ConfigReader.ReadChestData(type));
        }

        // Fifteen card levels plus the zero that closes the list.
        Assert.Equal(15 + 1, ConfigReader.ReadCardLevelData()[RarityType.Common].Count);
        Assert.Equal(1f, ConfigReader.ReadBattleBonusGiftDropRate().Values.Sum(), 3);
    }

    [Fact]
    public void Shipped_configs_load_into_their_records()
    {
        var zombies = new ZombieConfig();
        GameConfigLoader.LoadZombieConfig(zombies, assets);
        Assert.Contains(zombies.Zombie, z => z.Type == Kelvane.Zombie.Model.ZombieType.Fly);
        Assert.Equal(0, zombies.WalkerTimeOnScreen);

        var achievements = new RoomLevelUpAchievementConfig();
        GameConfigLoader.LoadRoomLevelUpAchievementConfig(achievements, assets);
        Assert.Equal(25, achievements.SingleRoom!.Keys.First());
        // Loading also registers the record with the service locator, as the very same instance.
        Assert.Same(achievements, Kelvane.Utils.ServiceLocator.Get<RoomLevelUpAchievementConfig>());

        var blueprints = GameConfigLoader.LoadBluePrintConfig(assets);
        // The last running sum is the total of the rates, compared to three decimals because float
        // addition may miss 1 slightly.
        Assert.Equal(1f, blueprints.RoomDropRateCummulative[^1], 3);
        Assert.All(blueprints.Config, c => Assert.Equal(1f, c.PartDropRateCummulative[^1], 3));
    }
}
