/*
 * Builds a request check from the configured token: Require encodes the token once, and the
 * delegate it returns either calls the next handler or answers 401.
 */
using System.Security.Cryptography;
using System.Text;

namespace Shelter.Server.Http;

/// <summary>Lets through only requests that carry "Authorization: Bearer" and the configured token.</summary>
internal static class AccessToken
{
    private const string Scheme = "Bearer ";

    public static Func<HttpContext, RequestDelegate, Task> Require(string token)
    {
        var expected = Encoding.UTF8.GetBytes(token);
        return (context, next) =>
        {
            // A missing or repeated header fails the count test. The scheme matches in any letter
            // case and the rest is trimmed, so "bearer  abc " is compared as "abc".
            var header = context.Request.Headers.Authorization;
            if (header.Count == 1 && header[0] is { } value && value.StartsWith(Scheme, StringComparison.OrdinalIgnoreCase)
                && CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(value[Scheme.Length..].Trim()), expected))
            {
                return next(context);
            }

            context.Response.Headers.WWWAuthenticate = "Bearer";
            return Answer.Error(StatusCodes.Status401Unauthorized, "The request lacks the server's access token").ExecuteAsync(context);
        };
    }
}
