/*
 * Checks what the server refuses and what it must still accept: bad form fields, unreadable
 * bodies, unknown paths, odd ids and times far ahead of the clock. Most tests start from a valid
 * request, spoil one thing, and pass the answer to AssertRefused, which expects a 400 with an
 * error envelope naming the problem. Others push and then pull, or read the database through the
 * fixture, to see what was stored. The tests of a class share one server and database, so players
 * and devices get fresh ids. The sealed classes at the end run everything on SQLite and on
 * PostgreSQL.
 */
using System.Net;
using System.Text;

namespace Shelter.Server.Tests;

public abstract class ValidationTests<TServer>(TServer fixture) : IClassFixture<TServer>
    where TServer : ServerFixture
{
    private const string Valid = "keep";

    // (route, field to change, its new value or null to leave it out, text the refusal must mention)
    public static TheoryData<string, string, string?, string> BadForms => new()
    {
        { "playerdata", "data", null, "\"data\"" },
        { "playerdata", "data", "{\"Detail\":", "not valid JSON" },
        { "playerdata", "data", "[1,2]", "not a JSON object" },
        { "playerdata", "data", Wire.Document().Replace("\"Tap\":", "\"Tip\":"), "\"Tap\"" },
        { "playerdata", "data", Wire.Document().Replace("\"Level\":5,", "\"Level\":\"5\","), "Detail.Level" },
        { "playerdata", "data", Wire.Document().Replace("\"Level\":5,", "\"Level\":5000000000,"), "Detail.Level" },
        { "playerdata", "data", Wire.Document(lifetimeGas: "lots"), "Detail.TotalLifeTimeGas" },
        { "playerdata", "data", Wire.Document().Replace("\"RoomData\":[", "\"RoomData\":{\"x\":[").Replace("}],\"Tutorial", "}]},\"Tutorial"), "RoomData" },
        { "playerdata", "userId", null, "\"userId\"" },
        { "playerdata", "userId", "", "\"userId\" is empty" },
        { "playerdata", "userId", new string('p', 129), "longer than 128" },
        { "playerdata", "deviceId", "dev\u0001ice", "control characters" },
        { "playerdata", "forceUpdate", "yes", "\"forceUpdate\"" },
        { "playerdata", "lastTimePlayed", "soon", "\"lastTimePlayed\"" },
        { "playerdata", "lastTimePlayed", "-1", "negative" },
        { "playerdata", "lastTimePlayed", long.MaxValue.ToString(), "more than a day ahead of the server's clock" },
        { "playerdata", "lastTimePlayed", DateTime.UtcNow.AddDays(1.5).Ticks.ToString(), "more than a day ahead" },
        { "playerdata", "userId", " \t ", "\"userId\" is empty" },
        { "playerdata", "userId", "\u200B\u2060\uFEFF", "\"userId\" is empty" },
        { "playerdata", "deviceId", "\u3164\u00A0\u0301", "\"deviceId\" is empty" },
        { "checkTheHighestData", "userID", "\u200D", "\"userID\" is empty" },
        { "deviceInfo", "sys_uid", "\u2800 ", "\"sys_uid\" is empty" },
        { "checkTheHighestData", "userID", null, "\"userID\"" },
        { "checkTheHighestData", "level", "5.5", "\"level\"" },
        { "checkTheHighestData", "gas", "abc", "\"gas\"" },
        { "checkTheHighestData", "gas", "1.5E+", "\"gas\"" },
        { "checkTheHighestData", "gas", "NaN", "\"gas\"" },
        { "playerdata", "userId", "player/1", "\"userId\" contains \"/\"" },
        { "playerdata", "deviceId", "/", "\"deviceId\" contains \"/\"" },
        { "checkTheHighestData", "userID", "a/b", "\"userID\" contains \"/\"" },
        { "playerdata", "deviceId", "..", "\"deviceId\" cannot be \".\" or \"..\"" },
        { "deviceInfo", "sys_uid", null, "\"sys_uid\"" },
        { "deviceInfo", "sys_uid", "", "\"sys_uid\" is empty" },
        { "deviceInfo", "sys_name", new string('n', 513), "\"sys_name\"" },
    };

    /// <summary>
    /// Each row spoils one field of an otherwise valid form, so the refusal can be tied to that
    /// field by the text it mentions. Rows built with Replace depend on the exact text of
    /// Wire.Document: if the searched text is no longer there, the document stays valid, the push
    /// is accepted and the row fails. Ids made only of blanks, zero-width or filler characters must
    /// be reported as empty, just like "".
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(BadForms))]
    public async Task Bad_forms_are_refused_with_a_clear_error_and_store_nothing(string route, string field, string? value, string mention)
    {
        var user = Wire.NewId("player");
        // The form must be valid before the change, or another field could cause the refusal. Any
        // route not named here gets the device form, so rows for a further route need their own
        // case.
        var form = route switch
        {
            "playerdata" => Wire.PushForm(user, "device-a", Wire.Document(), 10),
            "checkTheHighestData" => Wire.CheckForm(user, "3", "1500"),
            _ => Wire.Form(("sys_os", "Android"), ("sys_version", "14"), ("sys_name", "Pixel"), ("sys_uid", Wire.NewId("uid"))),
        };
        // The match is case-sensitive: the row must spell the field as the form does, such as
        // "userId" for playerdata but "userID" for checkTheHighestData. A name that is not found
        // gives -1, and both branches below then throw.
        var index = form.FindIndex(f => f.Key == field);
        if (value is null)
        {
            // Leaving the field out is a different case from sending it empty, which has its own
            // rows and message.
            form.RemoveAt(index);
        }
        else
        {
            form[index] = KeyValuePair.Create(field, value);
        }

        var (status, body) = await Wire.Post(fixture.Client, route, form);

        AssertRefused(status, body, mention);
        // The pull uses the generated player id, under which nothing may exist after the refusal.
        Assert.Equal(HttpStatusCode.NotFound, (await Wire.Get(fixture.Client, $"playerdata/{user}/device-a")).Status);
    }

    [SkippableFact]
    public async Task A_field_given_twice_is_refused()
    {
        var form = Wire.PushForm(Wire.NewId("player"), "device-a", Wire.Document(), 10);
        // The second value differs from the first, so taking either one silently would store
        // progress under an id the sender may not have meant.
        form.Add(KeyValuePair.Create("userId", "someone-else"));

        var (status, body) = await Wire.Post(fixture.Client, "playerdata", form);

        AssertRefused(status, body, "more than once");
    }

    [SkippableFact]
    public async Task A_document_over_one_mebibyte_is_refused()
    {
        var user = Wire.NewId("player");
        var document = Wire.Document();
        // The padding goes in before the last character, the closing brace, so the document stays
        // valid JSON and only its size is wrong. The added property costs 9 characters besides the
        // x's, which makes the total 1048576 + 9 = 1048585 characters whatever the length of the
        // document.
        var padded = document.Insert(document.Length - 1, ",\"Pad\":\"" + new string('x', 1024 * 1024 - document.Length) + "\"");
        // The limit is in bytes, and UTF-8 needs at least one byte per character, so this guards
        // the arithmetic above.
        Assert.True(Encoding.UTF8.GetByteCount(padded) > 1024 * 1024);

        var (status, body) = await Wire.Post(fixture.Client, "playerdata", Wire.PushForm(user, "device-a", padded, 10));

        AssertRefused(status, body, "larger than 1048576 bytes");
    }

    [SkippableFact]
    public async Task A_post_that_is_not_a_form_is_refused()
    {
        // The body is good JSON; it is the content type that makes it unacceptable.
        using var content = new StringContent("{\"userId\":\"x\"}", Encoding.UTF8, "application/json");
        using var response = await fixture.Client.PostAsync("playerdata", content);

        AssertRefused(response.StatusCode, await response.Content.ReadAsStringAsync(), "Expected a form");
    }

    // (content type, body, text the refusal must mention), sent to every route that reads a form.
    public static TheoryData<string, string, string> UnreadableBodies => new()
    {
        { "multipart/form-data; boundary=zz", "garbage", "malformed" },
        { "multipart/form-data; boundary=zz", "--zz\r\nContent-Disposition: form-data; name=\"userId\"\r\n\r\nx", "malformed" },
        { "multipart/form-data", "--zz\r\n", "malformed" },
        { "text/plain", "userId=x", "Expected a form" },
    };

    [SkippableTheory]
    [MemberData(nameof(UnreadableBodies))]
    public async Task A_body_that_is_no_readable_form_is_refused_on_every_route(string contentType, string text, string mention)
    {
        // A new route that reads a form belongs in this list, otherwise its handling of broken
        // bodies goes untested.
        foreach (var route in new[] { "deviceInfo", "checkTheHighestData", "playerdata", "log_action", "leaderboarddata" })
        {
            using var content = new StringContent(text, Encoding.UTF8);
            // StringContent sets a Content-Type of its own. It is removed and replaced without
            // validation so that the header reaches the server exactly as the row spells it,
            // including multipart without a boundary.
            content.Headers.Remove("Content-Type");
            content.Headers.TryAddWithoutValidation("Content-Type", contentType);
            using var response = await fixture.Client.PostAsync(route, content);

            AssertRefused(response.StatusCode, await response.Content.ReadAsStringAsync(), mention);
        }

        // After the broken bodies the server must still answer an ordinary request.
        Assert.Equal(HttpStatusCode.OK, (await Wire.Get(fixture.Client, "synchronize/ping")).Status);
    }

    /// <summary>
    /// A known path with the wrong method gives 405, and a path that fits no route gives 404, as
    /// with one segment too many in playerdata/a/b/c. The "../" parts of the last row are resolved
    /// by Uri on the client before the request is sent.
    /// </summary>
    [SkippableTheory]
    [InlineData("GET", "playerdata", HttpStatusCode.MethodNotAllowed, "does not take the request's method")]
    [InlineData("PUT", "log_action", HttpStatusCode.MethodNotAllowed, "does not take the request's method")]
    [InlineData("POST", "synchronize/ping", HttpStatusCode.MethodNotAllowed, "does not take the request's method")]
    [InlineData("DELETE", "playerdata/p/d", HttpStatusCode.MethodNotAllowed, "does not take the request's method")]
    [InlineData("GET", "nothing/here", HttpStatusCode.NotFound, "No such route")]
    [InlineData("GET", "playerdata/a/b/c", HttpStatusCode.NotFound, "No such route")]
    [InlineData("POST", "../../etc/passwd", HttpStatusCode.NotFound, "No such route")]
    public async Task A_path_or_method_no_route_takes_is_answered_with_the_envelope(string method, string route, HttpStatusCode expected, string mention)
    {
        using var request = new HttpRequestMessage(new HttpMethod(method), route) { Content = new StringContent("a=b", Encoding.UTF8, "application/x-www-form-urlencoded") };
        using var response = await fixture.Client.SendAsync(request);

        Assert.Equal(expected, response.StatusCode);
        if (expected == HttpStatusCode.MethodNotAllowed)
        {
            // .NET keeps the Allow header among the content headers, not the response headers. A
            // 405 has to list the methods the path does take.
            Assert.NotEmpty(response.Content.Headers.Allow);
        }

        var json = Wire.Json(await response.Content.ReadAsStringAsync());
        Assert.Equal("error", json.GetProperty("statusCode").GetString());
        // The envelope repeats the HTTP status as a number, so the two must agree.
        Assert.Equal((int)expected, json.GetProperty("code").GetInt32());
        Assert.Contains(mention, json.GetProperty("message").GetString());
    }

    /// <summary>
    /// %E2%80%8B is a zero-width space and %20%20 is two spaces, so ids in the path are held to the
    /// same emptiness rule as form fields, after decoding. The messages name the route's parts,
    /// "player" and "device", instead of the form fields "userId" and "deviceId".
    /// </summary>
    [SkippableTheory]
    [InlineData("ppppppppppppppppppppppppppppppppppppppppppppppppppppppppppppppppppppppppppppppppppppppppppppppppppppppppppppppppppppppppppppppppp/device-a", "longer than 128")]
    [InlineData("%E2%80%8B/device-a", "\"player\" is empty")]
    [InlineData("player-1/%20%20", "\"device\" is empty")]
    public async Task A_bad_id_in_a_pull_route_is_refused(string ids, string mention)
    {
        var (status, body) = await Wire.Get(fixture.Client, $"playerdata/{ids}");

        AssertRefused(status, body, mention);
    }

    // Every id a push takes must come back through the pull route, as the game spells it in the path.
    [SkippableTheory]
    [InlineData("a/b")]
    [InlineData("a%2Fb")]
    [InlineData(".")]
    [InlineData("..")]
    [InlineData("a\\b")]
    [InlineData("a?b#c")]
    [InlineData("%")]
    [InlineData("a b+c;d")]
    [InlineData("Zoë-玩家")]
    public async Task An_id_a_push_takes_can_be_pulled(string id)
    {
        // The suffix keeps players of different rows apart, but it also turns "." or ".." into an
        // ordinary name. The bare id is therefore tried as the device below, under a fresh player.
        var user = id + Guid.NewGuid().ToString("N");
        foreach (var (player, device) in new[] { (user, "device-a"), (Wire.NewId("player"), id) })
        {
            var (status, body) = await Wire.Post(fixture.Client, "playerdata", Wire.PushForm(player, device, Wire.Document(), 10));
            // Refusing the id at the push is a valid outcome, because nothing is stored that could
            // not be fetched later. What must not happen is a push that succeeds and a pull that
            // then fails.
            if (status == HttpStatusCode.BadRequest)
            {
                continue;
            }

            Assert.True(status == HttpStatusCode.OK, body);
            // Both ids go through the game's own escaping, so the test covers the pair of client
            // spelling and server decoding, not the server alone.
            var pull = await Wire.Get(fixture.Client, $"playerdata/{Kelvane.HTTP.HTTPRequestManager.EscapeSegment(player)}/{Kelvane.HTTP.HTTPRequestManager.EscapeSegment(device)}");
            Assert.True(pull.Status == HttpStatusCode.OK, $"{player} / {device}: {pull.Status} {pull.Body}");
        }
    }

    // Raw form bodies (UID stands for a fresh device id): the server must read each as the framework's form reader does.
    [SkippableTheory]
    [InlineData("sys_os=Android+14&sys_version=%2B1%25&sys_name=Zo%C3%AB%20%E7%8E%A9&sys_uid=UID")]
    [InlineData("SYS_OS=a&sys_version=b&Sys_Name=c&sys_uid=UID")]
    [InlineData("sys_os=a&SYS_os=b&sys_version=b&sys_name=c&sys_uid=UID")]
    [InlineData("sys_os=a&&sys_version=b&sys_name=c&sys_uid=UID&")]
    [InlineData("sys_os&sys_os=a&sys_version=b&sys_name=c&sys_uid=UID")]
    [InlineData("sys_os=%zz%4&sys_version=%&sys_name=c%ED%A0%80d&sys_uid=UID")]
    [InlineData("sys_os=%C3&sys_version==b=&sys_name=%F0%9F%98%80&sys_uid=UID")]
    [InlineData("sys%5Fos=a&sys_version=&sys_name=c&sys_uid=UID")]
    public async Task A_form_is_read_as_the_framework_reads_it(string body)
    {
        var uid = Wire.NewId("uid");
        // Only the upper-case UID is replaced; an ordinal search leaves the "uid" in sys_uid
        // alone.
        body = body.Replace("UID", uid, StringComparison.Ordinal);
        var bytes = Encoding.UTF8.GetBytes(body);
        // The framework's reader decodes in place, so it reads a copy.
        var expected = await new Microsoft.AspNetCore.WebUtilities.FormPipeReader(System.IO.Pipelines.PipeReader.Create(new System.Buffers.ReadOnlySequence<byte>(bytes.ToArray()))).ReadFormAsync();
        // Names are looked up without regard to case, so "sys_os=a&SYS_os=b" gives one name with
        // two values, and "SYS_OS=a" still counts as sys_os.
        var fields = new Dictionary<string, Microsoft.Extensions.Primitives.StringValues>(expected, StringComparer.OrdinalIgnoreCase);

        // The bytes are sent as written; building the form from pairs would encode it anew and
        // lose the malformed escapes and stray separators under test.
        using var content = new ByteArrayContent(bytes);
        content.Headers.ContentType = new System.Net.Http.Headers.MediaTypeHeaderValue("application/x-www-form-urlencoded");
        using var response = await fixture.Client.PostAsync("deviceInfo", content);
        var answer = await response.Content.ReadAsStringAsync();

        // The framework's reading decides what to expect: exactly one value for each of the four
        // fields means the post is accepted, and a missing or repeated field means it is refused.
        var single = new[] { "sys_os", "sys_version", "sys_name", "sys_uid" }.All(name => fields.TryGetValue(name, out var values) && values.Count == 1);
        if (single)
        {
            Assert.True(response.StatusCode == HttpStatusCode.OK, answer);
            // Comparing the stored row, not just the status, shows that escapes, plus signs and
            // broken UTF-8 were decoded to the same text.
            Assert.Equal((fields["sys_os"].ToString(), fields["sys_version"].ToString(), fields["sys_name"].ToString()), await fixture.DeviceRow(uid));
        }
        else
        {
            Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
            // A refused form must leave no row for this uid.
            Assert.Null(await fixture.DeviceRow(uid));
        }
    }

    [SkippableFact]
    public async Task A_time_far_ahead_does_not_block_the_device_later()
    {
        var user = Wire.NewId("player");
        var now = DateTime.UtcNow.Ticks;

        // If this time were stored, every later real time would look older and the device could
        // not push again.
        var far = await Wire.Post(fixture.Client, "playerdata", Wire.PushForm(user, "device-a", Wire.Document(marker: "far"), long.MaxValue));
        // Local time of a device east of the server is hours ahead: still accepted.
        await Wire.Push(fixture.Client, user, "device-a", Wire.Document(marker: "east"), lastTimePlayed: now + TimeSpan.TicksPerHour * 14);
        // 15 hours is newer than the 14 just stored and still within the one-day allowance, so it
        // must be accepted.
        var later = await Wire.Post(fixture.Client, "playerdata", Wire.PushForm(user, "device-a", Wire.Document(marker: "later"), now + TimeSpan.TicksPerHour * 15));

        Assert.Equal(HttpStatusCode.BadRequest, far.Status);
        Assert.Equal(HttpStatusCode.OK, later.Status);
    }

    [SkippableFact]
    public async Task A_time_far_ahead_kept_by_an_older_server_does_not_block_the_device()
    {
        var user = Wire.NewId("player");
        await Wire.Push(fixture.Client, user, "device-a", Wire.Document(marker: "old"), lastTimePlayed: 100);
        // The time is written straight into the database because the push route refuses a value
        // this far ahead.
        await fixture.Execute($"UPDATE progress SET last_time_played = {long.MaxValue} WHERE player_id = '{user}'");

        // The current time is far below the stored long.MaxValue, so a plain comparison would turn
        // this push away as older. It has to win all the same, and the pull below checks that its
        // document replaced the old one.
        var (status, body) = await Wire.Post(fixture.Client, "playerdata", Wire.PushForm(user, "device-a", Wire.Document(marker: "now"), DateTime.UtcNow.Ticks));

        Assert.True(status == HttpStatusCode.OK, body);
        Assert.Contains("\"now\"", (await Wire.Get(fixture.Client, $"playerdata/{user}/device-a")).Body);
    }

    /// <summary>
    /// Shared check for a refusal: 400 both as HTTP status and as the envelope's code, and a
    /// message containing the given text. The match is on part of the message, so its wording may
    /// change around that text.
    /// </summary>
    private static void AssertRefused(HttpStatusCode status, string body, string mention)
    {
        Assert.Equal(HttpStatusCode.BadRequest, status);
        var json = Wire.Json(body);
        Assert.Equal("error", json.GetProperty("statusCode").GetString());
        Assert.Equal(400, json.GetProperty("code").GetInt32());
        Assert.Contains(mention, json.GetProperty("message").GetString());
    }
}

public sealed class ValidationTestsOnSqlite(SqliteServer fixture) : ValidationTests<SqliteServer>(fixture);

/// <summary>
/// When PostgreSQL is not available, reading the fixture's client throws SkipException; the
/// Skippable attributes are what turn that into a skipped test instead of a failed one.
/// </summary>
public sealed class ValidationTestsOnPostgres(PostgresServer fixture) : ValidationTests<PostgresServer>(fixture);
