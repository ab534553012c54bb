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

    public const string DataFolderVariable = "SHELTER_DATA_DIR";

    public const string DefaultPassPhrase = "Quimbrelt@OxwardPinch63";
    public const string DefaultSalt = "Trombaxel@WepHK";

    public static SaveOptions Current { get; set; } = FromEnvironment();

    /// <summary>The persistent data folder that the save file names are appended to.</summary>
    public string DataFolder { get; init; } = DefaultDataFolder();

    public string SecurePrefsPassPhrase { get; init; } = DefaultPassPhrase;

    public string SecurePrefsSalt { get; init; } = DefaultSalt;

    /// <summary>Defaults overridden by the environment variables that are set and not empty.</summary>
    public static SaveOptions FromEnvironment()
    {
        var folder = Environment.GetEnvironmentVariable(DataFolderVariable);
        var phrase = Environment.GetEnvironmentVariable(PassPhraseVariable);
        var salt = Environment.GetEnvironmentVariable(SaltVariable);
        return new SaveOptions
        {
            DataFolder = string.IsNullOrEmpty(folder) ? DefaultDataFolder() : folder,
            SecurePrefsPassPhrase = string.IsNullOrEmpty(phrase) ? DefaultPassPhrase : phrase,
            SecurePrefsSalt = string.IsNullOrEmpty(salt) ? DefaultSalt : salt,
        };
    }

    private static string DefaultDataFolder() =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify), "Shelter");
}
