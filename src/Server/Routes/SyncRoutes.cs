using Shelter.Server.Http;

namespace Shelter.Server.Routes;

/// <summary>The reachability ping and the older synchronisation requests.</summary>
internal static class SyncRoutes
{
    public static void Map(IEndpointRouteBuilder routes)
    {
        routes.MapGet("synchronize/ping", () => Answer.Json(StatusCodes.Status200OK, writer =>
        {
            writer.WriteStartObject();
            writer.WriteString("status", "ok");
            writer.WriteEndObject();
        }));

        // Sign-in carries no credentials: there is nothing to check, only the envelope to give back.
        routes.MapPost("signin", () => Answer.Json(StatusCodes.Status200OK, writer =>
        {
            writer.WriteStartObject();
            writer.WriteString("statusCode", Answer.Success);
            writer.WriteNumber("code", StatusCodes.Status200OK);
            writer.WriteEndObject();
        }));

        // Any device may push (newest wins), so the answer is yes for every well-formed pair of ids.
        routes.MapGet("checkAvailableToPushData/{user}/{device}", (string user, string device) =>
            (RequestForm.IdProblem("user", user) ?? RequestForm.IdProblem("device", device)) is { } problem
                ? Answer.BadRequest(problem)
                : Answer.Envelope(StatusCodes.Status200OK, writer => writer.WriteBooleanValue(true)));
    }
}
