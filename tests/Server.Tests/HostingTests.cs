/*
 * Exercises hosting the server in process on a database file, and turning command-line arguments
 * and environment values into options. The hosting tests start a LocalGameServer under a temporary
 * folder, talk to it over HTTP through the Wire helpers, and let disposal stop it. The settings
 * tests call ServerSettings.FromCommandLine directly and start nothing. xUnit builds a new
 * instance of the class for each test case, so the folder field is not shared between cases, and
 * Dispose removes the folder afterwards.
 */
using System.Net;

namespace Shelter.Server.Tests;

public sealed class HostingTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "shelter-server-hosting-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The field initializer merely picks a name, so the settings tests leave no folder behind,
        // and Directory.Delete would throw on a missing one.
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public async Task Progress_survives_a_restart_on_the_same_database()
    {
        // The nested folder does not exist yet, so starting the server has to create the missing
        // parents too.
        var path = Path.Combine(folder, "nested", "server.db");
        await using (var first = await LocalGameServer.StartAsync(path))
        {
            Assert.Matches(@"^http://127\.0\.0\.1:\d+/$", first.BaseAddress);
            using var client = new HttpClient { BaseAddress = new Uri(first.BaseAddress) };
            await Wire.Push(client, "player-1", "device-a", Wire.Document());
        }

        // The first server is already disposed here, so the document has to come from the database
        // file.
        await using var second = await LocalGameServer.StartAsync(path);
        using var again = new HttpClient { BaseAddress = new Uri(second.BaseAddress) };
        Assert.Equal(HttpStatusCode.OK, (await Wire.Get(again, "playerdata/player-1/device-a")).Status);
    }

    [Fact]
    public async Task An_unreadable_database_is_kept_aside_and_a_new_one_started()
    {
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, "server.db");
        var garbage = new byte[4096];
        new Random(7).NextBytes(garbage);
        File.WriteAllBytes(path, garbage);

        await using var server = await LocalGameServer.StartAsync(path);
        using var client = new HttpClient { BaseAddress = new Uri(server.BaseAddress) };
        await Wire.Push(client, "player-1", "device-a", Wire.Document());

        // Single demands exactly one file set aside, and the comparison below shows that its bytes
        // are unaltered.
        var aside = Assert.Single(Directory.GetFiles(folder, "server.db.unreadable-*"));
        Assert.Equal(garbage, File.ReadAllBytes(aside));
    }

    [Fact]
    public async Task Routes_hang_under_the_base_path()
    {
        var options = new ServerOptions { DatabasePath = Path.Combine(folder, "server.db"), BasePath = "/api/v1", LatestAppVersion = 2.5 };
        await using var server = await LocalGameServer.StartAsync(options);
        using var client = new HttpClient { BaseAddress = new Uri(server.BaseAddress) };

        Assert.EndsWith("/api/v1/", server.BaseAddress);
        Assert.Contains("\"latestVersion\":2.5", (await Wire.Get(client, "appVersion/android")).Body);
        // A leading slash resolves against the host root and drops /api/v1, whereas the relative
        // route above stays beneath it because BaseAddress ends in a slash.
        Assert.Equal(HttpStatusCode.NotFound, (await Wire.Get(client, "/appVersion/android")).Status);
    }

    /// <summary>
    /// Precedence by case: --data-dir beats the variable; an unrelated argument leaves the variable
    /// in force; with neither, XDG_DATA_HOME gets a shelter-server subfolder; a relative
    /// XDG_DATA_HOME is passed over for .local/share under HOME.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--data-dir", "/srv/args" }, "/srv/env", "/xdg", "/srv/args")]
    [InlineData(new[] { "--urls", "http://127.0.0.1:5080" }, "/srv/env", "/xdg", "/srv/env")]
    [InlineData(new string[0], null, "/xdg", "/xdg/shelter-server")]
    [InlineData(new string[0], null, "relative/xdg", "/home/p/.local/share/shelter-server")]
    public void Standalone_data_folder_comes_from_args_then_environment_then_xdg(string[] args, string? dataDirVariable, string xdg, string expectedFolder)
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        var environment = new Dictionary<string, string?>
        {
            [ServerSettings.DataDirVariable] = dataDirVariable,
            ["XDG_DATA_HOME"] = xdg,
            ["HOME"] = "/home/p",
        };

        var options = ServerSettings.FromCommandLine(args, name => environment.GetValueOrDefault(name));

        Assert.Equal(Path.Combine(expectedFolder, ServerOptions.DatabaseFileName), options.DatabasePath);
        Assert.Equal(ServerOptions.DefaultLatestAppVersion, options.LatestAppVersion);
    }

    [Fact]
    public void A_latest_version_that_is_no_number_stops_the_standalone_server()
    {
        Assert.Throws<ArgumentException>(() =>
            ServerSettings.FromCommandLine(["--latest-app-version", "1.2.3"], _ => null));
    }

    /// <summary>
    /// TimeSpan text reads as days.hours:minutes:seconds, so 1.00:00:00 is 86400 seconds. With
    /// nothing set, the length is 604800 seconds, seven days, and the gap is zero.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--season-length", "00:10:00", "--season-gap", "1.00:00:00" }, null, 600.0, 86400.0)]
    [InlineData(new string[0], "2.00:00:00", 172800.0, 0.0)]
    [InlineData(new string[0], null, 604800.0, 0.0)]
    public void Season_length_and_gap_come_from_args_then_environment(string[] args, string? lengthVariable, double length, double gap)
    {
        var options = ServerSettings.FromCommandLine(args, name => name == ServerSettings.SeasonLengthVariable ? lengthVariable : null);

        Assert.Equal((length, gap), (options.SeasonLength.TotalSeconds, options.SeasonGap.TotalSeconds));
    }

    /// <summary>
    /// A zero length is refused although a zero gap is the default; the gap case fails for being
    /// negative.
    /// </summary>
    [Theory]
    [InlineData("--season-length", "00:00:00")]
    [InlineData("--season-length", "a week")]
    [InlineData("--season-gap", "-01:00:00")]
    public void A_season_duration_that_is_no_duration_stops_the_standalone_server(string key, string value)
    {
        Assert.Throws<ArgumentException>(() => ServerSettings.FromCommandLine([key, value], _ => null));
    }
}
