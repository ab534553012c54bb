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
}
