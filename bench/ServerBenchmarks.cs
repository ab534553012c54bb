using BenchmarkDotNet.Attributes;
using Microsoft.Extensions.Logging.Abstractions;
using Shelter.Server.Storage;
using Shelter.Server.Storage.Sqlite;
using ServerDocument = Shelter.Server.Progress.ProgressDocument;

/// <summary>The server's share of a push: checking the late-game document, then storing it in SQLite.</summary>
[MemoryDiagnoser]
public class ServerBenchmarks
{
    private string _document = null!;
    private string _folder = null!;
    private SqliteStorage _storage = null!;
    private long _time;

    [GlobalSetup]
    public void Setup()
    {
        var sync = new SyncBenchmarks();
        sync.Setup();
        _document = sync.WriteDocument();
        _folder = Path.Combine(Path.GetTempPath(), "shelter-server-bench-" + Guid.NewGuid().ToString("N"));
        _storage = new SqliteStorage(Path.Combine(_folder, "server.db"));
        _storage.Migrate(NullLogger.Instance);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _storage.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    [Benchmark]
    public int CheckDocument() => ServerDocument.Check(_document, out var facts) is null ? facts.Level : throw new InvalidOperationException();

    [Benchmark]
    public Task<bool> StorePush() =>
        _storage.Progress.SaveAsync(new ProgressPush("player-1", "device-1", _document, 480, "3.5E+415", ++_time, false, null, null));
}
