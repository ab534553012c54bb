using EngineDataFolder = Shelter.Engine.Services.DataFolder;

namespace Kelvane.Zombie.Model;

/// <summary>
/// Settings of the save layer. The pass phrase and salt of the encrypted preferences are settings so
/// that they need not be built in; their defaults keep entries written by earlier versions readable.
/// </summary>
public sealed class SaveOptions
{
    /// <summary>Setting name in settings.json and the environment variable of the encrypted preferences' pass phrase.</summary>
    public const string PassPhraseSetting = "securePrefsPassPhrase";
    public const string PassPhraseVariable = "SHELTER_SECURE_PREFS_PASSPHRASE";

    /// <summary>Setting name and environment variable of the encrypted preferences' salt.</summary>
    public const string SaltSetting = "securePrefsSalt";
    public const string SaltVariable = "SHELTER_SECURE_PREFS_SALT";

    public const string DefaultPassPhrase = "Quimbrelt@OxwardPinch63";
    public const string DefaultSalt = "Trombaxel@WepHK";

    public static SaveOptions Current { get; set; } = FromEnvironment();

    private readonly string? dataFolder;

    /// <summary>The persistent data folder that the save file names are appended to; the engine's data folder unless set.</summary>
    public string DataFolder
    {
        get => dataFolder ?? EngineDataFolder.Current;
        init => dataFolder = value;
    }

    public string SecurePrefsPassPhrase { get; init; } = DefaultPassPhrase;

    public string SecurePrefsSalt { get; init; } = DefaultSalt;

    /// <summary>Defaults overridden by the environment variables that are set and not empty.</summary>
    public static SaveOptions FromEnvironment() => FromSettings(null);

    /// <summary>
    /// Defaults, overridden by settings.json in <paramref name="dataFolder"/>, overridden in turn by the environment.
    /// </summary>
    public static SaveOptions FromSettings(string? dataFolder, Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        string Pick(string variable, string setting, string fallback)
        {
            var fromEnvironment = environment(variable);
            if (!string.IsNullOrEmpty(fromEnvironment))
            {
                return fromEnvironment;
            }

            var fromFile = dataFolder == null ? null : Kelvane.HTTP.GameSettings.ReadSetting(dataFolder, setting);
            return string.IsNullOrEmpty(fromFile) ? fallback : fromFile;
        }

        return new SaveOptions
        {
            SecurePrefsPassPhrase = Pick(PassPhraseVariable, PassPhraseSetting, DefaultPassPhrase),
            SecurePrefsSalt = Pick(SaltVariable, SaltSetting, DefaultSalt),
        };
    }
}
