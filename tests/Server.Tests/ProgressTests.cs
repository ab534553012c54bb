/*
 * Checks how progress documents are stored, pulled back, replaced and compared over HTTP. Pushes
 * go to playerdata as forms, pulls return the stored document in an envelope, and
 * checkTheHighestData compares a level and a gas figure with the stored copy. The tests of a class
 * share one fixture, so each takes its own user id from Wire.NewId to stay clear of the others.
 * The abstract class holds the tests, and the two sealed subclasses run them on SQLite and
 * PostgreSQL.
 */
using System.Net;

namespace Shelter.Server.Tests;

public abstract class ProgressTests<TServer>(TServer fixture) : IClassFixture<TServer>
    where TServer : ServerFixture
{
    private HttpClient Client => fixture.Client;

    [SkippableFact]
    public async Task Pushed_document_comes_back_verbatim_in_the_pull_envelope()
    {
        var user = Wire.NewId("player");
        var document = Wire.Document();

        // Pushed from device-a and pulled as device-b: progress belongs to the user, and the
        // envelope names the device that pushed.
        var push = await Wire.Post(Client, "playerdata", Wire.PushForm(user, "device-a", document, 638712345678901234));
        var pull = await Wire.Get(Client, $"playerdata/{user}/device-b");

        Assert.Equal("{\"statusCode\":\"success\",\"code\":200,\"message\":\"Progress stored\"}", push.Body);
        Assert.Equal(HttpStatusCode.OK, pull.Status);
        // Personal fields of the push are not handed back.
        Assert.Equal(
            "{\"statusCode\":\"success\",\"code\":200,\"message\":{\"deviceId\":\"device-a\",\"data\":{\"info\":" + document +
            "},\"email\":null,\"facebookId\":null}}",
            pull.Body);
    }

    // The pushed document's bytes go from the form to the database and back: wherever the field stands in the
    // form, with escapes and characters beyond ASCII, when an unusual form is left to the framework's reader, and
    // when it spans many of the connection's buffers both ways.
    [SkippableTheory]
    [InlineData(false, "", 0)]
    [InlineData(true, "", 0)]
    [InlineData(true, "&&", 0)]
    [InlineData(false, "", 200_000)]
    public async Task A_pushed_document_comes_back_verbatim_however_its_form_is_laid_out(bool dataLast, string tail, int padding)
    {
        var user = Wire.NewId("player");
        var document = Wire.Document(marker: "Zo\\u00eb \\\"q\\\" 玩家 😀 a+b%&=")
            .Replace("\"Version\":2", "\"Version\":2,\"Padding\":\"" + string.Concat(Enumerable.Repeat("é{}", padding / 3)) + "\"", StringComparison.Ordinal);
        var fields = Wire.PushForm(user, "device-a", document, 10);
        if (dataLast)
        {
            fields = [.. fields.Where(field => field.Key != "data"), fields.Single(field => field.Key == "data")];
        }

        // The form is built by hand so that field order and the tail stay under the test's
        // control. EscapeDataString turns a plus into %2B, and the tail && adds empty pairs.
        var body = string.Join("&", fields.Select(field => Uri.EscapeDataString(field.Key) + "=" + Uri.EscapeDataString(field.Value))) + tail;
        using var content = new ByteArrayContent(System.Text.Encoding.UTF8.GetBytes(body));
        content.Headers.ContentType = new System.Net.Http.Headers.MediaTypeHeaderValue("application/x-www-form-urlencoded");
        using var push = await Client.PostAsync("playerdata", content);
        Assert.True(push.StatusCode == HttpStatusCode.OK, await push.Content.ReadAsStringAsync());

        var pull = await Wire.Get(Client, $"playerdata/{user}/device-a");
        Assert.Equal(
            "{\"statusCode\":\"success\",\"code\":200,\"message\":{\"deviceId\":\"device-a\",\"data\":{\"info\":" + document +
            "},\"email\":null,\"facebookId\":null}}",
            pull.Body);
    }

    /// <summary>
    /// The order of the pushes matters: within device-a, 100 after 200 is refused with 409 and
    /// leaves the stored copy alone, 300 replaces it, and a forced 50 goes in despite being older.
    /// </summary>
    [SkippableFact]
    public async Task Newest_push_wins()
    {
        var user = Wire.NewId("player");
        async Task<string> Marker()
        {
            var (_, body) = await Wire.Get(Client, $"playerdata/{user}/any");
            return Wire.Json(body).GetProperty("message").GetProperty("data").GetProperty("info")
                .GetProperty("OtherInfo").GetProperty("Slot2WeaponName").GetString()!;
        }

        await Wire.Push(Client, user, "device-a", Wire.Document(marker: "a-200"), lastTimePlayed: 200);
        var late = await Wire.Post(Client, "playerdata", Wire.PushForm(user, "device-a", Wire.Document(marker: "a-100"), 100));
        Assert.Equal(HttpStatusCode.Conflict, late.Status);
        Assert.Equal("a-200", await Marker());

        await Wire.Push(Client, user, "device-a", Wire.Document(marker: "a-300"), lastTimePlayed: 300);
        Assert.Equal("a-300", await Marker());

        await Wire.Push(Client, user, "device-a", Wire.Document(marker: "forced"), lastTimePlayed: 50, force: true);
        Assert.Equal("forced", await Marker());

        // Another device's clock cannot be compared with this one's: its push is newer by arrival.
        await Wire.Push(Client, user, "device-b", Wire.Document(marker: "b-10"), lastTimePlayed: 10);
        Assert.Equal("b-10", await Marker());
    }

    /// <summary>
    /// The stored copy is at level 5. A higher level wins even with gas 0, and a lower one loses
    /// even with 1E+999. At equal levels gas is compared by value, and a tie counts as highest:
    /// 15E+399 equals 1.5E+400. Such figures exceed a double, whose limit is about 1.8E+308, so
    /// parsing them as doubles would make 1.49E+400 and 1.5E+400 indistinguishable.
    /// </summary>
    [SkippableTheory]
    [InlineData("1.5E+400", 6, "0", true)]
    [InlineData("1.5E+400", 4, "1E+999", false)]
    [InlineData("1.5E+400", 5, "1.5E+400", true)]
    [InlineData("1.5E+400", 5, "15E+399", true)]
    [InlineData("1.5E+400", 5, "1.49E+400", false)]
    [InlineData("1.5E+400", 5, "2E+400", true)]
    [InlineData("1.5E+400", 5, "1E+308", false)]
    [InlineData("1500", 5, "1500", true)]
    [InlineData("1500", 5, "1.5E+3", true)]
    [InlineData("1500", 5, "1499.5", false)]
    [InlineData("2.25E-40", 5, "0", false)]
    [InlineData("0", 5, "0", true)]
    public async Task Highest_check_compares_level_then_lifetime_gas(string storedGas, int level, string gas, bool isHighest)
    {
        var user = Wire.NewId("player");
        await Wire.Push(Client, user, "device-a", Wire.Document(level: 5, lifetimeGas: storedGas));

        var (status, body) = await Wire.Post(Client, "checkTheHighestData", Wire.CheckForm(user, level.ToString(), gas));

        Assert.Equal(HttpStatusCode.OK, status);
        Assert.Equal($"{{\"statusCode\":\"success\",\"code\":200,\"message\":{{\"isHighest\":{(isHighest ? "true" : "false")},\"isError\":false}}}}", body);
    }

    [SkippableFact]
    public async Task Highest_check_without_a_stored_copy_says_nothing_to_pull()
    {
        // With no stored copy the caller's own data counts as highest, even at level 1 with gas 0.
        var (_, body) = await Wire.Post(Client, "checkTheHighestData", Wire.CheckForm(Wire.NewId("new"), "1", "0"));

        Assert.True(Wire.Json(body).GetProperty("message").GetProperty("isHighest").GetBoolean());
    }
}

public sealed class ProgressTestsOnSqlite(SqliteServer fixture) : ProgressTests<SqliteServer>(fixture);

public sealed class ProgressTestsOnPostgres(PostgresServer fixture) : ProgressTests<PostgresServer>(fixture);
