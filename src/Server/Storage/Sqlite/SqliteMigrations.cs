namespace Shelter.Server.Storage.Sqlite;

/// <summary>The SQLite schema, step by step. Steps are never edited once shipped: add a new one.</summary>
internal static class SqliteMigrations
{
    public static readonly Migration[] All =
    [
        // IF NOT EXISTS: files made before steps were recorded already hold these tables.
        new(1, "progress and device_info tables", """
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
            """),
        new(2, "action_log table", """
            CREATE TABLE IF NOT EXISTS action_log (
                id                INTEGER NOT NULL PRIMARY KEY AUTOINCREMENT,
                event_category    TEXT    NOT NULL,
                event_type        TEXT    NOT NULL,
                event_description TEXT    NOT NULL,
                event_value       TEXT    NOT NULL,
                event_timestamp   INTEGER NOT NULL,
                user_id           TEXT    NOT NULL,
                device_id         TEXT    NOT NULL,
                os                TEXT    NOT NULL,
                type_of_player    TEXT    NOT NULL,
                received_at       INTEGER NOT NULL
            );
            """),
    ];
}
