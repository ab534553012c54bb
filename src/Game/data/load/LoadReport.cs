namespace Kelvane.Zombie;

/// <summary>Where the progress of this run came from.</summary>
public enum LoadSource
{
    None,
    FirstTime,
    ServerProgress,
    LocalFiles,
    LocalTaggedEntries,
    NewGameAfterUnreadableSave,
}

/// <summary>
/// What the load at start did. Saving waits for it: a run whose load did not finish holds no progress worth
/// writing, and writing it would replace the save on disk.
/// </summary>
public sealed class LoadReport
{
    public const string RecoveredNotice = "Part of your save could not be read, so the last good save was loaded.";
    public const string RecoveredFromServerNotice = "Part of your save could not be read, so your progress from the server was loaded.";
    public const string NewGameNotice = "Your save could not be read, so a new game was started. The old save files were kept.";
    public const string ServerProgressNotice = "The progress from the server could not be used; the progress on this device was loaded.";
    public const string GameDataNotice = "The game data could not be read. Please reinstall the game; your save was not changed.";

    public bool Completed { get; internal set; }

    /// <summary>
    /// Why this run saves nothing: a damaged save file could not be set aside, so a save would replace it. Null when
    /// saving is allowed.
    /// </summary>
    public string? ReadOnlyReason { get; internal set; }

    public LoadSource Source { get; internal set; }

    /// <summary>Whole seconds away that were credited, after the cap.</summary>
    public int SecondsAway { get; internal set; }

    /// <summary>Each file or step that failed, with why.</summary>
    public List<string> Problems { get; } = new();

    /// <summary>The message the player is shown about this load, if any.</summary>
    public string? Notice { get; internal set; }

    /// <summary>
    /// A pulled copy that is neither ahead of the local save nor behind it: the local save loaded, and the player
    /// is offered the choice in the sync popup. Null otherwise.
    /// </summary>
    public PlayerDataResponse? SyncChoice { get; internal set; }

    /// <summary>Problems with the player's save, as opposed to the game's own data.</summary>
    public int SaveProblems { get; private set; }

    internal void Problem(string text, bool withSave = true)
    {
        Problems.Add(text);
        if (withSave)
        {
            SaveProblems++;
        }

        Debugger.LogError(text);
    }
}
