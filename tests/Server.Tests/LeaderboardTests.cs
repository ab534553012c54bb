/*
 * Checks the season leaderboard over HTTP: the season a push is answered with, ranking, league
 * promotion, refusals and counts. Apart from the malformed requests, the tests start their own
 * servers through At, which freezes the clock at a chosen offset from the calendar's anchor, then
 * send scores with Push and read boards with Page. The fixture's database is shared by the tests
 * of a class, so isolation rests on the season numbers (504 onwards, 600, 700, 800, 900), which
 * must stay apart. The two sealed classes at the end run the inherited tests on SQLite and
 * PostgreSQL.
 */
using System.Net;
using System.Text.Json;
using Shelter.Server.Seasons;
using Shelter.Server.Storage;

namespace Shelter.Server.Tests;

/// <summary>The season routes over loopback, each test in its own season of a calendar with a one-day gap.</summary>
public abstract class LeaderboardTests<TServer>(TServer fixture) : IClassFixture<TServer>
    where TServer : ServerFixture
{
    /// <summary>
    /// Seven days of season plus one of gap, matching the options set in At; change them together.
    /// Season number n, counted from zero, starts at Period * n.
    /// </summary>
    private static readonly TimeSpan Period = TimeSpan.FromDays(8);

    /// <summary>A server on the fixture's database whose clock stands at <paramref name="at"/> after the first season's start.</summary>
    private async Task<(LocalGameServer Server, HttpClient Client)> At(TimeSpan at)
    {
        _ = fixture.Client;
        // The clock returns a constant, so time stands still while the server runs and exact
        // seconds can be asserted. The caller owns both returned objects and disposes the client
        // before the server.
        var options = fixture.Options() with
        {
            SeasonLength = TimeSpan.FromDays(7),
            SeasonGap = TimeSpan.FromDays(1),
            Clock = () => SeasonCalendar.Anchor + at,
        };
        var server = await LocalGameServer.StartAsync(options);
        return (server, new HttpClient { BaseAddress = new Uri(server.BaseAddress) });
    }

    /// <summary>
    /// Fails with the response body unless the answer is 200, so a push that is expected to be
    /// refused must go through Wire.Post instead.
    /// </summary>
    private static async Task<JsonElement> Push(HttpClient client, string user, int score, string name = "Zoë")
    {
        var (status, body) = await Wire.Post(client, "leaderboarddata", Wire.Form(("userId", user), ("userName", name), ("userScore", score.ToString())));
        Assert.True(status == HttpStatusCode.OK, body);
        return Wire.Json(body).GetProperty("message");
    }

    /// <summary>
    /// The score is an inclusive upper bound: 40 brings back players at exactly 40, while 301, one
    /// above the highest score a push may carry, starts at the top of the league.
    /// </summary>
    private static async Task<List<(string Id, string Name, int Rank, int Score)>> Page(HttpClient client, int score, int league)
    {
        var (status, body) = await Wire.Get(client, $"leaderboarddata/{score}/{league}/down");
        Assert.True(status == HttpStatusCode.OK, body);
        return Wire.Json(body).GetProperty("message").GetProperty("Scores").EnumerateArray()
            .Select(r => (r.GetProperty("PlayerId").GetString()!, r.GetProperty("Name").GetString()!, r.GetProperty("Rank").GetInt32(), r.GetProperty("Score").GetInt32()))
            .ToList();
    }

    /// <summary>
    /// The offset is added to season 504, a multiple of twelve, because ids repeat after twelve
    /// seasons: day 89 falls in id 12 and day 96 is back at id 1. Remaining time runs to the next
    /// boundary: at day 6.5 half a day is left, 43200 seconds; at day 7.25 the gap has 18 hours to
    /// go and the season id is -1.
    /// </summary>
    [SkippableTheory]
    [InlineData(0.0, 1, "Halloween", "Halloween", 7 * 86400)]
    [InlineData(6.5, 1, "Halloween", "Halloween", 43200)]
    [InlineData(7.25, -1, "", "Default", 18 * 3600)]
    [InlineData(8.0, 2, "Turkey Invasion", "TurkeyInvasion", 7 * 86400)]
    [InlineData(8.0 * 11 + 1, 12, "Heatwave", "Heatwave", 6 * 86400)]
    [InlineData(8.0 * 12, 1, "Halloween", "Halloween", 7 * 86400)]
    public async Task The_push_answers_the_season_of_the_calendar(double days, int seasonId, string name, string banner, long remaining)
    {
        var (server, client) = await At(TimeSpan.FromDays(days) + Period * 504);
        await using (server)
        using (client)
        {
            var message = await Push(client, Wire.NewId("calendar"), 0);

            Assert.Equal(seasonId, message.GetProperty("SeasonId").GetInt32());
            Assert.Equal(name, message.GetProperty("SeasonName").GetString());
            Assert.Equal(banner, message.GetProperty("Banner").GetString());
            Assert.Equal(banner, message.GetProperty("BackGround").GetString());
            Assert.Equal(remaining, message.GetProperty("NextTime").GetInt64() - message.GetProperty("CurrentTime").GetInt64());
            Assert.Equal(1, message.GetProperty("LeagueId").GetInt32());
            Assert.Equal(0, message.GetProperty("OldSeasonId").GetInt32());
        }
    }

    [SkippableFact]
    public async Task Pushes_rank_the_player_among_the_rivals_and_pages_run_best_first_with_ties_by_id()
    {
        var (server, client) = await At(Period * 600);
        await using (server)
        using (client)
        {
            var rivals = LeagueRules.Rivals().Where(r => r.League == 1).ToList();
            var a = "tie-a-" + Guid.NewGuid().ToString("N");
            var b = "tie-b-" + Guid.NewGuid().ToString("N");
            var top = (await Push(client, b, 300)).GetProperty("Rank").GetInt32();
            Assert.Equal(1, top);
            // The latest push counts, not the best one: 40 replaces the earlier 300, and the name
            // changes along with it.
            var lowered = await Push(client, b, 40, "Bea");
            Assert.Equal(1 + rivals.Count(r => r.Score > 40), lowered.GetProperty("Rank").GetInt32());
            // b already stands at 40, yet a ranks no worse for it: a has the smaller id, and ties
            // are ordered by id. Pushing b first keeps arrival order from giving the same result.
            Assert.Equal(1 + rivals.Count(r => r.Score > 40), (await Push(client, a, 40)).GetProperty("Rank").GetInt32());

            var page = await Page(client, 301, 1);

            Assert.Equal(LeaderboardRoutesPageSize, page.Count);
            Assert.Equal(Enumerable.Range(1, page.Count), page.Select(r => r.Rank));
            Assert.True(page.Zip(page.Skip(1)).All(p => p.First.Score > p.Second.Score
                || (p.First.Score == p.Second.Score && string.CompareOrdinal(p.First.Id, p.Second.Id) < 0)));
            var below = await Page(client, 40, 1);
            Assert.True(below.All(r => r.Score <= 40));
            // This holds as long as no league 1 rival scores exactly 40, since an id starting with
            // rival- would sort ahead of tie-a-.
            Assert.Equal((a, "Zoë", 40), (below[0].Id, below[0].Name, below[0].Score));
            Assert.Equal((b, "Bea", 40), (below[1].Id, below[1].Name, below[1].Score));
            Assert.Equal(below[0].Rank + 1, below[1].Rank);
            for (var league = 2; league <= 10; league++)
            {
                Assert.NotEmpty(await Page(client, 301, league));
            }
        }
    }

    private const int LeaderboardRoutesPageSize = 20;

    /// <summary>
    /// Three servers run one after another on the same database, with clocks in season 700, in the
    /// gap after it and in season 701, so the promotion has to come from stored scores and not from
    /// server memory.
    /// </summary>
    [SkippableFact]
    public async Task A_top_ten_finish_moves_the_player_up_a_league_and_the_next_season_names_the_last()
    {
        var champion = Wire.NewId("champion");
        var idle = Wire.NewId("idle");
        var (first, firstClient) = await At(Period * 700);
        await using (first)
        using (firstClient)
        {
            await Push(firstClient, champion, 300);
            await Push(firstClient, idle, 0);
        }

        var (gap, gapClient) = await At(Period * 700 + TimeSpan.FromDays(7.5));
        await using (gap)
        using (gapClient)
        {
            // Half a day into the gap the finished season already counts: the champion is in
            // league 2, and the new 300 gets rank 0 because no season is running.
            var between = await Push(gapClient, champion, 300);
            Assert.Equal((-1, 2, 0), (between.GetProperty("SeasonId").GetInt32(), between.GetProperty("LeagueId").GetInt32(), between.GetProperty("Rank").GetInt32()));
        }

        var (next, nextClient) = await At(Period * 701);
        await using (next)
        using (nextClient)
        {
            var moved = await Push(nextClient, champion, 0);
            var stayed = await Push(nextClient, idle, 0);

            // ByNumber takes the same zero-based number that is multiplied by Period, while Id is
            // the place in the cycle of twelve: 700 is 58 * 12 + 4, which gives id 5.
            var oldId = SeasonCalendar.ByNumber(700 + 0).Id;
            Assert.Equal(2, moved.GetProperty("LeagueId").GetInt32());
            Assert.Equal((oldId, 1, "1"), (moved.GetProperty("OldSeasonId").GetInt32(), moved.GetProperty("OldSeasonLeague").GetInt32(), moved.GetProperty("OldSeasonRank").GetString()));
            Assert.Equal(SeasonCalendar.ByNumber(700).Name, moved.GetProperty("OldSeasonName").GetString());
            Assert.Equal(1, stayed.GetProperty("LeagueId").GetInt32());
            // A bound of 0 starts the page at the zero scores, where the champion's push for this
            // season stands.
            Assert.Contains(await Page(nextClient, 0, 2), r => r.Id == champion);
            Assert.DoesNotContain(await Page(nextClient, 0, 1), r => r.Id == champion);
        }
    }

    /// <summary>
    /// Pushed scores must lie in 0 to 300, both ends included, and leagues in 1 to 10. %20 decodes
    /// to a space, so an id that is present but blank gets a different message from a missing one.
    /// </summary>
    [SkippableTheory]
    [InlineData("POST", "leaderboarddata", "userName=a&userScore=1", "Missing form field \"userId\"")]
    [InlineData("POST", "leaderboarddata", "userId=%20&userName=a&userScore=1", "\"userId\" is empty (only white space or invisible characters)")]
    [InlineData("POST", "leaderboarddata", "userId=p&userName=a&userScore=x", "Field \"userScore\" is not a 32-bit integer")]
    [InlineData("POST", "leaderboarddata", "userId=p&userName=a&userScore=301", "Field \"userScore\" must be between 0 and 300")]
    [InlineData("POST", "leaderboarddata", "userId=p&userName=a&userScore=-1", "Field \"userScore\" must be between 0 and 300")]
    [InlineData("GET", "leaderboarddata/abc/1/down", null, "\"score\" is not a 32-bit integer")]
    [InlineData("GET", "leaderboarddata/301/0/down", null, "\"league\" must be a league from 1 to 10")]
    [InlineData("GET", "leaderboarddata/301/11/down", null, "\"league\" must be a league from 1 to 10")]
    [InlineData("GET", "leaderboarddata/301/1/up", null, "\"status\" must be \"down\"")]
    [InlineData("GET", "leaderboarddata/x'1", null, "\"leaderboardId\" is not a 32-bit integer")]
    public async Task Faulty_requests_are_refused_naming_the_field(string method, string route, string? form, string problem)
    {
        using var content = form is null ? null : new StringContent(form, System.Text.Encoding.UTF8, "application/x-www-form-urlencoded");
        using var response = method == "GET" ? await fixture.Client.GetAsync(route) : await fixture.Client.PostAsync(route, content);
        var body = await response.Content.ReadAsStringAsync();

        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        Assert.Equal(problem, Wire.Json(body).GetProperty("message").GetString());
    }

    [SkippableTheory]
    [InlineData("rival-01-01", 1)]
    [InlineData("rival-10-20", 10)]
    public async Task A_seeded_rival_id_is_reserved(string rival, int league)
    {
        // The league doubles as a day offset that keeps the two cases apart: day 1 lies in season
        // 900, and day 10 is two days into season 901, both outside a gap.
        var (server, client) = await At(Period * 900 + TimeSpan.FromDays(league));
        await using (server)
        using (client)
        {
            var (status, body) = await Wire.Post(client, "leaderboarddata", Wire.Form(("userId", rival), ("userName", "Impostor"), ("userScore", "300")));

            Assert.Equal(HttpStatusCode.BadRequest, status);
            Assert.Equal("\"userId\" is reserved for the computer rivals", Wire.Json(body).GetProperty("message").GetString());
            var rows = (await Page(client, 301, league)).Concat(await Page(client, 0, league)).Where(r => r.Id == rival).ToList();
            // Assert.All passes on an empty list, so the rival must first be shown to be on the
            // board.
            Assert.NotEmpty(rows);
            Assert.All(rows, r => Assert.NotEqual("Impostor", r.Name));
            // Near ids stay open to players.
            await Push(client, rival + "x", 1);
            // Differs from a seeded id only in its capital R, so the reservation has to be
            // case-sensitive.
            await Push(client, "Rival-01-01", 1);
        }
    }

    [SkippableFact]
    public async Task Board_counts_and_the_season_reload_answer()
    {
        var (server, client) = await At(Period * 800);
        await using (server)
        using (client)
        {
            await Push(client, Wire.NewId("counted"), 300);
            // The list has one entry per league, league 1 at index 0, counting scores at or above
            // the number in the route: 300 finds the pushed player, and 0 finds the full set of
            // rivals in league 5.
            var message = Wire.Json((await Wire.Get(client, "leaderboarddata/300")).Body).GetProperty("message");
            Assert.Equal(10, message.GetProperty("Count").GetInt32());
            Assert.Equal(1, message.GetProperty("Leaderboards")[0].GetInt32());
            Assert.Equal(LeagueRules.RivalsPerLeague, Wire.Json((await Wire.Get(client, "leaderboarddata/0")).Body).GetProperty("message").GetProperty("Leaderboards")[4].GetInt32());

            var (status, body) = await Wire.Get(client, "UpdateGoogleSheet");
            Assert.Equal(HttpStatusCode.OK, status);
            Assert.Equal("success", Wire.Json(body).GetProperty("statusCode").GetString());
        }
    }
}

public sealed class LeaderboardTestsOnSqlite(SqliteServer fixture) : LeaderboardTests<SqliteServer>(fixture);

public sealed class LeaderboardTestsOnPostgres(PostgresServer fixture) : LeaderboardTests<PostgresServer>(fixture);
