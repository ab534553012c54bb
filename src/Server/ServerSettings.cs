using System.Globalization;
using Microsoft.Extensions.Configuration;

namespace Shelter.Server;

/// <summary>Reads the standalone server's settings from the command line and the environment.</summary>
public static class ServerSettings
{
    public const string DataDirVariable = "SHELTER_SERVER_DATA_DIR";
    public const string LatestAppVersionVariable = "SHELTER_SERVER_LATEST_APP_VERSION";
    public const string BasePathVariable = "SHELTER_SERVER_BASE_PATH";
    public const string DatabaseVariable = "SHELTER_SERVER_DATABASE";
    public const string AccessTokenVariable = "SHELTER_SERVER_ACCESS_TOKEN";

    public static ServerOptions FromCommandLine(string[] args, Func<string, string?> environment)
    {
        var commandLine = new ConfigurationBuilder().AddCommandLine(args).Build();
        string? Setting(string key, string variable) =>
            NonEmpty(commandLine[key]) ?? NonEmpty(environment(variable));

        var dataDir = Setting("data-dir", DataDirVariable) ?? DefaultDataDir(environment);
        var options = new ServerOptions
        {
            DatabasePath = Path.Combine(Path.GetFullPath(dataDir), ServerOptions.DatabaseFileName),
            Args = args,
        };

        if (Setting("latest-app-version", LatestAppVersionVariable) is { } version)
        {
            if (!double.TryParse(version, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var latest)
                || !double.IsFinite(latest))
            {
                throw new ArgumentException("latest-app-version must be a decimal number such as 1.2");
            }

            options = options with { LatestAppVersion = latest };
        }
        if (Setting("base-path", BasePathVariable) is { } basePath)
        {
            options = options with { BasePath = basePath };
        }

        if (Setting("database", DatabaseVariable) is { } database)
        {
            options = options with { ConnectionString = database };
        }

        if (Setting("access-token", AccessTokenVariable) is { } token)
        {
            options = options with { AccessToken = token.Trim() };
        }

        return options;
    }

    public static string DefaultDataDir(Func<string, string?> environment)
    {
        if (OperatingSystem.IsWindows())
        {
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "shelter-server");
        }

        var dataHome = NonEmpty(environment("XDG_DATA_HOME"));
        if (dataHome is null || !Path.IsPathRooted(dataHome))
        {
            dataHome = Path.Combine(NonEmpty(environment("HOME")) ?? Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        }

        return Path.Combine(dataHome, "shelter-server");
    }

    private static string? NonEmpty(string? value) => string.IsNullOrWhiteSpace(value) ? null : value;
}
