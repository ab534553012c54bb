/*
 * Posts batches of action records to the server and reads back what was stored, with the same
 * tests for SQLite and PostgreSQL. The generic base holds the tests, and each sealed class at the
 * end names the fixture whose server they run against. That server and its database are shared by
 * the tests of a class, so each test makes up its own user id and looks at that user's rows alone.
 * Faulty batches must be answered with 400 and leave no row, even when some of their records are
 * sound.
 */
using System.Net;

namespace Shelter.Server.Tests;

public abstract class ActionLogTests<TServer>(TServer fixture) : IClassFixture<TServer>
    where TServer : ServerFixture
{
    /// <summary>
    /// The description goes into the JSON unescaped, so callers must pass text that is already
    /// valid inside a JSON string. The misspelt key is the one the server expects.
    /// </summary>
    private static string Record(string user, string description, long timestamp = 638_000_000_000_000_000) =>
        $$"""{"eventCatergory":"Spent_Diamond","eventType":"","eventDescription":"{{description}}","eventValue":"15","timestamp":{{timestamp}},"userID":"{{user}}","deviceID":"dev-1","os":"Android","typeOfPlayer":"small player"}""";

    [SkippableFact]
    public async Task A_batch_is_stored_in_its_order_with_every_field_as_sent()
    {
        var user = Wire.NewId("spender");
        // The second description would end an SQL string literal if it were pasted into a
        // statement; it must come back as plain text.
        var data = "[" + Record(user, "Active coffee tiem by diamond", 1) + "," + Record(user, "x'); DROP TABLE action_log; --", 2) + "]";

        var (status, body) = await Wire.Post(fixture.Client, "log_action", Wire.Form(("data", data)));

        Assert.Equal(HttpStatusCode.OK, status);
        Assert.Equal("{\"statusCode\":\"success\",\"code\":200,\"message\":\"Action log stored\"}", body);
        var rows = await fixture.ActionRows(user);
        Assert.Equal(2, rows.Count);
        // Columns come back as text in the order of the record's keys, so the timestamp 1 is read
        // as "1" and index 2 is the description.
        Assert.Equal(["Spent_Diamond", "", "Active coffee tiem by diamond", "15", "1", user, "dev-1", "Android", "small player"], rows[0]);
        Assert.Equal("x'); DROP TABLE action_log; --", rows[1][2]);
    }

    /// <summary>
    /// RECORD, RECORD-TS, RECORD-OS and ELEVEN are placeholders that the test body expands, since
    /// attribute arguments must be constants and cannot hold the user id.
    /// </summary>
    [SkippableTheory]
    [InlineData(null, "Missing form field \"data\"")]
    [InlineData("[{]", "Field \"data\" is not JSON")]
    [InlineData("{}", "Field \"data\" is not a JSON array")]
    [InlineData("ELEVEN", "Field \"data\" holds more than 10 records")]
    [InlineData("[1]", "\"data[0]\" is not an object")]
    [InlineData("[RECORD,{\"eventCatergory\":\"Spent_Diamond\"}]", "Missing \"data[1].eventType\"")]
    [InlineData("[RECORD-TS]", "\"data[0].timestamp\" is not a 64-bit integer")]
    [InlineData("[RECORD-OS]", "\"data[0].os\" is not a string")]
    public async Task A_faulty_batch_is_refused_naming_the_field_and_nothing_of_it_is_stored(string? data, string problem)
    {
        var user = Wire.NewId("faulty");
        var record = Record(user, "d");
        // The longer placeholders must be replaced first: replacing RECORD earlier would turn
        // "[RECORD-TS]" into a record followed by "-TS". A null stays null through the whole
        // chain.
        data = data switch
        {
            "ELEVEN" => "[" + string.Join(",", Enumerable.Repeat(record, 11)) + "]",
            _ => data?.Replace("RECORD-TS", record.Replace("\"timestamp\":638000000000000000", "\"timestamp\":\"5\""))
                .Replace("RECORD-OS", record.Replace("\"os\":\"Android\"", "\"os\":7"))
                .Replace("RECORD", record),
        };

        // Null stands for a form without the field, so another field is sent in its place.
        var (status, body) = await Wire.Post(fixture.Client, "log_action", data is null ? Wire.Form(("other", "1")) : Wire.Form(("data", data)));

        Assert.Equal(HttpStatusCode.BadRequest, status);
        Assert.Equal(problem, Wire.Json(body).GetProperty("message").GetString());
        // In the case with a sound record before the faulty one, this shows that the batch is
        // refused as a whole.
        Assert.Empty(await fixture.ActionRows(user));
    }

    // (what, the key and raw JSON value spoilt, the refusal); the client resends a batch answered 500, so none may be.
    public static TheoryData<string, string, string, string> HostileRecords => new()
    {
        { "lone surrogate in a value", "eventDescription", "\"x\\ud800\"", "\"data[1].eventDescription\" is not valid UTF-16 text" },
        { "lone low surrogate in the id", "userID", "\"\\udc00\"", "\"data[1].userID\" is not valid UTF-16 text" },
        { "lone surrogate in an unknown key", "x\\ud800", "1", "A key of \"data[1]\" is not valid UTF-16 text" },
        { "lone surrogate in a known key", "os\\udbff", "\"Android\"", "A key of \"data[1]\" is not valid UTF-16 text" },
        { "zero character in a value", "eventValue", "\"1\\u00005\"", "\"data[1].eventValue\" contains a zero character" },
        { "zero character alone", "os", "\"\\u0000\"", "\"data[1].os\" contains a zero character" },
        { "timestamp beyond 64 bits", "timestamp", "1e400", "\"data[1].timestamp\" is not a 64-bit integer" },
        { "deep value", "typeOfPlayer", new string('[', 70) + new string(']', 70), "Field \"data\" is not JSON" },
    };

    [SkippableTheory]
    [MemberData(nameof(HostileRecords))]
    public async Task A_hostile_record_is_refused_with_400_naming_the_field(string what, string key, string value, string problem)
    {
        var user = Wire.NewId("hostile");
        var members = new Dictionary<string, string>
        {
            ["eventCatergory"] = "\"Spent_Diamond\"",
            ["eventType"] = "\"\"",
            ["eventDescription"] = "\"d\"",
            ["eventValue"] = "\"15\"",
            ["timestamp"] = "5",
            ["userID"] = $"\"{user}\"",
            ["deviceID"] = "\"dev-1\"",
            ["os"] = "\"Android\"",
            ["typeOfPlayer"] = "\"small player\"",
        };
        // A known key has its value overwritten, while an unknown one is added. "os" with a stray
        // surrogate is a different key here, so the sound "os" stays beside it.
        members[key] = value;
        var spoilt = "{" + string.Join(",", members.Select(m => $"\"{m.Key}\":{m.Value}")) + "}";
        // The spoilt record stands second, which is why the refusals speak of data[1]. The first
        // is sound and keeps the user id even where the spoilt one loses it, so the row check
        // below can find it.
        var data = "[" + Record(user, "first") + "," + spoilt + "]";

        var (status, body) = await Wire.Post(fixture.Client, "log_action", Wire.Form(("data", data)));

        // Assert.True allows a message, which names the case and shows the server's answer.
        Assert.True(status == HttpStatusCode.BadRequest, $"{what}: {status} {body}");
        Assert.Equal(problem, Wire.Json(body).GetProperty("message").GetString());
        Assert.Empty(await fixture.ActionRows(user));
    }

    [SkippableFact]
    public async Task No_value_in_any_member_makes_a_batch_fail_on_the_server()
    {
        string[] values =
        [
            "\"\\ud800\"", "\"\\udfff\\ud800\"", "\"\\u0000\"", "\"\\uFFFF\\uFFFE\"", "\"\\ud83d\\ude00\"", "null", "true", "-0", "1e400",
            "-9223372036854775809", "9223372036854775807", "{}", "[]", "\"" + new string('x', 513) + "\"", "\"\\\\\\\"\\/\"",
        ];
        // The last three are not fields of a record: two are escapes that make bad text, one is
        // empty.
        string[] keys = ["eventCatergory", "eventType", "eventDescription", "eventValue", "timestamp", "userID", "deviceID", "os", "typeOfPlayer", "\\ud800", "\\u0000", ""];
        var user = Wire.NewId("fuzz");
        var answers = new List<string>();
        foreach (var key in keys)
        {
            foreach (var value in values)
            {
                var record = Record(user, "d");
                // Those three are inserted as an extra member after the opening brace. For a
                // field, the pattern replaces its quoted text or digits in place, with dollar
                // signs doubled so that Regex does not read them as group references.
                var spoilt = key.StartsWith('\\') || key.Length == 0
                    ? record.Insert(1, $"\"{key}\":{value},")
                    : System.Text.RegularExpressions.Regex.Replace(record, $"\"{key}\":(\"[^\"]*\"|\\d+)", $"\"{key}\":{value}".Replace("$", "$$"));
                var (status, body) = await Wire.Post(fixture.Client, "log_action", Wire.Form(("data", "[" + spoilt + "]")));
                // Both answers are fine here; what counts is that none of the 12 × 15 combinations
                // ends in another status. Failures are gathered so that one run shows them all.
                if (status is not (HttpStatusCode.OK or HttpStatusCode.BadRequest))
                {
                    answers.Add($"{key} = {value}: {status} {body}");
                }
            }
        }

        Assert.Empty(answers);
    }
}

public sealed class ActionLogTestsOnSqlite(SqliteServer fixture) : ActionLogTests<SqliteServer>(fixture);

public sealed class ActionLogTestsOnPostgres(PostgresServer fixture) : ActionLogTests<PostgresServer>(fixture);
