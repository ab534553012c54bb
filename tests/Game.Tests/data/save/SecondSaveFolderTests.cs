/*
 * Runs AndroidFilePaths against two temporary directories, one as the data folder and one as the
 * external folder, and checks when a save is copied between them and which path is reported. The
 * external folder is named through a replaced environment lookup or through settings.json.
 * Options, log sink and lookup are static state, so the constructor sets up the first two and each
 * test chooses its own lookup before calling the code.
 */
using Kelvane.Zombie;
using Kelvane.Zombie.Model;
using Shelter.Engine;

namespace Shelter.Game.Tests.Data.Save;

/// <summary>The internal and external files directories: the data folder, and a second folder a setting names.</summary>
public sealed class SecondSaveFolderTests : IDisposable
{
    private readonly string data = Directory.CreateTempSubdirectory("shelter-data-").FullName;
    private readonly string external = Directory.CreateTempSubdirectory("shelter-external-").FullName;
    private readonly List<string> log = new();

    public SecondSaveFolderTests()
    {
        GameStatics.ResetAll();
        SaveOptions.Current = new SaveOptions { DataFolder = data };
        EngineLog.Sink = (_, text) => log.Add(text);
        GlobalSettings.allowCheat = true;
    }

    /// <summary>
    /// Puts the shared log sink and options back before the folders they refer to are deleted.
    /// </summary>
    public void Dispose()
    {
        EngineLog.ResetSink();
        SaveOptions.Current = SaveOptions.FromEnvironment();
        GameStatics.ResetAll();
        Directory.Delete(data, recursive: true);
        Directory.Delete(external, recursive: true);
    }

    private string DataFile => Path.Combine(data, "data.kelvane");

    /// <summary>
    /// A null folder makes the lookup answer null for every name, as if the variable were not set.
    /// </summary>
    private void NameExternalFolder(string? folder) => AndroidFilePaths.Environment =
        name => name == AndroidFilePaths.ExternalSaveFolderVariable ? folder : null;

    [Fact]
    public void AMissingSaveIsCopiedFromTheExternalFolderAndAnExistingOneIsNeverReplaced()
    {
        NameExternalFolder(external);
        File.WriteAllBytes(Path.Combine(external, "data.kelvane"), new byte[] { 0x7E, 1, 2, 3 });

        AndroidFilePaths.TryToLocateAndroidSaveGame();

        Assert.Equal(new byte[] { 0x7E, 1, 2, 3 }, File.ReadAllBytes(DataFile));
        // The full listing also shows that the copy leaves no other file behind.
        Assert.Equal(new[] { "data.kelvane" }, Directory.GetFiles(data).Select(Path.GetFileName));
        Assert.Contains(log, l => l.StartsWith("Copied save file from external to persistent path: " + Path.Combine(external, "data.kelvane") + " -> " + DataFile, StringComparison.Ordinal));

        // These bytes differ from the external file's in length and content, so a second copy
        // would be noticed.
        File.WriteAllBytes(DataFile, new byte[] { 0x7E, 9 });
        AndroidFilePaths.TryToLocateAndroidSaveGame();
        Assert.Equal(new byte[] { 0x7E, 9 }, File.ReadAllBytes(DataFile));
    }

    [Fact]
    public void WithoutTheSettingBothFoldersAreTheDataFolderAndNothingIsCopied()
    {
        NameExternalFolder(null);

        AndroidFilePaths.TryToLocateAndroidSaveGame();

        Assert.Equal(data, AndroidFilePaths.GetInternalSavePath());
        Assert.Equal(data, AndroidFilePaths.GetExternalSavePath());
        Assert.Empty(Directory.GetFiles(data));
        Assert.Empty(log);
    }

    [Fact]
    public void TheSettingsFileNamesTheFolderAndANameThatIsNoFullPathFallsBackToTheDataFolder()
    {
        NameExternalFolder(null);
        // Backslashes are doubled so that a Windows path stays valid inside the JSON string.
        File.WriteAllText(Path.Combine(data, "settings.json"), "{\"externalSaveFolder\":\"" + external.Replace("\\", "\\\\", StringComparison.Ordinal) + "\"}");
        Assert.Equal(external, AndroidFilePaths.GetExternalSavePath());

        GameStatics.ResetAll();
        SaveOptions.Current = new SaveOptions { DataFolder = data };
        // settings.json still names the external folder, yet the expected result is the data
        // folder: a bad name from the environment does not fall through to the file.
        NameExternalFolder("relative/saves");
        Assert.Equal(data, AndroidFilePaths.GetExternalSavePath());
        // Asked twice so that the check below proves the message is logged once, not per call.
        Assert.Equal(data, AndroidFilePaths.GetExternalSavePath());
        Assert.Single(log, l => l.StartsWith("Couldn't get external storage directory ", StringComparison.Ordinal));
    }
}
