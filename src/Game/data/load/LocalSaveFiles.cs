using System.Globalization;
using System.Security.Cryptography;
using System.Text.Json;
using Kelvane.Zombie.SaveData;
using Shelter.Engine.Services;

namespace Kelvane.Zombie.Model;

/// <summary>The three FlatBuffers files of the local save.</summary>
public enum LocalSaveFile
{
    Player = 0,
    Rooms = 1,
    Weapons = 2,
}

/// <summary>
/// Keeps the three save files of one save together. A save writes every file (each atomically, the previous
/// one kept as ".bak") and then commits: "savegeneration.json" records a hash of each file. Loading takes
/// the last committed set, or the one before it from the ".bak" files when a file of the last set is damaged
/// or a save was cut off before its commit.
/// </summary>
public sealed class LocalSaveFiles
{
    public const string GenerationFile = "/savegeneration.json";

    private static readonly string[] FileNames = { SaveManager.PlayerDataFile, SaveManager.RoomDataFile, SaveManager.WeaponAndAbilityFile };

    // What a file larger than any save reads as: bytes that fail every check, so that it is handled as damaged.
    private static readonly byte[] TooLarge = { 0 };

    // One check per file, the same each save: the store reuses a check's verdict on the same bytes.
    private static readonly Func<byte[], bool>[] SoundChecks =
        [b => IsSound(LocalSaveFile.Player, b), b => IsSound(LocalSaveFile.Rooms, b), b => IsSound(LocalSaveFile.Weapons, b)];

    private readonly SaveFileStore store;
    private readonly string folder;
    private readonly string?[] written = new string?[3];
    private bool failed;
    private SaveFileStore.StartedFiles? started;
    private RecordAhead? recordAhead;

    public LocalSaveFiles(SaveFileStore store, string folder)
    {
        this.store = store;
        this.folder = folder;
    }

    /// <summary>Every file of the data folder written through the save store, by its name in the folder.</summary>
    public static IReadOnlyList<string> StoreFileNames { get; } = new[]
    {
        SaveManager.PlayerDataFile.TrimStart('/'), SaveManager.RoomDataFile.TrimStart('/'), SaveManager.WeaponAndAbilityFile.TrimStart('/'),
        GenerationFile.TrimStart('/'), SaveGame.MainFile, SaveGame.ServerFile, SaveGame.SystemInfoKey, SaveGame.ActionLogKey,
    };

    /// <summary>Writes back, from the save journal, the files of a save that a stop of the machine kept from the disk. Call before reading.</summary>
    public void RecoverFromJournal() => store.RecoverFromJournal(folder);

    /// <summary>Removes what saves of an earlier run left half done: their temporary files. Call before this run saves.</summary>
    public void RemoveLeftoverTemps()
    {
        foreach (var name in StoreFileNames)
        {
            store.RemoveLeftoverTemp(Path.Combine(folder, name));
        }
    }

    /// <summary>Over the game's save store and persistent data folder.</summary>
    public static LocalSaveFiles Default() => new(SaveFileStore.Default, SaveManager.persistentDataPath);

    public string PathOf(LocalSaveFile file) => folder + FileNames[(int)file];

    /// <summary>Writes one file of the save being made; a failure is logged and keeps the save from being committed.</summary>
    public bool Write(LocalSaveFile file, ReadOnlySpan<byte> bytes)
    {
        var path = PathOf(file);
        try
        {
            store.Write(path, bytes, SoundChecks[(int)file]);
            written[(int)file] = Hash(bytes);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            failed = true;
            Debugger.LogError("Saving " + path + " failed: " + e.Message);
            return false;
        }
    }

    /// <summary>
    /// Writes files of the save being made together with <paramref name="others"/> and commits the save: all of
    /// them are flushed together before any is renamed into place, and the generation record is renamed last,
    /// only when every file of the save was written. Returns the errors of <paramref name="others"/> and whether
    /// the save was committed.
    /// </summary>
    public (Exception?[] OtherErrors, bool Committed) WriteAndCommit(IReadOnlyList<(LocalSaveFile File, byte[] Bytes)> own,
        IReadOnlyList<(string Path, byte[] Data, Func<byte[], bool> IsSound)> others, long lastTimePlayedTicks) =>
        Write(Prepare(own, others, [], lastTimePlayedTicks));

    /// <summary>
    /// Hands the files of the save being made whose bytes are ready (<paramref name="own"/> and <paramref name="replaced"/>,
    /// as they will be given to <see cref="Prepare"/>) to the disk at once, where the save journal lets them be written
    /// before the record that commits them (<see cref="SaveFileStore.StartMany"/>): the tagged file's merge and the
    /// generation record are made meanwhile. <see cref="Write(PreparedSave)"/> or <see cref="MarkFailed"/> must follow.
    /// </summary>
    /// <remarks>
    /// The generation record of these files (<paramref name="lastTimePlayedTicks"/> and <paramref name="purchases"/> as
    /// <see cref="Prepare"/> will be given them) is made on a helper meanwhile too.
    /// </remarks>
    public void Start(IReadOnlyList<(LocalSaveFile File, byte[] Bytes)> own, IReadOnlyList<(string Path, byte[] Data)> replaced,
        long lastTimePlayedTicks, List<string>? purchases = null)
    {
        if (failed || started != null)
        {
            return;
        }

        var ahead = new RecordAhead(own.ToArray(), lastTimePlayedTicks, purchases);
        var credited = purchases ?? CreditedPurchases.All();
        void MakeRecord()
        {
            try
            {
                var hashes = new string[ahead.Own.Length];
                for (var i = 0; i < hashes.Length; i++)
                {
                    hashes[i] = Hash(ahead.Own[i].Bytes);
                }

                ahead.Record = Record(lastTimePlayedTicks, ahead.Own, hashes, credited);
                ahead.Hashes = hashes;
                ahead.Done.SetResult();
            }
            catch (Exception e)
            {
                // Rethrown where the save is prepared.
                ahead.Done.SetException(e);
            }
        }

        var files = new List<(string Path, byte[] Data, Func<byte[], bool> IsSound)>(own.Count + replaced.Count);
        foreach (var (file, bytes) in own)
        {
            files.Add((PathOf(file), bytes, SoundChecks[(int)file]));
        }

        foreach (var (path, data) in replaced)
        {
            files.Add((path, data, SaveFileStore.NoPreviousGeneration));
        }

        started = store.StartMany(files, folder + GenerationFile, MakeRecord);
        recordAhead = started != null ? ahead : null;
    }

    /// <summary>
    /// What <see cref="WriteAndCommit"/> does before touching the disk: the file list and the generation record.
    /// <paramref name="replaced"/> are written in the same batch but keep no previous generation. The record names
    /// <paramref name="purchases"/> (taken when the save's bytes were; the credited purchases now when null).
    /// </summary>
    public PreparedSave Prepare(IReadOnlyList<(LocalSaveFile File, byte[] Bytes)> own,
        IReadOnlyList<(string Path, byte[] Data, Func<byte[], bool> IsSound)> others, IReadOnlyList<(string Path, byte[] Data)> replaced,
        long lastTimePlayedTicks, List<string>? purchases = null)
    {
        var all = new List<(string Path, byte[] Data, Func<byte[], bool> IsSound)>(own.Count + others.Count + replaced.Count);
        foreach (var (file, bytes) in own)
        {
            all.Add((PathOf(file), bytes, SoundChecks[(int)file]));
        }

        foreach (var other in others)
        {
            all.Add(other);
        }

        foreach (var (path, data) in replaced)
        {
            all.Add((path, data, SaveFileStore.NoPreviousGeneration));
        }

        if (recordAhead is { } ahead && ahead.IsFor(own, lastTimePlayedTicks, purchases))
        {
            recordAhead = null;
            ahead.Done.Task.GetAwaiter().GetResult();
            return new PreparedSave(own.ToArray(), all, failed ? null : ahead.Record) { Hashes = ahead.Hashes };
        }

        var hashes = new string[own.Count];
        for (var i = 0; i < own.Count; i++)
        {
            hashes[i] = Hash(own[i].Bytes);
        }

        var record = failed ? null : Record(lastTimePlayedTicks, own, hashes, purchases ?? CreditedPurchases.All());
        return new PreparedSave(own.ToArray(), all, record) { Hashes = hashes };
    }

    /// <summary>Writes and commits a prepared save; safe on a worker thread while the game goes on.</summary>
    public (Exception?[] OtherErrors, bool Committed) Write(PreparedSave save)
    {
        var (own, all, record) = (save.Own, save.All, save.Record);
        var early = started;
        started = null;
        var (errors, committed) = store.WriteMany(all, record == null ? null : (folder + GenerationFile, record, IsGeneration), own.Length, early);
        for (var i = 0; i < own.Length; i++)
        {
            if (errors[i] is { } error)
            {
                failed = true;
                Debugger.LogError("Saving " + all[i].Path + " failed: " + error.Message);
            }
            else
            {
                written[(int)own[i].File] = save.Hashes?[i] ?? Hash(own[i].Bytes);
            }
        }

        if (!committed)
        {
            Debugger.LogError("The save was not committed: " + (failed ? "one of its files could not be written" : "its record could not be written")
                + "; the previous save stays the one loaded.");
        }

        return (errors[own.Length..], committed);
    }

    /// <summary>The generation record of started files, made on a helper while the rest of the save is made.</summary>
    private sealed class RecordAhead((LocalSaveFile File, byte[] Bytes)[] own, long ticks, List<string>? purchases)
    {
        public (LocalSaveFile File, byte[] Bytes)[] Own { get; } = own;

        public TaskCompletionSource Done { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

        public string[]? Hashes { get; set; }

        public byte[]? Record { get; set; }

        /// <summary>Whether the save being prepared is the one this record was made for: the same files' bytes, time and purchases.</summary>
        public bool IsFor(IReadOnlyList<(LocalSaveFile File, byte[] Bytes)> files, long lastTimePlayedTicks, List<string>? purchasesNamed)
        {
            if (files.Count != Own.Length || lastTimePlayedTicks != ticks || !ReferenceEquals(purchasesNamed, purchases))
            {
                return false;
            }

            for (var i = 0; i < files.Count; i++)
            {
                if (files[i].File != Own[i].File || !ReferenceEquals(files[i].Bytes, Own[i].Bytes))
                {
                    return false;
                }
            }

            return true;
        }
    }

    /// <summary>Whether <paramref name="file"/> was to be written in this save and was not.</summary>
    public bool Failed(LocalSaveFile file) => failed && written[(int)file] == null;

    /// <summary>Marks the save being made as incomplete: it will not be committed. Files it started are finished and made durable.</summary>
    public void MarkFailed()
    {
        failed = true;
        recordAhead = null;
        if (started is { } early)
        {
            started = null;
            store.Abandon(early);
        }
    }

    /// <summary>
    /// Records the files now on disk as one save, with the time it was made. Files not written by this save
    /// take part as they are. Nothing is committed after a failed write.
    /// </summary>
    public bool Commit(long lastTimePlayedTicks)
    {
        if (failed)
        {
            Debugger.LogError("The save was not committed: one of its files could not be written; the previous save stays the one loaded.");
            return false;
        }

        var record = Record(lastTimePlayedTicks, Array.Empty<(LocalSaveFile, byte[])>(), [], CreditedPurchases.All());
        try
        {
            store.Write(folder + GenerationFile, record, IsGeneration);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debugger.LogError("Committing the save failed: " + e.Message);
            return false;
        }
    }

    /// <summary>The generation record of a save of <paramref name="own"/> (with their <paramref name="hashes"/>) plus the files written or on disk.</summary>
    private byte[] Record(long lastTimePlayedTicks, IReadOnlyList<(LocalSaveFile File, byte[] Bytes)> own, string[] hashes, List<string> purchases)
    {
        var record = new GenerationRecord { LastTimePlayed = lastTimePlayedTicks, Purchases = purchases.Count > 0 ? purchases : null };
        record.Generation = (ReadGeneration(folder + GenerationFile)?.Generation ?? 0) + 1;
        for (var i = 0; i < FileNames.Length; i++)
        {
            var hash = written[i];
            for (var k = 0; k < own.Count; k++)
            {
                if ((int)own[k].File == i)
                {
                    hash = hashes[k];
                }
            }

            if (hash == null)
            {
                var current = TryRead(folder + FileNames[i]);
                hash = current != null && IsSound((LocalSaveFile)i, current) ? Hash(current) : null;
            }

            if (hash != null)
            {
                record.Files[Key(i)] = hash;
            }
        }

        return JsonSerializer.SerializeToUtf8Bytes(record);
    }

    /// <summary>
    /// Chooses the files to load. Damaged files and files of a save that was never committed are moved aside
    /// under a new name; when the chosen set is the previous one, its ".bak" files become the current files again.
    /// </summary>
    public LocalSaveSelection Select()
    {
        var selection = new LocalSaveSelection();
        var plan = Plan(selection, dryRun: false);
        for (var i = 0; i < plan.Candidates.Length; i++)
        {
            Apply(plan.Candidates[i], plan.Picks[i], plan.Committed, selection);
        }

        if (plan.Chosen == 1)
        {
            Promote(folder + GenerationFile, selection);
        }

        CreditedPurchases.Replace(plan.Chosen >= 0 ? plan.Generations[plan.Chosen]!.Purchases : RecordOfPlayer(plan)?.Purchases);

        return selection;
    }

    /// <summary>When no record matches the files that load, the record that names the player file that loads, if any.</summary>
    private static GenerationRecord? RecordOfPlayer(SelectionPlan plan)
    {
        var c = plan.Candidates[(int)LocalSaveFile.Player];
        var bytes = plan.Picks[(int)LocalSaveFile.Player] switch
        {
            Pick.Current => c.Current,
            Pick.Backup => c.Backup,
            _ => null,
        };
        if (bytes == null)
        {
            return null;
        }

        var hash = Hash(bytes);
        return plan.Generations.FirstOrDefault(g => g != null && g.Files.TryGetValue(Key((int)LocalSaveFile.Player), out var h) && h == hash);
    }

    /// <summary>The bytes of the player file that <see cref="Select"/> would load, and the time of its save; nothing on disk changes.</summary>
    public (byte[]? Player, long? LastTimePlayed) Peek()
    {
        var plan = Plan(new LocalSaveSelection(), dryRun: true);
        var pick = plan.Picks[(int)LocalSaveFile.Player];
        var player = plan.Candidates[(int)LocalSaveFile.Player];
        var bytes = pick switch
        {
            Pick.Current => player.Current,
            Pick.Backup => player.Backup,
            _ => null,
        };
        return (bytes, plan.Chosen >= 0 ? plan.Generations[plan.Chosen]!.LastTimePlayed : null);
    }

    private SelectionPlan Plan(LocalSaveSelection selection, bool dryRun)
    {
        var candidates = new Candidate[FileNames.Length];
        for (var i = 0; i < FileNames.Length; i++)
        {
            var path = folder + FileNames[i];
            candidates[i] = new Candidate(path, TryRead(path, dryRun, selection), TryRead(path + SaveFileStore.BackupSuffix, dryRun, selection),
                (LocalSaveFile)i);
            selection.Found[i] = candidates[i].Current != null || candidates[i].Backup != null;
        }

        var recordPath = folder + GenerationFile;
        var recordState = !store.FileSystem.EntryExists(recordPath) ? " is missing"
            : !store.FileSystem.FileExists(recordPath) ? " is not a regular file" : null;
        var generations = new[]
        {
            ReadGeneration(recordPath, dryRun, selection),
            ReadGeneration(folder + GenerationFile + SaveFileStore.BackupSuffix, dryRun, selection),
        };
        var picks = new Pick[FileNames.Length];
        var chosen = -1;
        string? mismatch = null;
        for (var g = 0; g < generations.Length && chosen < 0; g++)
        {
            string? differs = null;
            if (generations[g] is { } record && Match(record, candidates, picks, out differs))
            {
                chosen = g;
            }
            else if (g == 0)
            {
                mismatch = differs;
            }
        }

        // The newest save on disk is the one its record names; loading anything older is told to the player. A save cut off
        // between its record's two renames (the old record made ".bak", the new one still in its temporary file) never
        // committed: the save before it is the newest, and loading it is no step back.
        if (chosen == 1 && !(generations[0] == null && recordState == " is missing" && ReadGeneration(recordPath + SaveFileStore.TempSuffix, dryRun: true) != null))
        {
            selection.RollbackReason = generations[0] != null
                ? mismatch + " does not match the record of the last save (damaged, or changed after it was saved)"
                : GenerationFile.TrimStart('/') + (recordState ?? " is damaged (empty, cut off or not a save record)");
        }
        else if (chosen < 0 && (generations[0] != null || generations[1] != null))
        {
            selection.RollbackReason = "the save files match no completed save"
                + (mismatch != null ? " (" + mismatch + " differs from the record of the last save)" : string.Empty);
        }

        if (chosen < 0)
        {
            if ((generations[0] != null || generations[1] != null) && !dryRun)
            {
                Debugger.LogWarning("The save files match no completed save; the readable ones are loaded.");
            }

            for (var i = 0; i < candidates.Length; i++)
            {
                picks[i] = candidates[i].CurrentSound ? Pick.Current : candidates[i].BackupSound ? Pick.Backup : Pick.None;
            }
        }
        else
        {
            selection.LastTimePlayed = generations[chosen]!.LastTimePlayed;
        }

        return new SelectionPlan(candidates, picks, chosen, generations, generations[0]);
    }

    /// <summary>Copies every file of the local save aside before a new game is written over it.</summary>
    public void KeepCopies(string taggedFile)
    {
        foreach (var name in FileNames)
        {
            KeepCopy(folder + name);
        }

        KeepCopy(folder + GenerationFile);
        KeepCopy(taggedFile);
    }

    public static bool IsSound(LocalSaveFile file, byte[] bytes) => file switch
    {
        LocalSaveFile.Player => SaveFileSchemas.IsSound<PlayerSaveData>(bytes),
        LocalSaveFile.Rooms => SaveFileSchemas.IsSound<RoomDetailSaveData>(bytes),
        _ => SaveFileSchemas.IsSound<WeaponNAbilitySaveData>(bytes),
    };

    /// <summary>Copies a file aside under a new name, leaving it in place.</summary>
    public void KeepCopy(string path)
    {
        try
        {
            var fs = store.FileSystem;
            if (!fs.FileExists(path))
            {
                return;
            }

            var target = AsideName(path);
            fs.WriteAllBytesDurable(target, fs.ReadAllBytes(path));
            Debugger.LogWarning("Save file " + path + " copied to " + target + " before a new game replaces it.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debugger.LogError("Could not keep a copy of " + path + ": " + e.Message);
        }
    }

    private string AsideName(string path)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var target = path + SaveFileStore.UnreadableSuffix + stamp;
        for (var n = 2; store.FileSystem.FileExists(target); n++)
        {
            target = path + SaveFileStore.UnreadableSuffix + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        }

        return target;
    }

    private static bool Match(GenerationRecord record, Candidate[] candidates, Pick[] picks, out string? differs)
    {
        differs = null;
        for (var i = 0; i < candidates.Length; i++)
        {
            var c = candidates[i];
            if (!record.Files.TryGetValue(Key(i), out var hash))
            {
                picks[i] = Pick.None;
            }
            else if (c.CurrentSound && Hash(c.Current!) == hash)
            {
                picks[i] = Pick.Current;
            }
            else if (c.BackupSound && Hash(c.Backup!) == hash)
            {
                picks[i] = Pick.Backup;
            }
            else
            {
                differs = Key(i);
                return false;
            }
        }

        return true;
    }

    private void Apply(Candidate c, Pick pick, GenerationRecord? last, LocalSaveSelection selection)
    {
        var name = Key((int)c.File);
        if (c.Current != null && !c.CurrentSound)
        {
            selection.Problems.Add(name + " is damaged" + (c.TooLarge ? " (larger than any save)" : string.Empty) + "; " + SetAside(c.Path, selection));
        }

        if (c.Backup != null && !c.BackupSound)
        {
            Debugger.LogWarning("The previous " + name + " is damaged; " + SetAside(c.Path + SaveFileStore.BackupSuffix, selection));
        }

        if (pick != Pick.Current && c.CurrentSound)
        {
            // A sound file outside the chosen save is set aside, not deleted: it is readable, only not part of what loads.
            var ofLastSave = last != null && last.Files.TryGetValue(name, out var hash) && hash == Hash(c.Current!);
            Debugger.LogWarning(name + (ofLastSave
                ? " is sound, but the last save cannot be loaded whole, so the save before it loads; "
                : " is sound, but belongs to a save that was cut off before it finished; ") + SetAside(c.Path, selection));
        }

        if (pick == Pick.Backup)
        {
            // With the file still in place (not set aside), the previous one is loaded from where it is.
            if (!selection.ReadOnly)
            {
                Restore(c.Path + SaveFileStore.BackupSuffix, c.Path, selection);
            }

            Debugger.LogWarning(name + " was loaded from the previous save.");
            selection.PreviousSave = true;
        }

        selection.Bytes[(int)c.File] = pick switch
        {
            Pick.Current => c.Current,
            Pick.Backup => c.Backup,
            _ => null,
        };
    }

    private void Promote(string path, LocalSaveSelection selection)
    {
        if (store.FileSystem.FileExists(path))
        {
            Debugger.LogWarning(path + " names a save that cannot be loaded whole; " + SetAside(path, selection)
                + ", and the record of the save before it is used.");
        }

        if (!selection.ReadOnly)
        {
            Restore(path + SaveFileStore.BackupSuffix, path, selection);
        }
    }

    /// <summary>Renames a damaged or outdated file aside; when the folder refuses, the load goes on read-only.</summary>
    private string SetAside(string path, LocalSaveSelection? selection)
    {
        try
        {
            return "set aside as " + store.KeepAside(path);
        }
        catch (Exception e) when (selection != null && e is IOException or UnauthorizedAccessException)
        {
            selection.CannotSetAside(path, e);
            return "it cannot be set aside (" + e.Message + "), so it stays in place and nothing is saved over it";
        }
    }

    /// <summary>Puts the previous generation back in place; when the folder refuses, it is loaded from where it is.</summary>
    private void Restore(string backup, string path, LocalSaveSelection selection)
    {
        try
        {
            store.FileSystem.Move(backup, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            selection.CannotSetAside(backup, e);
        }
    }

    private byte[]? TryRead(string path, bool dryRun = false, LocalSaveSelection? selection = null)
    {
        try
        {
            var fs = store.FileSystem;
            if (!fs.FileExists(path))
            {
                if (!dryRun && fs.EntryExists(path))
                {
                    // A folder or special file in a save file's place is handled like a file that cannot be read.
                    selection?.Problems.Add(path + " is not a regular file; " + SetAside(path, selection));
                }

                return null;
            }

            return fs.ReadAllBytes(path);
        }
        catch (FileTooLargeException e)
        {
            // Read as damaged: set aside like any file that fails its check.
            if (!dryRun)
            {
                Debugger.LogError("Save file " + path + " cannot be read: " + e.Message);
            }

            return TooLarge;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debugger.LogError("Save file " + path + " cannot be read: " + e.Message);
            return null;
        }
    }

    private GenerationRecord? ReadGeneration(string path, bool dryRun = false, LocalSaveSelection? selection = null)
    {
        var bytes = TryRead(path, dryRun, selection);
        if (bytes == null)
        {
            return null;
        }

        if (ParseGeneration(bytes) is not { } record)
        {
            if (!dryRun)
            {
                Debugger.LogWarning("Save record " + path + " is damaged; " + SetAside(path, selection));
            }

            return null;
        }

        return record;
    }

    private static bool IsGeneration(byte[] bytes) => ParseGeneration(bytes) != null;

    private static GenerationRecord? ParseGeneration(byte[] bytes)
    {
        try
        {
            // Every save writes the player file before it commits, so a record that names none (an edit, say) is no
            // record of a save: taken as one, it would match any files, and the sound ones would be set aside unused.
            return JsonSerializer.Deserialize<GenerationRecord>(bytes) is { Files: not null } record
                && record.Files.ContainsKey(Key((int)LocalSaveFile.Player)) ? record : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private static string Key(int index) => FileNames[index].TrimStart('/');

    private static string Hash(ReadOnlySpan<byte> bytes) => Convert.ToHexStringLower(SHA256.HashData(bytes));

    private sealed record SelectionPlan(Candidate[] Candidates, Pick[] Picks, int Chosen, GenerationRecord?[] Generations, GenerationRecord? Committed);

    private enum Pick
    {
        None,
        Current,
        Backup,
    }

    private sealed class Candidate
    {
        public Candidate(string path, byte[]? current, byte[]? backup, LocalSaveFile file)
        {
            Path = path;
            Current = current;
            Backup = backup;
            File = file;
            TooLarge = ReferenceEquals(current, LocalSaveFiles.TooLarge);
            CurrentSound = current != null && IsSound(file, current);
            BackupSound = backup != null && IsSound(file, backup);
        }

        public string Path { get; }
        public byte[]? Current { get; }
        public byte[]? Backup { get; }
        public LocalSaveFile File { get; }
        public bool CurrentSound { get; }
        public bool TooLarge { get; }
        public bool BackupSound { get; }
    }

    private sealed class GenerationRecord
    {
        public long Generation { get; set; }
        public long LastTimePlayed { get; set; }
        public Dictionary<string, string> Files { get; set; } = new();

        /// <summary>The store transactions whose diamonds this save holds; absent in records of older saves.</summary>
        [System.Text.Json.Serialization.JsonIgnore(Condition = System.Text.Json.Serialization.JsonIgnoreCondition.WhenWritingNull)]
        public List<string>? Purchases { get; set; }
    }
}

/// <summary>A save's files and generation record, ready to be written.</summary>
public sealed record PreparedSave((LocalSaveFile File, byte[] Bytes)[] Own, List<(string Path, byte[] Data, Func<byte[], bool> IsSound)> All, byte[]? Record)
{
    /// <summary>The hash of each of <see cref="Own"/>, made with the record.</summary>
    public string[]? Hashes { get; init; }
}

/// <summary>The bytes chosen for loading and what went wrong on the way.</summary>
public sealed class LocalSaveSelection
{
    internal readonly byte[]?[] Bytes = new byte[]?[3];
    internal readonly bool[] Found = new bool[3];

    public byte[]? this[LocalSaveFile file] => Bytes[(int)file];

    /// <summary>A file of this kind existed, readable or not.</summary>
    public bool WasFound(LocalSaveFile file) => Found[(int)file];

    /// <summary>The time of the chosen save, when the files came from a committed save.</summary>
    public long? LastTimePlayed { get; internal set; }

    /// <summary>At least one file came from the save before the last one.</summary>
    public bool PreviousSave { get; internal set; }

    /// <summary>Why the save that loads is older than the newest one on disk (naming the file); null when it is the newest.</summary>
    public string? RollbackReason { get; internal set; }

    /// <summary>Damaged files, each with where it was kept.</summary>
    public List<string> Problems { get; } = new();

    /// <summary>
    /// A file could not be set aside or put back (a read-only folder): the sound save was loaded from where the files
    /// are, and this run must save nothing, or it would write over the file left in place. Null while all is well.
    /// </summary>
    public string? ReadOnlyReason { get; private set; }

    public bool ReadOnly => ReadOnlyReason != null;

    internal void CannotSetAside(string path, Exception e)
    {
        ReadOnlyReason ??= path + " cannot be moved (" + e.Message + ")";
        Debugger.LogError("Save file " + path + " cannot be moved (" + e.Message + "); the save is loaded as it is and nothing is saved in this run.");
    }
}
