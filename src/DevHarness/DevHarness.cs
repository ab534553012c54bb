using Kelvane.HTTP;
using Kelvane.Zombie.Model;
using Shelter.Engine;
using Shelter.Engine.Hosting;
using Shelter.Engine.Services;
using Shelter.Server;

namespace Kelvane.Zombie.DevTests;

/// <summary>
/// Runs test components in a scene of their own, on a headless host over a scratch data folder, with a loopback game
/// server over a scratch database: nothing they write reaches the player's preferences, save files or a real server.
/// </summary>
public sealed class DevHarness : IDisposable
{
    private readonly SettlingWeb _web = new();

    private DevHarness(string folder, LocalGameServer server)
    {
        Folder = folder;
        Server = server;
        Host = new HeadlessHost(new HeadlessHostOptions { DataFolder = Path.Combine(folder, "data"), FilePreferences = true });
        // Only the loopback server is reached.
        _web.Only = server.BaseAddress;
        EngineServices.Web = _web;
        HTTPRequestManager.Configure(server.BaseAddress);
        SaveOptions.Current = new SaveOptions { DataFolder = Host.DataPath };
        EngineLog.Sink = (_, text) =>
        {
            lock (Log)
            {
                Log.Add(text);
            }
        };
    }

    public string Folder { get; }
    public LocalGameServer Server { get; }
    public HeadlessHost Host { get; }

    /// <summary>Every engine log line written while the harness runs.</summary>
    public List<string> Log { get; } = new();

    /// <summary>
    /// A harness in a fresh scratch folder under the temporary folder, made on the calling thread (the game's service
    /// registry is per thread, so the harness is used and disposed on that thread too).
    /// </summary>
    public static DevHarness Start()
    {
        GameStatics.ResetAll();
        var folder = Path.Combine(Path.GetTempPath(), "shelter-dev-harness-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var server = LocalGameServer.StartAsync(Path.Combine(folder, "server.db")).GetAwaiter().GetResult();
        return new DevHarness(folder, server);
    }

    /// <summary>Puts a node holding <typeparamref name="T"/> into a test scene; it starts on the next frame.</summary>
    public T Add<T>(string? name = null)
        where T : Component, new()
    {
        var scene = Host.World.Scenes.FirstOrDefault(s => s.Name == "DevTests") ?? Host.LoadScene(new Scene("DevTests"), additive: true);
        var node = new Node(name ?? typeof(T).Name);
        scene.Add(node);
        return node.AddComponent<T>();
    }

    /// <summary>Runs frames for <paramref name="seconds"/> of game time; each waits for the loopback answers sent before it.</summary>
    public void Run(float seconds) => Host.Step((int)MathF.Ceiling(seconds / HeadlessHost.FrameSeconds));

    public void Dispose()
    {
        Host.Dispose();
        _web.Dispose();
        SaveOptions.Current = SaveOptions.FromEnvironment();
        EngineLog.Sink = (level, text) => Console.Error.WriteLine(text);
        GameStatics.ResetAll();
        Server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

/// <summary>The HTTP transport, limited to one address, whose answers are in by the frame after they were sent.</summary>
internal sealed class SettlingWeb : IWebTransport, IDisposable
{
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(10);
    private readonly HttpWebTransport _inner = new();
    private readonly List<IWebRequest> _open = new();

    public string Only { get; set; } = "http://127.0.0.1/";

    public IWebRequest Send(WebRequestMessage message)
    {
        if (!message.Url.StartsWith(Only, StringComparison.Ordinal))
        {
            throw new InvalidOperationException("The test harness reaches its loopback server only, not " + message.Url);
        }

        var request = _inner.Send(message);
        _open.Add(request);
        return request;
    }

    public void Poll()
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        _inner.Poll();
        while (_open.Exists(r => !r.IsDone) && watch.Elapsed < Bound)
        {
            Thread.Sleep(1);
            _inner.Poll();
        }

        _open.RemoveAll(r => r.IsDone);
    }

    public void Dispose() => _inner.Dispose();
}
