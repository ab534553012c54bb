using Kelvane.Zombie.Model;
using Kelvane.Zombie.SaveData;
using Shelter.Engine.Services;

namespace Kelvane.Zombie;

/// <summary>
/// One save of the whole progress. Each step runs on its own: a failure is logged with its step and the
/// remaining steps still run. At <see cref="Finish"/> the three files, the tagged entries (one write per file)
/// and the generation record are flushed together; the record, which commits the three files, is renamed last.
/// </summary>
public sealed class ProgressSave
{
    private readonly LocalSaveFiles files;
    private readonly TaggedSaveBatch tagged;
    private readonly List<(LocalSaveFile File, byte[] Bytes)> pendingFiles = new();
    private int taggedCount;
    private string taggedWhat = string.Empty;
    private bool written = true;

    public ProgressSave(LocalSaveFiles files, ISaveGame saveGame)
    {
        this.files = files;
        tagged = new TaggedSaveBatch(saveGame);
    }

    /// <summary>Steps that failed in this save.</summary>
    public List<string> Failures { get; } = new();

    /// <summary>Something could not be written to the data folder: this save is not (wholly) on disk.</summary>
    public bool WriteFailed { get; private set; }

    /// <summary>The save's record was renamed into place: the files of this save are the ones the next load takes.</summary>
    public bool Committed { get; private set; }

    /// <summary>The tagged save file of this save; values saved through it are written at <see cref="Finish"/>.</summary>
    public ISaveGame Tagged => tagged;

    /// <summary>Saving waits for a finished load: an unfinished one would replace the save on disk with nothing.</summary>
    public static bool Allowed(LoadReport report, string moment)
    {
        if (report.Completed && report.ReadOnlyReason == null)
        {
            return true;
        }

        if (report.ReadOnlyReason != null)
        {
            Debugger.LogError("The progress was not saved on " + moment + ": " + report.ReadOnlyReason + ", and a save would write over it.");
            return false;
        }

        Debugger.LogError("The progress was not saved on " + moment + ": the load at start did not finish, and the save on disk stays as it is.");
        return false;
    }

    /// <summary>
    /// What a pause and a quit both save, in this order: the time and the player as tagged entries, the player
    /// and card files, <paramref name="beforeRooms"/>, the room file (skipped for an empty room list unless
    /// <paramref name="roomsWhenEmpty"/>), <paramref name="afterRooms"/>, then everything is written and committed.
    /// </summary>
    public static ProgressSave Run(ISaveGame saveGame, long ticks, IPlayerData player, IWeaponAndAbilityCollection cards,
        RoomViewModelCollection rooms, bool roomsWhenEmpty, Action<ProgressSave>? beforeRooms = null, Action<ProgressSave>? afterRooms = null) =>
        Run(saveGame, ticks, player, cards, rooms, roomsWhenEmpty, beforeRooms, afterRooms, inBackground: false);

    /// <summary>
    /// <see cref="Run(ISaveGame, long, IPlayerData, IWeaponAndAbilityCollection, RoomViewModelCollection, bool, Action{ProgressSave}?, Action{ProgressSave}?)"/>,
    /// with <paramref name="inBackground"/> the bytes built here and the writing, together with the file
    /// preferences' pending changes, left to the background writer (see <see cref="FinishInBackground"/>).
    /// </summary>
    public static ProgressSave Run(ISaveGame saveGame, long ticks, IPlayerData player, IWeaponAndAbilityCollection cards,
        RoomViewModelCollection rooms, bool roomsWhenEmpty, Action<ProgressSave>? beforeRooms, Action<ProgressSave>? afterRooms, bool inBackground)
    {
        var save = new ProgressSave(LocalSaveFiles.Default(), saveGame);
        save.Build(ticks, player, cards, roomsWhenEmpty || rooms.Count > 0 ? () => RoomsBuffer(rooms) : null, beforeRooms, afterRooms);
        if (inBackground)
        {
            save.FinishInBackground(ticks, Preferences.Current as FilePreferences);
        }
        else
        {
            save.Finish(ticks);
        }

        return save;
    }

    /// <summary>
    /// What <see cref="Run(ISaveGame, long, IPlayerData, IWeaponAndAbilityCollection, RoomViewModelCollection, bool, Action{ProgressSave}?, Action{ProgressSave}?)"/>
    /// saves before it writes, in its order, with the room file's bytes made by <paramref name="rooms"/> (null: no room file).
    /// The player's tagged entry and the card file are made on the writer's helpers meanwhile, and this returns once they
    /// are: <paramref name="beforeRooms"/> may change the rooms, not the player or the cards. The bytes are those made
    /// one after the other.
    /// </summary>
    public void Build(long ticks, IPlayerData player, IWeaponAndAbilityCollection cards, Func<ArraySegment<byte>>? rooms,
        Action<ProgressSave>? beforeRooms, Action<ProgressSave>? afterRooms)
    {
        Step(SaveGame.LastTimePlayedKey, () => Tagged.Save(ticks, SaveGame.LastTimePlayedKey));
        var playerSlot = tagged.Reserve(SaveGame.PlayerDataKey);
        if (playerSlot < 0)
        {
            Step(SaveGame.PlayerDataKey, () => Tagged.Save(player, SaveGame.PlayerDataKey));
        }

        // The two largest values a pause makes, beside the main thread's share; the game waits for them anyway.
        byte[]? playerEntry = null;
        byte[]? cardFile = null;
        var beside = BackgroundWriter.Share(
            () => cardFile = SaveManager.BuildBuffer<WeaponAndAbilityCollection, WeaponNAbilitySaveData>((WeaponAndAbilityCollection)cards).ToArray(),
            () => playerEntry = playerSlot < 0 ? null : DataExtension.ObjectToByteArray(player));
        WritePlayer(player);
        var cardsAt = pendingFiles.Count;
        beforeRooms?.Invoke(this);
        if (rooms != null)
        {
            Write(LocalSaveFile.Rooms, rooms);
        }

        var errors = beside.Join();
        if (playerSlot >= 0)
        {
            tagged.Fill(playerSlot, errors[1] == null ? playerEntry : null);
            if (errors[1] is { } entryError)
            {
                Fail(SaveGame.PlayerDataKey, entryError);
            }
        }

        if (errors[0] is { } cardError)
        {
            FileFailed(LocalSaveFile.Weapons, cardError);
        }
        else
        {
            pendingFiles.Insert(cardsAt, (LocalSaveFile.Weapons, cardFile!));
        }

        afterRooms?.Invoke(this);
    }

    /// <summary>False while the background writer still has this save to write; then <see cref="WriteFailed"/> and <see cref="Failures"/> are final.</summary>
    public bool Written => Volatile.Read(ref written);

    public void Step(string what, Action action)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            Fail(what, e);
        }
    }

    private void Fail(string what, Exception e)
    {
        // A step may run on the main thread while the background writer records this save's outcome.
        lock (Failures)
        {
            Failures.Add(what);
            WriteFailed |= e is IOException or UnauthorizedAccessException;
        }

        Debugger.LogError("Saving failed at " + what + ": " + (e is IOException or UnauthorizedAccessException ? e.Message : e.ToString()));
    }

    public void WritePlayer(IPlayerData player) =>
        Write(LocalSaveFile.Player, () => SaveManager.BuildBuffer<PlayerData, PlayerSaveData>((PlayerData)player));

    public void WriteWeapons(IWeaponAndAbilityCollection cards) =>
        Write(LocalSaveFile.Weapons, () => SaveManager.BuildBuffer<WeaponAndAbilityCollection, WeaponNAbilitySaveData>((WeaponAndAbilityCollection)cards));

    /// <summary>Every room, built or not, with its ID taken from its table row.</summary>
    public void WriteRooms(RoomViewModelCollection rooms) => Write(LocalSaveFile.Rooms, () => RoomsBuffer(rooms));

    private static ArraySegment<byte> RoomsBuffer(RoomViewModelCollection rooms)
    {
        var collection = new RoomDataCollection();
        foreach (var pair in rooms)
        {
            pair.model.ID = pair.model.Info.ID;
            collection.data.Add((RoomData)pair.model);
        }

        return SaveManager.BuildBuffer<RoomDataCollection, RoomDetailSaveData>(collection);
    }

    /// <summary>
    /// Writes the three files and the tagged entries (one write per file) and the generation record, all flushed
    /// together; the record that commits the files is renamed into place last.
    /// </summary>
    public void Finish(long ticks) => Record(files.Write(Prepare(ticks, [], null)), null);

    /// <summary>
    /// <see cref="Finish"/> with the disk work on the background writer: the files' bytes are made here, the
    /// tagged file's merge, the hashes, the generation record, the flushes and renames there, batched with the pending changes of
    /// <paramref name="preferences"/> (one flush for all). The next save, a quit and anything reading the save
    /// files wait for it.
    /// </summary>
    public void FinishInBackground(long ticks, FilePreferences? preferences)
    {
        var preferenceBytes = preferences?.TakePendingWrite();
        (string Path, byte[] Data)[] replaced = preferenceBytes == null ? [] : [(preferences!.FilePath, preferenceBytes)];

        // The record names the purchases whose diamonds are in these bytes, not those credited while the writer works.
        var purchases = CreditedPurchases.All();
        Volatile.Write(ref written, false);

        // The tagged file is read and merged, and the record reads the last one, on the writer too: only the
        // bytes of this save's own values are made on the main thread.
        BackgroundWriter.Enqueue(() =>
        {
            (Exception?[] OtherErrors, bool Committed) result;
            try
            {
                // The files whose bytes are made go to the disk while the tagged file is merged and the record made.
                files.Start(pendingFiles, replaced, ticks, purchases);
                result = files.Write(Prepare(ticks, replaced, purchases));
            }
            catch (Exception e)
            {
                Debugger.LogError("Saving failed: " + e);
                result = (new Exception?[taggedCount + replaced.Length], false);
                files.MarkFailed();
                preferences?.WriteFailed();
            }

            Record(result, preferenceBytes == null ? null : preferences);
            Volatile.Write(ref written, true);
        });
    }

    private PreparedSave Prepare(long ticks, IReadOnlyList<(string Path, byte[] Data)> replaced, List<string>? purchases)
    {
        var taggedWrites = new List<(string Path, byte[] Data, Func<byte[], bool> IsSound)>();
        taggedWhat = tagged.Describe();
        if (tagged.Count > 0)
        {
            Step(taggedWhat, () => taggedWrites = tagged.PrepareWrites());
        }

        taggedCount = taggedWrites.Count;
        return files.Prepare(pendingFiles.ToArray(), taggedWrites, replaced, ticks, purchases);
    }

    private void Record((Exception?[] OtherErrors, bool Committed) result, FilePreferences? preferences)
    {
        lock (Failures)
        {
            RecordLocked(result, preferences);
        }
    }

    private void RecordLocked((Exception?[] OtherErrors, bool Committed) result, FilePreferences? preferences)
    {
        var (otherErrors, committed) = result;
        var what = taggedWhat;
        var errors = otherErrors[..taggedCount];
        if (preferences != null && otherErrors[taggedCount] is { } preferencesError)
        {
            preferences.WriteFailed();
            Failures.Add(preferences.FilePath);
            WriteFailed = true;
            Debugger.LogError("Saving " + preferences.FilePath + " failed: " + preferencesError.Message);
        }

        foreach (var error in errors)
        {
            if (error != null)
            {
                Failures.Add(what);
                WriteFailed = true;
                Debugger.LogError("Saving failed at " + what + ": " + error.Message);
            }
        }

        foreach (var (file, _) in pendingFiles)
        {
            if (files.Failed(file))
            {
                Failures.Add(files.PathOf(file));
                WriteFailed = true;
            }
        }

        pendingFiles.Clear();
        Committed = committed;
        if (!committed)
        {
            Failures.Add("committing the save");
            WriteFailed = true;
        }
    }

    private void Write(LocalSaveFile file, Func<ArraySegment<byte>> build)
    {
        try
        {
            // The builder's buffer is reused by the next file, so the bytes are copied out.
            pendingFiles.Add((file, build().ToArray()));
        }
        catch (Exception e)
        {
            FileFailed(file, e);
        }
    }

    private void FileFailed(LocalSaveFile file, Exception e)
    {
        files.MarkFailed();
        Failures.Add(files.PathOf(file));
        Debugger.LogError("Saving " + files.PathOf(file) + " failed: " + e);
    }
}

/// <summary>
/// Whether saving works, as the player is told: one banner when saves start failing (a read-only or full data
/// folder) and one when they work again. The game goes on either way.
/// </summary>
public sealed class SaveHealth
{
    public const string CannotSaveNotice = "Progress cannot be saved: disk full or read-only.";
    public const string SavingAgainNotice = "Saving works again: progress saved.";

    public bool Failing { get; private set; }

    /// <summary>The banner text for a save that failed or not, or null when the player already knows.</summary>
    public string? After(bool writeFailed)
    {
        if (writeFailed == Failing)
        {
            return null;
        }

        Failing = writeFailed;
        return writeFailed ? CannotSaveNotice : SavingAgainNotice;
    }
}
