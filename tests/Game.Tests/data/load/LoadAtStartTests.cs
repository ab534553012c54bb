/*
 * Starts the game once on an empty data folder and checks the state, files and preferences the
 * start sequence leaves. The run is offline, as the device is given no server. Each test gets its
 * own device, whose folder goes when the test class is disposed.
 */
using Kelvane.Big;
using Kelvane.Zombie;
using Kelvane.Zombie.Model;
using Shelter.Engine.Services;

namespace Shelter.Game.Tests.Data.Load;

public sealed class LoadAtStartTests : IDisposable
{
    private readonly Device device = new();

    public void Dispose() => device.Dispose();

    [Fact]
    public void ANewDeviceStartsANewGameAndWritesItsFirstSave()
    {
        // Ends with the method, before the device's folder is deleted; the asserts need it alive,
        // because ending a run resets the statics.
        using var run = device.Start();

        Assert.True(run.Report.Completed);
        Assert.Equal(LoadSource.FirstTime, run.Report.Source);
        Assert.Empty(run.Errors);
        Assert.Equal(15, run.Rooms.Count);
        Assert.False(run.Rooms[0].model.IsUnlocked);
        Assert.All(run.Rooms, pair =>
        {
            Assert.Equal(BigDouble.ZERO, pair.model.CurrentRoomRevenue);
            // The tower lays out a new game from the rooms' first-time values; building a room sets its cycle.
            Assert.Equal(1, pair.model.TotalLoadingTime);
            Assert.Equal(pair.model.Info.ID, pair.model.ID);
        });
        Assert.Equal(1, run.Player.Detail.level);
        Assert.True(File.Exists(device.PathOf(SaveManager.PlayerDataFile)));
        Assert.True(File.Exists(device.PathOf(SaveManager.RoomDataFile)));
        // The card file is absent although the cards in memory are filled.
        Assert.False(File.Exists(device.PathOf(SaveManager.WeaponAndAbilityFile)));
        Assert.True(SaveGame.Instance.Load<bool>(SaveGame.AlreadyOpenedGameKey));
        Assert.Equal(1, Preferences.GetInt(PreferenceKeys.FirstLoadFlatBuffers));
        Assert.NotEmpty(run.Cards.weaponCollection.data);
    }
}
