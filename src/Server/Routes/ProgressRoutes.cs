/*
 * Stores and returns each player's progress document and tells a device whether its progress is at
 * least as high as the stored one. PushProgress checks the form, then the document, and leaves it
 * to the store to reject a push older than one the device already made. PullProgress returns the
 * stored document as raw JSON, relying on the check made at push time. CheckTheHighestData only
 * compares level and gas and changes nothing.
 */
using System.Text;
using Microsoft.AspNetCore.Http.Features;
using Shelter.Server.Http;
using Shelter.Server.Progress;
using Shelter.Server.Storage;

namespace Shelter.Server.Routes;

/// <summary>Progress push, pull and the question whether a device's progress is the highest.</summary>
internal static class ProgressRoutes
{
    private const int MaxEmailLength = 320;

    public static void Map(IEndpointRouteBuilder routes)
    {
        routes.MapPost("checkTheHighestData", CheckTheHighestData);
        // The two routes every player calls all the time take what they need once, here: a request that asks for
        // no service never opens a scope of them.
        var services = routes.ServiceProvider;
        // Resolved once from the root provider and shared by all requests to the two routes below,
        // so these services must be able to serve concurrent requests. A missing registration
        // shows up here, at start-up, rather than at the first request.
        var store = services.GetRequiredService<IProgressStore>();
        var options = services.GetRequiredService<ServerOptions>();
        var limits = RequestForm.Limits(services);
        var log = services.GetRequiredService<ILoggerFactory>().CreateLogger(ServerLog.Progress);
        routes.MapPost("playerdata", (HttpRequest request) => PushProgress(request, store, options, limits, log));
        routes.MapGet("playerdata/{player}/{device}", (string player, string device) => PullProgress(player, device, store, log));
    }

    // Devices send local time in ticks; a day covers every time zone and some clock drift. A time far ahead
    // would block every later push from that device.
    private static readonly long MaxTicksAhead = TimeSpan.TicksPerDay;

    /// <summary>
    /// One result instance answers every successful push, so it must not hold anything specific to
    /// a request.
    /// </summary>
    private static readonly IResult ProgressStored = Answer.Fixed(Answer.Message("Progress stored"));

    private static async Task<IResult> CheckTheHighestData(HttpRequest request, IProgressStore store, ILoggerFactory logs)
    {
        var (form, refusal) = await RequestForm.ReadAsync(request);
        if (form is null)
        {
            return refusal!;
        }

        var userId = form.Id("userID");
        // Read only for its check: a faulty device id still sets form.Problem and refuses the
        // request, but the value plays no part in the comparison.
        _ = form.Id("deviceID");
        var level = form.Int32("level");
        var gas = form.Amount("gas").Value;
        if (form.Problem is { } problem)
        {
            return Refuse(logs, "highest-progress check", problem);
        }

        // These values stand when nothing is stored for the player: the device's progress is then
        // the highest by default.
        var isHighest = true;
        var isError = false;
        // The document is not asked for, since the comparison needs only the stored level and gas.
        if (await store.FindAsync(userId, withDocument: false) is { } stored)
        {
            if (BigAmount.TryParse(stored.LifetimeGas, out var storedGas))
            {
                // Level decides first and gas only breaks a tie. Level 5 beats a stored 4 whatever
                // the gas; at equal levels equal gas still counts as highest.
                isHighest = level != stored.Level ? level > stored.Level : gas >= storedGas;
            }
            else
            {
                // The stored gas could not be read as an amount, so no comparison was made;
                // isHighest keeps its initial true and the client must look at isError first.
                isError = true;
            }
        }

        return Answer.Envelope(StatusCodes.Status200OK, writer =>
        {
            writer.WriteStartObject();
            writer.WriteBoolean("isHighest", isHighest);
            writer.WriteBoolean("isError", isError);
            writer.WriteEndObject();
        });
    }

    private static async Task<IResult> PushProgress(HttpRequest request, IProgressStore store, ServerOptions options, FormOptions limits, ILogger log)
    {
        var (form, refusal) = await RequestForm.ReadAsync(request, limits);
        if (form is null)
        {
            return refusal!;
        }

        var document = form.Document("data", options.MaxDocumentBytes);
        var deviceId = form.Id("deviceId");
        var facebookId = form.OptionalText("facebookId", RequestForm.MaxIdLength);
        var email = form.OptionalText("email", MaxEmailLength);
        var force = form.Boolean("forceUpdate");
        var userId = form.Id("userId");
        var lastTimePlayed = form.Int64("lastTimePlayed");
        if (form.Problem is null && lastTimePlayed < 0)
        {
            form.Fail("Field \"lastTimePlayed\" is negative");
        }

        // The bound allows for local time: a device at UTC+14 sends a time 14 hours ahead and
        // passes, one 25 hours ahead is refused.
        if (form.Problem is null && lastTimePlayed > DateTime.UtcNow.Ticks + MaxTicksAhead)
        {
            form.Fail("Field \"lastTimePlayed\" is more than a day ahead of the server's clock");
        }

        if (form.Problem is { } problem)
        {
            return Refuse(log, "push", problem);
        }

        // Returns the problem, or null for a good document. Level and gas are taken from the
        // document through facts, not from separate form fields, so the stored columns agree with
        // the stored JSON.
        if (ProgressDocument.Check(document.Span, out var facts) is { } documentProblem)
        {
            return Refuse(log, "push", documentProblem);
        }

        var push = new ProgressPush(userId, deviceId, document, facts.Level, facts.LifetimeGas, lastTimePlayed, force,
            NullIfEmpty(facebookId), NullIfEmpty(email));
        // False means that the store kept what it had, which is answered as a conflict and not as
        // a bad request, because the push itself was well formed.
        if (!await store.SaveAsync(push))
        {
            log.LogInformation("Kept the stored progress: this device already stored a later one");
            return Answer.Error(StatusCodes.Status409Conflict, "A later progress from this device is already stored");
        }

        // Counting the characters walks the whole document, so it is done only when the line will
        // be logged.
        if (log.IsEnabled(LogLevel.Information))
        {
            log.LogInformation("Stored progress ({Bytes} characters, forced: {Forced})", Encoding.UTF8.GetCharCount(document.Span), force);
        }
        return ProgressStored;
    }

    private static async Task<IResult> PullProgress(string player, string device, IProgressStore store, ILogger log)
    {
        // The device id is checked only if the player id is fine. It is not used in the lookup,
        // which goes by player alone, so any device gets the player's stored progress.
        if ((RequestForm.IdProblem("player", player) ?? RequestForm.IdProblem("device", device)) is { } problem)
        {
            return Refuse(log, "pull", problem);
        }

        if (await store.FindAsync(player, withDocument: true) is not { } stored)
        {
            return Answer.Error(StatusCodes.Status404NotFound, "No progress is stored for this player");
        }

        // Personal fields pushed with the progress are not handed back to whoever knows a player id.
        return Answer.Envelope(StatusCodes.Status200OK, writer =>
        {
            // The client finds the document under data.info inside the envelope. The email and
            // facebookId keys are still written, as null, so the shape stays complete.
            writer.WriteStartObject();
            writer.WriteString("deviceId", stored.DeviceId);
            writer.WritePropertyName("data");
            writer.WriteStartObject();
            writer.WritePropertyName("info");
            // Checked as JSON when it was pushed.
            writer.WriteRawValue(stored.Document, skipInputValidation: true);
            writer.WriteEndObject();
            writer.WriteNull("email");
            writer.WriteNull("facebookId");
            writer.WriteEndObject();
        }, sizeHint: stored.Document.Length + stored.DeviceId.Length * 3);
    }

    private static IResult Refuse(ILoggerFactory logs, string what, string problem) => Refuse(logs.CreateLogger(ServerLog.Progress), what, problem);

    /// <summary>
    /// Takes a ready logger, for the routes that got theirs at start-up; the overload above creates
    /// one from the factory and ends here.
    /// </summary>
    private static IResult Refuse(ILogger log, string what, string problem)
    {
        log.LogInformation("Refused a {Request}: {Problem}", what, problem);
        return Answer.BadRequest(problem);
    }

    /// <summary>
    /// Makes an absent and an empty optional field the same to the store: both arrive as null.
    /// </summary>
    private static string? NullIfEmpty(string? text) => string.IsNullOrEmpty(text) ? null : text;
}
