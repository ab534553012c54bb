/*
 * Pushes progress documents to a running server over HTTP and checks that each is either stored
 * and readable again or refused with a message that names the fault. Cases are mostly built by
 * replacing text in one sound document, and the game's reader judges the same text so that the two
 * verdicts can be compared. The tests sit in an abstract generic class, which two sealed classes
 * run on SQLite and on PostgreSQL. The test of hostile keys starts a further server from the
 * fixture's options, with its own log and size limit.
 */
using System.Net;
using Kelvane.Zombie;
using Microsoft.Extensions.Logging;
using Shelter.Server.Progress;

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
        { "a room's level as text", Wire.Document().Replace("\"Level\":3,", "\"Level\":\"3\","), "\"RoomData[0].Level\" of the progress document is not a 32-bit integer", false },
        { "a card's level given twice", Wire.Document().Replace("\"Level\":1,\"roomIdEquip\"", "\"Level\":1,\"LEVEL\":1,\"roomIdEquip\""), "\"InventoryData.WeaponCollection[0].LEVEL\" of the progress document is given more than once", false },
        { "a key like a part's but for a dotless i", Wire.Document().Replace("\"Version\":2", "\"Version\":2,\"detaıl\":{},\"ſap\":{}"), null, false },
        { "a member's key spelt with an escape", Wire.Document().Replace("\"Level\":5,", "\"\\u004Cevel\":0,"), "\"Detail.Level\"", true },
        { "an amount spelt with an escape", Wire.Document().Replace("\"Gas\":\"1.5E+45\"", "\"Gas\":\"1.5\\u0045+45\""), null, false },
        { "a fault, then no JSON", Wire.Document().Replace("\"Level\":5,", "\"Level\":0,") + "}", "not valid JSON", true },
        { "nested as deep as the game reads", Nested(ProgressDocument.MaxDepth), null, false },
        { "nested one deeper than the game reads", Nested(ProgressDocument.MaxDepth + 1), "nested deeper than", true },
        { "nested deep in objects", Wire.Document().Replace("\"Version\":2", "\"Version\":2,\"Later\":" + string.Concat(Enumerable.Repeat("{\"a\":", 64)) + "1" + new string('}', 64)), "nested deeper than", true },
        { "lower-case exponent beyond a double", Wire.Document().Replace("\"Gas\":\"1.5E+45\"", "\"Gas\":\"1.5e+400\""), "\"Detail.Gas\"", false },
        { "lower-case exponent within a double", Wire.Document().Replace("\"Gas\":\"1.5E+45\"", "\"Gas\":\"1.5e+45\""), null, false },
        { "amount spelt with every digit", Wire.Document(lifetimeGas: "1" + new string('0', 400)), null, false },
        { "infinity word for an amount", Wire.Document().Replace("\"Gas\":\"1.5E+45\"", "\"Gas\":\"Infinity\""), "\"Detail.Gas\"", false },
        { "mantissa with a lower-case exponent and an exponent", Wire.Document().Replace("\"Gas\":\"1.5E+45\"", "\"Gas\":\"1e300E+5\""), null, false },
        { "mantissa overflowing before its exponent", Wire.Document().Replace("\"Gas\":\"1.5E+45\"", "\"Gas\":\"1e400E-390\""), "\"Detail.Gas\"", false },
    };

    /// <summary>
    /// Replace changes nothing when its search text is absent, so a row tests its fault only while
    /// Wire.Document() still spells that part the same way. A row that expects a refusal would then
    /// fail, but one that expects storing would pass without testing anything.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(Documents))]
    public async Task Stores_only_what_the_game_reads_back(string what, string document, string? refusal, bool gameRefuses)
    {
        // The rows share the fixture's server, so the id must be new: after a refusal the last
        // check expects no progress at all under it.
        var user = Wire.NewId("player");

        var (status, body) = await Wire.Post(fixture.Client, "playerdata", Wire.PushForm(user, "device-a", document, 10));

        // The pushed text is judged here, not the server's answer, so the verdict does not depend
        // on what the server did. The server may be the stricter one: with "Level" given twice the
        // game reads on while the server refuses. The reverse, a stored document the game refuses,
        // fails below.
        Assert.True(gameRefuses == GameRefuses(Envelope(document)), $"the game's reader disagrees about: {what}");
        if (refusal is null)
        {
            Assert.True(status == HttpStatusCode.OK, body);
            // Another device pulls, and the whole answer goes to the game's reader, so the
            // envelope the server builds is tested along with the document.
            var pull = await Wire.Get(fixture.Client, $"playerdata/{user}/device-b");
            Assert.False(GameRefuses(pull.Body), what);
        }
        else
        {
            Assert.True(status == HttpStatusCode.BadRequest, $"{what}: {status} {body}");
            Assert.Contains(refusal, Wire.Json(body).GetProperty("message").GetString());
            // A refusal must leave nothing behind: a server that saved first and checked
            // afterwards would answer this pull with the document.
            Assert.Equal(HttpStatusCode.NotFound, (await Wire.Get(fixture.Client, $"playerdata/{user}/device-a")).Status);
        }
    }

    // The document with an unknown key holding arrays nested so that the whole document is this deep.
    private static string Nested(int depth) =>
        Wire.Document().Replace("\"Version\":2", "\"Version\":2,\"Later\":" + new string('[', depth - 1) + new string(']', depth - 1));

    // (JSON spelling of a key a client chose, what the refusal and the log may show of it)
    public static TheoryData<string, string> HostileKeys => new()
    {
        { "line\\nINFO: Stored progress (forged)", "line\\nINFO: Stored progress (forged)" },
        { "tab\\tquote\\\"back\\\\slash\\u001b[31m", "tab\\tquote\\\"back\\\\slash\\u001B[31m" },
        { new string('k', 900 * 1024), new string('k', 64) + "..." },
    };

    [SkippableTheory]
    [MemberData(nameof(HostileKeys))]
    public async Task A_key_the_client_chose_is_named_only_escaped_and_cut_short(string key, string shown)
    {
        _ = fixture.Client;
        var lines = new System.Collections.Concurrent.ConcurrentQueue<string>();
        // The limit of 4,194,304 bytes leaves room for the key of 921,600, so that the push is
        // refused for its bad text and not for its size.
        await using var server = await Shelter.Server.LocalGameServer.StartAsync(fixture.Options() with
        {
            MaxDocumentBytes = 4 * 1024 * 1024,
            Logging = logging => logging.AddProvider(new LogCapture(lines)).SetMinimumLevel(Microsoft.Extensions.Logging.LogLevel.Information),
        });
        using var client = new HttpClient { BaseAddress = new Uri(server.BaseAddress) };
        var user = Wire.NewId("player");
        // The fault lies below the chosen key, once in a value and once in a nested key, so naming
        // its place means showing the chosen key. The lone surrogates are written as JSON escapes,
        // which keeps the pushed bytes themselves valid UTF-8.
        var unknown = Wire.Document().Replace("\"Version\":2", "\"Version\":2,\"" + key + "\":{\"x\":\"\\ud800\"}");
        var badKeyWithin = Wire.Document().Replace("\"Version\":2", "\"Version\":2,\"" + key + "\":{\"x\\udc00\":1}");

        foreach (var document in new[] { unknown, badKeyWithin })
        {
            var (status, body) = await Wire.Post(client, "playerdata", Wire.PushForm(user, "device-a", document, 10));

            Assert.Equal(HttpStatusCode.BadRequest, status);
            var message = Wire.Json(body).GetProperty("message").GetString()!;
            Assert.Contains(shown, message);
            // The bound grows with the expected text: for the long key it is 67 + 200, so a
            // message of 267 characters or more, such as one repeating the key in full, fails.
            Assert.True(message.Length < shown.Length + 200, message);
            Assert.DoesNotContain('\n', message);
        }

        var logged = string.Join("\n", lines);
        Assert.Contains(shown, logged);
        // Both pushes carry the key, and logging the long one whole even once would exceed these
        // 65,536 characters.
        Assert.True(logged.Length < 64 * 1024, $"{logged.Length} characters logged");
        // The first key holds a line break followed by INFO, so logged raw it would pass for an
        // entry of its own.
        Assert.DoesNotContain("\nINFO", logged);
        Assert.DoesNotContain('\u001b', logged);
    }

    /// <summary>
    /// The document goes in as raw JSON and not as a quoted string, so its escapes, repeated keys
    /// and nesting reach the reader unchanged. The surplus brace of "a fault, then no JSON" thus
    /// leaves the envelope with one closing brace too many.
    /// </summary>
    private static string Envelope(string document) =>
        "{\"statusCode\":\"success\",\"code\":200,\"message\":{\"deviceId\":\"device-a\",\"data\":{\"info\":" + document + "},\"email\":null,\"facebookId\":null}}";

    /// <summary>
    /// A null from the reader is its refusal; anything else counts as read, and the values in it
    /// are not compared.
    /// </summary>
    private static bool GameRefuses(string answer) => PlayerDataResponse.ReadStored(answer, "a test") is null;
}

/// <summary>
/// xUnit does not run an abstract class, so the theories run only through sealed classes that name
/// a server fixture.
/// </summary>
public sealed class DocumentRuleTestsOnSqlite(SqliteServer fixture) : DocumentRuleTests<SqliteServer>(fixture);

public sealed class DocumentRuleTestsOnPostgres(PostgresServer fixture) : DocumentRuleTests<PostgresServer>(fixture);
