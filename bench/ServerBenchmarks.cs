using BenchmarkDotNet.Attributes;
using Microsoft.Extensions.Logging.Abstractions;
using Shelter.Server;
using Shelter.Server.Storage;
using Shelter.Server.Storage.Sqlite;
using ServerDocument = Shelter.Server.Progress.ProgressDocument;

namespace Shelter.Bench;

/// <summary>The server's share of a push (checking the late-game document, storing it in SQLite) and whole requests over loopback.</summary>
[MemoryDiagnoser]
public class ServerBenchmarks
{
    private string _document = null!;
    private byte[] _documentBytes = null!;
    private string _folder = null!;
    private SqliteStorage _storage = null!;
    private long _time;
    private LocalGameServer _server = null!;
    private HttpClient _client = null!;

    [GlobalSetup]
    public void Setup()
    {
        var sync = new SyncBenchmarks();
        sync.Setup();
        _document = sync.WriteDocument();
        _documentBytes = System.Text.Encoding.UTF8.GetBytes(_document);
        _folder = Path.Combine(Path.GetTempPath(), "shelter-server-bench-" + Guid.NewGuid().ToString("N"));
        _storage = new SqliteStorage(Path.Combine(_folder, "server.db"));
        _storage.Migrate(NullLogger.Instance);
        _server = LocalGameServer.StartAsync(Path.Combine(_folder, "http.db")).GetAwaiter().GetResult();
        _client = new HttpClient { BaseAddress = new Uri(_server.BaseAddress) };
        PushOverLoopback().GetAwaiter().GetResult();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _client.Dispose();
        _server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        _storage.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    [Benchmark]
    public async Task<int> PushOverLoopback()
    {
        using var form = new FormUrlEncodedContent(new Dictionary<string, string>
        {
            ["data"] = _document,
            ["deviceId"] = "device-1",
            ["forceUpdate"] = "False",
            ["userId"] = "player-http",
            ["lastTimePlayed"] = (++_time).ToString(System.Globalization.CultureInfo.InvariantCulture),
        });
        using var answer = await _client.PostAsync("playerdata", form);
        return answer.IsSuccessStatusCode ? 1 : throw new InvalidOperationException(await answer.Content.ReadAsStringAsync());
    }

    [Benchmark]
    public async Task<int> PullOverLoopback()
    {
        using var answer = await _client.GetAsync("playerdata/player-http/device-1");
        return (await answer.Content.ReadAsByteArrayAsync()).Length;
    }

    [Benchmark]
    public int CheckDocument() => ServerDocument.Check(_document, out var facts) is null ? facts.Level : throw new InvalidOperationException();

    [Benchmark]
    public int ParseOnly()
    {
        using var document = System.Text.Json.JsonDocument.Parse(_document);
        return document.RootElement.ValueKind == System.Text.Json.JsonValueKind.Object ? _document.Length : 0;
    }

    [Benchmark]
    public Task<bool> StorePush() =>
        _storage.Progress.SaveAsync(new ProgressPush("player-1", "device-1", _documentBytes, 480, "3.5E+415", ++_time, false, null, null));
}
