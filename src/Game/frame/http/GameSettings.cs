using System.Text.Json;

namespace Kelvane.HTTP;

/// <summary>
/// Where the game server is. The address comes from, first to last: the command line ("--server URL"),
/// the environment variable SHELTER_SERVER_URL, the key "serverUrl" of settings.json in the data folder.
/// With none, the game starts its own server on a free loopback port, keeping its database
/// "shelter-server.db" in the data folder. "--offline" reaches no server at all: every request fails at once.
/// </summary>
public sealed class GameSettings
{
    public const string SettingsFileName = "settings.json";
    public const string ServerUrlKey = "serverUrl";
    public const string ServerUrlVariable = "SHELTER_SERVER_URL";
    public const string LocalServerDatabaseName = "shelter-server.db";
    public const string ServerTokenKey = "serverToken";
    public const string ServerTokenVariable = "SHELTER_SERVER_TOKEN";
    public const string LogServerUrlKey = "logServerUrl";
    public const string LogServerUrlVariable = "SHELTER_LOG_SERVER_URL";

    private GameSettings(string dataFolder, string? serverUrl, bool offline, string source, string? serverToken = null)
    {
        DataFolder = dataFolder;
        ServerUrl = serverUrl;
        Offline = offline;
        Source = source;
        ServerToken = serverToken;
    }

    /// <summary>The log server's base address (ending with "/"), or null to log to the game server.</summary>
    public string? LogServerUrl { get; private init; }

    /// <summary>The game server's access token, or null when none is set.</summary>
    public string? ServerToken { get; }

    public string DataFolder { get; }

    /// <summary>The configured base address (ending with "/"), or null.</summary>
    public string? ServerUrl { get; }

    public bool Offline { get; }

    /// <summary>Where the address came from, for the start-up log line.</summary>
    public string Source { get; }

    public bool StartsLocalServer => !Offline && ServerUrl == null;

    public string LocalServerDatabasePath => Path.Combine(DataFolder, LocalServerDatabaseName);

    /// <summary>Reads the settings; a value that is not an http(s) address is reported and skipped.</summary>
    public static GameSettings Load(string dataFolder, string? commandLineServer = null, bool offline = false,
        Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        if (offline)
        {
            return new GameSettings(dataFolder, null, true, "--offline");
        }

        var token = environment(ServerTokenVariable);
        if (string.IsNullOrWhiteSpace(token))
        {
            token = ReadSetting(dataFolder, ServerTokenKey);
        }

        token = string.IsNullOrWhiteSpace(token) ? null : token.Trim();
        var logServer = LogServerAddress(dataFolder, environment);
        var candidates = new (string? Value, string Source)[]
        {
            (commandLineServer, "--server"),
            (environment(ServerUrlVariable), ServerUrlVariable),
            (ReadSetting(dataFolder, ServerUrlKey), SettingsFileName + " \"" + ServerUrlKey + "\""),
        };
        foreach (var (value, source) in candidates)
        {
            if (string.IsNullOrWhiteSpace(value))
            {
                continue;
            }

            try
            {
                return new GameSettings(dataFolder, HTTPRequestManager.NormalizeBaseAddress(value), false, source, token) { LogServerUrl = logServer };
            }
            catch (ArgumentException)
            {
                Kelvane.Debugger.LogWarning($"Ignoring the game server address from {source}: it is not an http or https base address.");
            }
        }

        return new GameSettings(dataFolder, null, false, "local server", token) { LogServerUrl = logServer };
    }

    private static string? LogServerAddress(string dataFolder, Func<string, string?> environment)
    {
        foreach (var (value, source) in new[]
                 {
                     (environment(LogServerUrlVariable), LogServerUrlVariable),
                     (ReadSetting(dataFolder, LogServerUrlKey), SettingsFileName + " \"" + LogServerUrlKey + "\""),
                 })
        {
            if (string.IsNullOrWhiteSpace(value))
            {
                continue;
            }

            try
            {
                return HTTPRequestManager.NormalizeBaseAddress(value);
            }
            catch (ArgumentException)
            {
                Kelvane.Debugger.LogWarning($"Ignoring the log server address from {source}: it is not an http or https base address.");
            }
        }

        return null;
    }

    /// <summary>A string value of settings.json in the data folder; null when absent or unreadable.</summary>
    public static string? ReadSetting(string dataFolder, string key)
    {
        var path = Path.Combine(dataFolder, SettingsFileName);
        if (!File.Exists(path))
        {
            if (Directory.Exists(path))
            {
                WarnOnce(path, $"{path} is a folder, not a settings file; no setting is read from it.");
            }

            return null;
        }

        try
        {
            using var document = JsonDocument.Parse(Shelter.Engine.Services.BoundedFile.ReadAllText(path));
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                WarnOnce(path, $"{path} holds a JSON {document.RootElement.ValueKind.ToString().ToLowerInvariant()}, not an object of settings; its settings are not used.");
                return null;
            }

            if (!document.RootElement.TryGetProperty(key, out var value))
            {
                return null;
            }

            if (value.ValueKind != JsonValueKind.String)
            {
                WarnOnce(path, $"{path}: the setting \"{key}\" holds a JSON {value.ValueKind.ToString().ToLowerInvariant()}, not a string; it is not used.");
                return null;
            }

            return value.GetString();
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException)
        {
            WarnOnce(path, $"{path} cannot be read ({ex.GetType().Name}); its settings are not used.");
            return null;
        }
    }

    // Each setting is read on its own; the file's fault is told once.
    private static readonly HashSet<string> Warned = new(StringComparer.Ordinal);

    private static void WarnOnce(string path, string text)
    {
        lock (Warned)
        {
            if (!Warned.Add(path + "\n" + text))
            {
                return;
            }
        }

        Kelvane.Debugger.LogWarning(text);
    }
}

/// <summary>Connects the game to its server as the settings say, starting the in-process server when none is configured.</summary>
public static class GameServerConnection
{
    /// <summary>True once the game's own in-process server answers for it: screens of online features then say they are local.</summary>
    public static bool LocalServerAnswers { get; private set; }

    /// <summary>
    /// Configures <see cref="HTTPRequestManager"/>. <paramref name="startLocalServer"/> starts a server over the given
    /// database path and returns its base address and the handle that stops it; when it fails the game runs offline.
    /// Returns that handle, or null when no local server runs.
    /// </summary>
    public static async Task<IAsyncDisposable?> OpenAsync(GameSettings settings,
        Func<string, Task<(string BaseAddress, IAsyncDisposable Server)>>? startLocalServer)
    {
        HTTPRequestManager.ServerAccessToken = settings.ServerToken;
        Kelvane.Zombie.LogActionRequest.LogServerRoot = settings.LogServerUrl;
        LocalServerAnswers = false;
        if (!settings.StartsLocalServer)
        {
            HTTPRequestManager.Configure(settings.ServerUrl);
            Kelvane.Debugger.LogAlways(settings.Offline
                ? "Running offline: no game server."
                : $"Game server {settings.ServerUrl} (from {settings.Source}).");
            return null;
        }

        if (startLocalServer == null)
        {
            HTTPRequestManager.Configure(null);
            Kelvane.Debugger.LogWarning("No game server is configured and none can be started here: running offline.");
            return null;
        }

        try
        {
            Directory.CreateDirectory(settings.DataFolder);
            var (address, server) = await startLocalServer(settings.LocalServerDatabasePath).ConfigureAwait(false);
            HTTPRequestManager.Configure(address);
            LocalServerAnswers = true;
            Kelvane.Debugger.LogAlways($"Started the local game server at {address}.");
            return server;
        }
        catch (Exception ex)
        {
            HTTPRequestManager.Configure(null);
            Kelvane.Debugger.LogWarning($"The local game server did not start ({ex.GetType().Name}: {ex.Message}); running offline.");
            return null;
        }
    }

    /// <summary>
    /// As <see cref="OpenAsync"/>, but a local server starts on a worker thread, so the first frames are not held
    /// up: requests sent meanwhile wait for it (<see cref="HTTPRequestManager.ConfigureWhenReady"/>). The task
    /// ends with the server's handle, or null.
    /// </summary>
    public static Task<IAsyncDisposable?> OpenInBackground(GameSettings settings,
        Func<string, Task<(string BaseAddress, IAsyncDisposable Server)>>? startLocalServer)
    {
        if (!settings.StartsLocalServer || startLocalServer == null)
        {
            return OpenAsync(settings, startLocalServer);
        }

        HTTPRequestManager.ServerAccessToken = settings.ServerToken;
        Kelvane.Zombie.LogActionRequest.LogServerRoot = settings.LogServerUrl;
        var address = new TaskCompletionSource<string?>(TaskCreationOptions.RunContinuationsAsynchronously);
        HTTPRequestManager.ConfigureWhenReady(address.Task);
        LocalServerAnswers = true;
        return Task.Run(async () =>
        {
            try
            {
                Directory.CreateDirectory(settings.DataFolder);
                var (baseAddress, server) = await startLocalServer(settings.LocalServerDatabasePath).ConfigureAwait(false);
                Kelvane.Debugger.LogAlways($"Started the local game server at {baseAddress}.");
                address.SetResult(baseAddress);
                return (IAsyncDisposable?)server;
            }
            catch (Exception ex)
            {
                Kelvane.Debugger.LogWarning($"The local game server did not start ({ex.GetType().Name}: {ex.Message}); running offline.");
                LocalServerAnswers = false;
                address.SetResult(null);
                return null;
            }
        });
    }
}
