/*
 * Takes a POST whose form field "data" holds a JSON array of records and hands them to the log
 * store as one batch. SaveActions reads the form, Parse turns the text into records or a problem
 * message, and only a wholly valid batch reaches SaveAsync, since Parse gives up at the first
 * fault. Errors that the batch itself causes in the database are answered as a bad request like
 * the faults Parse finds; other exceptions pass through to the caller.
 */
using System.Text.Json;
using Shelter.Server.Http;
using Shelter.Server.Storage;

namespace Shelter.Server.Routes;

/// <summary>Batches of the game's spending records.</summary>
internal static class ActionLogRoutes
{
    /// <summary>
    /// Used twice: Parse refuses a longer array, and SaveActions sizes the limit on the raw field
    /// from it, so raising it raises both.
    /// </summary>
    public const int MaxBatch = 10;

    // The keys of one record, in the order the game writes them.
    private static readonly string[] Keys =
        ["eventCatergory", "eventType", "eventDescription", "eventValue", "timestamp", "userID", "deviceID", "os", "typeOfPlayer"];

    public static void Map(IEndpointRouteBuilder routes)
    {
        routes.MapPost("log_action", SaveActions);
    }

    private static async Task<IResult> SaveActions(HttpRequest request, IActionLogStore log, ILoggerFactory logs)
    {
        // Exactly one half of the pair matters: when the form is null, the refusal is the ready
        // answer to return.
        var (form, refusal) = await RequestForm.ReadAsync(request);
        if (form is null)
        {
            return refusal!;
        }

        // A coarse bound on the raw JSON: 10 records of 9 keys, doubled, gives 180 times
        // MaxTextLength. The doubling leaves room for key names, punctuation and escapes; the
        // exact limit per value is checked in Parse, after unescaping.
        var data = form.Text("data", MaxBatch * Keys.Length * RequestForm.MaxTextLength * 2);
        // Parse runs only if the field itself was read without a problem, and its out argument
        // then replaces this null with its own verdict.
        string? problem = form.Problem;
        var batch = problem is null ? Parse(data, out problem) : null;
        if (batch is null || problem is not null)
        {
            problem ??= "Field \"data\" is unreadable";
            logs.CreateLogger(ServerLog.ActionLog).LogInformation("Refused an action-log batch: {Problem}", problem);
            return Answer.BadRequest(problem);
        }

        // The filter below lets through whatever the batch did not cause, such as a lost
        // connection, so the client is not told that its data is bad.
        try
        {
            await log.SaveAsync(batch);
        }
        catch (Exception e) when (IsRefusalOfTheData(e))
        {
            // The same batch would fail again every time the client resent it: refused, so the client drops it.
            logs.CreateLogger(ServerLog.ActionLog).LogWarning("The database refused an action-log batch: {Reason}", e.Message);
            return Answer.BadRequest("Field \"data\" holds text the database cannot store");
        }

        return Answer.Message("Action log stored");
    }

    // Errors that depend on the batch alone (PostgreSQL's data exceptions, such as a character the database's
    // encoding lacks; SQLite's too-big value), not on the database's state.
    private static bool IsRefusalOfTheData(Exception e) => e switch
    {
        Npgsql.PostgresException postgres => postgres.SqlState.StartsWith("22", StringComparison.Ordinal),
        Microsoft.Data.Sqlite.SqliteException sqlite => sqlite.SqliteErrorCode == 18,
        _ => false,
    };

    /// <summary>The records of "data", or null with the problem naming the faulty field.</summary>
    internal static List<ActionRecord>? Parse(string data, out string? problem)
    {
        problem = null;
        JsonDocument document;
        // Parsing checks the JSON grammar but not that escaped surrogates pair up; such text fails
        // only when it is decoded, which is why TryText and IsValidName exist.
        try
        {
            document = JsonDocument.Parse(data);
        }
        catch (JsonException)
        {
            problem = "Field \"data\" is not JSON";
            return null;
        }

        // The elements read from the document's pooled memory, so they must not be used after this
        // block. The records hold only strings and numbers taken out of it and may outlive it.
        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Array)
            {
                problem = "Field \"data\" is not a JSON array";
                return null;
            }

            // Ten records pass and eleven are refused before any is examined. An empty array
            // passes too and yields an empty list, not null, so it is still handed to the store.
            if (root.GetArrayLength() > MaxBatch)
            {
                problem = $"Field \"data\" holds more than {MaxBatch} records";
                return null;
            }

            var records = new List<ActionRecord>(root.GetArrayLength());
            // Serves only the messages, which name a fault by position: a missing "os" in the
            // third record reads "data[2].os".
            var index = 0;
            foreach (var item in root.EnumerateArray())
            {
                if (item.ValueKind != JsonValueKind.Object)
                {
                    problem = $"\"data[{index}]\" is not an object";
                    return null;
                }

                // A key the walk below does not look up is still stored nowhere, but it must be text the
                // client could have meant: a lone surrogate there is a damaged client, refused like a value.
                foreach (var property in item.EnumerateObject())
                {
                    if (!IsValidName(property))
                    {
                        problem = $"A key of \"data[{index}]\" is not valid UTF-16 text";
                        return null;
                    }
                }

                // Runs parallel to Keys: the text of Keys[k] lands in texts[k]. Slot 4 belongs to
                // "timestamp" and stays null, as that value is kept in its own variable.
                var texts = new string[Keys.Length];
                long timestamp = 0;
                for (var k = 0; k < Keys.Length; k++)
                {
                    var name = $"data[{index}].{Keys[k]}";
                    // Looked up by name, so the order of keys in the JSON does not matter. If a
                    // key occurs twice, the last one counts.
                    if (!item.TryGetProperty(Keys[k], out var value))
                    {
                        problem = $"Missing \"{name}\"";
                        return null;
                    }

                    if (Keys[k] == "timestamp")
                    {
                        // The kind is tested first because TryGetInt64 throws on anything but a
                        // number. It returns false for a fraction such as 1.5 or a value outside
                        // the 64-bit range.
                        if (value.ValueKind != JsonValueKind.Number || !value.TryGetInt64(out timestamp))
                        {
                            problem = $"\"{name}\" is not a 64-bit integer";
                            return null;
                        }

                        continue;
                    }

                    if (value.ValueKind != JsonValueKind.String)
                    {
                        problem = $"\"{name}\" is not a string";
                        return null;
                    }

                    if (!TryText(value, out var text))
                    {
                        problem = $"\"{name}\" is not valid UTF-16 text";
                        return null;
                    }

                    // PostgreSQL cannot store a zero character in text; refused on every engine alike.
                    if (text.Contains('\0', StringComparison.Ordinal))
                    {
                        problem = $"\"{name}\" contains a zero character";
                        return null;
                    }

                    if (text.Length > RequestForm.MaxTextLength)
                    {
                        problem = $"\"{name}\" is longer than {RequestForm.MaxTextLength} characters";
                        return null;
                    }

                    texts[k] = text;
                }

                // The indices follow the order of Keys, with the timestamp in place of texts[4].
                // Moving or inserting a key means changing this call as well, or values end up in
                // the wrong fields without any error.
                records.Add(new ActionRecord(texts[0], texts[1], texts[2], texts[3], timestamp, texts[5], texts[6], texts[7], texts[8]));
                index++;
            }

            return records;
        }
    }

    private static bool TryText(JsonElement value, out string text)
    {
        try
        {
            text = value.GetString()!;
            return true;
        }
        catch (InvalidOperationException)
        {
            text = "";
            return false;
        }
    }

    /// <summary>
    /// Reading Name is the whole test, because the name is decoded at that moment and decoding
    /// throws on a lone surrogate. The result is discarded.
    /// </summary>
    private static bool IsValidName(JsonProperty property)
    {
        try
        {
            _ = property.Name;
            return true;
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }
}
