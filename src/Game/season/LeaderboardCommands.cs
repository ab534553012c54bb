using System.Collections;
using Kelvane.Utils;
using Kelvane.Zombie.Common;
using Kelvane.Zombie.Model;
using Kelvane.Zombie.Service.Server;
using Shelter.Engine;
using Shelter.Wiring;

namespace Kelvane.Zombie;

/// <summary>The attempts of one leaderboard request: 4 ends the rhythm at its next step.</summary>
public sealed class RequestRhythm
{
    public const int Done = 4;

    public int count;

    /// <summary>Set once an answer of these attempts has been applied; later answers of the same attempts are dropped.</summary>
    public bool applied;
}

/// <summary>
/// Reports the season score at 0, 5 and 10 s until an answer comes; the answer's season definition is copied into
/// the player's season fields, and a change of season records the finished one and restarts the ladder. A push
/// dispatched while one is still sending joins it, so its one answer is applied once and raises one event.
/// </summary>
public class PushLeaderboardCommand : Command
{
    public const float RetrySeconds = 5f;
    public const int LastAttempt = 3;

    private static RequestRhythm? _running;

    static PushLeaderboardCommand() => GameStatics.Register(() => _running = null);

    [Inject] public IRoutineRunner routineRunner { get; set; } = null!;

    /// <summary>True while a push is still sending (a further push joins it).</summary>
    public static bool IsRunning => _running is { count: < RequestRhythm.Done };

    public override void Execute()
    {
        if (IsRunning)
        {
            return;
        }

        var rhythm = new RequestRhythm();
        _running = rhythm;
        routineRunner.StartCoroutine(Push(rhythm));
    }

    private static IEnumerator Push(RequestRhythm rhythm)
    {
        while (rhythm.count < RequestRhythm.Done)
        {
            rhythm.count += 1;
            new LeaderboardPushDataRequest().Success(answer => OnAnswer(rhythm, answer)).Send();
            if (rhythm.count == LastAttempt)
            {
                rhythm.count = RequestRhythm.Done;
                Dispatch(GameEvent.NoCallBack);
                yield break;
            }

            yield return new WaitForSeconds(RetrySeconds);
        }
    }

    private static void OnAnswer(RequestRhythm rhythm, LeaderboardDataReponse answer)
    {
        if (answer.message == null)
        {
            Debugger.Log("Leaderboard push answered without a message: counted as no answer.");
            return;
        }

        if (rhythm.applied || !ServiceLocator.IsSet<SignalManager>())
        {
            return;
        }

        rhythm.applied = true;
        var data = new LeaderboadPushData();
        answer.SetData(data);
        var detail = ServiceLocator.Get<SignalManager>().playerData.Detail;
        Apply(detail, data);
        Dispatch(detail.isPushScore ? GameEvent.PushAllLeaderboardSuccess : GameEvent.PushAllLeaderboardSuccessful);
        rhythm.count = RequestRhythm.Done;
    }

    /// <summary>Copies a season definition into the player's season fields, recording a finished season first.</summary>
    public static void Apply(PlayerDetail detail, LeaderboadPushData data)
    {
        Debugger.Log($"Season {detail.seasonId}, league {detail.leagueId}, last season {detail.oldSeasonName}, last rank {detail.oldRank}");
        if (data.seasonId != detail.seasonId && detail.seasonId != -1)
        {
            detail.isPushingLeaderboard = true;
            detail.isChangeVer = true;
            detail.oldSeasonName = detail.curSeasonName;
            detail.oldRank = detail.currentRank;
            detail.oldLeagueId = detail.leagueId;
            detail.oldSeasonScore = detail.totalStar;
            detail.oldSeasonId = detail.seasonId;
            RestartLadder(detail);
        }

        detail.curSeasonName = data.seasonName!;
        detail.leagueId = data.leagueId;
        detail.currentRank = data.rank;
        detail.seasonNameHeader = data.seasonName!;
        detail.seasonId = data.seasonId;
        detail.currentTime = data.currentDay;
        detail.nextTime = data.nextTime;
        detail.banner = data.banner!;
        detail.background = data.backGround!;
        detail.isPushingLeaderboard = false;
    }

    public static void RestartLadder(PlayerDetail detail)
    {
        detail.currentSeasonWave = 1;
        detail.currentChooseWave = 1;
        detail.seasonWaveStar = new List<int>();
        detail.listTotalRewards = new List<int>();
    }

    internal static void Dispatch(GameEvent evt)
    {
        if (ServiceLocator.IsSet<SignalManager>())
        {
            ServiceLocator.Get<SignalManager>().dispatcher.Dispatch((int)evt);
        }
    }
}

/// <summary>Reads one page of the player's league board (up to four sends, 1 s apart) into the shown rows.</summary>
public class GetLeaderboardCommand : Command
{
    public const float RetrySeconds = 1f;

    [Inject] public int score { get; set; }
    [Inject] public int leagueId { get; set; }
    [Inject] public string status { get; set; } = null!;
    [Inject] public IPlayerData playerData { get; set; } = null!;
    [Inject] public IRoutineRunner routineRunner { get; set; } = null!;
    [Inject] public ITotalLeaderboardData totalLeaderboardData { get; set; } = null!;
    [Inject] public LeaderboardPageGaveUpSignal gaveUpSignal { get; set; } = null!;

    /// <summary>How long after the last send the page counts as given up: the request's own time-out and a little.</summary>
    public const float GiveUpSeconds = 6.5f;

    public override void Execute()
    {
        Debugger.Log("get leader board data from " + score + " to " + status);
        leagueId = playerData.Detail.leagueId;
        Debugger.Log("get leagueId " + leagueId);
        routineRunner.StartCoroutine(Page(new RequestRhythm(), playerData, score, leagueId, status, gaveUpSignal));
    }

    private static IEnumerator Page(RequestRhythm rhythm, IPlayerData player, int score, int leagueId, string status, LeaderboardPageGaveUpSignal gaveUp)
    {
        while (rhythm.count < RequestRhythm.Done)
        {
            rhythm.count += 1;
            new LeaderboardRequest(score, leagueId, status).Success(answer => OnAnswer(rhythm, player, answer)).Send();
            if (rhythm.count == RequestRhythm.Done)
            {
                break;
            }

            yield return new WaitForSeconds(RetrySeconds);
        }

        // Nothing more will come once the last send has had its time: the screens waiting for the page are told.
        yield return new WaitForSecondsRealtime(GiveUpSeconds);
        if (!rhythm.applied)
        {
            gaveUp.Dispatch();
        }
    }

    private static void OnAnswer(RequestRhythm rhythm, IPlayerData player, LeaderboardDataRespone answer)
    {
        var page = new LeaderboadData();
        if (answer.message == null || !answer.SetData(page))
        {
            Debugger.Log("Leaderboard page answered without rows: counted as no answer.");
            return;
        }

        Merge(player.Detail.listUserLeaderBoard, page.scores);
        rhythm.count = RequestRhythm.Done;
        rhythm.applied = true;
        var detail = player.Detail;
        Debugger.Log(detail.checkLoadData ? "LoadLeaderboardSuccess" : "LoadingSuccess");
        PushLeaderboardCommand.Dispatch(detail.checkLoadData ? GameEvent.LoadLeaderboardSuccess : GameEvent.LoadingSuccess);
    }

    /// <summary>Appends the rows whose id is not held yet, in page order; rows already held keep their values.</summary>
    public static void Merge(List<ScoreData> held, List<ScoreData> page)
    {
        // A set of the ids held keeps deep boards from comparing every new row with every row held.
        var ids = new HashSet<string>(held.Count + page.Count, StringComparer.Ordinal);
        foreach (var row in held)
        {
            ids.Add(row.id ?? "");
        }

        foreach (var row in page)
        {
            if (ids.Add(row.id ?? ""))
            {
                held.Add(row);
            }
        }
    }

    // A pooled command gets only its payload again: the injected services stay.
    public override void Restore()
    {
        score = 0;
        leagueId = 0;
        status = null!;
    }
}

/// <summary>Reads the board counts into the player's season data; nothing dispatches its signal.</summary>
public class GetAllLeaderboardCommand : Command
{
    [Inject] public string leaderboardId { get; set; } = null!;
    [Inject] public IPlayerData playerData { get; set; } = null!;
    [Inject] public IRoutineRunner routineRunner { get; set; } = null!;

    public override void Execute()
    {
        Debugger.Log("get leader board data user");
        routineRunner.StartCoroutine(Counts(new RequestRhythm(), playerData, leaderboardId));
    }

    private static IEnumerator Counts(RequestRhythm rhythm, IPlayerData player, string id)
    {
        while (rhythm.count < RequestRhythm.Done)
        {
            rhythm.count += 1;
            new LeaderboardAllRequest(id).Success(answer =>
            {
                var data = new SeasonData();
                if (answer.message == null || !answer.SetData(data, 1))
                {
                    Debugger.Log("Leaderboard counts answered without a message: counted as no answer.");
                    return;
                }

                player.Detail.currentTotalUserData = data;
                PushLeaderboardCommand.Dispatch(player.Detail.checkLoadRewards ? GameEvent.LoadAllLeaderboardSuccess : GameEvent.LoadAllLeaderboardRewardSuccess);
                rhythm.count = RequestRhythm.Done;
            }).Send();
            if (rhythm.count == RequestRhythm.Done)
            {
                yield break;
            }

            yield return new WaitForSeconds(GetLeaderboardCommand.RetrySeconds);
        }
    }

    public override void Restore() => leaderboardId = null!;
}

/// <summary>Asks the server to reload its season times (0, 10, 20, 30 s); nothing dispatches its signal.</summary>
public class PushAllLeaderboardCommand : Command
{
    public const float RetrySeconds = 10f;

    [Inject] public string leaderboardId { get; set; } = null!;
    [Inject] public SeasonData seasonData { get; set; } = null!;
    [Inject] public IRoutineRunner routineRunner { get; set; } = null!;

    public override void Execute() => routineRunner.StartCoroutine(Reload(new RequestRhythm()));

    private static IEnumerator Reload(RequestRhythm rhythm)
    {
        while (rhythm.count < RequestRhythm.Done)
        {
            rhythm.count += 1;
            new UpdateServerTime().Success(_ =>
            {
                Debugger.Log("---------------Success Season Data-------------------");
                rhythm.count = RequestRhythm.Done;
            }).Send();
            if (rhythm.count == RequestRhythm.Done)
            {
                yield break;
            }

            yield return new WaitForSeconds(RetrySeconds);
        }
    }
}

/// <summary>Bound to a signal nothing dispatches; asks nothing.</summary>
public class GetPlayerRankCommand : Command
{
    public override void Execute()
    {
    }
}
