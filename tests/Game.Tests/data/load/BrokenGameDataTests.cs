/*
 * Starts the game against broken data tables on a device that already holds a save with 4321 gas,
 * made in the constructor. Each test writes a broken table into a temporary assets folder and
 * starts the same device again. An optional table may only cost a logged error, while a broken
 * room table must end the load without anything being saved over the progress.
 */
using Kelvane.Big;
using Kelvane.Zombie;
using Kelvane.Zombie.Model;
using Shelter.Game.Tests.Data.Tables;

namespace Shelter.Game.Tests.Data.Load;

public sealed class BrokenGameDataTests : IDisposable
{
    private readonly Device device = new();
    private readonly TempAssets assets = new();

    public BrokenGameDataTests()
    {
        using var run = device.Start();
        SaveRoundTripTests.Play(run, 4321);
        run.Quit();
        // Set after the first start, so the save is made before the temporary assets folder comes
        // into use.
        device.AssetsRoot = assets.Root;
    }

    public void Dispose()
    {
        device.Dispose();
        assets.Dispose();
    }

    [Theory]
    [InlineData("Data/LevelNameConfig.json")]
    [InlineData("Data/ZombieData.json")]
    [InlineData("Data/DiamondConfiguration.json")]
    [InlineData("tables/Weapon.csv")]
    public void ABrokenOptionalTableIsLoggedAndTheSaveStillLoads(string file)
    {
        assets.Write(file, "{ not data");

        using var run = device.Start();

        Assert.True(run.Report.Completed);
        Assert.Equal(LoadSource.LocalFiles, run.Report.Source);
        Assert.Equal(new BigDouble(4321), run.Player.Detail.gas);
        // The log must name the table without folder or extension: for tables/Weapon.csv it is
        // searched for Weapon.
        Assert.Contains(run.Errors, e => e.Contains(Path.GetFileNameWithoutExtension(file), StringComparison.Ordinal));
        Assert.Null(run.Report.Notice);
    }

    [Fact]
    public void WithoutTheRoomTablesNothingIsSavedOverTheProgress()
    {
        var before = File.ReadAllBytes(device.PathOf(SaveManager.PlayerDataFile));
        assets.Write("tables/RoomInfo.csv", "broken");

        using (var run = device.Start())
        {
            Assert.False(run.Report.Completed);
            Assert.Equal(new[] { LoadReport.GameDataNotice }, run.Notices);
            run.PauseFor(TimeSpan.FromSeconds(5));
            run.Quit();
        }

        Assert.Equal(before, File.ReadAllBytes(device.PathOf(SaveManager.PlayerDataFile)));
        // Null takes the temporary folder out of use, and the next start finds the 4321 gas again.
        device.AssetsRoot = null;
        using var next = device.Start();
        Assert.Equal(new BigDouble(4321), next.Player.Detail.gas);
    }
}
