/*
 * Builds the standalone server's ServerOptions from the command line and the environment.
 * FromCommandLine looks each setting up by its switch, then by its variable, and applies the ones
 * it finds to an immutable options record through successive copies, so an absent setting keeps
 * the record's default. Malformed numbers and durations end in an ArgumentException instead of
 * falling back to a default. Environment access comes in as a delegate, which lets a caller supply
 * its own variables.
 */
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
    public const string SeasonLengthVariable = "SHELTER_SERVER_SEASON_LENGTH";
    public const string SeasonGapVariable = "SHELTER_SERVER_SEASON_GAP";

    public static ServerOptions FromCommandLine(string[] args, Func<string, string?> environment)
    {
        var commandLine = new ConfigurationBuilder().AddCommandLine(args).Build();
        // A blank switch counts as unset and falls through to the variable; a blank variable falls
        // through to the default.
        string? Setting(string key, string variable) =>
            NonEmpty(commandLine[key]) ?? NonEmpty(environment(variable));

        var dataDir = Setting("data-dir", DataDirVariable) ?? DefaultDataDir(environment);
        // GetFullPath pins a relative data directory to the working directory at this moment, so a
        // later change of directory does not move the database.
        var options = new ServerOptions
        {
            DatabasePath = Path.Combine(Path.GetFullPath(dataDir), ServerOptions.DatabaseFileName),
            Args = args,
        };

        if (Setting("latest-app-version", LatestAppVersionVariable) is { } version)
        {
            // AllowDecimalPoint alone refuses signs, exponents, spaces and thousands separators,
            // and the invariant culture keeps "1.2" the same on every machine. The finite check is
            // still needed because "NaN" and "Infinity" parse under any style.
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
            // Trimmed so that a stray space or line end around the value does not become part of
            // the token; a blank value never gets here, so the result is not empty.
            options = options with { AccessToken = token.Trim() };
        }

        if (Setting("season-length", SeasonLengthVariable) is { } length)
        {
            // The one-second floor matches the check in ServerApp.Build and keeps the season
            // period, which SeasonCalendar divides by in whole seconds, above zero.
            options = options with { SeasonLength = Duration("season-length", length, minimum: TimeSpan.FromSeconds(1)) };
        }

        if (Setting("season-gap", SeasonGapVariable) is { } gap)
        {
            options = options with { SeasonGap = Duration("season-gap", gap, minimum: TimeSpan.Zero) };
        }

        return options;
    }

    /// <summary>A duration such as "7.00:00:00" (days.hours:minutes:seconds) or "00:10:00", at least <paramref name="minimum"/>.</summary>
    public static bool TryParseDuration(string text, TimeSpan minimum, out TimeSpan value) =>
        TimeSpan.TryParse(text, CultureInfo.InvariantCulture, out value) && value >= minimum;

    private static TimeSpan Duration(string key, string text, TimeSpan minimum)
    {
        if (!TryParseDuration(text, minimum, out var value))
        {
            throw new ArgumentException($"{key} must be a duration such as 7.00:00:00 (days.hours:minutes:seconds), at least {minimum}");
        }

        return value;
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
            // A relative XDG_DATA_HOME is ignored like a missing one. With HOME=/srv/game the
            // result is /srv/game/.local/share/shelter-server; without HOME the user profile
            // folder stands in.
            dataHome = Path.Combine(NonEmpty(environment("HOME")) ?? Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        }

        return Path.Combine(dataHome, "shelter-server");
    }

    /// <summary>
    /// Only tests for blankness: a value with text comes back untrimmed.
    /// </summary>
    private static string? NonEmpty(string? value) => string.IsNullOrWhiteSpace(value) ? null : value;
}
