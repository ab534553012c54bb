namespace Shelter.Server.Storage.Postgres;

/// <summary>The PostgreSQL schema, step by step. Steps are never edited once shipped: add a new one.</summary>
internal static class PostgresMigrations
{
    public static readonly Migration[] All =
    [
        new(1, "progress and device_info tables", """
            CREATE TABLE progress (
                player_id        text    NOT NULL PRIMARY KEY,
                device_id        text    NOT NULL,
                document         text    NOT NULL,
                level            integer NOT NULL,
                lifetime_gas     text    NOT NULL,
                last_time_played bigint  NOT NULL,
                facebook_id      text,
                email            text,
                updated_at       bigint  NOT NULL
            );
            CREATE TABLE device_info (
                device_uid text   NOT NULL PRIMARY KEY,
                os         text   NOT NULL,
                os_version text   NOT NULL,
                name       text   NOT NULL,
                updated_at bigint NOT NULL
            );
            """),
        // Documents are read and replaced whole, many times a minute: compressing each copy costs more
        // than the space it saves.
        new(2, "progress documents stored uncompressed", """
            ALTER TABLE progress ALTER COLUMN document SET STORAGE EXTERNAL;
            """),
        new(3, "action_log table", """
            CREATE TABLE action_log (
                id                bigint GENERATED ALWAYS AS IDENTITY PRIMARY KEY,
                event_category    text   NOT NULL,
                event_type        text   NOT NULL,
                event_description text   NOT NULL,
                event_value       text   NOT NULL,
                event_timestamp   bigint NOT NULL,
                user_id           text   NOT NULL,
                device_id         text   NOT NULL,
                os                text   NOT NULL,
                type_of_player    text   NOT NULL,
                received_at       bigint NOT NULL
            );
            """),
        // Rivals stand in every season (season_number -1) so that no board is ever empty.
        new(4, "season_scores table with seeded rivals", $"""
            CREATE TABLE season_scores (
                season_number bigint  NOT NULL,
                player_id     text    COLLATE "C" NOT NULL,
                season_id     integer NOT NULL,
                league_id     integer NOT NULL,
                name          text    NOT NULL,
                score         integer NOT NULL,
                updated_at    bigint  NOT NULL,
                PRIMARY KEY (season_number, player_id)
            );
            CREATE INDEX season_scores_board ON season_scores (season_number, league_id, score DESC, player_id);
            CREATE INDEX season_scores_player ON season_scores (player_id, season_number);
            INSERT INTO season_scores (season_number, player_id, season_id, league_id, name, score, updated_at) VALUES
            {LeagueRules.RivalValues()};
            """),
        // Where the database compresses with LZ4 (PostgreSQL 14 on, built with it), documents are stored
        // compressed after all: LZ4 takes a fraction of the processor pglz did, and a document's JSON shrinks
        // several times over (the load tool's 15 KB to 1.6 KB), so each push writes and flushes that much less
        // log. Elsewhere they stay as step 2 left them.
        new(5, "progress documents compressed with LZ4 where the database has it", """
            DO $$
            BEGIN
                IF current_setting('server_version_num')::integer >= 140000 THEN
                    EXECUTE 'ALTER TABLE progress ALTER COLUMN document SET COMPRESSION lz4, ALTER COLUMN document SET STORAGE EXTENDED';
                END IF;
            EXCEPTION WHEN feature_not_supported THEN
                NULL;
            END
            $$;
            """),
    ];
}
