/*
 * Checks the plain routes of the server over HTTP: fixed answers, device descriptions and a pull
 * for an unknown player. The tests are written once in a generic base class, and the two sealed
 * classes at the end bind it to SQLite and PostgreSQL. xUnit gives each of those classes one
 * fixture, so its tests share a running server and a database, and ids are generated fresh to keep
 * them apart.
 */
using System.Net;

namespace Shelter.Server.Tests;

public abstract class RouteAnswerTests<TServer>(TServer fixture) : IClassFixture<TServer>
    where TServer : ServerFixture
{
    [SkippableTheory]
    [InlineData("GET", "appVersion/android", "{\"statusCode\":\"success\",\"code\":200,\"message\":{\"latestVersion\":1.2}}")]
    [InlineData("GET", "synchronize/ping", "{\"status\":\"ok\"}")]
    [InlineData("POST", "signin", "{\"statusCode\":\"success\",\"code\":200}")]
    [InlineData("GET", "checkAvailableToPushData/player-7/device-7", "{\"statusCode\":\"success\",\"code\":200,\"message\":true}")]
    public async Task Simple_routes_answer_the_envelope_the_client_maps(string method, string route, string expected)
    {
        // A method other than GET goes out as a POST with no form.
        var (status, body) = method == "GET"
            ? await Wire.Get(fixture.Client, route)
            : await Wire.Post(fixture.Client, route, null);

        Assert.Equal(HttpStatusCode.OK, status);
        // The body is compared as text, so property order, spacing and the number format 1.2 count
        // too.
        Assert.Equal(expected, body);
    }

    [SkippableFact]
    public async Task Device_info_is_stored_and_a_later_description_replaces_it()
    {
        var uid = Wire.NewId("uid");
        var first = await Wire.Post(fixture.Client, "deviceInfo",
            Wire.Form(("sys_os", "Android"), ("sys_version", "Linux 6.1"), ("sys_name", "Pixel"), ("sys_uid", uid)));
        // Same uid with an empty version and a name holding SQL: the row read below must contain
        // both literally, and nothing of the first description.
        var second = await Wire.Post(fixture.Client, "deviceInfo",
            Wire.Form(("sys_os", "Android"), ("sys_version", ""), ("sys_name", "Renamed; DROP TABLE device_info"), ("sys_uid", uid)));

        Assert.Equal(HttpStatusCode.OK, first.Status);
        Assert.Equal("{\"statusCode\":\"success\",\"code\":200,\"message\":\"Device info stored\"}", second.Body);

        Assert.Equal(("Android", "", "Renamed; DROP TABLE device_info"), await fixture.DeviceRow(uid));
    }

    [SkippableFact]
    public async Task Unknown_player_pull_is_not_found()
    {
        var (status, body) = await Wire.Get(fixture.Client, $"playerdata/{Wire.NewId("nobody")}/device-1");

        Assert.Equal(HttpStatusCode.NotFound, status);
        var json = Wire.Json(body);
        Assert.Equal("error", json.GetProperty("statusCode").GetString());
        Assert.Equal(404, json.GetProperty("code").GetInt32());
    }
}

public sealed class RouteAnswerTestsOnSqlite(SqliteServer fixture) : RouteAnswerTests<SqliteServer>(fixture);

public sealed class RouteAnswerTestsOnPostgres(PostgresServer fixture) : RouteAnswerTests<PostgresServer>(fixture);
