/*
 * Persists players' progress, device descriptions and batches of action records. Each save hands a
 * function to SqliteStorage.WriteAsync, which runs it in turn on the writing connection and
 * completes the task after the commit; looking up progress uses a pooled reading connection.
 * Progress is bound as UTF-8 bytes through a RawStatement, while the other saves use ordinary
 * commands. Statements are reused from one call to the next, so each run sets all its parameters,
 * by their position in the name arrays.
 */
using System.Text;

namespace Shelter.Server.Storage.Sqlite;

internal sealed class SqliteProgressStore(SqliteStorage storage) : IProgressStore
{
    /// <summary>
    /// An existing row is replaced only if one WHERE condition holds. With 100 stored as
    /// last_time_played, a push of 90 from the same device is refused, one of 100 is taken, and one
    /// of 90 from another device is taken. The push of 90 also passes when forced, or when the
    /// ceiling is below the stored time, say 95, so a stored time too far ahead cannot block later
    /// pushes. A null facebook_id or email keeps the stored one.
    /// </summary>
    private const string Upsert = """
        INSERT INTO progress (player_id, device_id, document, level, lifetime_gas, last_time_played, facebook_id, email, updated_at)
        VALUES ($player, $device, $document, $level, $gas, $lastTimePlayed, $facebook, $email, $now)
        ON CONFLICT (player_id) DO UPDATE SET
            device_id = excluded.device_id,
            document = excluded.document,
            level = excluded.level,
            lifetime_gas = excluded.lifetime_gas,
            last_time_played = excluded.last_time_played,
            facebook_id = COALESCE(excluded.facebook_id, progress.facebook_id),
            email = COALESCE(excluded.email, progress.email),
            updated_at = excluded.updated_at
        WHERE $force
           OR progress.device_id <> excluded.device_id
           OR excluded.last_time_played >= progress.last_time_played
           OR progress.last_time_played > $ceiling;
        """;

    private const string SelectFull = "SELECT device_id, document, level, lifetime_gas, last_time_played FROM progress WHERE player_id = $player;";
    /// <summary>
    /// The constant second column stands in for the document, so both queries are read with the
    /// same column positions.
    /// </summary>
    private const string SelectSummary = "SELECT device_id, '', level, lifetime_gas, last_time_played FROM progress WHERE player_id = $player;";

    private static readonly string[] SelectParameters = ["$player"];

    /// <summary>
    /// The index of each name is the number passed to the binding calls in SaveAsync; a name
    /// missing from the SQL makes preparing the statement throw.
    /// </summary>
    private static readonly string[] UpsertParameters =
        ["$player", "$device", "$document", "$level", "$gas", "$lastTimePlayed", "$facebook", "$email", "$now", "$force", "$ceiling"];

    public Task<bool> SaveAsync(ProgressPush push)
    {
        // The texts are turned into UTF-8 before the write's turn, which then only binds them.
        var player = Encoding.UTF8.GetBytes(push.PlayerId);
        var device = Encoding.UTF8.GetBytes(push.DeviceId);
        var gas = Encoding.UTF8.GetBytes(push.LifetimeGas);
        var facebook = push.FacebookId is { } facebookId ? Encoding.UTF8.GetBytes(facebookId) : null;
        var email = push.Email is { } address ? Encoding.UTF8.GetBytes(address) : null;
        // This runs later, when its group's turn comes, and reads push.Document only then: the
        // memory behind it must stay unchanged until the returned task completes.
        return storage.WriteAsync(connection =>
        {
            // Bound straight from the pushed bytes: the document is never turned into text on its way in.
            var statement = connection.Statement(Upsert, UpsertParameters);
            statement.Text(0, player);
            statement.Text(1, device);
            statement.Text(2, push.Document.Span);
            statement.Integer(3, push.Level);
            statement.Text(4, gas);
            statement.Integer(5, push.LastTimePlayed);
            statement.TextOrNull(6, facebook);
            statement.TextOrNull(7, email);
            statement.Integer(8, DateTimeOffset.UtcNow.ToUnixTimeMilliseconds());
            // SQLite has no boolean type: the bare $force in the WHERE clause holds for any
            // non-zero number.
            statement.Integer(9, push.Force ? 1 : 0);
            statement.Integer(10, push.TimeCeiling);
            // An insert or update changes one row. When the WHERE clause refuses the push, no row
            // changes and the result is false, with the stored progress left as it was.
            return statement.Execute() == 1;
        });
    }

    /// <summary>
    /// The read finishes before the task is made, so a database error is thrown to the caller
    /// directly instead of through the task.
    /// </summary>
    public Task<StoredProgress?> FindAsync(string playerId, bool withDocument) => Task.FromResult(storage.Read(connection =>
    {
        var command = connection.Command(withDocument ? SelectFull : SelectSummary, SelectParameters);
        command.Parameters[0].Value = playerId;
        using var reader = command.ExecuteReader();
        if (!reader.Read())
        {
            return null;
        }

        // The document's UTF-8 bytes as stored, handed back without a round trip through text.
        return new StoredProgress(reader.GetString(0), reader.GetFieldValue<byte[]>(1), reader.GetInt32(2), reader.GetString(3), reader.GetInt64(4));
    }));
}

internal sealed class SqliteDeviceStore(SqliteStorage storage) : IDeviceStore
{
    /// <summary>
    /// Unlike progress, there is no condition on the update: the last description written for a
    /// device wins.
    /// </summary>
    private const string Upsert = """
        INSERT INTO device_info (device_uid, os, os_version, name, updated_at)
        VALUES ($uid, $os, $version, $name, $now)
        ON CONFLICT (device_uid) DO UPDATE SET
            os = excluded.os, os_version = excluded.os_version, name = excluded.name, updated_at = excluded.updated_at;
        """;

    private static readonly string[] UpsertParameters = ["$uid", "$os", "$version", "$name", "$now"];

    public Task SaveAsync(DeviceDescription device) => storage.WriteAsync(connection =>
    {
        var command = connection.Command(Upsert, UpsertParameters);
        var p = command.Parameters;
        p[0].Value = device.Uid;
        p[1].Value = device.Os;
        p[2].Value = device.OsVersion;
        p[3].Value = device.Name;
        p[4].Value = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        // The count only gives WriteAsync a result type; callers see a plain Task.
        return command.ExecuteNonQuery();
    });
}

internal sealed class SqliteActionLogStore(SqliteStorage storage) : IActionLogStore
{
    private const string Insert = """
        INSERT INTO action_log (event_category, event_type, event_description, event_value, event_timestamp, user_id, device_id, os, type_of_player, received_at)
        VALUES ($category, $type, $description, $value, $timestamp, $user, $device, $os, $player, $now);
        """;

    /// <summary>
    /// $user fills user_id, while $player fills type_of_player.
    /// </summary>
    private static readonly string[] InsertParameters =
        ["$category", "$type", "$description", "$value", "$timestamp", "$user", "$device", "$os", "$player", "$now"];

    // Every write runs inside a transaction of its own or a savepoint of its group: the batch is stored whole or not at all.
    public Task SaveAsync(IReadOnlyList<ActionRecord> batch) => storage.WriteAsync(connection =>
    {
        var command = connection.Command(Insert, InsertParameters);
        // Taken once, so all records of a batch share the same received_at; event_timestamp keeps
        // each record's own time.
        var now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        var p = command.Parameters;
        // The one prepared command is run again for each record, with all ten values overwritten.
        // An empty batch inserts nothing and still succeeds.
        foreach (var record in batch)
        {
            p[0].Value = record.EventCategory;
            p[1].Value = record.EventType;
            p[2].Value = record.EventDescription;
            p[3].Value = record.EventValue;
            p[4].Value = record.Timestamp;
            p[5].Value = record.UserId;
            p[6].Value = record.DeviceId;
            p[7].Value = record.Os;
            p[8].Value = record.TypeOfPlayer;
            p[9].Value = now;
            command.ExecuteNonQuery();
        }

        return batch.Count;
    });
}
