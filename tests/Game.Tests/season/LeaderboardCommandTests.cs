/*
 * Drives the leaderboard push and page requests through a scripted web transport and checks when
 * requests go out, which events follow, and how answers are stored. The constructor builds a tower
 * with its shell, points the static request manager at a test root and shares the tower's signals;
 * Dispose takes the root away again. Timing tests dispatch a signal or click the rank button, then
 * advance simulated time while RunLogging records each request. The other tests call the commands'
 * static methods and the JSON mapping directly, without any request.
 */
using Kelvane.HTTP;
using Kelvane.Utils;
using Kelvane.Zombie;
using Kelvane.Zombie.Common;
using Kelvane.Zombie.Model;
using Kelvane.Zombie.Service.Server;
using Shelter.Engine;
using Shelter.Game.Tests.Rooms;

namespace Shelter.Game.Tests.Season;

/// <summary>The push and page rhythms on the scripted transport, and how answers change the season fields.</summary>
public sealed class LeaderboardCommandTests : IDisposable
{
    public const string Root = "http://season.test/";

    private readonly TowerFixture _tower;

    public LeaderboardCommandTests()
    {
        _tower = new TowerFixture((rooms, player) => TowerFixture.Build(rooms, player, 1), shell: true);
        HTTPRequestManager.Configure(Root);
        SeasonTestSupport.ShareSignals(_tower);
    }

    public void Dispose()
    {
        // The request manager is static, so the root set in the constructor would otherwise still
        // be in place for the next test.
        HTTPRequestManager.Configure(null);
        _tower.Dispose();
    }

    private PlayerDetail Detail => _tower.Player.Detail;

    /// <summary>
    /// In this raw string, single and double braces are literal JSON and only triple braces insert
    /// values. NextTime is CurrentTime plus the remaining seconds, so the default 3600 gives 4600.
    /// </summary>
    public static string Season(int seasonId, long remaining = 3600, string name = "Santa Slay", int league = 2, int rank = 7, string banner = "SantaSlay") =>
        $$$"""{"statusCode":"success","code":200,"message":{"Rank":{{{rank}}},"LeagueId":{{{league}}},"SeasonId":{{{seasonId}}},"CurrentTime":1000,"NextTime":{{{1000 + remaining}}},"SeasonName":"{{{name}}}","Banner":"{{{banner}}}","BackGround":"{{{banner}}}","OldSeasonId":0,"OldSeasonLeague":0,"OldSeasonName":"","OldSeasonRank":"0"}}""";

    private List<double> SendTimes(string route, List<(double Time, string Url)> log) =>
        log.Where(s => s.Url.EndsWith(route, StringComparison.Ordinal)).Select(s => Math.Round(s.Time, 1)).ToList();

    /// <summary>
    /// Advances in steps of 0.1 s and stamps requests at the end of the step that sent them, so a
    /// time can read up to about one step late; callers round for that reason. The running index
    /// logs each request once, starting with the first in Sent.
    /// </summary>
    private List<(double Time, string Url)> RunLogging(float seconds)
    {
        var log = new List<(double, string)>();
        var seen = 0;
        var start = Time.TimeSinceStart;
        for (var t = 0f; t < seconds; t += 0.1f)
        {
            _tower.Host.RunSeconds(0.1f);
            for (; seen < _tower.Host.Web.Sent.Count; seen++)
            {
                log.Add((Time.TimeSinceStart - start, _tower.Host.Web.Sent[seen].Url));
            }
        }

        return log;
    }

    [Fact]
    public void An_unreachable_server_gets_three_pushes_five_seconds_apart_then_no_answer()
    {
        var events = _tower.Record(GameEvent.NoCallBack, GameEvent.PushAllLeaderboardSuccessful);
        _tower.Get<PushLeaderboardSignal>().Dispatch();
        // The sends fall at about 0, 5 and 10 s; 16 s leaves room for the last one to run out and
        // for a fourth to show up if there were one.
        var log = RunLogging(16f);

        // Rounds to the nearest multiple of five, so a send logged at 5.1 counts as 5.
        Assert.Equal(new[] { 0.0, 5.0, 10.0 }, SendTimes("leaderboarddata", log).Select(t => Math.Round(t / 5) * 5));
        Assert.Equal(new[] { GameEvent.NoCallBack }, events);
    }

    [Fact]
    public void A_push_dispatched_while_one_runs_joins_it_one_answer_one_event()
    {
        // Holding the answer back for 60 frames keeps the first push waiting when the second
        // dispatch comes 0.2 s later.
        _tower.Host.Web.On("POST", "leaderboarddata").Reply(200, Season(3), afterFrames: 60);
        var events = _tower.Record(GameEvent.NoCallBack, GameEvent.PushAllLeaderboardSuccessful, GameEvent.PushAllLeaderboardSuccess);
        _tower.Get<PushLeaderboardSignal>().Dispatch();
        _tower.Host.RunSeconds(0.2f);
        _tower.Get<PushLeaderboardSignal>().Dispatch();
        _tower.Host.RunSeconds(3f);

        Assert.Single(_tower.Host.Web.Sent, s => s.Url == Root + "leaderboarddata");
        Assert.Equal(new[] { GameEvent.PushAllLeaderboardSuccessful }, events);
        var form = _tower.Host.Web.Sent[0].Form!;
        Assert.Equal(new[] { "userId", "userName", "userScore" }, form.Select(f => f.Key));
        Assert.Equal(("empty", "0"), (form[1].Value, form[2].Value));
    }

    [Fact]
    public void Answers_without_a_message_are_no_answer_and_the_rhythm_goes_on()
    {
        // The status reports success, but with no message there is nothing to apply, so this push
        // is repeated just like an unanswered one.
        _tower.Host.Web.On("POST", "leaderboarddata").Reply(200, "{\"statusCode\":\"success\",\"code\":200}");
        var events = _tower.Record(GameEvent.NoCallBack, GameEvent.PushAllLeaderboardSuccessful);
        _tower.Get<PushLeaderboardSignal>().Dispatch();
        _tower.Host.RunSeconds(11f);

        Assert.Equal(3, _tower.Host.Web.Sent.Count(s => s.Url == Root + "leaderboarddata"));
        Assert.Equal(new[] { GameEvent.NoCallBack }, events);
        // The season id keeps its value, since none of the three answers was applied.
        Assert.Equal(1, Detail.seasonId);
    }

    // Stored season, answered season, whether a change is recorded (old id), the season stored after.
    [Theory]
    [InlineData(0, 7, true, 1, 7)]
    [InlineData(5, 5, false, 0, 5)]
    [InlineData(-1, 8, false, 0, 8)]
    [InlineData(6, -1, true, 6, -1)]
    [InlineData(6, 0, true, 6, 1)]
    public void Season_changes_record_the_finished_season_and_restart_the_ladder(int stored, int answered, bool change, int oldId, int after)
    {
        // A stored 0 counts as season 1, hence old id 1 in the first case, and an answered 0 is
        // stored as 1. A stored -1 takes the new id without recording a change, whereas an
        // answered -1 does record one.
        var detail = Detail;
        detail.seasonId = stored;
        detail.seasonWaveStar = new List<int> { 3, 2 };
        detail.currentSeasonWave = 3;
        detail.listTotalRewards = new List<int> { 10 };
        detail.currentRank = 4;

        PushLeaderboardCommand.Apply(detail, new LeaderboadPushData { seasonId = answered, leagueId = 2, rank = 9, seasonName = "Santa Slay", banner = "SantaSlay", backGround = "SantaSlay", currentDay = 5, nextTime = 50 });

        Assert.Equal(change, detail.isChangeVer);
        Assert.Equal(oldId, detail.oldSeasonId);
        Assert.Equal(after, detail.seasonId);
        Assert.Equal(change ? 0 : 2, detail.seasonWaveStar.Count);
        Assert.Equal(change ? 1 : 3, detail.currentSeasonWave);
        if (change)
        {
            // These values belong to the season left behind: rank 4 rather than the answered 9,
            // and a score of 5 matching the stars 3 + 2 held before the ladder was emptied.
            Assert.Equal(("season", 4, 1, 5), (detail.oldSeasonName, detail.oldRank, detail.oldLeagueId, detail.oldSeasonScore));
        }

        // The answer's name, league, rank, times and banner are stored whether or not the season
        // changed; currentDay ends up in currentTime.
        Assert.Equal(("Santa Slay", 2, 9, 5L, 50L, "SantaSlay"), (detail.curSeasonName, detail.leagueId, detail.currentRank, detail.currentTime, detail.nextTime, detail.banner));
        Assert.False(detail.isPushingLeaderboard);
    }

    [Fact]
    public void A_page_without_answer_is_asked_four_times_a_second_apart_then_the_popup_gives_up()
    {
        var popup = ServiceLocator.Get<SeasonBattlePopupMediator>();
        popup.view.Apear(true);
        _tower.Host.RunSeconds(1.2f);
        popup.OnSeasonRankClick();
        Assert.True(popup.view.loading.ActiveSelf);
        Assert.False(popup.view.btnSeasonRank.Interactable);

        // No reply is scripted, so the page is sent four times; 12 s outlasts them all and lets
        // the popup hide its loading panel and enable the button again.
        var log = RunLogging(12f);

        Assert.Equal(new[] { 0.0, 1.0, 2.0, 3.0 }, SendTimes("leaderboarddata/301/1/down", log).Select(t => Math.Round(t)));
        Assert.False(popup.view.loading.ActiveSelf);
        Assert.True(popup.view.btnSeasonRank.Interactable);
    }

    [Fact]
    public void Pages_merge_by_id_keeping_rows_already_held_and_null_rows_are_no_answer()
    {
        // Row a is held with 90 stars while the answer offers it with 80 and a new name, which
        // shows which side wins the merge. The answer also mixes lower-case and capitalised keys,
        // and both must map.
        var held = new List<ScoreData> { new() { id = "a", name = "Old", rank = 1, score = 90 } };
        var page = new LeaderboadData();
        var answer = Kelvane.HTTP.ResponseJson.Map<LeaderboardDataRespone>(
            """{"message":{"scores":[{"playerid":"a","name":"New","rank":2,"score":80},{"PlayerId":"b","Name":"Bea","Rank":3,"Score":70}]}}""");
        Assert.True(answer.SetData(page));
        GetLeaderboardCommand.Merge(held, page.scores);

        Assert.Equal(new[] { ("a", "Old", 90), ("b", "Bea", 70) }, held.Select(r => (r.id!, r.name!, r.score)));
        Assert.False(Kelvane.HTTP.ResponseJson.Map<LeaderboardDataRespone>("""{"message":{"Scores":null}}""").SetData(new LeaderboadData()));
        var withNullRow = new LeaderboadData();
        // A null among the rows is dropped and the remaining row still counts as an answer, unlike
        // the null list above.
        Assert.True(Kelvane.HTTP.ResponseJson.Map<LeaderboardDataRespone>("""{"message":{"Scores":[null,{"PlayerId":"c","Rank":4,"Score":60}]}}""").SetData(withNullRow));
        Assert.Equal(new[] { "c" }, withNullRow.scores.Select(r => r.id));
        Assert.Equal("leaderboarddata/301/2/down", new LeaderboardRequest(301, 2, "down").Route);
        Assert.Equal("leaderboarddata/-1/2/down", new LeaderboardRequest(-1, 2, "down").Route);
        // Fields missing from the message overwrite the target with 0, so the old season id 9 does
        // not survive.
        var push = Kelvane.HTTP.ResponseJson.Map<LeaderboardDataReponse>("""{"message":{"Rank":3}}""");
        var data = new LeaderboadPushData { oldSeasonId = 9 };
        push.SetData(data);
        Assert.Equal((0, 0, 3), (data.oldSeasonId, data.seasonId, data.rank));
    }
}
