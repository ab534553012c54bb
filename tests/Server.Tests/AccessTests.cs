/*
 * Checks who gets into the game server and what it tells its operator about that. The request test
 * runs a real server over HTTP with a token set, and sends one read and one write per case. The
 * settings and loopback tests call the static functions alone, without a server. The last test
 * builds the standalone app, captures its log and compares the start-up warning with the address
 * it listens on.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Http.Headers;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Shelter.Server.Tests;

public sealed class AccessTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each case, so each case gets a folder and a database of its
    /// own.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "shelter-server-access-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Cases that start no server may leave no folder behind, and Directory.Delete throws on a
        // missing one.
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    /// <summary>
    /// The scheme counts as well as the token: Basic with the right token is refused, while the
    /// case of "Bearer" makes no difference.
    /// </summary>
    [Theory]
    [InlineData(null, HttpStatusCode.Unauthorized)]
    [InlineData("Bearer wrong-token", HttpStatusCode.Unauthorized)]
    [InlineData("Basic s3cret-token", HttpStatusCode.Unauthorized)]
    [InlineData("Bearer s3cret-token", HttpStatusCode.OK)]
    [InlineData("bearer s3cret-token", HttpStatusCode.OK)]
    public async Task With_an_access_token_only_requests_carrying_it_get_through(string? authorization, HttpStatusCode expected)
    {
        var options = new ServerOptions { DatabasePath = Path.Combine(_folder, "server.db"), AccessToken = "s3cret-token" };
        await using var server = await LocalGameServer.StartAsync(options);
        using var client = new HttpClient { BaseAddress = new Uri(server.BaseAddress) };
        if (authorization is not null)
        {
            // Added without validation so that the header goes out as the case spells it.
            client.DefaultRequestHeaders.TryAddWithoutValidation("Authorization", authorization);
        }

        var pull = await Wire.Get(client, "synchronize/ping");
        var push = await Wire.Post(client, "playerdata", Wire.PushForm("player-1", "device-a", Wire.Document(), 10));

        Assert.Equal(expected, pull.Status);
        Assert.Equal(expected, push.Status);
        if (expected == HttpStatusCode.Unauthorized)
        {
            Assert.Equal("{\"statusCode\":\"error\",\"code\":401,\"message\":\"The request lacks the server's access token\"}", pull.Body);
        }
    }

    [Theory]
    [InlineData(new[] { "--access-token", "from-args" }, "from-env", "from-args")]
    [InlineData(new string[0], "from-env", "from-env")]
    [InlineData(new string[0], null, null)]
    public void The_access_token_and_database_come_from_args_then_environment(string[] args, string? variable, string? expected)
    {
        // Stands in for the process environment, so cases cannot disturb each other or depend on
        // the machine.
        var environment = new Dictionary<string, string?>
        {
            [ServerSettings.AccessTokenVariable] = variable,
            [ServerSettings.DatabaseVariable] = "Host=127.0.0.1;Database=shelter",
            ["HOME"] = "/home/p",
        };

        var options = ServerSettings.FromCommandLine(args, name => environment.GetValueOrDefault(name));

        Assert.Equal(expected, options.AccessToken);
        // No case names a database in its arguments, so this value can come from the variable
        // alone.
        Assert.Equal("Host=127.0.0.1;Database=shelter", options.ConnectionString);
    }

    [Theory]
    [InlineData("http://127.0.0.1:5080", true)]
    [InlineData("http://localhost:5080", true)]
    [InlineData("http://[::1]:5080", true)]
    [InlineData("http://0.0.0.0:5080", false)]
    [InlineData("http://[::]:5080", false)]
    [InlineData("http://*:5080", false)]
    [InlineData("http://192.168.1.20:5080", false)]
    public void Loopback_addresses_are_told_from_reachable_ones(string address, bool loopback)
    {
        Assert.Equal(loopback, ServerApp.IsLoopback(address));
    }

    [Theory]
    [InlineData("http://0.0.0.0:0", null, "anyone there can read and replace progress")]
    [InlineData("http://0.0.0.0:0", "s3cret-token", "requests must carry the access token")]
    [InlineData("http://127.0.0.1:0", null, null)]
    public async Task A_standalone_server_says_at_start_when_other_machines_can_reach_it(string url, string? token, string? warning)
    {
        var lines = new ConcurrentQueue<string>();
        var options = new ServerOptions
        {
            DatabasePath = Path.Combine(_folder, "server.db"),
            Urls = [url],
            AccessToken = token,
            Logging = logging => logging.AddProvider(new LogCapture(lines)),
        };
        await using var app = ServerApp.Build(options);
        await app.StartAsync();
        // Port 0 lets the system pick a free port; the real one is known after the start, and the
        // warning must name it.
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        await app.StopAsync();

        var told = lines.Where(line => line.Contains("reachable from other machines", StringComparison.Ordinal)).ToList();
        if (warning is null)
        {
            Assert.Empty(told);
        }
        else
        {
            Assert.Contains(warning, Assert.Single(told));
            Assert.Contains(new Uri(address).Port.ToString(), told[0]);
            // Searches all captured lines, not just the warning, for a leaked token.
            Assert.DoesNotContain("s3cret-token", string.Join("\n", lines));
        }
    }
}
