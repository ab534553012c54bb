/*
 * Runs the start-up scenes against the server of a LoopbackGame and checks where the start ends:
 * at the forced update popup or in the main scene. Tests prepare the installed version,
 * preferences or stored progress first, then launch the scenes and advance the host until the
 * expected state appears. Requests recorded in game.Web show whether progress was asked for and
 * pulled. Tests that need progress on the server first push it as another device, which resets the
 * game statics before the launch.
 */
using Kelvane.Utils;
using Kelvane.Zombie;
using Kelvane.Zombie.Service.Server;
using Shelter.Engine.Services;
using Shelter.Game.Tests.Data.Sync;

namespace Shelter.Game.Tests.Frame.Http;

public sealed class StartupSceneTests : IDisposable
{
    private readonly LoopbackGame game = new();

    public void Dispose() => game.Dispose();

    private bool MainSceneLoaded => game.Host.World.Scenes.Any(s => s.Name == GameScenes.MainSceneName);

    /// <summary>
    /// Searches the world at each read, so it works only after LaunchScenes; tests keep the result
    /// in a local to inspect the splash after the main scene has loaded.
    /// </summary>
    private LoadingScene Splash => game.Host.World.FindObjectOfType<LoadingScene>()
                                   ?? throw new InvalidOperationException("No splash.");

    /// <summary>
    /// Only 1.1 stops the start. 1.1.9 has two points, so it is no plain decimal number, and the
    /// start is expected to go on with it.
    /// </summary>
    [Theory]
    [InlineData("1.1", true)]
    [InlineData("1.2", false)]
    [InlineData("1.1.9", false)]
    public void ANewerAppVersionOpensTheForcedUpdatePopupAndStops(string installed, bool stops)
    {
        NativePlatform.VersionNameOverride = installed;
        game.LaunchScenes();
        var splash = Splash;

        game.Host.RunSeconds(3f);

        Assert.Equal(stops, splash.IsStoppedForUpdate);
        Assert.Equal(!stops, MainSceneLoaded);
        if (stops)
        {
            Assert.Contains("A new version of veltrum is available on google play.", game.Host.VisibleTexts()[^2], StringComparison.Ordinal);
            game.Host.Tap(game.Host.Find("Splash/LoadingScene/UpdatePopup/Popup/StoreButton")!);
            Assert.Equal(Kelvane.Zombie.Common.ZombieGameConstant.GooglePlayStoreLink, game.Host.Urls.Opened.Single());
        }
    }

    [Fact]
    public void TipsAndLoadingTextShowAndATapShowsTheNextTip()
    {
        game.LaunchScenes();
        // One frame lets the splash fill its labels before they are read.
        game.Host.Step();
        var splash = Splash;
        // The first tip is read rather than assumed. The index counts from 0 and the label from 1,
        // so index 0 shows "Tip 1".
        var first = splash.currentTipsIndex;

        Assert.Equal("Tip " + (first + 1), splash.lbTipsNumber.Text);
        Assert.Equal(splash.tipsCollection[first], splash.lbTips.Text);
        Assert.Equal(splash.loadingTextCollection[splash.currentLoadingTextIndex], splash.lbLoading.Text);

        game.Host.Tap(splash.tipsObj);

        // The remainder wraps past the last tip: with 5 tips, index 4 is followed by 0, shown as
        // "Tip 1".
        var next = (first + 1) % splash.tipsCollection.Count;
        Assert.Equal("Tip " + (next + 1), splash.lbTipsNumber.Text);
        Assert.Equal(splash.tipsCollection[next], splash.lbTips.Text);
    }

    [Fact]
    public void AKnownPlayerBehindTheServerPullsItsProgressThenTheMainSceneLoads()
    {
        PushProgressOfAnotherDevice(f => { });
        // A stored id makes the player known, and the small local gas and level differ from the
        // pushed progress, so the 1.5E+45 read below can only come from the pull.
        Preferences.SetString(LoadingScene.GameCenterIdKey, "player-1");
        Preferences.SetString(LoadingScene.PlayerGasKey, "10");
        Preferences.SetInt(LoadingScene.PlayerLevelKey, 1);

        game.LaunchScenes();
        game.RunUntil(() => MainSceneLoaded, 5f);

        var pulled = ServiceLocator.Get<ServerDataResponse>().playerDataResponse;
        Assert.Equal("1.5E+45", pulled?.Document?.Detail?.Gas);
        Assert.Equal(1, Preferences.GetInt(LoadingScene.FirstTimeLoginKey));
        Assert.Single(game.Web.To("checkTheHighestData"));
        Assert.Single(game.Web.Sent, s => s.Message.Url.Contains("/playerdata/player-1/", StringComparison.Ordinal));
    }

    [Fact]
    public void ARefusedPulledDocumentLeavesTheHolderEmptyAndTheStartGoesOn()
    {
        PushProgressOfAnotherDevice(f => { });
        // The server refuses such a document on push; a copy stored by an older server still reaches the game.
        var damaged = new SyncFixture();
        damaged.Player.Bonus.ProfitBonus = double.NaN;
        // Needs the push above, because it overwrites an existing row. Writing to the database
        // directly bypasses the check the server makes on a push.
        ReplaceStoredDocument(ProgressDocument.Build(damaged.Player, damaged.Cards, damaged.Rooms));
        GameServicesUser.IdOverride = () => "player-1";

        game.LaunchScenes();
        game.RunUntil(() => MainSceneLoaded, 5f);

        Assert.Null(ServiceLocator.Get<ServerDataResponse>().playerDataResponse);
        Assert.Equal("player-1", Preferences.GetString(LoadingScene.GameCenterIdKey));
        // The pull did take place, so the empty holder above comes from refusing the document and
        // not from skipping the request.
        Assert.Single(game.Web.Sent, s => s.Message.Url.Contains("/playerdata/player-1/", StringComparison.Ordinal));
    }

    [Fact]
    public void OfflineEveryRequestFailsAndTheMainSceneLoads()
    {
        // A null address puts the request manager offline, so nothing may reach the web.
        Kelvane.HTTP.HTTPRequestManager.Configure(null);
        game.LaunchScenes();
        var splash = Splash;

        game.RunUntil(() => MainSceneLoaded, 2f);

        Assert.Empty(game.Web.Sent);
        game.Host.RunSeconds(1f);
        Assert.False(splash.Node.ActiveSelf);
    }

    /// <summary>
    /// The update has no filter and expects exactly one stored row; none or several fail the
    /// assertion. Pooling is off so that disposing the connection releases the database file.
    /// </summary>
    private void ReplaceStoredDocument(string document)
    {
        using var connection = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={Path.Combine(game.Folder, "server.db")};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "UPDATE progress SET document = $document";
        command.Parameters.AddWithValue("$document", document);
        Assert.Equal(1, command.ExecuteNonQuery());
    }

    /// <summary>
    /// Stores progress as device-a, then continues as device-b with fresh statics. The sent list is
    /// cleared last so that later counts cover only the start-up requests.
    /// </summary>
    private void PushProgressOfAnotherDevice(Action<SyncFixture> adjust)
    {
        game.Host.Device.UniqueIdentifier = "device-a";
        var fixture = new SyncFixture();
        adjust(fixture);
        var outcome = Outcome.Watch(new PlayerSynchronizeRequest(fixture.Player, fixture.Rooms, fixture.Cards).Send());
        game.RunUntil(() => outcome.Done);
        Assert.True(outcome.Answer?.IsStored);
        game.ResetGameStatics();
        game.Host.Device.UniqueIdentifier = "device-b";
        game.Web.Sent.Clear();
    }
}
