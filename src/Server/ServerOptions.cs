namespace Shelter.Server;

/// <summary>How one game server instance runs: where it stores, where it listens, what it answers.</summary>
public sealed record ServerOptions
{
    public const string DefaultUrl = "http://127.0.0.1:5080";
    public const double DefaultLatestAppVersion = 1.2;
    public const int DefaultMaxDocumentBytes = 1024 * 1024;
    public const string DatabaseFileName = "shelter-server.db";
    public static readonly TimeSpan DefaultSeasonLength = TimeSpan.FromDays(7);

    /// <summary>The SQLite file; its folder is created when missing. Unused when <see cref="ConnectionString"/> is set.</summary>
    public string? DatabasePath { get; init; }

    /// <summary>
    /// The database to use instead of <see cref="DatabasePath"/>: a PostgreSQL connection string (one naming a
    /// Host), which several instances may share, or a SQLite one ("Data Source=...").
    /// </summary>
    public string? ConnectionString { get; init; }

    /// <summary>When set, every request must carry "Authorization: Bearer" and this token.</summary>
    public string? AccessToken { get; init; }

    /// <summary>Addresses to listen on; null takes "--urls" from the command line, else <see cref="DefaultUrl"/>.</summary>
    public string[]? Urls { get; init; }

    /// <summary>Path the routes hang under, so a client base address such as "http://host/api/" maps onto them.</summary>
    public string BasePath { get; init; } = "/";

    /// <summary>The newest app version; clients older than this are sent to the store.</summary>
    public double LatestAppVersion { get; init; } = DefaultLatestAppVersion;

    /// <summary>Largest progress document accepted, in UTF-8 bytes.</summary>
    public int MaxDocumentBytes { get; init; } = DefaultMaxDocumentBytes;

    /// <summary>How long each season runs.</summary>
    public TimeSpan SeasonLength { get; init; } = DefaultSeasonLength;

    /// <summary>The pause between one season's end and the next one's start (none by default).</summary>
    public TimeSpan SeasonGap { get; init; } = TimeSpan.Zero;

    /// <summary>The clock the season cycle runs on; a test may set its own.</summary>
    internal Func<DateTimeOffset> Clock { get; init; } = () => DateTimeOffset.UtcNow;

    /// <summary>Hosted inside the game: no console lifetime, no outside configuration, quiet logs.</summary>
    public bool Embedded { get; init; }

    /// <summary>Command-line arguments handed to the host (standalone only).</summary>
    public string[] Args { get; init; } = [];

    /// <summary>Extra logging set-up, such as a capturing provider in tests.</summary>
    internal Action<ILoggingBuilder>? Logging { get; init; }

    internal string NormalizedBasePath
    {
        get
        {
            var trimmed = BasePath.Trim('/');
            return trimmed.Length == 0 ? "/" : "/" + trimmed + "/";
        }
    }
}
