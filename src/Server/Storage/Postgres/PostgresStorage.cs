using Npgsql;

namespace Shelter.Server.Storage.Postgres;

/// <summary>
/// A PostgreSQL database shared by any number of server instances. Instances keep no player state: every
/// rule that orders writes is decided by the database inside the write.
/// </summary>
internal sealed class PostgresStorage : IServerStorage
{
    // Any fixed number: instances starting together take turns to migrate.
    private const long MigrationLockKey = 0x5348454C544552;

    private const int BufferSize = 64 * 1024;

    private readonly NpgsqlDataSource _dataSource;
    private readonly string _description;

    public PostgresStorage(string connectionString)
    {
        var builder = new NpgsqlConnectionStringBuilder(connectionString);
        if (builder.MaxAutoPrepare == 0)
        {
            // Statements used over and over are prepared on each pooled connection.
            builder.MaxAutoPrepare = 16;
        }

        // The builder cannot tell a setting left out from one given as its default: read what was written.
        var given = new System.Data.Common.DbConnectionStringBuilder { ConnectionString = connectionString };
        if (!Given(given, "No Reset On Close", "NoResetOnClose"))
        {
            // The server leaves no session state on a connection (no SET, LISTEN, temporary tables or session
            // locks), so a connection going back to the pool need not be reset: otherwise every command taken
            // from the pool carries seven reset statements for the database to run before its own.
            builder.NoResetOnClose = true;
        }

        // A late-game document is 15 KB or more: with the 8 KB default a push went out in two or more sends (each
        // waking the database for a part of the message) and a pull's row needed a buffer of its own each time.
        if (!Given(given, "Write Buffer Size", "WriteBufferSize"))
        {
            builder.WriteBufferSize = BufferSize;
        }

        if (!Given(given, "Read Buffer Size", "ReadBufferSize"))
        {
            builder.ReadBufferSize = BufferSize;
        }

        _description = $"PostgreSQL {builder.Host}:{builder.Port}/{builder.Database}";
        _dataSource = NpgsqlDataSource.Create(builder.ConnectionString);
        Progress = new PostgresProgressStore(_dataSource);
        Devices = new PostgresDeviceStore(_dataSource);
        ActionLog = new PostgresActionLogStore(_dataSource);
        Leaderboards = new PostgresLeaderboardStore(_dataSource);
    }

    public IProgressStore Progress { get; }

    public IDeviceStore Devices { get; }

    public IActionLogStore ActionLog { get; }

    public ILeaderboardStore Leaderboards { get; }

    public string Description => _description;

    public void Migrate(ILogger logger)
    {
        using var connection = _dataSource.OpenConnection();
        using var transaction = connection.BeginTransaction();
        using var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = "SELECT pg_advisory_xact_lock(@key);";
        command.Parameters.AddWithValue("key", MigrationLockKey);
        command.ExecuteNonQuery();
        command.Parameters.Clear();
        command.CommandText = "CREATE TABLE IF NOT EXISTS schema_migrations (version integer PRIMARY KEY, description text NOT NULL, applied_at timestamptz NOT NULL DEFAULT now());";
        command.ExecuteNonQuery();
        command.CommandText = "SELECT COALESCE(MAX(version), 0) FROM schema_migrations;";
        var applied = Convert.ToInt32(command.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
        if (applied > PostgresMigrations.All[^1].Version)
        {
            throw new InvalidOperationException($"The server database was written by a newer server (schema {applied})");
        }

        foreach (var migration in PostgresMigrations.All)
        {
            if (migration.Version <= applied)
            {
                continue;
            }

            command.CommandText = migration.Sql;
            command.ExecuteNonQuery();
            command.CommandText = "INSERT INTO schema_migrations (version, description) VALUES (@version, @description);";
            command.Parameters.AddWithValue("version", migration.Version);
            command.Parameters.AddWithValue("description", migration.Description);
            command.ExecuteNonQuery();
            command.Parameters.Clear();
            logger.LogInformation("Database schema step {Version} applied: {Description}", migration.Version, migration.Description);
        }
        transaction.Commit();
    }

    public void Dispose() => _dataSource.Dispose();

    private static bool Given(System.Data.Common.DbConnectionStringBuilder given, string keyword, string synonym) =>
        given.ContainsKey(keyword) || given.ContainsKey(synonym);
}
