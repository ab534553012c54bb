/*
 * Keeps one row per device in device_info, keyed by the device's uid, and opens a connection for
 * each save that is disposed when the save ends.
 */
namespace Shelter.Server.Storage;

/// <summary>A device's self-description, as the device sent it.</summary>
internal sealed record DeviceDescription(string Uid, string Os, string OsVersion, string Name);

/// <summary>The last description sent by each device.</summary>
internal sealed class DeviceStore(ServerDatabase database)
{
    public void Save(DeviceDescription device)
    {
        using var connection = database.Open();
        using var command = connection.CreateCommand();
        // Insert and update are one statement, so two saves for a new device cannot both find it
        // missing and collide on the key. The later save replaces every described field.
        command.CommandText = """
            INSERT INTO device_info (device_uid, os, os_version, name, updated_at)
            VALUES ($uid, $os, $version, $name, $now)
            ON CONFLICT (device_uid) DO UPDATE SET
                os = excluded.os, os_version = excluded.os_version, name = excluded.name, updated_at = excluded.updated_at;
            """;
        command.Parameters.AddWithValue("$uid", device.Uid);
        command.Parameters.AddWithValue("$os", device.Os);
        command.Parameters.AddWithValue("$version", device.OsVersion);
        command.Parameters.AddWithValue("$name", device.Name);
        // The server's clock in UTC milliseconds, not a time sent by the device.
        command.Parameters.AddWithValue("$now", DateTimeOffset.UtcNow.ToUnixTimeMilliseconds());
        command.ExecuteNonQuery();
    }
}
