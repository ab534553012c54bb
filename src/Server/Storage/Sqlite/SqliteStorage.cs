using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Shelter.Server.Storage.Sqlite;

/// <summary>
/// The SQLite file behind a single server instance. Writes go through one connection in turn (WAL lets
/// reads go on meanwhile), so writers never wait on the file lock; reads use a small pool of connections.
/// Every statement is prepared once per connection. An exclusive storage keeps the file to this process: its
/// connections coordinate in memory instead of through the file's locks (six lock calls a transaction).
/// </summary>
internal sealed class SqliteStorage : IServerStorage
{
    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;
    private const int MaxIdleReaders = 64;
    private static readonly TimeSpan CheckpointInterval = TimeSpan.FromMilliseconds(250);
    private static readonly TimeSpan QuickCheckpoint = TimeSpan.FromMilliseconds(3);
    private const int MaxCatchUpPasses = 6;

    // About 128 MiB of log: each catch-up holds the writes back for a sync of the file, so it comes seldom.
    private const long LogFramesBeforeCatchUp = 32768;

    // Writes queued while a group is written commit together as the next one.
    private const int MaxGroup = 64;

    private readonly string _connectionString;
    private readonly GroupCommit<ISqliteWrite> _writes;

    // Held while the writing connection is in use: by a group, the log's catch-up and closing.
    private readonly Lock _writeGate = new();
    private readonly ConcurrentBag<PreparedConnection> _readers = new();
    private PreparedConnection? _writer;
    private SqliteConnection? _checkpointer;
    private Timer? _checkpoints;

    public SqliteStorage(string path, bool exclusive = false)
    {
        Path = System.IO.Path.GetFullPath(path);
        _connectionString = new SqliteConnectionStringBuilder
        {
            // SQLite's "unix-excl" files: the same file and log, locked once for the whole process, the log's
            // index in the process's memory (rebuilt from the log after a crash, as when its -shm file is lost).
            DataSource = exclusive && !OperatingSystem.IsWindows() ? "file://" + UriPath(Path) + "?vfs=unix-excl" : Path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
            DefaultTimeout = 30,
        }.ToString();
        _writes = new GroupCommit<ISqliteWrite>(WriteGroup, MaxGroup);
        Progress = new SqliteProgressStore(this);
        Devices = new SqliteDeviceStore(this);
        ActionLog = new SqliteActionLogStore(this);
        Leaderboards = new SqliteLeaderboardStore(this);
    }

    public string Path { get; }

    // SQLite reads "%", "?" and "#" in a file name given as a URI as escapes and its end.
    private static string UriPath(string path) =>
        path.Replace("%", "%25", StringComparison.Ordinal).Replace("?", "%3f", StringComparison.Ordinal).Replace("#", "%23", StringComparison.Ordinal);

    public IProgressStore Progress { get; }

    public IDeviceStore Devices { get; }

    public IActionLogStore ActionLog { get; }

    public ILeaderboardStore Leaderboards { get; }

    public string Description => $"SQLite {Path}";

    public void Migrate(ILogger logger)
    {
        if (System.IO.Path.GetDirectoryName(Path) is { Length: > 0 } folder)
        {
            Directory.CreateDirectory(folder);
        }

        try
        {
            ApplyMigrations(logger);
        }
        catch (SqliteException e) when (e.SqliteErrorCode is SqliteCorrupt or SqliteNotADatabase)
        {
            var aside = KeepAside();
            logger.LogWarning("The server database could not be read; it was kept as {File} and a new one was started", aside);
            ApplyMigrations(logger);
        }

        _writer = new PreparedConnection(Open());
        using (var command = _writer.Connection.CreateCommand())
        {
            // Checkpoints copy the log into the file and sync it: done beside the writes, not inside one. The log's
            // file is kept at the size it reaches before it starts over (cutting it back then held a write for a
            // tenth of a second). A replaced document's overflow pages are read to free them: the writer keeps
            // 32 MiB of pages at hand for that.
            command.CommandText = "PRAGMA wal_autocheckpoint = 0; PRAGMA journal_size_limit = 268435456; PRAGMA cache_size = -32768;";
            command.ExecuteNonQuery();
        }

        _checkpointer = Open();
        _checkpoints = new Timer(_ => Checkpoint(), null, CheckpointInterval, CheckpointInterval);
    }

    // Copies the log into the file beside the writes. Under steady writes such a copy never catches up with the
    // end of the log, and the log restarts from its beginning only once it has: so when the log has grown, one
    // last short copy runs between two writes.
    private void Checkpoint()
    {
        try
        {
            lock (_checkpoints!)
            {
                // A round already queued when the database closed finds nothing to do.
                if (_checkpointer is null)
                {
                    return;
                }

                var round = Stopwatch.StartNew();
                if (CheckpointedFrames() > LogFramesBeforeCatchUp)
                {
                    // The last copy holds the writes back for as long as it takes, its sync included: first catch
                    // up without holding them, until a copy is quick because little was written meanwhile.
                    for (var pass = 0; pass < MaxCatchUpPasses && round.Elapsed > QuickCheckpoint; pass++)
                    {
                        round.Restart();
                        CheckpointedFrames();
                    }

                    lock (_writeGate)
                    {
                        CheckpointedFrames();
                    }
                }
            }
        }
        catch (Exception e) when (e is SqliteException or ObjectDisposedException or InvalidOperationException)
        {
            // The next round tries again; a closing database is checkpointed as it closes.
        }
    }

    /// <summary>Frames in the log after a checkpoint that does not wait for anyone.</summary>
    private long CheckpointedFrames()
    {
        using var command = _checkpointer!.CreateCommand();
        command.CommandText = "PRAGMA wal_checkpoint(PASSIVE);";
        using var reader = command.ExecuteReader();
        return reader.Read() ? reader.GetInt64(1) : 0;
    }

    /// <summary>
    /// Runs <paramref name="write"/> on the one writing connection, after any write before it. Writes queued
    /// meanwhile run in one transaction, each inside its own savepoint, so a failing one is undone alone and the
    /// others commit; each is answered once its group has committed.
    /// </summary>
    internal async Task<T> WriteAsync<T>(Func<PreparedConnection, T> write)
    {
        var pending = new SqliteWrite<T>(write);
        await _writes.SubmitAsync(pending).ConfigureAwait(false);
        return await pending.Task.ConfigureAwait(false);
    }

    private ValueTask WriteGroup(List<ISqliteWrite> group)
    {
        lock (_writeGate)
        {
            var writer = _writer ?? throw new ObjectDisposedException(nameof(SqliteStorage), "The database was not opened or is closed");
            try
            {
                if (!WriteTogether(writer, group))
                {
                    // A failure took the whole transaction with it (the disk, not the write): the others go again
                    // one by one, each answered by its own outcome.
                    foreach (var write in group)
                    {
                        if (!write.Failed)
                        {
                            WriteAlone(writer, write);
                        }
                    }
                }
            }
            catch
            {
                // Nothing of the group is stored, and the next group starts from a closed transaction.
                if (writer.InTransaction)
                {
                    writer.Statement("ROLLBACK;", []).Execute();
                }

                throw;
            }
        }

        foreach (var write in group)
        {
            write.Answer();
        }

        return ValueTask.CompletedTask;
    }

    private static void WriteAlone(PreparedConnection writer, ISqliteWrite write)
    {
        try
        {
            WriteTogether(writer, [write]);
        }
        catch (Exception e)
        {
            write.Undone(e);
            if (writer.InTransaction)
            {
                writer.Statement("ROLLBACK;", []).Execute();
            }
        }
    }

    /// <summary>
    /// Runs the writes in one transaction and commits it; false when a write's failure ended the transaction,
    /// so that nothing of the group is stored.
    /// </summary>
    private static bool WriteTogether(PreparedConnection writer, List<ISqliteWrite> group)
    {
        var alone = group.Count == 1;
        writer.Statement("BEGIN IMMEDIATE;", []).Execute();
        foreach (var write in group)
        {
            if (!alone)
            {
                writer.Statement("SAVEPOINT one_write;", []).Execute();
            }

            try
            {
                write.Run(writer);
                if (!alone)
                {
                    writer.Statement("RELEASE one_write;", []).Execute();
                }
            }
            catch (Exception e)
            {
                // Handed to this write's caller alone, as an exception of its own task would be.
                write.Undone(e);
                if (!writer.InTransaction)
                {
                    return false;
                }

                writer.Statement(alone ? "ROLLBACK;" : "ROLLBACK TO one_write;", []).Execute();
                if (!alone)
                {
                    writer.Statement("RELEASE one_write;", []).Execute();
                }
            }
        }

        if (writer.InTransaction)
        {
            writer.Statement("COMMIT;", []).Execute();
        }

        return true;
    }

    internal T Read<T>(Func<PreparedConnection, T> read)
    {
        if (!_readers.TryTake(out var reader))
        {
            reader = new PreparedConnection(Open());
        }

        try
        {
            return read(reader);
        }
        finally
        {
            if (_readers.Count < MaxIdleReaders)
            {
                _readers.Add(reader);
            }
            else
            {
                reader.Dispose();
            }
        }
    }

    public void Dispose()
    {
        if (_checkpoints is { } checkpoints)
        {
            checkpoints.Dispose();
            lock (checkpoints)
            {
                _checkpointer?.Dispose();
                _checkpointer = null;
            }
        }

        lock (_writeGate)
        {
            _writer?.Dispose();
            _writer = null;
            while (_readers.TryTake(out var reader))
            {
                reader.Dispose();
            }
        }
    }

    private SqliteConnection Open()
    {
        var connection = new SqliteConnection(_connectionString);
        connection.Open();
        using var command = connection.CreateCommand();
        // WAL with NORMAL syncing never corrupts the file; a power cut may lose the last commits, which the
        // devices push again.
        command.CommandText = "PRAGMA journal_mode = WAL; PRAGMA synchronous = NORMAL;";
        command.ExecuteNonQuery();
        return connection;
    }

    private void ApplyMigrations(ILogger logger)
    {
        using var connection = Open();
        using var command = connection.CreateCommand();
        command.CommandText = "CREATE TABLE IF NOT EXISTS schema_migrations (version INTEGER PRIMARY KEY, description TEXT NOT NULL, applied_at INTEGER NOT NULL);";
        command.ExecuteNonQuery();
        command.CommandText = "SELECT COALESCE(MAX(version), 0) FROM schema_migrations;";
        var applied = Convert.ToInt32(command.ExecuteScalar(), CultureInfo.InvariantCulture);
        command.CommandText = "PRAGMA user_version;";
        // Files from before the migration record kept their layout version in user_version.
        var layout = Convert.ToInt32(command.ExecuteScalar(), CultureInfo.InvariantCulture);
        var newest = SqliteMigrations.All[^1].Version;
        if (Math.Max(applied, layout) > newest)
        {
            throw new InvalidOperationException($"The server database was written by a newer server (schema {Math.Max(applied, layout)})");
        }

        foreach (var migration in SqliteMigrations.All)
        {
            if (migration.Version <= applied)
            {
                continue;
            }

            using var transaction = connection.BeginTransaction();
            command.Transaction = transaction;
            command.CommandText = migration.Sql;
            command.ExecuteNonQuery();
            command.CommandText = $"INSERT INTO schema_migrations (version, description, applied_at) VALUES ($version, $description, $now); PRAGMA user_version = {migration.Version};";
            command.Parameters.Clear();
            command.Parameters.AddWithValue("$version", migration.Version);
            command.Parameters.AddWithValue("$description", migration.Description);
            command.Parameters.AddWithValue("$now", DateTimeOffset.UtcNow.ToUnixTimeMilliseconds());
            command.ExecuteNonQuery();
            command.Parameters.Clear();
            transaction.Commit();
            command.Transaction = null;
            logger.LogInformation("Database schema step {Version} applied: {Description}", migration.Version, migration.Description);
        }
    }

    private string KeepAside()
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var aside = $"{Path}.unreadable-{stamp}";
        for (var n = 2; File.Exists(aside); n++)
        {
            aside = $"{Path}.unreadable-{stamp}-{n}";
        }

        File.Move(Path, aside);
        foreach (var suffix in new[] { "-wal", "-shm" })
        {
            if (File.Exists(Path + suffix))
            {
                File.Move(Path + suffix, aside + suffix);
            }
        }
        return aside;
    }
}

/// <summary>
/// A connection with its statements, each prepared on first use. They are found by their text's reference, not
/// its characters (hashing the push's long statement took more of the writer's turn than binding it): callers
/// pass the same constant or static text every time.
/// </summary>
internal sealed class PreparedConnection(SqliteConnection connection) : IDisposable
{
    private readonly Dictionary<string, SqliteCommand> _commands = new(SameText.Instance);
    private readonly Dictionary<string, RawStatement> _statements = new(SameText.Instance);

    public SqliteConnection Connection => connection;

    /// <summary>True while a transaction is open (SQLite ends one by itself after some failures).</summary>
    public bool InTransaction => raw.sqlite3_get_autocommit(connection.Handle!) == 0;

    public SqliteCommand Command(string sql, string[] parameters)
    {
        if (!_commands.TryGetValue(sql, out var command))
        {
            command = connection.CreateCommand();
            command.CommandText = sql;
            foreach (var name in parameters)
            {
                command.Parameters.Add(new SqliteParameter { ParameterName = name });
            }
            command.Prepare();
            _commands.Add(sql, command);
        }

        return command;
    }

    /// <summary>A statement bound and run through SQLite's own interface, for values already held as UTF-8 bytes.</summary>
    public RawStatement Statement(string sql, string[] parameters)
    {
        if (!_statements.TryGetValue(sql, out var statement))
        {
            statement = new RawStatement(connection.Handle!, sql, parameters);
            _statements.Add(sql, statement);
        }

        return statement;
    }

    public void Dispose()
    {
        foreach (var command in _commands.Values)
        {
            command.Dispose();
        }

        foreach (var statement in _statements.Values)
        {
            statement.Dispose();
        }
        connection.Dispose();
    }
}

internal sealed class SameText : IEqualityComparer<string>
{
    public static readonly SameText Instance = new();

    public bool Equals(string? x, string? y) => ReferenceEquals(x, y);

    public int GetHashCode(string text) => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(text);
}

/// <summary>A write of the writing connection, run within its group's transaction and answered after the commit.</summary>
internal interface ISqliteWrite : IPendingWrite
{
    bool Failed { get; }

    void Run(PreparedConnection connection);

    /// <summary>Records that the write failed and was undone, its group going on without it.</summary>
    void Undone(Exception failure);

    /// <summary>Gives the result of <see cref="Run"/>, or the failure that undid it, to whoever waits.</summary>
    void Answer();
}

internal sealed class SqliteWrite<T>(Func<PreparedConnection, T> write) : PendingWrite<T>, ISqliteWrite
{
    private T? _result;
    private Exception? _failure;

    public bool Failed => _failure is not null;

    public void Run(PreparedConnection connection)
    {
        _failure = null;
        _result = write(connection);
    }

    // Kept until the group's fate is known: a failure of the whole group answers every write with that instead.
    public void Undone(Exception failure) => _failure = failure;

    public void Answer()
    {
        if (_failure is { } failure)
        {
            TrySetException(failure);
        }
        else
        {
            TrySetResult(_result!);
        }
    }
}

/// <summary>
/// A prepared statement of one connection, its parameters bound by position in the order named at
/// preparation. <see cref="Execute"/> runs it once and clears it for the next use.
/// </summary>
internal sealed class RawStatement : IDisposable
{
    private readonly sqlite3 _db;
    private readonly sqlite3_stmt _statement;
    private readonly int[] _indexes;

    public RawStatement(sqlite3 db, string sql, string[] parameters)
    {
        _db = db;
        Check(raw.sqlite3_prepare_v2(db, sql, out _statement));
        _indexes = parameters.Select(name => raw.sqlite3_bind_parameter_index(_statement, name)).ToArray();
        if (_indexes.Any(index => index <= 0))
        {
            throw new ArgumentException("A parameter is not in the statement", nameof(parameters));
        }
    }

    public void Text(int parameter, string? value) =>
        Check(value is null ? raw.sqlite3_bind_null(_statement, _indexes[parameter]) : raw.sqlite3_bind_text(_statement, _indexes[parameter], value));

    // An empty span would reach SQLite as no pointer at all, which it binds as NULL.
    public void Text(int parameter, ReadOnlySpan<byte> utf8) =>
        Check(utf8.IsEmpty ? raw.sqlite3_bind_text(_statement, _indexes[parameter], "") : raw.sqlite3_bind_text(_statement, _indexes[parameter], utf8));

    public void TextOrNull(int parameter, byte[]? utf8)
    {
        if (utf8 is null)
        {
            Check(raw.sqlite3_bind_null(_statement, _indexes[parameter]));
        }
        else
        {
            Text(parameter, utf8);
        }
    }

    public void Integer(int parameter, long value) => Check(raw.sqlite3_bind_int64(_statement, _indexes[parameter], value));

    /// <summary>Runs the statement (one that returns no rows) and gives the rows it changed.</summary>
    public int Execute()
    {
        try
        {
            int result;
            // The writer is the only one to write, but a reader's checkpoint can hold the log for a moment.
            var deadline = Environment.TickCount64 + 30_000;
            while ((result = raw.sqlite3_step(_statement)) is raw.SQLITE_BUSY or raw.SQLITE_LOCKED && Environment.TickCount64 < deadline)
            {
                raw.sqlite3_reset(_statement);
                Thread.Sleep(1);
            }

            if (result != raw.SQLITE_DONE)
            {
                Check(result);
            }

            return raw.sqlite3_changes(_db);
        }
        finally
        {
            // Nothing of the values is kept alive by the statement.
            raw.sqlite3_reset(_statement);
            raw.sqlite3_clear_bindings(_statement);
        }
    }

    public void Dispose() => _statement.Dispose();

    private void Check(int result)
    {
        if (result != raw.SQLITE_OK)
        {
            SqliteException.ThrowExceptionForRC(result, _db);
        }
    }
}
