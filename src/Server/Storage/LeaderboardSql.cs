/*
 * Holds the SQL for season boards, where rows with season_number -1 are the rivals that stand in
 * every season. Standing and LastBefore count the rows ahead of one player, while Page numbers a
 * whole board. Both must order by score descending, then player_id ascending, or a player's rank
 * would disagree with the page.
 */
namespace Shelter.Server.Storage;

/// <summary>The board statements, written once with a parameter prefix ("$" for SQLite, "@" for PostgreSQL).</summary>
internal sealed class LeaderboardSql(char p)
{
    /// <summary>
    /// The parentheses matter: AND binds tighter than OR, so without them rivals of every league
    /// would join the board.
    /// </summary>
    private const string Board = "(o.season_number = s.season_number OR o.season_number = -1) AND o.league_id = s.league_id";

    /// <summary>
    /// Rank is one plus the rows ahead. For scores 50, 40 and 40 the ranks are 1, 2 and 3, the
    /// smaller id taking 2.
    /// </summary>
    private const string StandingColumns =
        "s.season_number, s.season_id, s.league_id, 1 + (SELECT COUNT(*) FROM season_scores o WHERE " + Board +
        " AND (o.score > s.score OR (o.score = s.score AND o.player_id < s.player_id)))";

    public string League => $"SELECT league_id FROM season_scores WHERE season_number = {p}n AND player_id = {p}player;";

    /// <summary>
    /// The update leaves season_id and league_id alone, so a player stays in the league of the
    /// season's first push. The new score replaces the old one even when lower.
    /// </summary>
    public string Upsert => $"""
        INSERT INTO season_scores (season_number, player_id, season_id, league_id, name, score, updated_at)
        VALUES ({p}n, {p}player, {p}season, {p}league, {p}name, {p}score, {p}now)
        ON CONFLICT (season_number, player_id) DO UPDATE SET
            name = excluded.name, score = excluded.score, updated_at = excluded.updated_at;
        """;

    public string Standing => $"SELECT {StandingColumns} FROM season_scores s WHERE s.season_number = {p}n AND s.player_id = {p}player;";

    public string LastBefore =>
        $"SELECT {StandingColumns} FROM season_scores s WHERE s.player_id = {p}player AND s.season_number >= 0 AND s.season_number < {p}n " +
        "ORDER BY s.season_number DESC LIMIT 1;";

    /// <summary>
    /// Places are numbered before the score filter, so a page starting lower down keeps true ranks:
    /// with scores 50, 40 and 30, a limit of 40 starts at place 2.
    /// </summary>
    public string Page => $"""
        SELECT player_id, name, score, place FROM (
            SELECT player_id, name, score, ROW_NUMBER() OVER (ORDER BY score DESC, player_id) AS place
            FROM season_scores WHERE (season_number = {p}n OR season_number = -1) AND league_id = {p}league
        ) board WHERE score <= {p}score ORDER BY place LIMIT {p}count;
        """;

    public string Counts =>
        $"SELECT league_id, COUNT(*) FROM season_scores WHERE (season_number = {p}n OR season_number = -1) AND score >= {p}score GROUP BY league_id;";

    /// <summary>
    /// GROUP BY returns no row for a league without matches, so its slot stays 0. League 1 lands at
    /// index 0, and leagues out of range are dropped.
    /// </summary>
    public static IReadOnlyList<int> PerLeague(IEnumerable<(int League, int Count)> counts)
    {
        var list = new int[LeagueRules.LastLeague];
        foreach (var (league, count) in counts)
        {
            if (league is >= LeagueRules.FirstLeague and <= LeagueRules.LastLeague)
            {
                list[league - 1] = count;
            }
        }

        return list;
    }
}
