/*
 * Keeps season scores in SQLite and answers standings, board pages and counts from them. A save
 * runs as one write on the writing connection: it settles the player's league, stores the score,
 * then reads the resulting standing back before the commit. The queries run on pooled reading
 * connections instead. The SQL texts are held in static fields because a connection finds its
 * prepared commands by the text's reference, and values are set by position in the order of the
 * parameter arrays.
 */
using System.Data.Common;

namespace Shelter.Server.Storage.Sqlite;

internal sealed class SqliteLeaderboardStore(SqliteStorage storage) : ILeaderboardStore
{
    /// <summary>
    /// Must stay above the fields that read from it: static initialisers run in textual order, so a
    /// field placed earlier would find null here. The '$' matches the prefix of the parameter names
    /// below.
    /// </summary>
    private static readonly LeaderboardSql Sql = new('$');
    private static readonly string League = Sql.League;
    private static readonly string Upsert = Sql.Upsert;
    private static readonly string StandingSql = Sql.Standing;
    private static readonly string LastBeforeSql = Sql.LastBefore;
    private static readonly string Page = Sql.Page;
    private static readonly string Counts = Sql.Counts;

    private static readonly string[] PlayerParameters = ["$n", "$player"];
    /// <summary>
    /// The order here fixes the positions used in SaveAsync. $n takes the season number and $season
    /// the season id, two different values.
    /// </summary>
    private static readonly string[] UpsertParameters = ["$n", "$player", "$season", "$league", "$name", "$score", "$now"];
    private static readonly string[] PageParameters = ["$n", "$league", "$score", "$count"];
    private static readonly string[] CountParameters = ["$n", "$score"];

    public Task<Standing> SaveAsync(string playerId, string name, int score, long seasonNumber, int seasonId) => storage.WriteAsync(connection =>
    {
        var find = connection.Command(League, PlayerParameters);
        find.Parameters[0].Value = seasonNumber;
        find.Parameters[1].Value = playerId;
        // A league found for this season and player is kept, so later saves do not work it out
        // again. Without one, LeagueRules.Next decides from the last earlier standing, which is
        // null when there is none.
        var league = find.ExecuteScalar() is { } stored
            ? Convert.ToInt32(stored, System.Globalization.CultureInfo.InvariantCulture)
            : LeagueRules.Next(StandingOf(connection, LastBeforeSql, playerId, seasonNumber));

        var upsert = connection.Command(Upsert, UpsertParameters);
        var p = upsert.Parameters;
        p[0].Value = seasonNumber;
        p[1].Value = playerId;
        p[2].Value = seasonId;
        p[3].Value = league;
        p[4].Value = name;
        p[5].Value = score;
        p[6].Value = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        upsert.ExecuteNonQuery();
        // Read on the same connection, so it already sees the uncommitted row. The "!" relies on
        // the query finding what was just written.
        return StandingOf(connection, StandingSql, playerId, seasonNumber)!;
    });

    public Task<Standing?> LastBeforeAsync(string playerId, long seasonNumber) =>
        Task.FromResult(storage.Read(connection => StandingOf(connection, LastBeforeSql, playerId, seasonNumber)));

    public Task<IReadOnlyList<BoardRow>> PageAsync(long seasonNumber, int league, int score, int count) => Task.FromResult(storage.Read(connection =>
    {
        var command = connection.Command(Page, PageParameters);
        var p = command.Parameters;
        p[0].Value = seasonNumber;
        p[1].Value = league;
        p[2].Value = score;
        p[3].Value = count;
        using var reader = command.ExecuteReader();
        var rows = new List<BoardRow>();
        while (reader.Read())
        {
            // Columns 2 and 3 are passed in swapped order.
            rows.Add(new BoardRow(reader.GetString(0), reader.GetString(1), reader.GetInt32(3), reader.GetInt32(2)));
        }

        return (IReadOnlyList<BoardRow>)rows;
    }));

    public Task<IReadOnlyList<int>> CountsAsync(long seasonNumber, int score) => Task.FromResult(storage.Read(connection =>
    {
        var command = connection.Command(Counts, CountParameters);
        command.Parameters[0].Value = seasonNumber;
        command.Parameters[1].Value = score;
        using var reader = command.ExecuteReader();
        var counts = new List<(int, int)>();
        while (reader.Read())
        {
            counts.Add((reader.GetInt32(0), reader.GetInt32(1)));
        }

        return LeaderboardSql.PerLeague(counts);
    }));

    /// <summary>
    /// Takes the caller's connection so that a save reads inside its own transaction. Gives null
    /// when no row matches.
    /// </summary>
    private static Standing? StandingOf(PreparedConnection connection, string sql, string playerId, long seasonNumber)
    {
        var command = connection.Command(sql, PlayerParameters);
        command.Parameters[0].Value = seasonNumber;
        command.Parameters[1].Value = playerId;
        using DbDataReader reader = command.ExecuteReader();
        return reader.Read() ? new Standing(reader.GetInt64(0), reader.GetInt32(1), reader.GetInt32(2), reader.GetInt32(3)) : null;
    }
}
