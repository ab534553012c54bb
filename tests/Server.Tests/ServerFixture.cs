using Microsoft.Data.Sqlite;
using Npgsql;

namespace Shelter.Server.Tests;

/// <summary>
/// A local server on a free loopback port over a fresh database, shared by one test class. The same tests run
/// once per storage engine through <see cref="SqliteServer"/> and <see cref="PostgresServer"/>.
/// </summary>
public abstract class ServerFixture : IAsyncLifetime
{
    private HttpClient? _client;
    private string? _skipReason;

    public string Folder { get; } = Path.Combine(Path.GetTempPath(), "shelter-server-tests-" + Guid.NewGuid().ToString("N"));
    public LocalGameServer Server { get; private set; } = null!;

    /// <summary>The client of the running server; skips the test when this engine cannot run here.</summary>
    public HttpClient Client => _client ?? throw new SkipException(_skipReason ?? "The server did not start");

    public async Task InitializeAsync()
    {
        Directory.CreateDirectory(Folder);
        _skipReason = await PrepareAsync();
        if (_skipReason is not null)
        {
            return;
        }

        Server = await LocalGameServer.StartAsync(Options());
        _client = new HttpClient { BaseAddress = new Uri(Server.BaseAddress) };
    }

    public virtual async Task DisposeAsync()
    {
        _client?.Dispose();
        if (_client is not null)
        {
            await Server.DisposeAsync();
        }

        Directory.Delete(Folder, recursive: true);
    }

    /// <summary>Options of a further server instance on the same database.</summary>
    public abstract ServerOptions Options();

    /// <summary>The stored row of a device description: os, version, name.</summary>
    public abstract Task<(string Os, string Version, string Name)?> DeviceRow(string uid);

    /// <summary>Runs a statement on the database directly, as an older server could have left it.</summary>
    public abstract Task Execute(string sql);

    /// <summary>The stored action-log records of a player, oldest first: the nine fields as texts.</summary>
    public abstract Task<List<string[]>> ActionRows(string userId);

    protected const string ActionRowsSql =
        "SELECT event_category, event_type, event_description, event_value, event_timestamp, user_id, device_id, os, type_of_player FROM action_log WHERE user_id = ";

    protected static string[] Row(System.Data.Common.DbDataReader reader) =>
        Enumerable.Range(0, 9).Select(i => Convert.ToString(reader.GetValue(i), System.Globalization.CultureInfo.InvariantCulture)!).ToArray();

    /// <summary>Null when the engine is ready, else why the tests on it are skipped.</summary>
    protected virtual Task<string?> PrepareAsync() => Task.FromResult<string?>(null);
}

public sealed class SqliteServer : ServerFixture
{
    public string DatabasePath => Path.Combine(Folder, "server.db");

    public override ServerOptions Options() => new() { DatabasePath = DatabasePath };

    public override Task Execute(string sql)
    {
        using var connection = new SqliteConnection($"Data Source={DatabasePath};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
        return Task.CompletedTask;
    }

    public override Task<List<string[]>> ActionRows(string userId)
    {
        using var connection = new SqliteConnection($"Data Source={DatabasePath};Mode=ReadOnly;Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = ActionRowsSql + "$user ORDER BY id";
        command.Parameters.AddWithValue("$user", userId);
        using var reader = command.ExecuteReader();
        var rows = new List<string[]>();
        while (reader.Read())
        {
            rows.Add(Row(reader));
        }

        return Task.FromResult(rows);
    }

    public override Task<(string Os, string Version, string Name)?> DeviceRow(string uid)
    {
        using var connection = new SqliteConnection($"Data Source={DatabasePath};Mode=ReadOnly;Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT os, os_version, name FROM device_info WHERE device_uid = $uid";
        command.Parameters.AddWithValue("$uid", uid);
        using var reader = command.ExecuteReader();
        return Task.FromResult<(string, string, string)?>(reader.Read() ? (reader.GetString(0), reader.GetString(1), reader.GetString(2)) : null);
    }
}

public sealed class PostgresServer : ServerFixture
{
    public override async Task Execute(string sql)
    {
        await using var connection = new NpgsqlConnection(ConnectionString);
        await connection.OpenAsync();
        await using var command = new NpgsqlCommand(sql, connection);
        await command.ExecuteNonQueryAsync();
    }

    private string? _connectionString;

    public string ConnectionString => _connectionString ?? throw new SkipException("PostgreSQL is not available");

    public override ServerOptions Options() => new() { ConnectionString = ConnectionString };

    public override async Task<List<string[]>> ActionRows(string userId)
    {
        await using var connection = new NpgsqlConnection(ConnectionString);
        await connection.OpenAsync();
        await using var command = new NpgsqlCommand(ActionRowsSql + "@user ORDER BY id", connection);
        command.Parameters.AddWithValue("user", userId);
        await using var reader = await command.ExecuteReaderAsync();
        var rows = new List<string[]>();
        while (await reader.ReadAsync())
        {
            rows.Add(Row(reader));
        }

        return rows;
    }

    public override async Task<(string Os, string Version, string Name)?> DeviceRow(string uid)
    {
        await using var connection = new NpgsqlConnection(ConnectionString);
        await connection.OpenAsync();
        await using var command = new NpgsqlCommand("SELECT os, os_version, name FROM device_info WHERE device_uid = @uid", connection);
        command.Parameters.AddWithValue("uid", uid);
        await using var reader = await command.ExecuteReaderAsync();
        return await reader.ReadAsync() ? (reader.GetString(0), reader.GetString(1), reader.GetString(2)) : null;
    }

    protected override async Task<string?> PrepareAsync()
    {
        var (connectionString, reason) = await TestPostgres.CreateDatabaseAsync();
        _connectionString = connectionString;
        return reason;
    }

    public override async Task DisposeAsync()
    {
        await base.DisposeAsync();
        if (_connectionString is not null)
        {
            await TestPostgres.DropDatabaseAsync(_connectionString);
        }
    }
}

/// <summary>
/// The PostgreSQL cluster the tests may use, named by SHELTER_TEST_POSTGRES (tools/with_postgres.sh and CI
/// start a throwaway one and set it). Where it is missing the tests on PostgreSQL are skipped, saying why,
/// unless SHELTER_TEST_POSTGRES_REQUIRED=1 (as in CI) turns that into a failure.
/// </summary>
public static class TestPostgres
{
    public const string Variable = "SHELTER_TEST_POSTGRES";
    public const string RequiredVariable = "SHELTER_TEST_POSTGRES_REQUIRED";

    /// <summary>A fresh database on the cluster and its connection string, or why there is none.</summary>
    public static async Task<(string? ConnectionString, string? SkipReason)> CreateDatabaseAsync()
    {
        var admin = Environment.GetEnvironmentVariable(Variable);
        if (string.IsNullOrWhiteSpace(admin))
        {
            return Unavailable($"{Variable} is not set; run the tests through tools/with_postgres.sh to start a throwaway PostgreSQL");
        }

        var name = "shelter_test_" + Guid.NewGuid().ToString("N");
        try
        {
            await using var connection = new NpgsqlConnection(admin);
            await connection.OpenAsync();
            // The name is made here from a GUID; identifiers cannot be parameters.
            await using var command = new NpgsqlCommand($"CREATE DATABASE {name}", connection);
            await command.ExecuteNonQueryAsync();
        }
        catch (Exception e) when (e is NpgsqlException or ArgumentException or InvalidOperationException)
        {
            return Unavailable($"PostgreSQL named by {Variable} cannot be reached ({e.Message})");
        }

        return (new NpgsqlConnectionStringBuilder(admin) { Database = name }.ConnectionString, null);
    }

    public static async Task DropDatabaseAsync(string connectionString)
    {
        var builder = new NpgsqlConnectionStringBuilder(connectionString);
        var name = builder.Database;
        builder.Database = new NpgsqlConnectionStringBuilder(Environment.GetEnvironmentVariable(Variable)).Database ?? "postgres";
        NpgsqlConnection.ClearAllPools();
        await using var connection = new NpgsqlConnection(builder.ConnectionString);
        await connection.OpenAsync();
        await using var command = new NpgsqlCommand($"DROP DATABASE IF EXISTS {name} WITH (FORCE)", connection);
        await command.ExecuteNonQueryAsync();
    }

    private static (string?, string?) Unavailable(string reason)
    {
        if (Environment.GetEnvironmentVariable(RequiredVariable) == "1")
        {
            throw new InvalidOperationException($"PostgreSQL is required here ({RequiredVariable}=1) but {reason}");
        }

        return (null, "PostgreSQL tests skipped: " + reason);
    }
}
