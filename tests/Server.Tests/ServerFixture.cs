namespace Shelter.Server.Tests;

/// <summary>A local server on a free loopback port over a fresh database, shared by one test class.</summary>
public sealed class ServerFixture : IAsyncLifetime
{
    public string Folder { get; } = Path.Combine(Path.GetTempPath(), "shelter-server-tests-" + Guid.NewGuid().ToString("N"));
    public string DatabasePath => Path.Combine(Folder, "server.db");
    public LocalGameServer Server { get; private set; } = null!;
    public HttpClient Client { get; private set; } = null!;

    public async Task InitializeAsync()
    {
        Server = await LocalGameServer.StartAsync(DatabasePath);
        Client = new HttpClient { BaseAddress = new Uri(Server.BaseAddress) };
    }

    public async Task DisposeAsync()
    {
        Client.Dispose();
        await Server.DisposeAsync();
        Directory.Delete(Folder, recursive: true);
    }
}
