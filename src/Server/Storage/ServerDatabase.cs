/*
 * Prepares a SQLite database file and hands out pooled connections to it. Initialize has to run
 * before the tables are used: it makes the folder, then the schema, and when SQLite reports the
 * file as unreadable it moves it aside and starts again with an empty one. Open then serves
 * callers from the same connection string, which is also what identifies the pool to clear.
 */
using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Shelter.Server.Storage;

/// <summary>The SQLite file behind the server: schema, connections, and keeping an unreadable file aside.</summary>
internal sealed class ServerDatabase : IDisposable
{
    /// <summary>
    /// Written to the file's user_version, which reads 0 in a new file.
    /// </summary>
    private const int SchemaVersion = 1;
    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;

    /// <summary>
    /// IF NOT EXISTS lets this run at every start, but it leaves an existing table's columns as
    /// they are.
    /// </summary>
    private const string Schema = """
        CREATE TABLE IF NOT EXISTS progress (
            player_id        TEXT    NOT NULL PRIMARY KEY,
            device_id        TEXT    NOT NULL,
            document         TEXT    NOT NULL,
            level            INTEGER NOT NULL,
            lifetime_gas     TEXT    NOT NULL,
            last_time_played INTEGER NOT NULL,
            facebook_id      TEXT,
            email            TEXT,
            updated_at       INTEGER NOT NULL
        );
        CREATE TABLE IF NOT EXISTS device_info (
            device_uid TEXT    NOT NULL PRIMARY KEY,
            os         TEXT    NOT NULL,
            os_version TEXT    NOT NULL,
            name       TEXT    NOT NULL,
            updated_at INTEGER NOT NULL
        );
        """;

    private readonly string connectionString;

    public ServerDatabase(string path)
    {
        // Made absolute once, so a later change of working directory cannot point to another file.
        Path = System.IO.Path.GetFullPath(path);
        connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = Path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
        }.ToString();
    }

    public string Path { get; }

    public void Initialize(ILogger logger)
    {
        if (System.IO.Path.GetDirectoryName(Path) is { Length: > 0 } folder)
        {
            Directory.CreateDirectory(folder);
        }

        try
        {
            // Only the two unreadable-file codes lead to a replacement. Other failures, such as a
            // locked file or a newer schema, reach the caller with the file left in place.
            CreateSchema();
        }
        catch (SqliteException e) when (e.SqliteErrorCode is SqliteCorrupt or SqliteNotADatabase)
        {
            var aside = KeepAside();
            logger.LogWarning("The server database could not be read; it was kept as {File} and a new one was started", aside);
            CreateSchema();
        }
    }

    /// <summary>
    /// The caller owns the connection; disposing it returns it to the pool.
    /// </summary>
    public SqliteConnection Open()
    {
        var connection = new SqliteConnection(connectionString);
        connection.Open();
        return connection;
    }

    public void Dispose()
    {
        // The pool is found by connection string, so this connection is never opened.
        using var connection = new SqliteConnection(connectionString);
        SqliteConnection.ClearPool(connection);
    }

    private void CreateSchema()
    {
        using var connection = Open();
        using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA user_version;";
        var version = Convert.ToInt32(command.ExecuteScalar(), CultureInfo.InvariantCulture);
        if (version > SchemaVersion)
        {
            throw new InvalidOperationException($"The server database was written by a newer server (schema {version})");
        }

        // SQLite cannot switch to WAL inside a transaction, so this comes before BeginTransaction.
        command.CommandText = "PRAGMA journal_mode = WAL;";
        command.ExecuteNonQuery();
        using var transaction = connection.BeginTransaction();
        command.Transaction = transaction;
        // Tables and version number commit together, so the number is never recorded without its
        // tables.
        command.CommandText = Schema + $"PRAGMA user_version = {SchemaVersion};";
        command.ExecuteNonQuery();
        transaction.Commit();
    }

    private string KeepAside()
    {
        // Pooled connections hold the file open, which can block the move. The object stays
        // usable: the next Open starts new connections.
        Dispose();
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var aside = $"{Path}.unreadable-{stamp}";
        // If the stamped name is taken, the suffixes -2, -3 and so on are tried until one is free.
        for (var n = 2; File.Exists(aside); n++)
        {
            aside = $"{Path}.unreadable-{stamp}-{n}";
        }

        File.Move(Path, aside);
        // These companions belong to the old file: left behind, they would sit beside the new
        // database under its name. They take the new base name so that SQLite can still match
        // them.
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
