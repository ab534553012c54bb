namespace Shelter.Server.Storage;

/// <summary>One row of a season board.</summary>
internal sealed record BoardRow(string PlayerId, string Name, int Rank, int Score);

/// <summary>A player's place in one season's board.</summary>
internal sealed record Standing(long SeasonNumber, int SeasonId, int League, int Rank);

/// <summary>
/// Season scores, one board per season and league. Boards hold the players who pushed in that season and the
/// computer rivals of the league, which stand in every season. Rows are ordered best score first, ties by player
/// id in byte order; a rank is the row's place in that order.
/// </summary>
internal interface ILeaderboardStore
{
    /// <summary>
    /// Stores the player's score in the season. The first push of a season places the player in the league that the
    /// promotion rule gives (<see cref="LeagueRules.Next"/>); later pushes keep it.
    /// </summary>
    Task<Standing> SaveAsync(string playerId, string name, int score, long seasonNumber, int seasonId);

    /// <summary>The player's standing in the latest season before <paramref name="seasonNumber"/> they pushed in.</summary>
    Task<Standing?> LastBeforeAsync(string playerId, long seasonNumber);

    /// <summary>At most <paramref name="count"/> rows at or below <paramref name="score"/>, best first.</summary>
    Task<IReadOnlyList<BoardRow>> PageAsync(long seasonNumber, int league, int score, int count);

    /// <summary>For each league from 1, the rows of the season's board at or above <paramref name="score"/>.</summary>
    Task<IReadOnlyList<int>> CountsAsync(long seasonNumber, int score);
}

/// <summary>Leagues and the rule that moves a player between them.</summary>
internal static class LeagueRules
{
    public const int FirstLeague = 1;
    public const int LastLeague = 10;
    public const int PromotionRank = 10;
    public const int RivalsPerLeague = 20;

    /// <summary>
    /// The league of a player's next season: one up (at most the last) after finishing in the top
    /// <see cref="PromotionRank"/> of the league, the same league otherwise, the first for a new player.
    /// </summary>
    public static int Next(Standing? last) => last is null
        ? FirstLeague
        : last.Rank is >= 1 and <= PromotionRank ? Math.Min(LastLeague, last.League + 1) : last.League;

    private static readonly string[] RivalNames =
    [
        "Rusty Hatch", "Maple Crow", "Ivy Bolt", "Dusty Rook", "Nova Pike", "Tin Sparrow", "Cobalt Fern", "Ash Wren",
        "Gravel Moth", "Juniper Vale", "Copper Lynx", "Sable Quill", "Hollow Finch", "Pepper Stone", "Birch Nomad",
        "Cinder Kite", "Velvet Ox", "Marble Heron", "Flint Otter", "Ember Sage",
    ];

    /// <summary>The seeded rivals: fixed ids and names, scores that rise with the league.</summary>
    public static IEnumerable<(string Id, int League, string Name, int Score)> Rivals()
    {
        for (var league = FirstLeague; league <= LastLeague; league++)
        {
            for (var n = 0; n < RivalsPerLeague; n++)
            {
                var score = Math.Min(300, league * 12 + (n * 37 + league * 11) % 140);
                yield return ($"rival-{league:00}-{n + 1:00}", league, RivalNames[n], score);
            }
        }
    }

    private static readonly HashSet<string> RivalIds = Rivals().Select(r => r.Id).ToHashSet(StringComparer.Ordinal);

    /// <summary>True for the id of a seeded rival, which no player may push under.</summary>
    public static bool IsRivalId(string id) => RivalIds.Contains(id);

    /// <summary>The VALUES rows of the rivals for a seeding statement; every value is made here, none from outside.</summary>
    public static string RivalValues() => string.Join(",\n", Rivals().Select(r =>
        FormattableString.Invariant($"(-1, '{r.Id}', 0, {r.League}, '{r.Name}', {r.Score}, 0)")));
}
