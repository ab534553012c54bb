/*
 * Answers a GET on appVersion/android with one number, latestVersion, taken from the server's
 * options rather than from storage, so a client can compare its own version with it.
 */
using Shelter.Server.Http;

namespace Shelter.Server.Routes;

/// <summary>The version check the start-up scene makes before anything else.</summary>
internal static class AppVersionRoutes
{
    public static void Map(IEndpointRouteBuilder routes)
    {
        routes.MapGet("appVersion/android", (ServerOptions options) =>
            Answer.Envelope(StatusCodes.Status200OK, writer =>
            {
                writer.WriteStartObject();
                writer.WriteNumber("latestVersion", options.LatestAppVersion);
                writer.WriteEndObject();
            }));
    }
}
