using System.Net;
using Kelvane.Zombie;

namespace Shelter.Server.Tests;

/// <summary>The server stores only documents the game can read back, judged by the game's own reader.</summary>
public abstract class DocumentRuleTests<TServer>(TServer fixture) : IClassFixture<TServer>
    where TServer : ServerFixture
{
    // (what, document, text the refusal must name or null when stored, whether the game's reader refuses it)
    public static TheoryData<string, string, string?, bool> Documents => new()
    {
        { "as the game writes it", Wire.Document(), null, false },
        { "unknown keys", Wire.Document().Replace("\"Version\":2", "\"Version\":2,\"Later\":{\"x\":[1,\"y\",null]}"), null, false },
        { "lone surrogate in an amount", Wire.Document().Replace("\"Gas\":\"1.5E+45\"", "\"Gas\":\"\\ud800\""), "\"Detail.Gas\"", true },
        { "lone surrogate in a name", Wire.Document().Replace("\"PlayerName\":\"Zoë\"", "\"PlayerName\":\"Zo\\udc00\""), "\"Detail.PlayerName\" of the progress document is not valid UTF-16", true },
        { "lone surrogate in an unknown key", Wire.Document().Replace("\"Version\":2", "\"Version\":2,\"Pad\\ud800\":1"), "not valid UTF-16", true },
        { "a part given twice in two cases", Wire.Document().Replace("\"Version\":2", "\"Version\":2,\"detail\":{}"), "\"detail\" of the progress document is given more than once", true },
        { "a value given twice in two cases", Wire.Document().Replace("\"Level\":5,", "\"Level\":5,\"level\":50,"), "\"Detail.level\"", false },
        { "negative time", Wire.Document().Replace("\"LastTimePlayed\":638712345678901234", "\"LastTimePlayed\":-1"), "\"LastTimePlayed\"", true },
        { "level zero", Wire.Document().Replace("\"Level\":5,", "\"Level\":0,"), "\"Detail.Level\"", true },
        { "integer with a fraction", Wire.Document().Replace("\"Level\":5,", "\"Level\":5,\"Toolbox\":1.5,"), "\"Detail.Toolbox\" of the progress document is not a 32-bit integer", true },
        { "integer out of range", Wire.Document().Replace("\"Version\":2", "\"Version\":10000000000"), "\"Version\"", true },
        { "infinite bonus", Wire.Document().Replace("\"SurvivorProfitBonus\":\"1.5\"", "\"SurvivorProfitBonus\":\"INFINITY\""), "\"Bonus.SurvivorProfitBonus\"", true },
        { "bonus beyond a float", Wire.Document().Replace("1.234568E+07", "1E+39"), "\"Bonus.PermamentProfitBonus\"", true },
        { "negative amount", Wire.Document().Replace("\"Gas\":\"1.5E+45\"", "\"Gas\":\"-5\""), "\"Detail.Gas\"", true },
        { "amount beyond reason", Wire.Document().Replace("\"Gas\":\"1.5E+45\"", "\"Gas\":\"1E+2000000\""), "\"Detail.Gas\"", true },
        { "negative diamonds", Wire.Document().Replace("\"Diamond\":\"120\"", "\"Diamond\":-1"), "\"Detail.Diamond\"", true },
        { "text for a flag", Wire.Document().Replace("\"IsDone\":true", "\"IsDone\":\"yes\""), "\"Tutorial.IsDone\"", true },
        { "number for a text", Wire.Document().Replace("\"PlayerName\":\"Zoë\"", "\"PlayerName\":5"), "\"Detail.PlayerName\"", true },
        { "time played not a number", Wire.Document().Replace("\"TotalTimePlayed\":\"16.5\"", "\"TotalTimePlayed\":\"NaN\""), "\"OtherInfo.TotalTimePlayed\"", true },
        { "negative car level", Wire.Document().Replace("\"DisatanceBonus\":1,\"Level\":1", "\"DisatanceBonus\":1,\"Level\":-1"), "\"Car.Level\"", true },
        { "null room", Wire.Document().Replace("\"RoomData\":[{", "\"RoomData\":[null,{"), "RoomData (an entry is null)", true },
        { "room without revenue", Wire.Document().Replace("\"CurrentRoomRevenue\":\"0\",", ""), "\"RoomData.CurrentRoomRevenue\"", true },
        { "negative card count", Wire.Document().Replace("\"Cards\":3", "\"Cards\":-1"), "\"InventoryData.WeaponCollection\"", true },
        { "no bonus part", Wire.Document().Replace("\"Bonus\":", "\"Bonuses\":"), "\"Bonus\"", true },
    };

    [SkippableTheory]
    [MemberData(nameof(Documents))]
    public async Task Stores_only_what_the_game_reads_back(string what, string document, string? refusal, bool gameRefuses)
    {
        var user = Wire.NewId("player");

        var (status, body) = await Wire.Post(fixture.Client, "playerdata", Wire.PushForm(user, "device-a", document, 10));

        Assert.True(gameRefuses == GameRefuses(Envelope(document)), $"the game's reader disagrees about: {what}");
        if (refusal is null)
        {
            Assert.True(status == HttpStatusCode.OK, body);
            var pull = await Wire.Get(fixture.Client, $"playerdata/{user}/device-b");
            Assert.False(GameRefuses(pull.Body), what);
        }
        else
        {
            Assert.True(status == HttpStatusCode.BadRequest, $"{what}: {status} {body}");
            Assert.Contains(refusal, Wire.Json(body).GetProperty("message").GetString());
            Assert.Equal(HttpStatusCode.NotFound, (await Wire.Get(fixture.Client, $"playerdata/{user}/device-a")).Status);
        }
    }

    private static string Envelope(string document) =>
        "{\"statusCode\":\"success\",\"code\":200,\"message\":{\"deviceId\":\"device-a\",\"data\":{\"info\":" + document + "},\"email\":null,\"facebookId\":null}}";

    private static bool GameRefuses(string answer) => PlayerDataResponse.ReadStored(answer, "a test") is null;
}

public sealed class DocumentRuleTestsOnSqlite(SqliteServer fixture) : DocumentRuleTests<SqliteServer>(fixture);

public sealed class DocumentRuleTestsOnPostgres(PostgresServer fixture) : DocumentRuleTests<PostgresServer>(fixture);
