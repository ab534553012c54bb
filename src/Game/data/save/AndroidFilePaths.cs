using Shelter.Engine;

namespace Kelvane.Zombie.Model;

/// <summary>
/// The two files directories a save may sit in besides the persistent data path. On the desktop the internal
/// one is the data folder itself and the external one is a second folder named by the setting
/// "externalSaveFolder" (SHELTER_EXTERNAL_SAVE_DIR), none by default; without it both give the data folder.
/// Each path is looked up once and kept.
/// </summary>
public static class AndroidFilePaths
{
    public const string ExternalSaveFolderSetting = "externalSaveFolder";
    public const string ExternalSaveFolderVariable = "SHELTER_EXTERNAL_SAVE_DIR";

    private static string? internalSavePath;
    private static string? externalSavePath;

    static AndroidFilePaths() => GameStatics.Register(() =>
    {
        internalSavePath = null;
        externalSavePath = null;
        Environment = System.Environment.GetEnvironmentVariable;
    });

    /// <summary>Where the settings' environment variables are read; tests replace it.</summary>
    internal static Func<string, string?> Environment { get; set; } = System.Environment.GetEnvironmentVariable;

    private static string PersistentDataPath => SaveOptions.Current.DataFolder;

    public static string GetInternalSavePath() => internalSavePath ??= PersistentDataPath;

    public static string GetExternalSavePath()
    {
        if (externalSavePath != null)
        {
            return externalSavePath;
        }

        externalSavePath = PersistentDataPath;
        try
        {
            var configured = Environment(ExternalSaveFolderVariable);
            if (string.IsNullOrWhiteSpace(configured))
            {
                configured = Kelvane.HTTP.GameSettings.ReadSetting(PersistentDataPath, ExternalSaveFolderSetting);
            }

            if (!string.IsNullOrWhiteSpace(configured))
            {
                if (!Path.IsPathFullyQualified(configured))
                {
                    throw new ArgumentException($"\"{configured}\" is not a full path.");
                }

                externalSavePath = Path.GetFullPath(configured);
            }
        }
        catch (Exception ex) when (ex is ArgumentException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            EngineLog.Warning("Couldn't get external storage directory " + ex.Message);
        }

        return externalSavePath;
    }

    /// <summary>
    /// When "data.kelvane" is missing from the persistent data path, copies it there from the internal, or else
    /// the external, files directory. A source that is the target itself is skipped, and a file that is there
    /// (also one that appears meanwhile) is never replaced.
    /// </summary>
    public static void TryToLocateAndroidSaveGame()
    {
        try
        {
            var target = Path.GetFullPath(Path.Combine(PersistentDataPath, SaveGame.MainFile));
            if (File.Exists(target) || Directory.Exists(target))
            {
                return;
            }

            foreach (var (folder, name) in new[] { (GetInternalSavePath(), "internal"), (GetExternalSavePath(), "external") })
            {
                var source = Path.GetFullPath(Path.Combine(folder, SaveGame.MainFile));
                if (string.Equals(source, target, StringComparison.Ordinal) || !File.Exists(source))
                {
                    continue;
                }

                CopyWithoutReplacing(source, target);
                Kelvane.Debugger.Log($"Copied save file from {name} to persistent path: {source} -> {target}");
                return;
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Kelvane.Debugger.LogWarning("Error locating save game: " + ex.Message);
        }
    }

    // Written whole beside the target, then moved in without replacing, so a cut copy never passes for a save.
    private static void CopyWithoutReplacing(string source, string target)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        var temporary = target + ".copy-" + Guid.NewGuid().ToString("N");
        try
        {
            // Read with the bound of the data folder's files: an endless or huge source is no save to copy.
            var bytes = Shelter.Engine.Services.BoundedFile.ReadAllBytes(source);
            using (var to = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                to.Write(bytes);
                to.Flush(flushToDisk: true);
            }

            File.Move(temporary, target, overwrite: false);
        }
        finally
        {
            if (File.Exists(temporary))
            {
                File.Delete(temporary);
            }
        }
    }
}
