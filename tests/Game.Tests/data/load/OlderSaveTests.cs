/*
 * Seeds a device folder with a save made of tagged entries, then starts the game on it and checks
 * what the load keeps, clears or derives. The entries must be written before the run starts, since
 * the start sequence reads them. The statics are reset in between, so the run begins as a new
 * process would.
 */
using Kelvane.Big;
using Kelvane.Zombie;
using Kelvane.Zombie.Model;
using Shelter.Engine.Services;

namespace Shelter.Game.Tests.Data.Load;

public sealed class OlderSaveTests : IDisposable
{
    private readonly Device device = new();

    public void Dispose() => device.Dispose();

    [Fact]
    public void ASaveOfTheOlderTaggedFormLoadsAndMovesToTheFiles()
    {
        var saved = new SaveGame(SaveFileStore.Default, device.Folder);
        var player = new PlayerData();
        player.Detail.gas = new BigDouble(321);
        player.Detail.roomIDUlockedCollection = new List<int> { 1, 2 };
        player.Bonus.CoffeeTimeGasProduced = new BigDouble(9);
        saved.Save(player, SaveGame.PlayerDataKey);
        // The run's clock starts at the device's time, 09:00:00, so a last play at 08:58:30 makes
        // the 90 seconds away.
        saved.Save(device.Now.AddSeconds(-90).Ticks, SaveGame.LastTimePlayedKey);
        saved.Save(true, SaveGame.AlreadyOpenedGameKey);
        saved.Save(new RoomData { ID = 1, Level = 80, IsUnlocked = true, WeaponName = "ZapGun" }, 1, LoadDataCommand.RoomDataProperty);
        Kelvane.Zombie.GameStatics.ResetAll();

        using var run = device.Start();

        Assert.Equal(LoadSource.LocalTaggedEntries, run.Report.Source);
        Assert.Equal(90, run.Report.SecondsAway);
        Assert.Equal(new BigDouble(321), run.Player.Detail.gas);
        Assert.Equal(BigDouble.ZERO, run.Player.Bonus.CoffeeTimeGasProduced);
        var first = run.Rooms[0].model;
        Assert.Equal((80, true, RoomData.EmptyCardName), (first.Level, first.IsUnlocked, first.WeaponName));
        var achievements = run.Get<RoomLevelUpAchievementConfig>().SingleRoom!;
        // Starts from 1 and adds each attack bonus whose level key is at most 80, so one at
        // exactly 80 counts. The assert above 1 then proves that the configuration holds such a
        // bonus; without it the equality could pass with nothing added.
        var attack = 1.0 + achievements.Where(a => a.Key <= 80 && a.Value.BonusType == BonusType.AtkDmg).Sum(a => (double)a.Value.BonusValue);
        Assert.True(attack > 1);
        Assert.Equal(attack, first.AtkDmgBonus);
        // Two rooms are in the built list, so the tower counts the second as built though its entry was not saved.
        Assert.Equal((1, true), (run.Rooms[1].model.Level, run.Rooms[1].model.IsUnlocked));
        Assert.Null(run.Report.Notice);
        Assert.Equal(1, Preferences.GetInt(PreferenceKeys.FirstLoadFlatBuffers));
    }
}
