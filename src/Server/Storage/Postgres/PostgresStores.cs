using Npgsql;
using NpgsqlTypes;

namespace Shelter.Server.Storage.Postgres;

internal sealed class PostgresProgressStore(NpgsqlDataSource dataSource) : IProgressStore
{
    // One statement: the row lock taken by ON CONFLICT orders concurrent pushes for a player, and the WHERE
    // keeps a same-device push that is older than the stored one from replacing it. Parameters are by position
    // ($1 player, $2 device, $3 document, $4 level, $5 gas, $6 lastTimePlayed, $7 facebook, $8 email, $9 now,
    // $10 force, $11 ceiling), so the text is sent as it is, without being rewritten at every push.
    private const string Upsert = """
        INSERT INTO progress AS stored (player_id, device_id, document, level, lifetime_gas, last_time_played, facebook_id, email, updated_at)
        VALUES ($1, $2, $3, $4, $5, $6, $7, $8, $9)
        ON CONFLICT (player_id) DO UPDATE SET
            device_id = excluded.device_id,
            document = excluded.document,
            level = excluded.level,
            lifetime_gas = excluded.lifetime_gas,
            last_time_played = excluded.last_time_played,
            facebook_id = COALESCE(excluded.facebook_id, stored.facebook_id),
            email = COALESCE(excluded.email, stored.email),
            updated_at = excluded.updated_at
        WHERE $10
           OR stored.device_id <> excluded.device_id
           OR excluded.last_time_played >= stored.last_time_played
           OR stored.last_time_played > $11;
        """;

    private const string SelectFull = "SELECT device_id, document, level, lifetime_gas, last_time_played FROM progress WHERE player_id = $1;";
    private const string SelectSummary = "SELECT device_id, '', level, lifetime_gas, last_time_played FROM progress WHERE player_id = $1;";

    // Pushes that find every writer busy go to the database together as the next group: one round trip and one
    // commit for the group. Two groups at a time, each on a connection of its own: under load that keeps groups
    // large (about six pushes a commit at 32 clients, three with four writers) for less work a push here and in
    // the database, while one writer's commit never holds the other's pushes.
    internal const int Writers = 2;
    private const int MaxGroup = 64;

    // Detached: the next group goes to the database before the last group's callers are woken, so a commit is
    // ready again sooner once the other writer's log flush ends.
    private readonly GroupCommit<PendingPush> _writes = new(group => WriteGroupAsync(dataSource, group), MaxGroup, Writers, detached: true);

    public async Task<bool> SaveAsync(ProgressPush push)
    {
        var pending = new PendingPush(push);
        await _writes.SubmitAsync(pending).ConfigureAwait(false);
        return await pending.Task.ConfigureAwait(false);
    }

    private static async ValueTask WriteGroupAsync(NpgsqlDataSource dataSource, List<PendingPush> group)
    {
        if (group.Count == 1)
        {
            group[0].Settle(await SaveOneAsync(dataSource, group[0].Push).ConfigureAwait(false));
            return;
        }

        // Rows are locked in the order of their players, so groups written at once (here or by other instances
        // sharing the database) never wait on each other in a circle. The sort is stable: two pushes of one player keep their order.
        var ordered = group.OrderBy(pending => pending.Push.PlayerId, StringComparer.Ordinal).ToList();
        bool[] stored;
        try
        {
            // One batch is one transaction: every push of the group is stored, or none.
            await using var batch = dataSource.CreateBatch();
            foreach (var pending in ordered)
            {
                var command = new NpgsqlBatchCommand(Upsert);
                AddParameters(command.Parameters, pending.Push);
                batch.BatchCommands.Add(command);
            }

            await batch.ExecuteNonQueryAsync().ConfigureAwait(false);
            stored = new bool[ordered.Count];
            for (var i = 0; i < stored.Length; i++)
            {
                stored[i] = batch.BatchCommands[i].RecordsAffected == 1;
            }
        }
        catch (NpgsqlException)
        {
            // One push's failure undid the group: each goes again on its own, so only that one fails.
            foreach (var pending in ordered)
            {
                try
                {
                    pending.Settle(await SaveOneAsync(dataSource, pending.Push).ConfigureAwait(false));
                }
                catch (NpgsqlException e)
                {
                    pending.Fail(e);
                }
            }

            return;
        }

        for (var i = 0; i < ordered.Count; i++)
        {
            ordered[i].Settle(stored[i]);
        }
    }

    private static async Task<bool> SaveOneAsync(NpgsqlDataSource dataSource, ProgressPush push)
    {
        await using var command = dataSource.CreateCommand(Upsert);
        AddParameters(command.Parameters, push);
        return await command.ExecuteNonQueryAsync().ConfigureAwait(false) == 1;
    }

    private static void AddParameters(NpgsqlParameterCollection p, ProgressPush push)
    {
        p.Add(new NpgsqlParameter<string> { TypedValue = push.PlayerId });
        p.Add(new NpgsqlParameter<string> { TypedValue = push.DeviceId });
        // Sent as the pushed UTF-8 bytes, never turned into text on the way.
        p.Add(new NpgsqlParameter<ReadOnlyMemory<byte>> { TypedValue = push.Document, NpgsqlDbType = NpgsqlDbType.Text });
        p.Add(new NpgsqlParameter<int> { TypedValue = push.Level });
        p.Add(new NpgsqlParameter<string> { TypedValue = push.LifetimeGas });
        p.Add(new NpgsqlParameter<long> { TypedValue = push.LastTimePlayed });
        p.Add(new NpgsqlParameter(null, NpgsqlDbType.Text) { Value = (object?)push.FacebookId ?? DBNull.Value });
        p.Add(new NpgsqlParameter(null, NpgsqlDbType.Text) { Value = (object?)push.Email ?? DBNull.Value });
        p.Add(new NpgsqlParameter<long> { TypedValue = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() });
        p.Add(new NpgsqlParameter<bool> { TypedValue = push.Force });
        p.Add(new NpgsqlParameter<long> { TypedValue = push.TimeCeiling });
    }

    private sealed class PendingPush(ProgressPush push) : DeferredWrite<bool>
    {
        public ProgressPush Push => push;
    }

    public async Task<StoredProgress?> FindAsync(string playerId, bool withDocument)
    {
        await using var command = dataSource.CreateCommand(withDocument ? SelectFull : SelectSummary);
        command.Parameters.Add(new NpgsqlParameter<string> { TypedValue = playerId });
        await using var reader = await command.ExecuteReaderAsync().ConfigureAwait(false);
        if (!await reader.ReadAsync().ConfigureAwait(false))
        {
            return null;
        }

        return new StoredProgress(reader.GetString(0), reader.GetFieldValue<byte[]>(1), reader.GetInt32(2), reader.GetString(3), reader.GetInt64(4));
    }
}

internal sealed class PostgresDeviceStore(NpgsqlDataSource dataSource) : IDeviceStore
{
    private const string Upsert = """
        INSERT INTO device_info (device_uid, os, os_version, name, updated_at)
        VALUES (@uid, @os, @version, @name, @now)
        ON CONFLICT (device_uid) DO UPDATE SET
            os = excluded.os, os_version = excluded.os_version, name = excluded.name, updated_at = excluded.updated_at;
        """;

    public async Task SaveAsync(DeviceDescription device)
    {
        await using var command = dataSource.CreateCommand(Upsert);
        var p = command.Parameters;
        p.Add(new NpgsqlParameter<string>("uid", device.Uid));
        p.Add(new NpgsqlParameter<string>("os", device.Os));
        p.Add(new NpgsqlParameter<string>("version", device.OsVersion));
        p.Add(new NpgsqlParameter<string>("name", device.Name));
        p.Add(new NpgsqlParameter<long>("now", DateTimeOffset.UtcNow.ToUnixTimeMilliseconds()));
        await command.ExecuteNonQueryAsync().ConfigureAwait(false);
    }
}

internal sealed class PostgresActionLogStore(NpgsqlDataSource dataSource) : IActionLogStore
{
    private const string Insert = """
        INSERT INTO action_log (event_category, event_type, event_description, event_value, event_timestamp, user_id, device_id, os, type_of_player, received_at)
        VALUES (@category, @type, @description, @value, @timestamp, @user, @device, @os, @player, @now)
        """;

    public async Task SaveAsync(IReadOnlyList<ActionRecord> batch)
    {
        // One batch of statements runs as one implicit transaction: the records are stored whole or not at all.
        await using var statements = dataSource.CreateBatch();
        var now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        foreach (var record in batch)
        {
            var command = new NpgsqlBatchCommand(Insert);
            var p = command.Parameters;
            p.Add(new NpgsqlParameter<string>("category", record.EventCategory));
            p.Add(new NpgsqlParameter<string>("type", record.EventType));
            p.Add(new NpgsqlParameter<string>("description", record.EventDescription));
            p.Add(new NpgsqlParameter<string>("value", record.EventValue));
            p.Add(new NpgsqlParameter<long>("timestamp", record.Timestamp));
            p.Add(new NpgsqlParameter<string>("user", record.UserId));
            p.Add(new NpgsqlParameter<string>("device", record.DeviceId));
            p.Add(new NpgsqlParameter<string>("os", record.Os));
            p.Add(new NpgsqlParameter<string>("player", record.TypeOfPlayer));
            p.Add(new NpgsqlParameter<long>("now", now));
            statements.BatchCommands.Add(command);
        }

        if (statements.BatchCommands.Count > 0)
        {
            await statements.ExecuteNonQueryAsync().ConfigureAwait(false);
        }
    }
}
