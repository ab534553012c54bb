/*
 * Checks which pass phrase SaveOptions.FromSettings picks, given an optional settings.json in a
 * temporary folder and a lookup that plays the environment.
 */
using Kelvane.Zombie.Model;

namespace Shelter.Game.Tests.Data.Save;

public sealed class SaveOptionsTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each case, so one row's settings.json is not there for the
    /// next.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("shelter-settings-").FullName;

    public void Dispose() => Directory.Delete(folder, true);

    [Theory]
    [InlineData(null, null, SaveOptions.DefaultPassPhrase)]
    [InlineData("{\"securePrefsPassPhrase\":\"from-file\"}", null, "from-file")]
    [InlineData("{\"securePrefsPassPhrase\":\"from-file\"}", "from-env", "from-env")]
    [InlineData("not json", null, SaveOptions.DefaultPassPhrase)]
    public void PassPhraseComesFromTheEnvironmentThenTheSettingsFileThenTheDefault(string? file, string? env, string expected)
    {
        if (file != null)
        {
            File.WriteAllText(Path.Combine(folder, "settings.json"), file);
        }

        // The lookup answers for one variable, so the machine's real environment does not decide
        // the result.
        var options = SaveOptions.FromSettings(folder, name => name == SaveOptions.PassPhraseVariable ? env : null);

        Assert.Equal(expected, options.SecurePrefsPassPhrase);
        Assert.Equal(SaveOptions.DefaultSalt, options.SecurePrefsSalt);
    }
}
