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

await using var app = ServerApp.Build(options);
await app.RunAsync();
return 0;
