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
