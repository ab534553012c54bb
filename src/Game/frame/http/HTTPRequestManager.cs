using System.Text;

namespace Kelvane.HTTP;

/// <summary>Where requests go and how they authorise themselves.</summary>
public static class HTTPRequestManager
{
    public const string TokenKey = "Token";

    public const string BearerScheme = "Bearer";

    private static string? configuredHost;
    private static Task<string?>? pendingHost;

    static HTTPRequestManager() => Kelvane.Zombie.GameStatics.Register(Reset);

    public static AuthozationType AuthozationType { get; set; } = AuthozationType.Basic;

    /// <summary>The game server's API base address, ending with "/"; null when the game runs offline.</summary>
    public static string? host
    {
        get
        {
            AdoptPendingHost();
            return configuredHost;
        }
    }

    /// <summary>The address routes are appended to: <see cref="host"/>, or the empty text when offline.</summary>
    public static string root => host ?? string.Empty;

    public static bool IsOffline => !IsConnecting && host == null;

    /// <summary>True while the game server given to <see cref="ConfigureWhenReady"/> is still starting.</summary>
    public static bool IsConnecting
    {
        get
        {
            AdoptPendingHost();
            return pendingHost != null;
        }
    }

    /// <summary>
    /// The access token of the game server, sent as "Authorization: Bearer" with every request to it;
    /// null when the server asks for none.
    /// </summary>
    public static string? ServerAccessToken { get; set; }

    /// <summary>Where the authorization token is kept. Nothing is persisted unless a secure store is plugged in.</summary>
    public static ITokenStore TokenStore { get; set; } = new MemoryTokenStore();

    /// <summary>Points every request at <paramref name="baseAddress"/>; null runs offline.</summary>
    /// <exception cref="ArgumentException">The address is not an absolute http or https address.</exception>
    public static void Configure(string? baseAddress)
    {
        pendingHost = null;
        if (baseAddress == null)
        {
            configuredHost = null;
            return;
        }

        configuredHost = NormalizeBaseAddress(baseAddress);
    }

    /// <summary>
    /// Points requests at an address that becomes known later (a server still starting): until then requests
    /// wait for it instead of failing; a null or failed address runs offline.
    /// </summary>
    public static void ConfigureWhenReady(Task<string?> baseAddress)
    {
        configuredHost = null;
        pendingHost = baseAddress;
        AdoptPendingHost();
    }

    /// <summary>The address with a trailing "/"; throws when it is not an absolute http(s) address without query.</summary>
    public static string NormalizeBaseAddress(string baseAddress)
    {
        var text = baseAddress.Trim();
        if (!Uri.TryCreate(text, UriKind.Absolute, out var uri) ||
            (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) ||
            uri.Query.Length > 0 || uri.Fragment.Length > 0)
        {
            throw new ArgumentException($"\"{baseAddress}\" is not an http or https base address.", nameof(baseAddress));
        }

        return text.EndsWith('/') ? text : text + "/";
    }

    public static bool IsInternetAvailable() => !IsOffline && Shelter.Engine.Services.EngineServices.Web != null;

    public static void SetToken(string token) => TokenStore.Write(token);

    public static void SetBasicToken(string username, string password) =>
        TokenStore.Write(Convert.ToBase64String(Encoding.ASCII.GetBytes(username + ":" + password)));

    /// <summary>The stored token, or the empty text.</summary>
    public static string Token
    {
        get
        {
            try
            {
                return TokenStore.Read() ?? string.Empty;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidOperationException)
            {
                Kelvane.Debugger.Log("Token key doesn't exist");
                return string.Empty;
            }
        }
    }

    /// <summary>A path segment with every character that could change the route escaped ("/", "?", "#", "." segments).</summary>
    public static string EscapeSegment(string? segment)
    {
        var escaped = Uri.EscapeDataString(segment ?? string.Empty);
        return escaped is "." or ".." ? escaped.Replace(".", "%2E", StringComparison.Ordinal) : escaped;
    }

    private static void AdoptPendingHost()
    {
        if (pendingHost is not { IsCompleted: true } done)
        {
            return;
        }

        pendingHost = null;
        configuredHost = null;
        if (done.IsCompletedSuccessfully && done.Result != null)
        {
            try
            {
                configuredHost = NormalizeBaseAddress(done.Result);
            }
            catch (ArgumentException ex)
            {
                Kelvane.Debugger.LogWarning(ex.Message + " Running offline.");
            }
        }
    }

    private static void Reset()
    {
        configuredHost = null;
        pendingHost = null;
        ServerAccessToken = null;
        AuthozationType = AuthozationType.Basic;
        TokenStore = new MemoryTokenStore();
    }
}

/// <summary>Keeps the authorization token.</summary>
public interface ITokenStore
{
    string? Read();

    void Write(string token);
}

/// <summary>Keeps the token for the app run only.</summary>
public sealed class MemoryTokenStore : ITokenStore
{
    private string? token;

    public string? Read() => token;

    public void Write(string token) => this.token = token;
}
