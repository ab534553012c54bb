/*
 * Defines the season's calls to the game server and copies their answers into the objects the
 * client keeps. A request names its route and method and is tied to its response type by the first
 * type argument of BaseRequest. Inputs travel as fields added in BeforeSend for the POST, or as
 * parts of the route for the leaderboard GETs. Once an answer is in, SetData on the response moves
 * the server's names into the client's holders. Two response types differ by a few letters:
 * LeaderboardDataReponse answers the score push, LeaderboardDataRespone answers a page of rows.
 */
using System.Globalization;
using Kelvane.HTTP;
using Kelvane.Utils;

namespace Kelvane.Zombie.Service.Server;

/// <summary>Reports the player's season score; the answer is the season's definition.</summary>
public class LeaderboardPushDataRequest : BaseRequest<LeaderboardDataReponse, LeaderboardPushDataRequest>
{
    public override string Route => "leaderboarddata";

    public override HTTPMethods Method => HTTPMethods.POST;

    public override bool RequireAuthorization => false;

    /// <summary>
    /// The score is summed at the moment of sending, so the server gets the stars as they stand
    /// then and not as they stood when the request was built.
    /// </summary>
    protected override void BeforeSend()
    {
        var player = ServiceLocator.Get<SignalManager>().playerData;
        AddField("userId", player.OtherInfo.PlayerID);
        AddField("userName", player.Detail.playerName);
        AddField("userScore", getTotalStar());
    }

    /// <summary>
    /// Adds up the stars of the won waves: [3, 2, 3] gives 8, and an empty list gives 0.
    /// </summary>
    public int getTotalStar() => ServiceLocator.Get<SignalManager>().playerData.Detail.seasonWaveStar.Sum();
}

/// <summary>One page of the league's board from a score on.</summary>
public class LeaderboardRequest : BaseRequest<LeaderboardDataRespone, LeaderboardRequest>
{
    public int score;
    public int leagueId;
    public string status;

    public LeaderboardRequest(int score, int leagueId, string status)
    {
        this.score = score;
        this.leagueId = leagueId;
        this.status = status;
    }

    /// <summary>
    /// Score 301, league 2 and status "down" give "leaderboarddata/301/2/down". The invariant
    /// culture keeps a negative sign in the form the route needs, whatever the device's language.
    /// </summary>
    public override string Route =>
        "leaderboarddata/" + score.ToString(CultureInfo.InvariantCulture) + "/" + leagueId.ToString(CultureInfo.InvariantCulture) + "/" + status;

    public override HTTPMethods Method => HTTPMethods.GET;

    protected override void BeforeSend()
    {
    }
}

public class LeaderboardAllRequest : BaseRequest<LeaderboardAllDataRespone, LeaderboardAllRequest>
{
    public string leaderboardId;

    public LeaderboardAllRequest(string leaderboardId)
    {
        this.leaderboardId = leaderboardId;
    }

    /// <summary>
    /// Built anew on every read, so a later change of leaderboardId shows in the route, and each
    /// read also writes a log line.
    /// </summary>
    public override string Route
    {
        get
        {
            var route = "leaderboarddata/" + leaderboardId;
            Debugger.Log(route);
            return route;
        }
    }

    public override HTTPMethods Method => HTTPMethods.GET;

    protected override void BeforeSend()
    {
    }
}

/// <summary>Asks the server to reload its season times; only the arrival of the answer matters.</summary>
public class UpdateServerTime : BaseRequest<UpdateServerTimeResponse, UpdateServerTime>
{
    public override string Route => "UpdateGoogleSheet";

    public override HTTPMethods Method => HTTPMethods.GET;

    public override bool RequireAuthorization => false;

    // Sent as a GET, so this field never leaves the device.
    protected override void BeforeSend() => AddField("updateTime", "update");
}

public class LeaderboardDataReponse : BaseResponse
{
    public string? statusCode;
    public int code;
    public LeaderBoardPushMessage? message;

    /// <summary>
    /// Needs an answer whose message is set: the "!" merely quiets the compiler, and a null message
    /// throws here before the target is touched.
    /// </summary>
    public void SetData(LeaderboadPushData target)
    {
        var m = message!;
        target.rank = m.Rank;
        target.leagueId = m.LeagueId;
        target.seasonId = m.SeasonId;
        // The server's CurrentTime lands in currentDay; the names differ but the value is copied
        // unchanged.
        target.currentDay = m.CurrentTime;
        target.nextTime = m.NextTime;
        target.seasonName = m.SeasonName;
        target.banner = m.Banner;
        target.backGround = m.BackGround;
        target.oldSeasonId = m.OldSeasonId;
    }
}

public class LeaderBoardPushMessage : BaseResponse
{
    public int Rank { get; set; }
    public int LeagueId { get; set; }
    public int SeasonId { get; set; }
    public long CurrentTime { get; set; }
    public long NextTime { get; set; }
    public string? SeasonName { get; set; }
    public string? Banner { get; set; }
    public string? BackGround { get; set; }
    public int OldSeasonId { get; set; }
    public int OldSeasonLeague { get; set; }
    public string? OldSeasonName { get; set; }
    public string? OldSeasonRank { get; set; }
}

public class LeaderboardDataRespone : BaseResponse
{
    public string? statusCode { get; set; }
    public int code { get; set; }
    public LeaderBoardMessage? message { get; set; }

    /// <summary>False when "Scores" was null: the answer counts as none and the target keeps nothing built.</summary>
    public bool SetData(LeaderboadData target)
    {
        if (message?.Scores is not { } users)
        {
            return false;
        }

        // The rows are gathered in a new list and assigned at the end, so the target's former list
        // is replaced whole and is not altered for anyone still holding it. An empty "Scores" is a
        // valid answer: the target gets an empty list and the result is true.
        var scores = new List<ScoreData>(users.Count);
        foreach (var user in users)
        {
            // A null row is a broken entry, not a broken page: the other rows still show.
            if (user is null)
            {
                continue;
            }

            scores.Add(new ScoreData { id = user.PlayerId, name = user.Name, rank = user.Rank, score = user.Score });
        }

        target.scores = scores;
        return true;
    }
}

public class LeaderBoardMessage : BaseResponse
{
    public List<User>? Scores { get; set; } = new();
}

public class User
{
    public string? PlayerId;
    public string? Name;
    public int Rank;
    public int Score;
}

public class LeaderboardAllDataRespone : BaseResponse
{
    public string? statusCode { get; set; }
    public int code { get; set; }
    public LeaderBoardDatasMessage? message { get; set; }

    /// <summary>
    /// Wraps each total in a UserData, keeping the server's order: [40, 25] becomes two users with
    /// totals 40 and 25. A null message or null list returns false and leaves the target as it was.
    /// </summary>
    public bool SetData(SeasonData target, int rank)
    {
        if (message?.Leaderboards is not { } totals)
        {
            return false;
        }

        // The count is the server's own number and is not checked against the length of the list.
        target.count = message.Count;
        target.users = totals.Select(total => new UserData { total = total }).ToList();
        return true;
    }
}

public class LeaderBoardDatasMessage : BaseResponse
{
    public int Count { get; set; }
    public List<int>? Leaderboards { get; set; } = new();
}

public class UpdateServerTimeResponse : BaseResponse
{
    public string? statusCode;
    public int code;
    public string? message;
}

public class PlayerScore
{
    public string? Name { get; set; }
    public int Rank { get; set; }
    public int Score { get; set; }
}
