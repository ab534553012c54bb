using System.Net;
using Microsoft.Data.Sqlite;

namespace Shelter.Server.Tests;

/// <summary>Several instances on one database keep the newest push, whatever the order pushes reach them.</summary>
public abstract class SharedDatabaseTests<TServer>(TServer fixture) : IClassFixture<TServer>
    where TServer : ServerFixture
{
    [SkippableFact]
    public async Task Two_instances_keep_the_newest_push_of_a_device_in_any_interleaving()
    {
        var first = fixture.Client;
        await using var other = await LocalGameServer.StartAsync(fixture.Options());
        using var second = new HttpClient { BaseAddress = new Uri(other.BaseAddress) };
        var user = Wire.NewId("player");
        var times = Enumerable.Range(1, 40).Select(n => (long)n * 1000).OrderBy(_ => Random.Shared.Next()).ToList();

        var answers = await Task.WhenAll(times.Select((time, i) =>
            Wire.Post(i % 2 == 0 ? first : second, "playerdata", Wire.PushForm(user, "device-a", Wire.Document(marker: $"t{time}"), time))));

        Assert.All(answers, answer => Assert.Contains(answer.Status, new[] { HttpStatusCode.OK, HttpStatusCode.Conflict }));
        foreach (var client in new[] { first, second })
        {
            var (_, body) = await Wire.Get(client, $"playerdata/{user}/device-b");
            Assert.Equal("t40000", Wire.Json(body).GetProperty("message").GetProperty("data").GetProperty("info")
                .GetProperty("OtherInfo").GetProperty("Slot2WeaponName").GetString());
        }

        // Still decided by the database: an older push through the other instance is refused, a forced one wins.
        Assert.Equal(HttpStatusCode.Conflict, (await Wire.Post(second, "playerdata", Wire.PushForm(user, "device-a", Wire.Document(), 39000))).Status);
        Assert.Equal(HttpStatusCode.OK, (await Wire.Post(second, "playerdata", Wire.PushForm(user, "device-a", Wire.Document(), 1, force: true))).Status);
    }
}

public sealed class SharedDatabaseTestsOnSqlite(SqliteServer fixture) : SharedDatabaseTests<SqliteServer>(fixture);

public sealed class SharedDatabaseTestsOnPostgres(PostgresServer fixture) : SharedDatabaseTests<PostgresServer>(fixture);

public sealed class SqliteSchemaTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "shelter-server-schema-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        SqliteConnection.ClearAllPools();
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    [Fact]
    public async Task A_database_from_before_recorded_steps_is_upgraded_in_place()
    {
        Directory.CreateDirectory(_folder);
        var path = Path.Combine(_folder, "server.db");
        Execute(path, """
            CREATE TABLE progress (player_id TEXT NOT NULL PRIMARY KEY, device_id TEXT NOT NULL, document TEXT NOT NULL,
                level INTEGER NOT NULL, lifetime_gas TEXT NOT NULL, last_time_played INTEGER NOT NULL, facebook_id TEXT,
                email TEXT, updated_at INTEGER NOT NULL);
            CREATE TABLE device_info (device_uid TEXT NOT NULL PRIMARY KEY, os TEXT NOT NULL, os_version TEXT NOT NULL,
                name TEXT NOT NULL, updated_at INTEGER NOT NULL);
            PRAGMA user_version = 1;
            """);
        Execute(path, $"INSERT INTO progress VALUES ('player-old', 'device-a', '{Wire.Document(marker: "old")}', 5, '1.5E+400', 7, NULL, NULL, 0);");

        await using (var server = await LocalGameServer.StartAsync(path))
        {
            using var client = new HttpClient { BaseAddress = new Uri(server.BaseAddress) };
            Assert.Contains("\"old\"", (await Wire.Get(client, "playerdata/player-old/device-a")).Body);
        }

        Assert.Equal("1 progress and device_info tables", Query(path, "SELECT version || ' ' || description FROM schema_migrations"));
    }

    [Fact]
    public async Task A_database_of_a_newer_server_is_left_alone()
    {
        Directory.CreateDirectory(_folder);
        var path = Path.Combine(_folder, "server.db");
        Execute(path, "CREATE TABLE kept (x INTEGER); PRAGMA user_version = 99;");

        var failure = await Assert.ThrowsAsync<InvalidOperationException>(() => LocalGameServer.StartAsync(path));

        Assert.Contains("newer server", failure.Message);
        Assert.Equal("99", Query(path, "PRAGMA user_version"));
    }

    private static void Execute(string path, string sql)
    {
        using var connection = new SqliteConnection($"Data Source={path};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private static string? Query(string path, string sql)
    {
        using var connection = new SqliteConnection($"Data Source={path};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return Convert.ToString(command.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
    }
}

public sealed class PostgresSchemaTests
{
    [SkippableFact]
    public async Task A_database_of_an_earlier_step_is_upgraded_in_place()
    {
        var (connectionString, skip) = await TestPostgres.CreateDatabaseAsync();
        Skip.If(skip is not null, skip);
        try
        {
            await Execute(connectionString!, """
                CREATE TABLE schema_migrations (version integer PRIMARY KEY, description text NOT NULL, applied_at timestamptz NOT NULL DEFAULT now());
                CREATE TABLE progress (player_id text NOT NULL PRIMARY KEY, device_id text NOT NULL, document text NOT NULL, level integer NOT NULL,
                    lifetime_gas text NOT NULL, last_time_played bigint NOT NULL, facebook_id text, email text, updated_at bigint NOT NULL);
                CREATE TABLE device_info (device_uid text NOT NULL PRIMARY KEY, os text NOT NULL, os_version text NOT NULL, name text NOT NULL, updated_at bigint NOT NULL);
                INSERT INTO schema_migrations (version, description) VALUES (1, 'progress and device_info tables');
                """);
            await Execute(connectionString!, $"INSERT INTO progress VALUES ('player-old', 'device-a', '{Wire.Document(marker: "old")}', 5, '1.5E+400', 7, NULL, NULL, 0);");

            // Two instances starting together: one applies the steps, the other waits and finds them done.
            var servers = await Task.WhenAll(
                LocalGameServer.StartAsync(new ServerOptions { ConnectionString = connectionString }),
                LocalGameServer.StartAsync(new ServerOptions { ConnectionString = connectionString }));
            // A document stored before the upgrade reads back as it was; one pushed after it is stored compressed
            // (a late-game document, so it is large enough to be) and reads back whole.
            var late = Wire.Document(marker: "late-" + new string('x', 4096));
            foreach (var server in servers)
            {
                using var client = new HttpClient { BaseAddress = new Uri(server.BaseAddress) };
                Assert.Contains("\"old\"", (await Wire.Get(client, "playerdata/player-old/device-a")).Body);
                await Wire.Push(client, "player-new", "device-a", late, lastTimePlayed: 8);
                Assert.Contains(late, (await Wire.Get(client, "playerdata/player-new/device-a")).Body);
                await server.DisposeAsync();
            }

            Assert.Equal("1,2,3,4,5", await Query(connectionString!, "SELECT string_agg(version::text, ',' ORDER BY version) FROM schema_migrations"));
            var storage = await Query(connectionString!, "SELECT attstorage::text FROM pg_attribute WHERE attrelid = 'progress'::regclass AND attname = 'document'");
            if (await Query(connectionString!, "SELECT 'lz4' = ANY(enumvals) FROM pg_settings WHERE name = 'default_toast_compression'") is "True")
            {
                Assert.Equal("x", storage);
                Assert.Equal("lz4", await Query(connectionString!, "SELECT pg_column_compression(document) FROM progress WHERE player_id = 'player-new'"));
            }
            else
            {
                Assert.Equal("e", storage);
            }
        }
        finally
        {
            await TestPostgres.DropDatabaseAsync(connectionString!);
        }
    }

    private static async Task Execute(string connectionString, string sql)
    {
        await using var connection = new Npgsql.NpgsqlConnection(connectionString);
        await connection.OpenAsync();
        await using var command = new Npgsql.NpgsqlCommand(sql, connection);
        await command.ExecuteNonQueryAsync();
    }

    private static async Task<string?> Query(string connectionString, string sql)
    {
        await using var connection = new Npgsql.NpgsqlConnection(connectionString);
        await connection.OpenAsync();
        await using var command = new Npgsql.NpgsqlCommand(sql, connection);
        return Convert.ToString(await command.ExecuteScalarAsync(), System.Globalization.CultureInfo.InvariantCulture);
    }
}
