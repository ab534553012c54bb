/*
 * Keeps season leaderboard standings in PostgreSQL, using statement texts that LeaderboardSql
 * builds once for the whole type. A save settles the player's league first, writes the row, then
 * reads the standing back. Reads of one standing go through a single helper, while board pages and
 * per-league counts each run their own query. Each command is created straight from the data
 * source, so the steps of a save share no transaction.
 */
using Npgsql;

namespace Shelter.Server.Storage.Postgres;

internal sealed class PostgresLeaderboardStore(NpgsqlDataSource dataSource) : ILeaderboardStore
{
    /// <summary>
    /// Parameters below are bound by name ("n", "player", "score" and so on), so renaming a
    /// placeholder in these texts means renaming it here too.
    /// </summary>
    private static readonly LeaderboardSql Sql = new('@');
    private static readonly string League = Sql.League;
    private static readonly string Upsert = Sql.Upsert;
    private static readonly string StandingSql = Sql.Standing;
    private static readonly string LastBeforeSql = Sql.LastBefore;
    private static readonly string Page = Sql.Page;
    private static readonly string Counts = Sql.Counts;

    // Two first pushes of a player racing on two instances both insert the same league, and the conflict keeps one.
    public async Task<Standing> SaveAsync(string playerId, string name, int score, long seasonNumber, int seasonId)
    {
        int league;
        await using (var find = dataSource.CreateCommand(League))
        {
            find.Parameters.Add(new NpgsqlParameter<long>("n", seasonNumber));
            find.Parameters.Add(new NpgsqlParameter<string>("player", playerId));
            // No stored row gives null, which fails the int test. Only then is the league worked
            // out, from the player's latest earlier standing, or from null when there is none.
            league = await find.ExecuteScalarAsync().ConfigureAwait(false) is int stored
                ? stored
                : LeagueRules.Next(await StandingOf(LastBeforeSql, playerId, seasonNumber).ConfigureAwait(false));
        }

        await using (var upsert = dataSource.CreateCommand(Upsert))
        {
            var p = upsert.Parameters;
            p.Add(new NpgsqlParameter<long>("n", seasonNumber));
            p.Add(new NpgsqlParameter<string>("player", playerId));
            p.Add(new NpgsqlParameter<int>("season", seasonId));
            p.Add(new NpgsqlParameter<int>("league", league));
            p.Add(new NpgsqlParameter<string>("name", name));
            p.Add(new NpgsqlParameter<int>("score", score));
            p.Add(new NpgsqlParameter<long>("now", DateTimeOffset.UtcNow.ToUnixTimeMilliseconds()));
            await upsert.ExecuteNonQueryAsync().ConfigureAwait(false);
        }

        // Read back instead of built from the arguments, since the row kept may differ from what
        // was sent. The null-forgiving mark relies on the upsert having left a row for this season
        // and player.
        return (await StandingOf(StandingSql, playerId, seasonNumber).ConfigureAwait(false))!;
    }

    public Task<Standing?> LastBeforeAsync(string playerId, long seasonNumber) => StandingOf(LastBeforeSql, playerId, seasonNumber);

    public async Task<IReadOnlyList<BoardRow>> PageAsync(long seasonNumber, int league, int score, int count)
    {
        await using var command = dataSource.CreateCommand(Page);
        var p = command.Parameters;
        p.Add(new NpgsqlParameter<long>("n", seasonNumber));
        p.Add(new NpgsqlParameter<int>("league", league));
        p.Add(new NpgsqlParameter<int>("score", score));
        p.Add(new NpgsqlParameter<int>("count", count));
        await using var reader = await command.ExecuteReaderAsync().ConfigureAwait(false);
        var rows = new List<BoardRow>();
        while (await reader.ReadAsync().ConfigureAwait(false))
        {
            // Columns are not taken in constructor order: column 3, read as 64-bit and narrowed to
            // int, goes before column 2.
            rows.Add(new BoardRow(reader.GetString(0), reader.GetString(1), (int)reader.GetInt64(3), reader.GetInt32(2)));
        }

        return rows;
    }

    public async Task<IReadOnlyList<int>> CountsAsync(long seasonNumber, int score)
    {
        await using var command = dataSource.CreateCommand(Counts);
        command.Parameters.Add(new NpgsqlParameter<long>("n", seasonNumber));
        command.Parameters.Add(new NpgsqlParameter<int>("score", score));
        await using var reader = await command.ExecuteReaderAsync().ConfigureAwait(false);
        // The (int, int) pairs are collected before the call because PerLeague works on a finished
        // list, not on the reader.
        var counts = new List<(int, int)>();
        while (await reader.ReadAsync().ConfigureAwait(false))
        {
            counts.Add((reader.GetInt32(0), (int)reader.GetInt64(1)));
        }

        return LeaderboardSql.PerLeague(counts);
    }

    /// <summary>
    /// Serves both the current and the earlier standing, so both statements must take the same two
    /// parameters and return the same four columns in the same order. Only the first row is read,
    /// and no row gives null.
    /// </summary>
    private async Task<Standing?> StandingOf(string sql, string playerId, long seasonNumber)
    {
        await using var command = dataSource.CreateCommand(sql);
        command.Parameters.Add(new NpgsqlParameter<long>("n", seasonNumber));
        command.Parameters.Add(new NpgsqlParameter<string>("player", playerId));
        await using var reader = await command.ExecuteReaderAsync().ConfigureAwait(false);
        return await reader.ReadAsync().ConfigureAwait(false)
            ? new Standing(reader.GetInt64(0), reader.GetInt32(1), reader.GetInt32(2), (int)reader.GetInt64(3))
            : null;
    }
}
