/*
 * Hosts the web application from ServerApp inside the calling process and owns it until it is
 * stopped. StartAsync builds and starts the application, then reads back its bound address, so
 * callers get an instance once the server is listening. StopAsync and DisposeAsync share one
 * guarded shutdown path.
 */
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;

namespace Shelter.Server;

/// <summary>The game server hosted inside the game process on a loopback port.</summary>
public sealed class LocalGameServer : IAsyncDisposable
{
    private readonly WebApplication app;
    /// <summary>
    /// 0 until the first stop call, then 1 for good; swapped atomically so concurrent stops pick
    /// one winner.
    /// </summary>
    private int stopped;

    private LocalGameServer(WebApplication app, string baseAddress)
    {
        this.app = app;
        BaseAddress = baseAddress;
    }

    /// <summary>Address the client appends routes to, such as "http://127.0.0.1:40123/".</summary>
    public string BaseAddress { get; }

    /// <summary>Starts a server storing in <paramref name="databasePath"/>; port 0 picks a free loopback port.</summary>
    public static Task<LocalGameServer> StartAsync(string databasePath, int port = 0) =>
        StartAsync(new ServerOptions { DatabasePath = databasePath }, port);

    public static async Task<LocalGameServer> StartAsync(ServerOptions options, int port = 0, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentOutOfRangeException.ThrowIfNegative(port);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(port, 65535);

        // A copy, so the caller's options keep their own Urls, Embedded and Args.
        var hosted = options with { Urls = [$"http://127.0.0.1:{port}"], Embedded = true, Args = [] };
        var app = ServerApp.Build(hosted);
        try
        {
            await app.StartAsync(cancellationToken).ConfigureAwait(false);
            // Read after the start, because port 0 becomes a real port when the socket is bound.
            var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses.FirstOrDefault()
                ?? throw new InvalidOperationException("The server reported no listening address");
            return new LocalGameServer(app, address.TrimEnd('/') + hosted.NormalizedBasePath);
        }
        catch
        {
            // On failure or cancellation no instance reaches the caller, so the application is
            // released here.
            await app.DisposeAsync().ConfigureAwait(false);
            throw;
        }
    }

    public async Task StopAsync(CancellationToken cancellationToken = default)
    {
        // A later call returns at once, even while the first is still shutting down.
        if (Interlocked.Exchange(ref stopped, 1) != 0)
        {
            return;
        }

        try
        {
            await app.StopAsync(cancellationToken).ConfigureAwait(false);
        }
        finally
        {
            // Runs even when the stop throws, since the flag bars a second attempt.
            await app.DisposeAsync().ConfigureAwait(false);
        }
    }

    public async ValueTask DisposeAsync() => await StopAsync().ConfigureAwait(false);
}
