using Microsoft.Data.Sqlite;

namespace Shelter.Server.Storage;

/// <summary>One pushed progress document, as the push form carried it.</summary>
internal sealed record ProgressPush(
    string PlayerId,
    string DeviceId,
    string Document,
    int Level,
    string LifetimeGas,
    long LastTimePlayed,
    bool Force,
    string? FacebookId,
    string? Email);

/// <summary>The stored copy of a player's progress.</summary>
internal sealed record StoredProgress(string DeviceId, string Document, int Level, string LifetimeGas, long LastTimePlayed);

/// <summary>The latest progress document per player.</summary>
internal sealed class ProgressStore(ServerDatabase database)
{
    // A push replaces the stored copy when forced, when it comes from another device (its clock cannot be
    // compared), or when the same device sends a time at least as late; a late-arriving older push is dropped.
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
           OR excluded.last_time_played >= progress.last_time_played;
        """;

    /// <summary>Stores the push; false when the same device already stored a later one.</summary>
    public bool Save(ProgressPush push)
    {
        using var connection = database.Open();
        using var command = connection.CreateCommand();
        command.CommandText = Upsert;
        command.Parameters.AddWithValue("$player", push.PlayerId);
        command.Parameters.AddWithValue("$device", push.DeviceId);
        command.Parameters.AddWithValue("$document", push.Document);
        command.Parameters.AddWithValue("$level", push.Level);
        command.Parameters.AddWithValue("$gas", push.LifetimeGas);
        command.Parameters.AddWithValue("$lastTimePlayed", push.LastTimePlayed);
        command.Parameters.AddWithValue("$facebook", (object?)push.FacebookId ?? DBNull.Value);
        command.Parameters.AddWithValue("$email", (object?)push.Email ?? DBNull.Value);
        command.Parameters.AddWithValue("$now", DateTimeOffset.UtcNow.ToUnixTimeMilliseconds());
        command.Parameters.AddWithValue("$force", push.Force);
        return command.ExecuteNonQuery() == 1;
    }

    public StoredProgress? Find(string playerId) => Read(playerId, withDocument: true);

    /// <summary>The stored copy without its document, for comparisons.</summary>
    public StoredProgress? FindSummary(string playerId) => Read(playerId, withDocument: false);

    private StoredProgress? Read(string playerId, bool withDocument)
    {
        using var connection = database.Open();
        using var command = connection.CreateCommand();
        command.CommandText = withDocument
            ? "SELECT device_id, document, level, lifetime_gas, last_time_played FROM progress WHERE player_id = $player;"
            : "SELECT device_id, '', level, lifetime_gas, last_time_played FROM progress WHERE player_id = $player;";
        command.Parameters.AddWithValue("$player", playerId);
        using var reader = command.ExecuteReader();
        if (!reader.Read())
        {
            return null;
        }

        return new StoredProgress(reader.GetString(0), reader.GetString(1), reader.GetInt32(2), reader.GetString(3), reader.GetInt64(4));
    }
}
