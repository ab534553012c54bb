using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Kelvane.HTTP;
using Kelvane.Zombie;
using Shelter.Engine.Hosting;
using Shelter.Engine.Services;
using Shelter.Server;

namespace Shelter.Game.Tests.Frame.Http;

/// <summary>
/// Wraps the real HTTP transport so that answers of the loopback game server are in by the next frame:
/// each poll waits (on the wall clock, bounded) for those transfers to finish. Transfers to other
/// addresses are never waited for, so a listener that never answers still runs into the time-out.
/// </summary>
public sealed class SettlingTransport : IWebTransport, IDisposable
{
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(10);
    private readonly HttpWebTransport inner = new();
    private readonly string settlePrefix;
    private readonly List<IWebRequest> open = new();

    public SettlingTransport(string settlePrefix)
    {
        this.settlePrefix = settlePrefix;
    }

    /// <summary>An address where nothing listens: a request sent there fails at once, as with the network down.</summary>
    public const string Unreachable = "http://127.0.0.1:1/";

    /// <summary>Every message sent, with the game frame it left on.</summary>
    public List<(WebRequestMessage Message, int Frame)> Sent { get; } = new();

    /// <summary>While true, requests to the settled server fail with a transport error, as when the network drops.</summary>
    public bool Down { get; set; }

    public IWebRequest Send(WebRequestMessage message)
    {
        message.KeepLentForm();
        Sent.Add((message, Shelter.Engine.Time.FrameCount));
        if (Down && message.Url.StartsWith(settlePrefix, StringComparison.Ordinal))
        {
            message.Url = Unreachable + message.Url[settlePrefix.Length..].TrimStart('/');
        }

        var request = inner.Send(message);
        if (message.Url.StartsWith(settlePrefix, StringComparison.Ordinal))
        {
            open.Add(request);
        }

        return request;
    }

    public void Poll()
    {
        var watch = Stopwatch.StartNew();
        inner.Poll();
        while (open.Exists(r => !r.IsDone) && watch.Elapsed < Bound)
        {
            Thread.Sleep(1);
            inner.Poll();
        }

        open.RemoveAll(r => r.IsDone);
    }

    public IEnumerable<WebRequestMessage> To(string route) =>
        Sent.Where(s => s.Message.Url.EndsWith("/" + route, StringComparison.Ordinal)).Select(s => s.Message);

    public void Dispose() => inner.Dispose();
}

/// <summary>A loopback game server over a fresh database, and a headless host whose web transport reaches it.</summary>
public sealed class LoopbackGame : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "shelter-http-tests-" + Guid.NewGuid().ToString("N"));

    public LoopbackGame(LocalGameServer? shared = null)
    {
        GameStatics.ResetAll();
        Directory.CreateDirectory(folder);
        Server = shared ?? LocalGameServer.StartAsync(Path.Combine(folder, "server.db")).GetAwaiter().GetResult();
        OwnsServer = shared == null;
        Host = NewHost();
        Web = new SettlingTransport(Server.BaseAddress);
        EngineServices.Web = Web;
        HTTPRequestManager.Configure(Server.BaseAddress);
    }

    public LocalGameServer Server { get; }
    public bool OwnsServer { get; }
    public HeadlessHost Host { get; private set; }
    public SettlingTransport Web { get; private set; }
    public string Folder => folder;

    /// <summary>Starts the game's own scenes on this host, as the desktop app does.</summary>
    public void LaunchScenes()
    {
        Shelter.Wiring.WiringStatics.ResetAll();
        Kelvane.Zombie.Model.SaveOptions.Current = new Kelvane.Zombie.Model.SaveOptions { DataFolder = Host.DataPath };
        // These scenes test the shell without the tutorial in front of it.
        TutorialLayout.ControllerDisabled = true;
        GameScenes.Launch(Host.World);
    }

    /// <summary>Clears the game's statics between two phases of one test, keeping the server connection.</summary>
    public void ResetGameStatics()
    {
        GameStatics.ResetAll();
        HTTPRequestManager.Configure(Server.BaseAddress);
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds (at most <paramref name="seconds"/> of game time).</summary>
    public void RunUntil(Func<bool> condition, float seconds = 10f) => Host.RunUntil(condition, seconds);

    /// <summary>
    /// Ends this "device" and starts another on the same server, with its own data folder, or with
    /// <paramref name="dataFolder"/> and its preferences file when given (the same device started again).
    /// </summary>
    public void NewDevice(string deviceId, string? dataFolder = null)
    {
        Host.Dispose();
        Web.Dispose();
        Shelter.Wiring.WiringStatics.ResetAll();
        GameStatics.ResetAll();
        Host = NewHost(dataFolder);
        Host.Device.UniqueIdentifier = deviceId;
        Web = new SettlingTransport(Server.BaseAddress);
        EngineServices.Web = Web;
        HTTPRequestManager.Configure(Server.BaseAddress);
    }

    public void Dispose()
    {
        Host.Dispose();
        Shelter.Wiring.WiringStatics.ResetAll();
        Kelvane.Zombie.Model.SaveOptions.Current = Kelvane.Zombie.Model.SaveOptions.FromEnvironment();
        Web.Dispose();
        if (OwnsServer)
        {
            Server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }

        GameStatics.ResetAll();
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private static HeadlessHost NewHost(string? dataFolder = null)
    {
        var host = dataFolder == null ? new HeadlessHost() : new HeadlessHost(new HeadlessHostOptions { DataFolder = dataFolder, FilePreferences = true });
        host.LoadScene(new Shelter.Engine.Scene("Loading"));
        return host;
    }
}

/// <summary>A loopback listener that accepts connections and never answers.</summary>
public sealed class SilentListener : IDisposable
{
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly List<TcpClient> accepted = new();
    private readonly CancellationTokenSource stop = new();

    public SilentListener()
    {
        listener.Start();
        _ = AcceptLoop();
    }

    public string BaseAddress => $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/";

    public int Accepted
    {
        get
        {
            lock (accepted)
            {
                return accepted.Count;
            }
        }
    }

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
        lock (accepted)
        {
            accepted.ForEach(c => c.Dispose());
        }
    }

    private async Task AcceptLoop()
    {
        try
        {
            while (!stop.IsCancellationRequested)
            {
                var client = await listener.AcceptTcpClientAsync(stop.Token);
                lock (accepted)
                {
                    accepted.Add(client);
                }
            }
        }
        catch (Exception ex) when (ex is OperationCanceledException or SocketException or ObjectDisposedException)
        {
        }
    }
}

/// <summary>A test class with a loopback game server of its own over a fresh database, started and ended with the class's tests.</summary>
public abstract class WithLoopbackServer(string name) : IAsyncLifetime
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "shelter-" + name + "-" + Guid.NewGuid().ToString("N"));

    protected LocalGameServer Server { get; private set; } = null!;

    public async Task InitializeAsync()
    {
        Directory.CreateDirectory(folder);
        Server = await LocalGameServer.StartAsync(Path.Combine(folder, "server.db"));
    }

    public async Task DisposeAsync()
    {
        await Server.DisposeAsync();
        Directory.Delete(folder, recursive: true);
    }
}
