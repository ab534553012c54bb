/*
 * Covers the start-up scene when the version check fails or arrives late, when the installed
 * version is current, and what it does to the engine log. The constructor prepares a known player
 * and a scripted server; each test adds its own version answer before launching the scenes. The
 * host is then stepped until the main scene loads, and the sent requests show how far the start
 * went. Settings, save options and wiring are static, so Dispose resets them.
 */
using Kelvane.HTTP;
using Kelvane.Utils;
using Kelvane.Zombie;
using Shelter.Engine;
using Shelter.Engine.Hosting;
using Shelter.Engine.Services;

namespace Shelter.Game.Tests.Frame.Startup;

/// <summary>The start-up scene against a scripted server: a version check that fails never leads to the pull.</summary>
public sealed class StartupFailureTests : IDisposable
{
    private readonly HeadlessHost host;

    public StartupFailureTests()
    {
        GameStatics.ResetAll();
        Shelter.Wiring.WiringStatics.ResetAll();
        host = new HeadlessHost();
        // Saves go into the data folder of this host; Dispose goes back to the options taken from
        // the environment.
        Kelvane.Zombie.Model.SaveOptions.Current = new Kelvane.Zombie.Model.SaveOptions { DataFolder = host.DataPath };
        HTTPRequestManager.Configure("http://server.test/");
        // A known player who has paused before: a current version would go on to the highest-progress check.
        Preferences.SetString(LoadingScene.GameCenterIdKey, "player-1");
        Preferences.SetString(LoadingScene.PlayerGasKey, "10");
        Preferences.SetInt(LoadingScene.PlayerLevelKey, 3);
        // The progress check would get a good answer if it were asked, so its absence from the
        // sent requests is down to the start-up flow.
        host.Web.On("POST", "checkTheHighestData").Reply(200, "{\"statusCode\":\"200\",\"code\":0,\"message\":{\"isHighest\":true}}");
    }

    public void Dispose()
    {
        host.Dispose();
        Shelter.Wiring.WiringStatics.ResetAll();
        Kelvane.Zombie.Model.SaveOptions.Current = Kelvane.Zombie.Model.SaveOptions.FromEnvironment();
        GameStatics.ResetAll();
    }

    private bool MainSceneLoaded => host.World.Scenes.Any(s => s.Name == GameScenes.MainSceneName);

    /// <summary>
    /// 9.5 is above the installed 1.2, so the same answer arriving in time would call for an
    /// update.
    /// </summary>
    private const string NewerVersion = "{\"statusCode\":\"200\",\"code\":0,\"message\":{\"latestVersion\":9.5}}";

    /// <summary>
    /// "refused" fails the connection at once; "late" has a valid newer version that comes in after
    /// the time-out and must be ignored.
    /// </summary>
    [Theory]
    [InlineData("refused")]
    [InlineData("late")]
    public void AFailedVersionCheckLoadsTheMainSceneWithoutAskingForProgress(string how)
    {
        if (how == "refused")
        {
            host.Web.On("GET", "appVersion/android").Fail("Cannot connect to destination host");
        }
        else
        {
            host.Web.On("GET", "appVersion/android").Reply(200, NewerVersion);
        }

        GameScenes.Launch(host.World);
        var splash = host.World.FindObjectOfType<LoadingScene>()!;
        // The stall must hit a request already under way, so wait until one has been sent.
        host.RunUntil(() => host.Web.Sent.Count > 0, 3f);
        if (how == "late")
        {
            // One long stall: the newer version is in only when the frame after it ends, past the 6 s time-out.
            host.World.Step(7f);
        }

        host.RunUntil(() => MainSceneLoaded, 3f);

        Assert.False(splash.IsStoppedForUpdate);
        // Two more seconds give a late answer the chance to do harm before the scene and the
        // requests are checked.
        host.RunSeconds(2f);
        Assert.Equal(GameScenes.MainSceneName, host.World.ActiveScene?.Name);
        Assert.DoesNotContain(host.Web.Sent, s => s.Url.Contains("checkTheHighestData", StringComparison.Ordinal) || s.Url.Contains("/playerdata", StringComparison.Ordinal));
    }

    [Fact]
    public void TheInstalledVersionIsTheProjectsVersion()
    {
        Assert.Equal("1.2", NativePlatform.Instance.GetAppVersion());
        // The server's version equals the installed one, so no update is due and the start goes on
        // to ask for the highest progress, once.
        host.Web.On("GET", "appVersion/android").Reply(200, "{\"statusCode\":\"200\",\"code\":0,\"message\":{\"latestVersion\":1.2}}");

        GameScenes.Launch(host.World);
        host.RunUntil(() => MainSceneLoaded, 5f);

        Assert.Single(host.Web.Sent, s => s.Url.EndsWith("/checkTheHighestData", StringComparison.Ordinal));
    }

    [Fact]
    public void TheSplashSwitchesTheEngineLogOffButTheGamesLinesStay()
    {
        var lines = new List<string>();
        // Collects the text of each line that passes the log; the level is ignored.
        EngineLog.Sink = (_, text) => lines.Add(text);
        host.Web.On("GET", "appVersion/android").Fail("Cannot connect to destination host");

        GameScenes.Launch(host.World);
        // The splash switches the log off within this first frame, so the lines below are written
        // afterwards.
        host.Step();
        EngineLog.Info("engine chatter");
        EngineLog.Warning("engine warning");
        GlobalSettings.allowCheat = true;
        Kelvane.Debugger.Log("game line");

        Assert.False(EngineLog.Enabled);
        // The filter drops other start-up output. The info line must be missing, while the warning
        // and the game's own line come through in order.
        Assert.Equal(new[] { "engine warning", "game line" }, lines.Where(l => l.StartsWith("engine", StringComparison.Ordinal) || l == "game line"));
    }
}
