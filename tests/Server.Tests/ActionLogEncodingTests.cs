/*
 * Shows that text a database's encoding cannot hold is answered with 400 rather than a server
 * error. The test creates a LATIN1 database next to the one it is given, starts a server on it and
 * posts two batches that differ in their description alone. Both databases are dropped at the end,
 * whatever the outcome.
 */
using System.Net;
using Npgsql;

namespace Shelter.Server.Tests;

/// <summary>A PostgreSQL database in an encoding narrower than the client's text refuses a batch for good.</summary>
public sealed class ActionLogEncodingTests
{
    private static string Batch(string description) =>
        $$"""[{"eventCatergory":"Spent_Diamond","eventType":"","eventDescription":"{{description}}","eventValue":"15","timestamp":1,"userID":"u","deviceID":"d","os":"Android","typeOfPlayer":"small player"}]""";

    [SkippableFact]
    public async Task A_batch_the_database_cannot_store_is_refused_so_the_client_drops_it()
    {
        var (connectionString, skip) = await TestPostgres.CreateDatabaseAsync();
        Skip.If(connectionString is null, skip);
        // A database of its own, in LATIN1, beside the one made for the test.
        var builder = new NpgsqlConnectionStringBuilder(connectionString);
        var latin = builder.Database + "_latin1";
        await using (var admin = new NpgsqlConnection(connectionString))
        {
            await admin.OpenAsync();
            // PostgreSQL accepts an encoding other than the template's with template0, and the C
            // locale fits any encoding.
            await using var create = new NpgsqlCommand($"CREATE DATABASE {latin} ENCODING 'LATIN1' LC_COLLATE 'C' LC_CTYPE 'C' TEMPLATE template0", admin);
            await create.ExecuteNonQueryAsync();
        }

        builder.Database = latin;
        try
        {
            // Server and client are disposed before the finally block, since PostgreSQL will not
            // drop a database that still has connections.
            await using (var server = await LocalGameServer.StartAsync(new ServerOptions { ConnectionString = builder.ConnectionString }))
            using (var client = new HttpClient { BaseAddress = new Uri(server.BaseAddress) })
            {
                var wide = await Wire.Post(client, "log_action", Wire.Form(("data", Batch("玩家"))));
                // "ë" exists in LATIN1, so this batch proves that the server still stores after
                // the refusal.
                var latinText = await Wire.Post(client, "log_action", Wire.Form(("data", Batch("Zoë"))));

                Assert.Equal(HttpStatusCode.BadRequest, wide.Status);
                Assert.Equal("Field \"data\" holds text the database cannot store", Wire.Json(wide.Body).GetProperty("message").GetString());
                Assert.Equal(HttpStatusCode.OK, latinText.Status);
            }
        }
        finally
        {
            await TestPostgres.DropDatabaseAsync(builder.ConnectionString);
            await TestPostgres.DropDatabaseAsync(connectionString!);
        }
    }
}
