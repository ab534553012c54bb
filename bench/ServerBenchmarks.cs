/*
 * Times the server side of a progress push and pull at several depths: bare JSON reading, document
 * checking, form reading, the SQLite write, and whole HTTP requests. Setup takes one late-game
 * document from SyncBenchmarks and keeps it as text and as UTF-8 bytes, so the methods work on the
 * same content. The direct storage and the loopback server use separate database files in one
 * temporary folder, which Cleanup deletes. Setup's own push, the push benchmarks and StorePush
 * draw their time from one counter.
 */
using BenchmarkDotNet.Attributes;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging.Abstractions;
using Shelter.Server;
using Shelter.Server.Http;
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
    /// <summary>
    /// Raised before each use, so a later push carries a higher time than the ones before it.
    /// </summary>
    private long _time;
    private byte[] _pushForm = null!;
    private IServiceProvider _services = null!;
    private LocalGameServer _server = null!;
    private HttpClient _client = null!;

    [GlobalSetup]
    public void Setup()
    {
        // DocumentText reads fields that Setup fills, so this call has to come first.
        var sync = new SyncBenchmarks();
        sync.Setup();
        _document = sync.DocumentText();
        _documentBytes = System.Text.Encoding.UTF8.GetBytes(_document);
        _folder = Path.Combine(Path.GetTempPath(), "shelter-server-bench-" + Guid.NewGuid().ToString("N"));
        _storage = new SqliteStorage(Path.Combine(_folder, "server.db"));
        _storage.Migrate(NullLogger.Instance);
        _server = LocalGameServer.StartAsync(Path.Combine(_folder, "http.db")).GetAwaiter().GetResult();
        _client = new HttpClient { BaseAddress = new Uri(_server.BaseAddress) };
        // Stores the player and device that PullOverLoopback asks for, so the pull does not depend
        // on the push benchmark having run. A refused push throws here and stops the setup.
        PushOverLoopback().GetAwaiter().GetResult();
        using (var form = PushForm())
        {
            _pushForm = form.ReadAsByteArrayAsync().GetAwaiter().GetResult();
        }

        _services = new ServiceCollection().AddOptions().BuildServiceProvider();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // Client, server and storage go before the folder, because a database file still open can
        // make the delete fail.
        _client.Dispose();
        _server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        _storage.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// The userId and deviceId must match the path in PullOverLoopback. Each call advances the
    /// counter: setup's push sends 1 and the form kept in _pushForm holds 2.
    /// </summary>
    private FormUrlEncodedContent PushForm() => new(new Dictionary<string, string>
    {
        ["data"] = _document,
        ["deviceId"] = "device-1",
        ["forceUpdate"] = "False",
        ["userId"] = "player-http",
        ["lastTimePlayed"] = (++_time).ToString(System.Globalization.CultureInfo.InvariantCulture),
    });

    [Benchmark]
    public async Task<int> PushOverLoopback()
    {
        using var form = PushForm();
        using var answer = await _client.PostAsync("playerdata", form);
        // Throwing with the answer's text keeps a refused push from being timed as a successful
        // one.
        return answer.IsSuccessStatusCode ? 1 : throw new InvalidOperationException(await answer.Content.ReadAsStringAsync());
    }

    [Benchmark]
    public async Task<int> PullOverLoopback()
    {
        using var answer = await _client.GetAsync("playerdata/player-http/device-1");
        return (await answer.Content.ReadAsByteArrayAsync()).Length;
    }

    /// <summary>The push's form body as the server reads it (the document's bytes, the other fields as text).</summary>
    [Benchmark]
    public async Task<int> ReadPushForm()
    {
        var context = new Microsoft.AspNetCore.Http.DefaultHttpContext { RequestServices = _services };
        context.Request.ContentType = "application/x-www-form-urlencoded";
        context.Request.ContentLength = _pushForm.Length;
        // Reading consumes the stream, so each call wraps the shared bytes in a new one; only the
        // array is reused.
        context.Request.Body = new MemoryStream(_pushForm, writable: false);
        var (form, _) = await RequestForm.ReadAsync(context.Request);
        using (form)
        {
            // 1 << 20 is 1,048,576.
            return form!.Document("data", 1 << 20).Length + form.Id("userId").Length;
        }
    }

    /// <summary>
    /// A null result means the document passed; anything else throws, so a rejection is not
    /// measured.
    /// </summary>
    [Benchmark]
    public int CheckDocument() => ServerDocument.Check(_document, out var facts) is null ? facts.Level : throw new InvalidOperationException();

    /// <summary>The check as a push runs it, on the document's UTF-8 bytes.</summary>
    [Benchmark]
    public int CheckDocumentBytes() => ServerDocument.Check(_documentBytes, out var facts) is null ? facts.Level : throw new InvalidOperationException();

    /// <summary>The framework's token reader over the bytes and nothing else: the floor of a check built on it.</summary>
    [Benchmark]
    public int ReadTokensOnly()
    {
        var reader = new System.Text.Json.Utf8JsonReader(_documentBytes);
        var tokens = 0;
        // Read returns true once per token: {"a":1} counts 4, for the opening brace, the name, the
        // number and the closing brace.
        while (reader.Read())
        {
            tokens++;
        }

        return tokens;
    }

    [Benchmark]
    public int ParseOnly()
    {
        using var document = System.Text.Json.JsonDocument.Parse(_document);
        return document.RootElement.ValueKind == System.Text.Json.JsonValueKind.Object ? _document.Length : 0;
    }

    /// <summary>
    /// The level 480 and "3.5E+415" repeat the level and totalLifeTimeGas that SyncBenchmarks puts
    /// in the document; change them together.
    /// </summary>
    [Benchmark]
    public Task<bool> StorePush() =>
        _storage.Progress.SaveAsync(new ProgressPush("player-1", "device-1", _documentBytes, 480, "3.5E+415", ++_time, false, null, null));
}
