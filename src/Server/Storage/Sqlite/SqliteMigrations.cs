/*
 * Defines the database schema as numbered SQL steps, which SqliteStorage.ApplyMigrations runs when
 * the database is opened for use. Steps numbered above the highest version in schema_migrations
 * are run, each in one transaction with its own record, so a failing step leaves neither tables
 * nor record behind. A file recorded at version 1, for instance, gets steps 2 and 3.
 */
namespace Shelter.Server.Storage.Sqlite;

/// <summary>The SQLite schema, step by step. Steps are never edited once shipped: add a new one.</summary>
internal static class SqliteMigrations
{
    /// <summary>
    /// Versions must rise through the array: steps run in array order, and the last entry's version
    /// is taken as the newest this server knows, a file above it being refused. A file with
    /// user_version 2 but no records still starts at step 1, whose tables it may already hold. Step
    /// 3 has no such allowance and fails if season_scores exists. Its rival rows are built into the
    /// SQL when this class is initialised, so changing LeagueRules.RivalValues reaches only
    /// databases that have not yet run step 3.
    /// </summary>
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
        // Rivals stand in every season (season_number -1) so that no board is ever empty.
        new(3, "season_scores table with seeded rivals", $"""
            CREATE TABLE season_scores (
                season_number INTEGER NOT NULL,
                player_id     TEXT    NOT NULL,
                season_id     INTEGER NOT NULL,
                league_id     INTEGER NOT NULL,
                name          TEXT    NOT NULL,
                score         INTEGER NOT NULL,
                updated_at    INTEGER NOT NULL,
                PRIMARY KEY (season_number, player_id)
            );
            CREATE INDEX season_scores_board ON season_scores (season_number, league_id, score DESC, player_id);
            CREATE INDEX season_scores_player ON season_scores (player_id, season_number);
            INSERT INTO season_scores (season_number, player_id, season_id, league_id, name, score, updated_at) VALUES
            {LeagueRules.RivalValues()};
            """),
    ];
}
