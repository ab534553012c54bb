using Kelvane.HTTP;
using Kelvane.Utils;
using Kelvane.Zombie;
using Kelvane.Zombie.Model;
using Kelvane.Zombie.Service.Server;
using Shelter.Engine.Services;
using Shelter.Game.Tests.Frame.Http;

namespace Shelter.Game.Tests.Data.Sync;

/// <summary>The start-up check and pull against a real loopback server, on one device started twice.</summary>
public sealed class StartUpCheckTests : IDisposable
{
    private readonly LoopbackGame game = new();
    private readonly string folder = Path.Combine(Path.GetTempPath(), "shelter-startup-check-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        game.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    private void StartDevice()
    {
        game.NewDevice("device-a", folder);
        GameServicesUser.IdOverride = () => "player-1";
        game.LaunchScenes();
        game.RunUntil(() => Report()?.Completed == true, 10f);
        game.Host.RunSeconds(1f);
    }

    // A new device at level 5 with 500 lifetime gas, its progress pushed and answered.
    private (IPlayerData Player, Outcome<PlayerSynchronizeRespone> Push) StartAtLevelFiveAndPush()
    {
        Directory.CreateDirectory(folder);
        StartDevice();
        var player = ServiceLocator.Get<IPlayerData>();
        player.Detail.level = 5;
        player.Detail.totalLifeTimeGas = new Kelvane.Big.BigDouble(500);
        var push = Outcome.Watch(new PlayerSynchronizeRequest(player, ServiceLocator.Get<RoomViewModelCollection>(),
            ServiceLocator.Get<WeaponAndAbilityCollection>()).Send());
        game.RunUntil(() => push.Done);
        return (player, push);
    }

    private LoadReport? Report() =>
        game.Host.World.FindObjectOfType<GameRoot>()?.context?.injectionBinder.GetInstance<LoadReport>();

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void WithNoSaveLeftThatLoadsTheServersCopyIsPulledNotPushedOver(bool levelAndGasKept)
    {
        var (player, push) = StartAtLevelFiveAndPush();
        game.Host.Pause();
        game.Host.Quit();

        // Every save file is damaged; the preferences of the last pause stay, their level and gas or only the player id.
        foreach (var file in Directory.GetFiles(folder).Where(f => Path.GetFileName(f) is var n && (n.Contains("flatbuffers", StringComparison.Ordinal)
                     || n.StartsWith("savegeneration", StringComparison.Ordinal) || n.StartsWith("savejournal", StringComparison.Ordinal) || n.StartsWith(SaveGame.MainFile, StringComparison.Ordinal))))
        {
            File.WriteAllBytes(file, [1, 2, 3]);
        }

        if (!levelAndGasKept)
        {
            var preferences = new FilePreferences(Path.Combine(folder, "preferences.json"));
            preferences.DeleteKey(PreferenceKeys.PlayerLevel);
            preferences.DeleteKey(PreferenceKeys.PlayerGas);
            preferences.Save();
        }

        StartDevice();
        Assert.Equal(LoadSource.ServerProgress, Report()!.Source);
        Assert.Equal(5, ServiceLocator.Get<IPlayerData>().Detail.level);

        // Past the first pushes the server still holds the progress.
        game.Host.RunSeconds(40f);
        var pull = Outcome.Watch(new PlayerDataRequest("player-1", "device-b").Send());
        game.RunUntil(() => pull.Done);
        Assert.Equal(5, pull.Answer?.Document?.Detail?.Level);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AnOlderServerCopyNeverReplacesTheNewerLocalSave(bool preferencesLost)
    {
        var (player, push) = StartAtLevelFiveAndPush();
        Assert.True(push.Answer?.IsStored);

        // Played on past the last push, then saved; the level and gas the check reads are stale (an older
        // preferences file than the save, as after a crash between the two writes).
        player.Detail.level = 12;
        player.Detail.totalLifeTimeGas = new Kelvane.Big.BigDouble(9000);
        game.Host.RunSeconds(1f);
        if (preferencesLost)
        {
            game.Host.Pause();
        }
        else
        {
            game.Host.Quit();
            var stale = new FilePreferences(Path.Combine(folder, "preferences.json"));
            stale.SetInt(PreferenceKeys.PlayerLevel, 4);
            stale.SetString(PreferenceKeys.PlayerGas, "400");
            stale.Save();
        }

        if (preferencesLost)
        {
            File.Delete(Path.Combine(folder, "preferences.json"));
        }

        StartDevice();

        // The save read for the check is not the game's model: the locator hands out the one the game plays on.
        Assert.Same(game.Host.World.FindObjectOfType<GameRoot>()!.context!.injectionBinder.GetInstance<IPlayerData>(), ServiceLocator.Get<IPlayerData>());
        Assert.Equal(12, ServiceLocator.Get<IPlayerData>().Detail.level);
        Assert.Equal(LoadSource.LocalFiles, Report()!.Source);
        var check = Assert.Single(game.Web.To("checkTheHighestData"));
        Assert.Contains(new KeyValuePair<string, string>("level", preferencesLost ? "12" : "4"), check.Form!);
        Assert.Equal(!preferencesLost, game.Web.Sent.Any(m => m.Message.Url.Contains("/playerdata/player-1/", StringComparison.Ordinal)));
    }
}
