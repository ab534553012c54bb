/*
 * Covers how GameSettings.Load picks the game and log server addresses and what
 * GameServerConnection.OpenAsync does with the result. A case that needs a settings file writes
 * settings.json into its own temporary folder, and the environment is passed in as a function, so
 * the machine's real variables play no part. OpenAsync leaves its outcome in static members of
 * HTTPRequestManager and LogActionRequest, which is why the statics are reset before and after
 * each test.
 */
using Kelvane.HTTP;
using Kelvane.Zombie;

namespace Shelter.Game.Tests.Frame.Http;

public sealed class GameSettingsTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("shelter-settings-").FullName;

    public GameSettingsTests() => GameStatics.ResetAll();

    public void Dispose()
    {
        GameStatics.ResetAll();
        Directory.Delete(folder, recursive: true);
    }

    [Theory]
    [InlineData("http://cli:1", "http://env:2", "http://file:3", "http://cli:1/")]
    [InlineData(null, "http://env:2/api", "http://file:3", "http://env:2/api/")]
    [InlineData(null, null, "https://file:3/", "https://file:3/")]
    [InlineData("not an address", null, "http://file:3", "http://file:3/")]
    [InlineData(null, "ftp://env:2", null, null)]
    [InlineData(null, null, null, null)]
    public void TheAddressComesFromTheCommandLineThenTheEnvironmentThenTheSettingsFile(
        string? commandLine, string? environment, string? file, string? expected)
    {
        if (file != null)
        {
            File.WriteAllText(Path.Combine(folder, "settings.json"), "{\"logServerUrl\":\"x\",\"serverUrl\":\"" + file + "\"}");
        }

        var settings = GameSettings.Load(folder, commandLine, offline: false,
            name => name == GameSettings.ServerUrlVariable ? environment : null);

        Assert.Equal(expected, settings.ServerUrl);
        // Without an address, and not offline, a local server is to be started.
        Assert.Equal(expected == null, settings.StartsLocalServer);
        Assert.Equal(Path.Combine(folder, "shelter-server.db"), settings.LocalServerDatabasePath);
    }

    [Theory]
    [InlineData("http://env-log:7", "http://file-log:8", "http://env-log:7/")]
    [InlineData(null, "http://file-log:8/logs", "http://file-log:8/logs/")]
    [InlineData(null, "not an address", null)]
    [InlineData(null, null, null)]
    public async Task TheLogServerIsTheGameServerUnlessASettingNamesAnother(string? environment, string? file, string? expected)
    {
        if (file != null)
        {
            File.WriteAllText(Path.Combine(folder, "settings.json"), "{\"logServerUrl\":\"" + file + "\"}");
        }

        var settings = GameSettings.Load(folder, "http://game:1", offline: false,
            name => name == GameSettings.LogServerUrlVariable ? environment : null);
        // The address is given, so no start function is needed; the call passes the log address on
        // to LogActionRequest.LogServerRoot.
        await GameServerConnection.OpenAsync(settings, null);

        Assert.Equal(expected, settings.LogServerUrl);
        Assert.Equal(expected, LogActionRequest.LogServerRoot);
        Assert.Equal((expected ?? "http://game:1/") + "log_action",
            (LogActionRequest.LogServerRoot ?? HTTPRequestManager.root) + new LogActionRequest("[]").Route);
        // Offline drops the log address even though the environment names one.
        Assert.Null(GameSettings.Load(folder, offline: true, environment: _ => "http://env-log:7").LogServerUrl);
    }

    [Fact]
    public void OfflineWinsAndAnUnreadableSettingsFileIsIgnored()
    {
        File.WriteAllText(Path.Combine(folder, "settings.json"), "{ not json");

        Assert.Null(GameSettings.Load(folder, environment: _ => null).ServerUrl);
        var offline = GameSettings.Load(folder, "http://cli:1", offline: true, _ => null);
        Assert.True(offline.Offline);
        Assert.False(offline.StartsLocalServer);
    }

    [Fact]
    public async Task WithNoAddressTheLocalServerIsStartedAndAFailedStartRunsOffline()
    {
        var settings = GameSettings.Load(folder, environment: _ => null);
        string? startedWith = null;
        var handle = await GameServerConnection.OpenAsync(settings, path =>
        {
            startedWith = path;
            return Task.FromResult<(string, IAsyncDisposable)>(("http://127.0.0.1:5555/", new NoServer()));
        });

        Assert.NotNull(handle);
        Assert.Equal(settings.LocalServerDatabasePath, startedWith);
        Assert.Equal("http://127.0.0.1:5555/", HTTPRequestManager.root);

        // A start that throws is absorbed by OpenAsync, which turns the manager offline although
        // the call above had given it a root.
        await GameServerConnection.OpenAsync(settings, _ => throw new IOException("port in use"));
        Assert.True(HTTPRequestManager.IsOffline);
    }

    private sealed class NoServer : IAsyncDisposable
    {
        public ValueTask DisposeAsync() => ValueTask.CompletedTask;
    }
}
