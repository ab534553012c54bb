/*
 * Declares the season leaderboard's data type, which is empty, and its commands, whose Execute
 * bodies do nothing, so executing one changes no state.
 */
using Shelter.Wiring;

namespace Kelvane.Zombie;

public interface ITotalLeaderboardData
{
}

public class TotalLeaderboardData : ITotalLeaderboardData
{
}

public class PushLeaderboardCommand : Command
{
    public override void Execute() { }
}

public class PushAllLeaderboardCommand : Command
{
    /// <summary>
    /// The null! only quiets the compiler's null check; the property holds null until injection
    /// sets it.
    /// </summary>
    [Inject] public string leaderboardId { get; set; } = null!;
    [Inject] public SeasonData seasonData { get; set; } = null!;
    public override void Execute() { }
}

public class GetLeaderboardCommand : Command
{
    [Inject] public int score { get; set; }
    [Inject] public int leagueId { get; set; }
    [Inject] public string status { get; set; } = null!;
    public override void Execute() { }
}

public class GetAllLeaderboardCommand : Command
{
    [Inject] public string leaderboardId { get; set; } = null!;
    public override void Execute() { }
}

public class GetPlayerRankCommand : Command
{
    public override void Execute() { }
}
