using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Shelter.Server.Http;
using Shelter.Server.Routes;
using Shelter.Server.Storage;

namespace Shelter.Server;

/// <summary>Builds the game server as a web application, standalone or hosted inside the game.</summary>
public static class ServerApp
{
    // A form-encoded document can grow to about three times its size on the wire.
    private const long MaxBodyFactor = 4;

    public static WebApplication Build(ServerOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (options.MaxDocumentBytes <= 0)
        {
            throw new ArgumentException("The document size limit must be positive", nameof(options));
        }

        if (options.SeasonLength < TimeSpan.FromSeconds(1) || options.SeasonGap < TimeSpan.Zero)
        {
            throw new ArgumentException("The season length must be at least a second and the gap not negative", nameof(options));
        }

        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions
        {
            Args = options.Embedded ? [] : options.Args,
            ContentRootPath = AppContext.BaseDirectory,
        });

        if (options.Embedded)
        {
            // Inside the game the host must not react to Ctrl+C or read the game's environment.
            builder.Configuration.Sources.Clear();
            builder.Configuration.AddInMemoryCollection();
            builder.Services.AddSingleton<IHostLifetime, EmbeddedLifetime>();
            builder.Logging.SetMinimumLevel(LogLevel.Warning);
        }
        builder.Logging.AddFilter("Microsoft", LogLevel.Warning);
        if (!LevelConfigured(builder.Configuration, RequestLog))
        {
            // With this category on at any level the host starts a trace activity and a log scope for every
            // request, and all it writes is each request's start and end (information and below). Failures are
            // logged by the exception handler and the server; an operator who sets a level for it gets it.
            builder.Logging.AddFilter(RequestLog, LogLevel.None);
        }
        options.Logging?.Invoke(builder.Logging);
        if (!options.Embedded)
        {
            builder.Logging.AddFilter("Microsoft.Hosting.Lifetime", LogLevel.Information);
        }

        var urls = options.Urls;
        if (urls is null && string.IsNullOrWhiteSpace(builder.Configuration["urls"]))
        {
            urls = [ServerOptions.DefaultUrl];
        }

        if (urls is not null)
        {
            builder.WebHost.UseUrls(urls);
        }

        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            kestrel.Limits.MaxRequestBodySize = options.MaxDocumentBytes * MaxBodyFactor + 64 * 1024;
        });
        builder.Services.Configure<Microsoft.AspNetCore.Http.Features.FormOptions>(form =>
        {
            form.ValueLengthLimit = (int)Math.Min(int.MaxValue, options.MaxDocumentBytes * MaxBodyFactor);
        });

        builder.Services.AddSingleton<Microsoft.AspNetCore.Connections.IMemoryPoolFactory<byte>, LargeBlockMemoryPool.Factory>();
        var storage = StorageFactory.Create(options);
        builder.Services.AddSingleton(options);
        // Built by a factory so the container owns it and closes its connections on shutdown.
        builder.Services.AddSingleton(_ => storage);
        builder.Services.AddSingleton(services => services.GetRequiredService<IServerStorage>().Progress);
        builder.Services.AddSingleton(services => services.GetRequiredService<IServerStorage>().Devices);
        builder.Services.AddSingleton(services => services.GetRequiredService<IServerStorage>().ActionLog);
        builder.Services.AddSingleton(services => services.GetRequiredService<IServerStorage>().Leaderboards);
        builder.Services.AddSingleton(new Seasons.SeasonCalendar(options.SeasonLength, options.SeasonGap, options.Clock));

        var app = builder.Build();
        var storageLog = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger(ServerLog.Storage);
        try
        {
            app.Services.GetRequiredService<IServerStorage>().Migrate(storageLog);
        }
        catch
        {
            // Closes the database's connections before the failure goes up.
            ((IDisposable)app).Dispose();
            throw;
        }

        if (!options.Embedded)
        {
            storageLog.LogInformation("Game server database: {Database}", storage.Description);
            app.Lifetime.ApplicationStarted.Register(() => TellWhereItListens(app, options));
        }

        app.UseExceptionHandler(failure => failure.Run(context =>
            Answer.Error(StatusCodes.Status500InternalServerError, "The server failed to handle the request").ExecuteAsync(context)));
        if (options.AccessToken is { Length: > 0 } token)
        {
            app.Use(AccessToken.Require(token));
        }

        app.Use(AnswerUnroutable);
        var routes = options.NormalizedBasePath == "/" ? (IEndpointRouteBuilder)app : app.MapGroup(options.NormalizedBasePath.TrimEnd('/'));
        AppVersionRoutes.Map(routes);
        DeviceInfoRoutes.Map(routes);
        ProgressRoutes.Map(routes);
        SyncRoutes.Map(routes);
        ActionLogRoutes.Map(routes);
        LeaderboardRoutes.Map(routes);
        return app;
    }

    private const string RequestLog = "Microsoft.AspNetCore.Hosting.Diagnostics";

    // The routing's stand-in for a path that takes other methods: it answers 405 with "Allow" and no body.
    private const string MethodRejection = "405 HTTP Method Not Supported";

    // A path no route takes and a method its route does not take get the envelope, as every other refusal; a
    // routed request passes straight on.
    private static Task AnswerUnroutable(HttpContext context, RequestDelegate next) => context.GetEndpoint() switch
    {
        null => Answer.Error(StatusCodes.Status404NotFound, "No such route").ExecuteAsync(context),
        { DisplayName: MethodRejection } => AnswerMethodRejected(context, next),
        _ => next(context),
    };

    private static async Task AnswerMethodRejected(HttpContext context, RequestDelegate next)
    {
        await next(context);
        if (context.Response.StatusCode == StatusCodes.Status405MethodNotAllowed && !context.Response.HasStarted)
        {
            await Answer.Error(StatusCodes.Status405MethodNotAllowed, "The route does not take the request's method").ExecuteAsync(context);
        }
    }

    // True when the configuration sets a level for the category or a part of its name below "Microsoft".
    private static bool LevelConfigured(IConfiguration configuration, string category) =>
        configuration.GetSection("Logging:LogLevel").GetChildren().Any(level => level.Key.Length > "Microsoft".Length
            && (category.Equals(level.Key, StringComparison.OrdinalIgnoreCase)
                || category.StartsWith(level.Key + ".", StringComparison.OrdinalIgnoreCase)));

    private static void TellWhereItListens(WebApplication app, ServerOptions options)
    {
        var addresses = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses ?? [];
        var exposed = addresses.Where(address => !IsLoopback(address)).ToList();
        if (exposed.Count == 0)
        {
            return;
        }

        var log = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger(ServerLog.Hosting);
        if (options.AccessToken is { Length: > 0 })
        {
            log.LogWarning("The game server listens on {Addresses}, reachable from other machines; requests must carry the access token",
                string.Join(", ", exposed));
        }
        else
        {
            log.LogWarning("The game server listens on {Addresses}, reachable from other machines, and anyone there can read and replace progress: "
                + "set an access token ({Variable}) or listen on 127.0.0.1", string.Join(", ", exposed), ServerSettings.AccessTokenVariable);
        }
    }

    /// <summary>True when the listening address is reachable from this machine only.</summary>
    internal static bool IsLoopback(string address)
    {
        if (!Uri.TryCreate(address.Replace("://*", "://0.0.0.0", StringComparison.Ordinal).Replace("://+", "://0.0.0.0", StringComparison.Ordinal),
                UriKind.Absolute, out var uri))
        {
            return false;
        }

        if (uri.IsLoopback)
        {
            return true;
        }

        return System.Net.IPAddress.TryParse(uri.Host.Trim('[', ']'), out var ip) && System.Net.IPAddress.IsLoopback(ip);
    }

    private sealed class EmbeddedLifetime : IHostLifetime
    {
        public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;
        public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    }
}
