/*
 * Tests how requests behave while the address of the game server is still unknown, and which
 * requests carry an access token once it is known. Each test feeds HTTPRequestManager an address,
 * directly through a task or through GameServerConnection, sends requests, and reads what reached
 * the scripted web of a HeadlessHost. The request manager keeps static state, so the game statics
 * are reset both before and after each test. The temporary folder holds the settings file that
 * GameSettings.Load reads.
 */
using Kelvane.HTTP;
using Kelvane.Zombie;
using Kelvane.Zombie.Service.Server;
using Shelter.Engine.Hosting;

namespace Shelter.Game.Tests.Frame.Http;

/// <summary>A game server that is still starting, and one that asks for an access token.</summary>
public sealed class ServerAccessTests : IDisposable
{
    private const string Version = "{\"statusCode\":\"200\",\"code\":0,\"message\":{\"latestVersion\":1.2}}";
    private readonly string folder = Directory.CreateTempSubdirectory("shelter-access-").FullName;
    private readonly HeadlessHost host;

    public ServerAccessTests()
    {
        GameStatics.ResetAll();
        host = new HeadlessHost();
        host.Web.On("GET", "appVersion/android").Reply(200, Version);
    }

    public void Dispose()
    {
        host.Dispose();
        GameStatics.ResetAll();
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void ARequestSentWhileTheServerStartsWaitsForItWithoutTimingOut()
    {
        var address = new TaskCompletionSource<string?>();
        // The task is still pending here, so the request below is sent before any address exists.
        HTTPRequestManager.ConfigureWhenReady(address.Task);
        var early = Outcome.Watch(new AppVersionRequest().Send());

        // Eight simulated seconds outlast the 6 s request time-out, so a request whose clock ran
        // while waiting would be done by now.
        host.RunSeconds(8f);
        Assert.False(early.Done);
        Assert.Empty(host.Web.Sent);
        Assert.False(HTTPRequestManager.IsOffline);

        // The address arrives only now; a few frames let the held request go out and its scripted
        // answer come back.
        address.SetResult("http://127.0.0.1:5999");
        host.Step(3);

        Assert.Equal("http://127.0.0.1:5999/appVersion/android", host.Web.Sent.Single().Url);
        Assert.Equal(1.2f, early.Answer?.message?.latestVersion);
    }

    [Fact]
    public void AServerThatFailsToStartLeavesWaitingRequestsToFailAsOffline()
    {
        var address = new TaskCompletionSource<string?>();
        HTTPRequestManager.ConfigureWhenReady(address.Task);
        var early = Outcome.Watch(new AppVersionRequest().Send());
        host.Step(5);

        // A null address stands for a server that did not start: the waiting request must end with
        // a transport failure and never reach the web.
        address.SetResult(null);
        host.Step(3);

        Assert.Equal(RequestFailure.Transport, early.Failure?.Code);
        Assert.True(HTTPRequestManager.IsOffline);
        Assert.Empty(host.Web.Sent);
    }

    [Fact]
    public async Task TheLocalServerStartsInTheBackgroundAndAFailedStartRunsOffline()
    {
        var settings = GameSettings.Load(folder, environment: _ => null);
        var release = new TaskCompletionSource();
        // The start callback blocks on the release source, which holds the connection in its
        // connecting state long enough to be asserted.
        var started = GameServerConnection.OpenInBackground(settings, async path =>
        {
            await release.Task;
            return ("http://127.0.0.1:5998/", new NoServer());
        });

        Assert.True(HTTPRequestManager.IsConnecting);
        release.SetResult();
        Assert.NotNull(await started);
        Assert.Equal("http://127.0.0.1:5998/", HTTPRequestManager.root);

        // This callback throws at once instead of returning a failed task; the awaited result is
        // still null, so the exception must not escape to the caller.
        var failed = GameServerConnection.OpenInBackground(settings, _ => throw new IOException("port in use"));
        Assert.Null(await failed);
        Assert.True(HTTPRequestManager.IsOffline);
    }

    /// <summary>
    /// The environment value wins over the file, a blank one counts as unset and falls back to the
    /// file, and with neither no bearer token is expected.
    /// </summary>
    [Theory]
    [InlineData("env-token", null, "env-token")]
    [InlineData(null, "file-token", "file-token")]
    [InlineData("  ", "file-token", "file-token")]
    [InlineData(null, null, null)]
    public async Task TheAccessTokenGoesAsBearerWithEveryRequestToTheGameServerOnly(string? environment, string? file, string? expected)
    {
        // The file has to exist before the settings are loaded from the folder.
        if (file != null)
        {
            File.WriteAllText(Path.Combine(folder, "settings.json"), "{\"serverToken\":\"" + file + "\"}");
        }

        var settings = GameSettings.Load(folder, "http://server.test/", environment: name => name == GameSettings.ServerTokenVariable ? environment : null);
        await GameServerConnection.OpenAsync(settings, null);
        HTTPRequestManager.SetToken("framework-token");

        new AppVersionRequest().Send();
        new CheckTheHighestDataRequest("u", "d", 1, "0").Send();
        new GeoRequest().Send();

        // Three requests were sent: two go to the game server and one to the geo service, which
        // must not receive the token.
        var game = host.Web.Sent.Where(s => s.Url.StartsWith("http://server.test/", StringComparison.Ordinal)).ToList();
        Assert.Equal(2, game.Count);
        var geo = host.Web.Sent.Single(s => s.Url.StartsWith(GeoRequest.GeoServiceRoot, StringComparison.Ordinal));
        Assert.DoesNotContain(geo.Headers, h => h.Key == "Authorization");
        if (expected == null)
        {
            // Without the setting the framework's own rules stand: only requests that ask for it carry its token.
            Assert.Equal(new[] { "Basic framework-token" }, game.SelectMany(s => s.Headers).Where(h => h.Key == "Authorization").Select(h => h.Value));
        }
        else
        {
            Assert.All(game, s => Assert.Contains(new KeyValuePair<string, string>("Authorization", "Bearer " + expected), s.Headers));
        }
    }

    private sealed class NoServer : IAsyncDisposable
    {
        public ValueTask DisposeAsync() => ValueTask.CompletedTask;
    }
}
