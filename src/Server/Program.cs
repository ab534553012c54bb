using Shelter.Server;

// Socket completions run on the socket engine's threads (one a core) rather than each hopping to the thread pool
// first: Kestrel's receive and send loops never block there, and Kestrel itself hands every request to the pool.
// The runtime reads this once, at the first socket; an operator's own value is kept. The game's embedded server
// keeps the game's settings.
const string InlineSocketCompletions = "DOTNET_SYSTEM_NET_SOCKETS_INLINE_COMPLETIONS";
if (Environment.GetEnvironmentVariable(InlineSocketCompletions) is null)
{
    Environment.SetEnvironmentVariable(InlineSocketCompletions, "1");
}

ServerOptions options;
try
{
    options = ServerSettings.FromCommandLine(args, Environment.GetEnvironmentVariable);
}
catch (ArgumentException e)
{
    Console.Error.WriteLine(e.Message);
    return 2;
}

WebApplication app;
try
{
    app = ServerApp.Build(options);
}
catch (Exception e) when (e is System.Data.Common.DbException or InvalidOperationException or ArgumentException or IOException or UnauthorizedAccessException)
{
    // The database cannot be opened or upgraded: one line saying why, no stack trace.
    Console.Error.WriteLine($"The game server cannot open its database: {e.Message}");
    return 3;
}

await using (app)
{
    await app.RunAsync();
}
return 0;
