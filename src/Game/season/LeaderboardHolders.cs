namespace Kelvane.Zombie;

/// <summary>One page of a league leaderboard as the client keeps it.</summary>
public partial class LeaderboadData
{
    public List<ScoreData> scores { get; set; } = new();
}

/// <summary>One leaderboard row.</summary>
public partial class ScoreData
{
    public string? id { get; set; }
    public string? name { get; set; }
    public int rank { get; set; }
    public int score { get; set; }
}

/// <summary>Answer of the all-leaderboards query.</summary>
public partial class SeasonData
{
    public int count { get; set; }
    public List<UserData> users { get; set; } = new();
}

public partial class UserData
{
    public int total { get; set; }
}

/// <summary>The season's definition as the push answered it.</summary>
public class LeaderboadPushData
{
    public int rank { get; set; }
    public int leagueId { get; set; }
    public int seasonId { get; set; }
    public long currentDay { get; set; }
    public long nextTime { get; set; }
    public string? seasonName { get; set; }
    public string? banner { get; set; }
    public string? backGround { get; set; }
    public int oldRank { get; set; }
    public int oldLeagueId { get; set; }
    public int oldSeasonId { get; set; }
    public string? oldSeasonName { get; set; }
}

/// <summary>A node of a tree of score ranges.</summary>
public class LeaderboardBucket
{
    public int minScore { get; set; }
    public int maxScore { get; set; }
    public int count { get; set; }
    public LeaderboardBucket? parent { get; set; }
    public List<LeaderboardBucket> listChildren { get; set; } = new();
}

public interface ITotalLeaderboardData
{
    Dictionary<int, LeaderboadData> listLeaderboadData { get; set; }
    Dictionary<int, List<ScoreData>> listScore { get; set; }
}

public class TotalLeaderboardData : ITotalLeaderboardData
{
    public Dictionary<int, LeaderboadData> listLeaderboadData { get; set; } = new();
    public Dictionary<int, List<ScoreData>> listScore { get; set; } = new();

    public static string GetLeaderboardId(int score) => score.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
