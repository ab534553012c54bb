using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Kelvane.Zombie;

/// <summary>Writes one JSON value with the JSON writer and returns its text.</summary>
internal static class HolderJson
{
    public static string Write(Action<Utf8JsonWriter> value)
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>();
        using (var writer = new Utf8JsonWriter(buffer))
        {
            value(writer);
        }

        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }
}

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

    /// <summary>The row in the form the server's leaderboard users take.</summary>
    public string ToJson() => HolderJson.Write(w =>
    {
        w.WriteStartObject();
        w.WriteString("PlayerId", id);
        w.WriteString("Name", name);
        w.WriteNumber("Rank", rank);
        w.WriteNumber("Score", score);
        w.WriteEndObject();
    });
}

/// <summary>Answer of the all-leaderboards query.</summary>
public partial class SeasonData
{
    public int count { get; set; }
    public List<UserData> users { get; set; } = new();

    /// <summary>The users' totals in list order, as the all-leaderboards answer lists them.</summary>
    public JsonArray UsersJSONObject()
    {
        var array = new JsonArray();
        foreach (var user in users)
        {
            array.Add(user.total);
        }

        return array;
    }

    /// <summary>The holder in the form of the all-leaderboards answer.</summary>
    public string ToJson() => HolderJson.Write(w =>
    {
        w.WriteStartObject();
        w.WriteNumber("Count", count);
        w.WritePropertyName("Leaderboards");
        UsersJSONObject().WriteTo(w);
        w.WriteEndObject();
    });
}

public partial class UserData
{
    public int total { get; set; }

    public string ToJson() => HolderJson.Write(w =>
    {
        w.WriteStartObject();
        w.WriteNumber("Total", total);
        w.WriteEndObject();
    });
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
