using Shelter.Server;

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
