/*
 * Serves the season scores from the leaderboard store, with the season calendar deciding which
 * season a request belongs to. PushScore validates a score, saves it if a season is running and
 * answers with the player's standing, the season's details and the last earlier result. Page and
 * Counts only read, and give empty or zero results between seasons. Each handler takes the
 * calendar's moment once and uses it throughout, so one answer cannot mix two seasons.
 */
using System.Globalization;
using Shelter.Server.Http;
using Shelter.Server.Seasons;
using Shelter.Server.Storage;

namespace Shelter.Server.Routes;

/// <summary>The season scores: the push that answers the season's definition, board pages and board counts.</summary>
internal static class LeaderboardRoutes
{
    /// <summary>
    /// The page size is the server's choice; the request gives only the score to page from and the
    /// league.
    /// </summary>
    public const int PageSize = 20;
    /// <summary>
    /// Inclusive: 0 and 300 are accepted, 301 and -1 are refused.
    /// </summary>
    public const int MaxScore = 300;
    public const int MaxNameLength = 64;
    /// <summary>
    /// The only value Page accepts for the status segment; the comparison is case-sensitive.
    /// </summary>
    public const string Down = "down";

    public static void Map(IEndpointRouteBuilder routes)
    {
        routes.MapPost("leaderboarddata", PushScore);
        // The two GET routes differ in their number of segments: leaderboarddata/120 reaches
        // Counts, leaderboarddata/120/3/down reaches Page.
        routes.MapGet("leaderboarddata/{score}/{league}/{status}", Page);
        routes.MapGet("leaderboarddata/{leaderboardId}", Counts);
        // The seasons follow the server's own calendar: there is nothing to reload, only the arrival to answer.
        routes.MapGet("UpdateGoogleSheet", () => Answer.Message("Season times are up to date"));
    }

    private static async Task<IResult> PushScore(HttpRequest request, ILeaderboardStore store, SeasonCalendar calendar, ILoggerFactory logs)
    {
        var (form, refusal) = await RequestForm.ReadAsync(request);
        if (form is null)
        {
            return refusal!;
        }

        var userId = form.Id("userId");
        var name = form.Text("userName", MaxNameLength);
        var score = form.Int32("userScore");
        // Tested only on a form without problems, so the id checked here is one that was really
        // read. Without this test a player could write a score under a computer rival's id.
        if (form.Problem is null && LeagueRules.IsRivalId(userId))
        {
            form.Fail("\"userId\" is reserved for the computer rivals");
        }

        if (form.Problem is null && score is < 0 or > MaxScore)
        {
            form.Fail($"Field \"userScore\" must be between 0 and {MaxScore}");
        }

        if (form.Problem is { } problem)
        {
            return Refuse(logs, problem);
        }

        var moment = calendar.Now();
        // Looks for the player's latest result in a season numbered below the given bound. With
        // Number 7 and a season running, the bound is 7 and season 7 itself is left out; between
        // seasons it is 8, so season 7 already counts as past.
        var last = await store.LastBeforeAsync(userId, moment.Number + (moment.Season is null ? 1 : 0));
        // Stays null between seasons: the pushed score is then validated but not saved, and the
        // answer falls back to default values.
        Standing? current = null;
        if (moment.Season is { } season)
        {
            current = await store.SaveAsync(userId, name, score, moment.Number, season.Id);
        }

        // Between seasons the league shown is the one the next season will place the player in.
        var league = current?.League ?? LeagueRules.Next(last);
        return Answer.Envelope(StatusCodes.Status200OK, writer =>
        {
            writer.WriteStartObject();
            // Between seasons the rank is 0 and the season id -1, with an empty name and "Default"
            // art, so every key is present in either case.
            writer.WriteNumber("Rank", current?.Rank ?? 0);
            writer.WriteNumber("LeagueId", league);
            writer.WriteNumber("SeasonId", moment.Season?.Id ?? -1);
            writer.WriteNumber("CurrentTime", moment.Now);
            writer.WriteNumber("NextTime", moment.Next);
            writer.WriteString("SeasonName", moment.Season?.Name ?? "");
            writer.WriteString("Banner", moment.Season?.Banner ?? "Default");
            writer.WriteString("BackGround", moment.Season?.Background ?? "Default");
            // A player without an earlier result gets 0 for id and league, an empty name and the
            // rank "0". The old rank is written as a string, unlike "Rank" above, so the two are
            // not interchangeable for a reader of the JSON.
            writer.WriteNumber("OldSeasonId", last?.SeasonId ?? 0);
            writer.WriteNumber("OldSeasonLeague", last?.League ?? 0);
            writer.WriteString("OldSeasonName", last is null ? "" : SeasonCalendar.ByNumber(last.SeasonNumber).Name);
            writer.WriteString("OldSeasonRank", (last?.Rank ?? 0).ToString(CultureInfo.InvariantCulture));
            writer.WriteEndObject();
        });
    }

    private static async Task<IResult> Page(string score, string league, string status, ILeaderboardStore store, SeasonCalendar calendar, ILoggerFactory logs)
    {
        // Checks the segments in order and keeps the first fault. The score may be negative, while
        // the league allows digits only, without sign or spaces. Because the chain can stop early,
        // the compiler does not regard leagueId as assigned afterwards; the league is therefore
        // parsed again below, which cannot fail once this check has passed.
        var problem = !int.TryParse(score, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var from)
            ? "\"score\" is not a 32-bit integer"
            : !int.TryParse(league, NumberStyles.None, CultureInfo.InvariantCulture, out var leagueId)
              || leagueId is < LeagueRules.FirstLeague or > LeagueRules.LastLeague
                ? $"\"league\" must be a league from {LeagueRules.FirstLeague} to {LeagueRules.LastLeague}"
                : status != Down ? $"\"status\" must be \"{Down}\"" : null;
        if (problem is not null)
        {
            return Refuse(logs, problem);
        }

        var moment = calendar.Now();
        // Between seasons there is no board to page through.
        var rows = moment.Season is null ? [] : await store.PageAsync(moment.Number, int.Parse(league, CultureInfo.InvariantCulture), from, PageSize);
        return Answer.Envelope(StatusCodes.Status200OK, writer =>
        {
            writer.WriteStartObject();
            writer.WriteStartArray("Scores");
            // Rows are written in the order the store returned them; no sorting happens here.
            foreach (var row in rows)
            {
                writer.WriteStartObject();
                writer.WriteString("PlayerId", row.PlayerId);
                writer.WriteString("Name", row.Name);
                writer.WriteNumber("Rank", row.Rank);
                writer.WriteNumber("Score", row.Score);
                writer.WriteEndObject();
            }

            writer.WriteEndArray();
            writer.WriteEndObject();
        });
    }

    // The id is a score, as the client makes it: per league, how many rows of the running season reach it.
    private static async Task<IResult> Counts(string leaderboardId, ILeaderboardStore store, SeasonCalendar calendar, ILoggerFactory logs)
    {
        // Any 32-bit integer passes, negative ones included; the range from 0 to MaxScore is
        // enforced on pushes only.
        if (!int.TryParse(leaderboardId, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var score))
        {
            return Refuse(logs, "\"leaderboardId\" is not a 32-bit integer");
        }

        var moment = calendar.Now();
        // Between seasons the answer is an array of LastLeague zeros, so the client still gets a
        // list to read rather than an empty one.
        var counts = moment.Season is null ? new int[LeagueRules.LastLeague] : await store.CountsAsync(moment.Number, score);
        return Answer.Envelope(StatusCodes.Status200OK, writer =>
        {
            writer.WriteStartObject();
            // The number of entries in the list that follows, not a number of players.
            writer.WriteNumber("Count", counts.Count);
            writer.WriteStartArray("Leaderboards");
            foreach (var count in counts)
            {
                writer.WriteNumberValue(count);
            }

            writer.WriteEndArray();
            writer.WriteEndObject();
        });
    }

    /// <summary>
    /// The common exit for bad input in all three handlers: the same problem text goes to the log
    /// and to the client.
    /// </summary>
    private static IResult Refuse(ILoggerFactory logs, string problem)
    {
        logs.CreateLogger(ServerLog.Leaderboard).LogInformation("Refused a leaderboard request: {Problem}", problem);
        return Answer.BadRequest(problem);
    }
}
