/*
 * Runs the game's scenes against a server that sends broken, odd or cut-off answers, and checks
 * that no error is logged and that requests keep going out. RawAnswerServer writes one fixed byte
 * sequence to whoever connects; the theory points the HTTP manager and a SettlingTransport at it,
 * launches the scenes, runs a further minute of game time and counts the "playerdata" requests.
 * Connections are handled on background tasks, so RawAnswerServer updates its counter atomically.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Kelvane.HTTP;
using Kelvane.Utils;
using Kelvane.Zombie;
using Shelter.Engine.Services;
using Debugger = Kelvane.Debugger;

namespace Shelter.Game.Tests.Frame.Http;

/// <summary>A loopback listener that reads each request's head and answers every one with the same raw bytes.</summary>
public sealed class RawAnswerServer : IDisposable
{
    /// <summary>
    /// Port 0 lets the system choose a free port, which BaseAddress reads back once the listener
    /// has started.
    /// </summary>
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource stop = new();
    private readonly byte[] answer;

    public RawAnswerServer(string answer)
    {
        this.answer = Encoding.UTF8.GetBytes(answer);
        listener.Start();
        _ = AcceptLoop();
    }

    public string BaseAddress => $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/";

    /// <summary>
    /// Counts answers written in full, not connections accepted.
    /// </summary>
    public int Answered;

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
    }

    private async Task AcceptLoop()
    {
        try
        {
            while (!stop.IsCancellationRequested)
            {
                var client = await listener.AcceptTcpClientAsync(stop.Token);
                // Not awaited, so one slow client does not hold up the next connection.
                _ = Answer(client);
            }
        }
        catch (Exception ex) when (ex is OperationCanceledException or SocketException or ObjectDisposedException)
        {
        }
    }

    private async Task Answer(TcpClient client)
    {
        // Disposing the client closes the connection after the answer, which is what cuts "dropped
        // mid-answer" short: 5000 bytes are promised and a few are sent.
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var buffer = new byte[64 * 1024];
                var head = new StringBuilder();
                // The head may arrive in several reads, so the blank line that ends it is looked
                // for in the text gathered so far.
                while (!head.ToString().Contains("\r\n\r\n", StringComparison.Ordinal))
                {
                    var read = await stream.ReadAsync(buffer, stop.Token);
                    if (read == 0)
                    {
                        return;
                    }

                    // Latin-1 turns each byte into one character, so a read that ends inside a
                    // multi-byte character does no harm.
                    head.Append(Encoding.Latin1.GetString(buffer, 0, read));
                }

                await stream.WriteAsync(answer, stop.Token);
                Interlocked.Increment(ref Answered);
            }
            catch (Exception ex) when (ex is OperationCanceledException or IOException or SocketException or ObjectDisposedException)
            {
            }
        }
    }
}

public sealed class GarbledServerTests : IDisposable
{
    private readonly LoopbackGame game = new();

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Content-Length counts UTF-8 bytes, not characters, so that the HTTP framing is right and the
    /// oddity lies in the body alone.
    /// </summary>
    private static string Ok(string body, string type = "application/json") =>
        $"HTTP/1.1 200 OK\r\nContent-Type: {type}\r\nContent-Length: {Encoding.UTF8.GetByteCount(body)}\r\nConnection: close\r\n\r\n{body}";

    public static TheoryData<string, string> Answers => new()
    {
        { "truncated JSON", Ok("{\"statusCode\":\"success\",\"code\":200,\"message\":{\"isHigh") },
        { "empty 200", Ok("") },
        { "null", Ok("null") },
        { "array", Ok("[]") },
        { "wrong types", Ok("{\"statusCode\":7,\"code\":\"x\",\"message\":[1]}") },
        { "empty message", Ok("{\"statusCode\":\"success\",\"code\":200,\"message\":{}}") },
        { "huge numbers", Ok("{\"statusCode\":\"success\",\"code\":200,\"message\":{\"isHighest\":false,\"Rank\":99999999999999999999,\"LeagueId\":-5,\"SeasonId\":2147483647,\"CurrentTime\":-9223372036854775808,\"NextTime\":9223372036854775807,\"SeasonName\":null,\"Banner\":null,\"Scores\":[{\"Rank\":1e30}],\"Leaderboards\":null,\"deviceId\":5,\"data\":{\"info\":{}}}}") },
        { "far-future time", Ok("{\"statusCode\":\"success\",\"code\":200,\"message\":{\"isHighest\":false,\"data\":{\"info\":{\"Detail\":{\"Level\":1},\"Bonus\":{},\"OtherInfo\":{},\"Car\":{},\"Tap\":{}}},\"CurrentTime\":1,\"NextTime\":253402300800000,\"SeasonId\":3,\"SeasonName\":\"\",\"Banner\":\"\"}}") },
        { "500 with HTML", "HTTP/1.1 500 Internal Server Error\r\nContent-Type: text/html\r\nContent-Length: 27\r\nConnection: close\r\n\r\n<html><b>oops</b></html>\r\n" },
        { "redirect", "HTTP/1.1 302 Found\r\nLocation: http://127.0.0.1:1/elsewhere\r\nContent-Length: 0\r\nConnection: close\r\n\r\n" },
        { "dropped mid-answer", "HTTP/1.1 200 OK\r\nContent-Type: application/json\r\nContent-Length: 5000\r\nConnection: close\r\n\r\n{\"statusCode\":\"succ" },
        { "bad Content-Length", "HTTP/1.1 200 OK\r\nContent-Length: nope\r\n\r\n{}" },
        { "no HTTP", "garbage that is no HTTP at all\r\n\r\n" },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void AGarbledServerNeitherCrashesNorHoldsTheGameBack(string fault, string answer)
    {
        using var server = new RawAnswerServer(answer);
        // Replaces the address of the loopback server that LoopbackGame configured.
        HTTPRequestManager.Configure(server.BaseAddress);
        using var web = new SettlingTransport(server.BaseAddress);
        EngineServices.Web = web;
        Preferences.SetString(LoadingScene.GameCenterIdKey, "player-1");
        Preferences.SetString(LoadingScene.PlayerGasKey, "10");
        Preferences.SetInt(LoadingScene.PlayerLevelKey, 1);
        game.LaunchScenes();
        var errors = new List<string>();
        // The target is static, so the finally block puts the engine's own back for later tests.
        Debugger.LogErrorTarget = message => errors.Add(message?.ToString() ?? "");
        try
        {
            game.RunUntil(() => game.Host.World.Scenes.Any(s => s.Name == GameScenes.MainSceneName), 20f);
            game.Host.RunSeconds(60f);
        }
        finally
        {
            Debugger.LogErrorTarget = Shelter.Engine.EngineLog.Error;
        }

        // Guards against an empty pass: with no answer delivered there would be nothing to go
        // wrong.
        Assert.True(server.Answered > 0);
        Assert.Empty(errors);
        // The push loop keeps its rhythm whatever the answers.
        Assert.True(web.To("playerdata").Count() >= 3, fault);
    }
}
