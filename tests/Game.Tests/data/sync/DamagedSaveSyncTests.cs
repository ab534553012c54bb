using Kelvane.Big;
using Kelvane.Zombie;
using Kelvane.Zombie.Model;
using Shelter.Game.Tests.Data.Load;
using Shelter.Game.Tests.Frame.Http;
using Shelter.Server;

namespace Shelter.Game.Tests.Data.Sync;

/// <summary>
/// A player whose last save is damaged while the game server holds the progress it had: the start-up check must
/// describe the older save that will load, not the damaged one, so the server's copy comes back.
/// </summary>
public sealed class DamagedSaveSyncTests() : WithLoopbackServer("damaged-sync")
{
    [Fact]
    public void WhenTheLastSaveIsDamagedTheServersCopyOfItLoadsInsteadOfTheOlderSave()
    {
        using var device = new Device { Server = Server.BaseAddress };
        using (var run = device.Start())
        {
            run.Host.RunSeconds(1f);
            // An early pause: the older save, level 1 and no rooms.
            run.PauseFor(TimeSpan.FromSeconds(5));
            SaveRoundTripTests.Play(run, 100);
            var pushes = run.Web!.To("playerdata").Count();
            run.Host.RunUntil(() => run.Web.To("playerdata").Count() > pushes, 40f);
            run.Host.RunSeconds(1f);
            run.Quit();
        }

        var path = device.PathOf(SaveManager.PlayerDataFile);
        var damaged = File.ReadAllBytes(path);
        Array.Fill(damaged, (byte)0x5A, 0, 16);
        File.WriteAllBytes(path, damaged);

        using var again = device.Start();
        again.Host.RunSeconds(1f);

        var check = Assert.Single(again.Web!.To("checkTheHighestData"));
        Assert.Contains(new KeyValuePair<string, string>("level", "1"), check.Form!);
        Assert.Equal(LoadSource.ServerProgress, again.Report.Source);
        Assert.Equal(new BigDouble(100), again.Player.Detail.gas);
        Assert.True(again.Rooms[2].model.IsUnlocked);
        Assert.Equal(20, again.Rooms[2].model.Level);
        Assert.Equal(new[] { LoadReport.RecoveredFromServerNotice }, again.Notices);
    }
}
