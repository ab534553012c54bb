/*
 * Compares the holders' JSON as exact strings, so a renamed key, a changed order or added
 * whitespace fails the test.
 */
using Kelvane.Zombie;

namespace Shelter.Game.Tests.Season;

/// <summary>The leaderboard holders' JSON forms: the keys of the server's answers, in order.</summary>
public sealed class LeaderboardHolderJsonTests
{
    [Fact]
    public void Each_holder_writes_the_keys_of_its_answer_in_order()
    {
        Assert.Equal("{\"PlayerId\":\"p1\",\"Name\":\"Ann\",\"Rank\":3,\"Score\":120}",
            new ScoreData { id = "p1", name = "Ann", rank = 3, score = 120 }.ToJson());
        // Unset strings are written as null and unset numbers as 0; no key is left out.
        Assert.Equal("{\"PlayerId\":null,\"Name\":null,\"Rank\":0,\"Score\":0}", new ScoreData().ToJson());
        // Inside a season each user shrinks to its bare total, giving [7,0] instead of a list of
        // objects.
        var season = new SeasonData { count = 2, users = { new UserData { total = 7 }, new UserData { total = 0 } } };
        Assert.Equal("{\"Count\":2,\"Leaderboards\":[7,0]}", season.ToJson());
        Assert.Equal("[7,0]", season.UsersJSONObject().ToJsonString());
        Assert.Equal("{\"Count\":0,\"Leaderboards\":[]}", new SeasonData().ToJson());
        Assert.Equal("{\"Total\":5}", new UserData { total = 5 }.ToJson());
    }
}
