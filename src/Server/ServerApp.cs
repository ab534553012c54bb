using Microsoft.AspNetCore.Server.Kestrel.Core;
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
        if (string.IsNullOrWhiteSpace(options.DatabasePath))
        {
            throw new ArgumentException("A database path is required", nameof(options));
        }

        if (options.MaxDocumentBytes <= 0)
        {
            throw new ArgumentException("The document size limit must be positive", nameof(options));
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

        var database = new ServerDatabase(options.DatabasePath);
        builder.Services.AddSingleton(options);
        // Built by a factory so the container owns it and releases its pooled connections on shutdown.
        builder.Services.AddSingleton(_ => database);
        builder.Services.AddSingleton<ProgressStore>();
        builder.Services.AddSingleton<DeviceStore>();

        var app = builder.Build();
        app.Services.GetRequiredService<ServerDatabase>()
            .Initialize(app.Services.GetRequiredService<ILoggerFactory>().CreateLogger(ServerLog.Storage));

        app.UseExceptionHandler(failure => failure.Run(context =>
            Answer.Error(StatusCodes.Status500InternalServerError, "The server failed to handle the request").ExecuteAsync(context)));

        var routes = options.NormalizedBasePath == "/" ? (IEndpointRouteBuilder)app : app.MapGroup(options.NormalizedBasePath.TrimEnd('/'));
        AppVersionRoutes.Map(routes);
        DeviceInfoRoutes.Map(routes);
        ProgressRoutes.Map(routes);
        SyncRoutes.Map(routes);
        return app;
    }

    private sealed class EmbeddedLifetime : IHostLifetime
    {
        public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;
        public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    }
}
