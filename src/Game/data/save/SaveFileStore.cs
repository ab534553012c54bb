using System.Globalization;
using Shelter.Engine.Services;

namespace Kelvane.Zombie.Model;

/// <summary>What reading a save file gave.</summary>
public enum SaveReadStatus
{
    /// <summary>The file was read and is sound.</summary>
    Loaded,

    /// <summary>The file itself was missing or unreadable; its previous generation was read instead.</summary>
    LoadedFromBackup,

    /// <summary>Neither the file nor a previous generation exists.</summary>
    Missing,

    /// <summary>What exists cannot be used; it was kept aside under a new name.</summary>
    Unreadable,
}

/// <summary>A save file that exists but cannot be used. The file has been kept aside, not deleted.</summary>
public sealed class SaveFileUnreadableException : IOException
{
    public SaveFileUnreadableException(string path, string? keptAsidePath, Exception? inner = null)
        : base("Save file cannot be read: " + path + (keptAsidePath != null ? " (kept as " + keptAsidePath + ")" : string.Empty), inner)
    {
        FilePath = path;
        KeptAsidePath = keptAsidePath;
    }

    public string FilePath { get; }

    public string? KeptAsidePath { get; }
}

/// <summary>
/// Writes save files so that a crash at any point leaves either the old or the new content: the new bytes
/// go to a temporary file in the same folder, are flushed, and are then renamed over the file, whose
/// previous sound generation is kept as ".bak". A file that fails its check is renamed aside, never
/// overwritten. The generation that drops out (the old ".bak") is kept as a spare (".bak.tmp") rather than being
/// deleted, and the next write's temporary file is written into it: a file that exists is written over in place,
/// so the device allocates and frees nothing.
/// </summary>
public sealed class SaveFileStore
{
    public const string TempSuffix = ".tmp";
    public const string BackupSuffix = ".bak";
    public const string UnreadableSuffix = ".unreadable-";

    /// <summary>The generation that dropped out, kept to be written over by the next write instead of being deleted.</summary>
    public const string SpareSuffix = BackupSuffix + TempSuffix;

    /// <summary>The check of a file that keeps no previous generation: written in a batch, it simply replaces the old one.</summary>
    public static readonly Func<byte[], bool> NoPreviousGeneration = _ => true;

    private readonly Func<DateTime> utcNow;
    private readonly ISaveFileSystem fileSystem;
    private readonly ISaveFileSystem guarded;

    // Set while this store writes a journaled batch or writes back from the journal: its own changes need no retiring.
    private volatile bool inJournaledBatch;

    // What the check of each file gave for the bytes a journaled save put there, made once that save was done: the next
    // save, which keeps the file as ".bak" only when it is sound, need not check it again when it still holds exactly
    // those bytes. Keyed by path; only the same check (the same delegate) on the same bytes counts.
    private readonly Dictionary<string, (byte[] Bytes, Func<byte[], bool> Check, bool Sound)> checkedFiles = new(StringComparer.Ordinal);

    static SaveFileStore() => BackgroundWriter.BeforeOutsideWrite = path => Default.BeforeChange(path);

    public SaveFileStore(ISaveFileSystem fileSystem, Func<DateTime>? utcNow = null)
    {
        this.fileSystem = fileSystem;
        this.utcNow = utcNow ?? (() => DateTime.UtcNow);
        guarded = new GuardedFileSystem(this);
    }

    public static SaveFileStore Default { get; set; } = new(DiskSaveFileSystem.Instance);

    /// <summary>
    /// The files, once a save still being written in the background has finished; a change to a file the save journal
    /// holds first empties the journal (<see cref="BeforeChange"/>).
    /// </summary>
    public ISaveFileSystem FileSystem
    {
        get
        {
            BackgroundWriter.WaitIdle();
            return guarded;
        }
    }

    /// <summary>True when the file or its previous generation exists.</summary>
    public bool Exists(string path) => FileSystem.FileExists(path) || FileSystem.FileExists(path + BackupSuffix);

    /// <summary>
    /// Replaces the file at <paramref name="path"/> with <paramref name="data"/>. The current file becomes the
    /// previous generation when <paramref name="isSound"/> accepts it; otherwise it is kept aside.
    /// </summary>
    public void Write(string path, ReadOnlySpan<byte> data, Func<byte[], bool> isSound)
    {
        MakeFolderOf(path);
        var (temp, slots) = ReadyTemp(path);
        FileSystem.WriteAllBytesDurable(temp, data);
        MoveIntoPlace(path, temp, isSound, slots);
    }

    /// <summary>
    /// Replaces several files as <see cref="Write"/> does each, but makes all the new contents durable together
    /// before any of them is renamed into place. <paramref name="commit"/>, when given, is flushed with them and
    /// renamed into place last, and only when the first <paramref name="required"/> files were all replaced.
    /// Returns each file's error (null for the files written) and whether the commit was made. A file checked
    /// with <see cref="NoPreviousGeneration"/> keeps no ".bak": the new one simply replaces it.
    /// With <paramref name="commit"/> and every file in its folder, the one flush is the save journal's record of the
    /// whole batch (see <see cref="SaveJournal"/>) and the files themselves are written as they would be, unflushed.
    /// </summary>
    /// <param name="started">What <see cref="StartMany"/> handed to the disk ahead of the rest: those of
    /// <paramref name="files"/> (the same paths and arrays) are taken as written.</param>
    public (Exception?[] Errors, bool Committed) WriteMany(IReadOnlyList<(string Path, byte[] Data, Func<byte[], bool> IsSound)> files,
        (string Path, byte[] Data, Func<byte[], bool> IsSound)? commit = null, int required = 0, StartedFiles? started = null)
    {
        var all = new List<(string Path, byte[] Data, Func<byte[], bool> IsSound)>(files);
        if (started != null)
        {
            return WriteAfterStart(all, files.Count, commit, required, started);
        }

        if (commit is { } last)
        {
            all.Add(last);
            if (Journaled(last.Path, all) is { } journal)
            {
                FileSystem.CreateDirectory(journal.Folder);
                return WriteJournaled(journal, all, files.Count, required);
            }
        }

        return WriteBatch(all, files.Count, commit != null, required, durable: true, foldersMade: false);
    }

    /// <summary>
    /// Hands <paramref name="files"/>, whose bytes are ready before the rest of a batch that <paramref name="commitPath"/>
    /// will commit, to the writer's helper threads at once: each is written unflushed and renamed into place as
    /// <see cref="WriteMany"/> would, while the caller makes the rest. Only where every one of them and the commit lie
    /// in the folder of a save journal whose last record holds them, so that a stop of the machine before the next record
    /// is flushed writes them back from it; elsewhere nothing starts and null is returned. <see cref="WriteMany"/> with the
    /// returned files (or <see cref="Abandon"/>) must follow, on the same thread.
    /// </summary>
    /// <param name="ahead">Work of the caller's, run on a helper before its files (the commit's bytes, say), once the files start.</param>
    public StartedFiles? StartMany(IReadOnlyList<(string Path, byte[] Data, Func<byte[], bool> IsSound)> files, string commitPath, Action? ahead = null)
    {
        if (!fileSystem.ConcurrentWrites || files.Count == 0)
        {
            return null;
        }

        var list = new List<(string Path, byte[] Data, Func<byte[], bool> IsSound)>(files);
        var withCommit = new List<(string Path, byte[] Data, Func<byte[], bool> IsSound)>(files) { (commitPath, [], NoPreviousGeneration) };
        if (Journaled(commitPath, withCommit) is not { } journal || !journal.CoversAll(withCommit.Select(f => journal.NameOf(f.Path)!)))
        {
            return null;
        }

        try
        {
            FileSystem.CreateDirectory(journal.Folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }

        inJournaledBatch = true;
        var started = new StartedFiles(journal, list, commitPath);
        if (ahead != null)
        {
            started.Post(ahead, 1 - StartedFiles.CommitHelper);
        }

        for (var i = 0; i < list.Count; i++)
        {
            var at = i;
            started.Post(() => WriteUnflushed(list[at], isCommit: false, ref started.Errors[at]), at % BackgroundWriter.Helpers);
        }

        // The commit's temporary file is readied now too; its bytes are written once the record is made.
        started.Post(() => started.CommitTemp = TakeTemp(commitPath, ref started.CommitError), StartedFiles.CommitHelper);
        return started;
    }

    /// <summary>
    /// Ends files started by <see cref="StartMany"/> whose batch will not be written: once they are done, they are made
    /// durable as they are and the save journal is emptied, as after a batch that failed part-way.
    /// </summary>
    public void Abandon(StartedFiles started)
    {
        ArgumentNullException.ThrowIfNull(started);
        try
        {
            started.Settle(null);
        }
        catch (Exception e)
        {
            // The save is given up already; what went wrong on the way is only told.
            Debugger.LogError("A save file started ahead of its save failed: " + e);
        }
        finally
        {
            inJournaledBatch = false;
            started.Journal.Retire();
        }
    }

    /// <summary>
    /// Writes back, from the save journal of <paramref name="folder"/>, the files a stop of the machine kept from the
    /// disk; call at start before anything there is read. Returns the names written back.
    /// </summary>
    public IReadOnlyList<string> RecoverFromJournal(string folder)
    {
        BackgroundWriter.WaitIdle();
        inJournaledBatch = true;
        try
        {
            return SaveJournal.Of(fileSystem, folder).Recover(SetAsideIfNotFile);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debugger.LogError("The save journal of " + folder + " could not be checked: " + e.Message);
            return [];
        }
        finally
        {
            inJournaledBatch = false;
        }
    }

    /// <summary>
    /// Before <paramref name="path"/> changes outside a journaled save: when the journal's last record holds it, the
    /// record's files are made durable and the record is emptied, so that a later start does not write the old bytes back.
    /// </summary>
    public void BeforeChange(string path)
    {
        if (inJournaledBatch)
        {
            return;
        }

        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (string.IsNullOrEmpty(folder))
        {
            return;
        }

        var journal = SaveJournal.Of(fileSystem, folder);
        if (journal.Covers(path))
        {
            journal.Retire();
        }
    }

    private SaveJournal? Journaled(string commitPath, List<(string Path, byte[] Data, Func<byte[], bool> IsSound)> all)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(commitPath));
        if (string.IsNullOrEmpty(folder))
        {
            return null;
        }

        var journal = SaveJournal.Of(fileSystem, folder);
        foreach (var file in all)
        {
            if (journal.NameOf(file.Path) == null)
            {
                return null;
            }
        }

        return journal;
    }

    private (Exception?[] Errors, bool Committed) WriteJournaled(SaveJournal journal, List<(string Path, byte[] Data, Func<byte[], bool> IsSound)> all,
        int filesCount, int required)
    {
        var names = all.Select(f => journal.NameOf(f.Path)!).ToList();
        var record = journal.Prepare(names.Select((n, i) => (n, all[i].Data)).ToList());

        // While the last record holds every file, a stop of the machine before this record is flushed writes them back
        // from it: the files may be written while the record is. A file it does not hold waits for the flush.
        var covered = journal.CoversAll(names);
        Exception? commitError = null;
        void Commit()
        {
            try
            {
                journal.Commit(record);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                commitError = e;
            }
        }

        if (!covered)
        {
            Commit();
            if (commitError != null)
            {
                Debugger.LogWarning("The save journal could not be written (" + commitError.Message + "); the save files are flushed one by one.");
                journal.Retire();
                return WriteBatch(all, filesCount, true, required, durable: true, foldersMade: true);
            }
        }

        (Exception?[] Errors, bool Committed) result = ([], false);
        inJournaledBatch = true;
        try
        {
            if (covered && fileSystem.ConcurrentWrites)
            {
                // The record's flush starts here at once; the files are written meanwhile on the writer's helper threads.
                var files = BackgroundWriter.Beside(() =>
                {
                    result = WriteBatch(all, filesCount, true, required, durable: false, foldersMade: true);
                });
                Commit();
                files.GetAwaiter().GetResult();
            }
            else
            {
                result = WriteBatch(all, filesCount, true, required, durable: false, foldersMade: true);
                if (covered)
                {
                    Commit();
                }
            }
        }
        finally
        {
            inJournaledBatch = false;
        }

        if (commitError != null || !result.Committed || Array.Exists(result.Errors, e => e != null))
        {
            // Written back at a later start, this record would finish a save that did not finish or was not committed:
            // the files stay as this save left them, made durable.
            if (commitError != null)
            {
                Debugger.LogWarning("The save journal could not be written (" + commitError.Message + "); the save files are flushed instead.");
            }

            journal.Retire();
        }
        else if (fileSystem.ConcurrentWrites)
        {
            CheckLater(all);
        }

        return result;
    }

    /// <summary>
    /// <see cref="WriteMany"/> of a batch some of whose files <see cref="StartMany"/> has already handed to the helpers:
    /// the record is flushed here while the helpers write the rest, and whichever thread finishes the files last renames
    /// the commit into place.
    /// </summary>
    private (Exception?[] Errors, bool Committed) WriteAfterStart(List<(string Path, byte[] Data, Func<byte[], bool> IsSound)> all, int filesCount,
        (string Path, byte[] Data, Func<byte[], bool> IsSound)? commit, int required, StartedFiles started)
    {
        var journal = started.Journal;
        var startedAt = new int[filesCount];
        for (var i = 0; i < filesCount; i++)
        {
            startedAt[i] = started.Files.FindIndex(f => f.Path == all[i].Path && ReferenceEquals(f.Data, all[i].Data));
        }

        if (commit is { } last)
        {
            all.Add(last);
        }

        var names = new List<string>(all.Count);
        foreach (var file in all)
        {
            names.Add(journal.NameOf(file.Path) ?? string.Empty);
        }

        if (commit is not { } committing || committing.Path != started.CommitPath || names.Contains(string.Empty) || !journal.CoversAll(names))
        {
            return WriteRestAfterStart(all, filesCount, commit != null, required, started, startedAt);
        }

        var record = journal.Prepare(names.Select((n, i) => (n, all[i].Data)).ToList());
        var errors = new Exception?[all.Count];
        var committed = false;
        var commitWritten = false;
        for (var i = 0; i < filesCount; i++)
        {
            if (startedAt[i] < 0)
            {
                var at = i;
                started.Post(() => WriteUnflushed(all[at], isCommit: false, ref errors[at]), 1 - StartedFiles.CommitHelper);
            }
        }

        started.Post(() =>
        {
            if (started.CommitTemp is { } temp)
            {
                var written = new Exception?[1];
                fileSystem.WriteAllBytes([(temp.Temp, committing.Data)], written);
                started.CommitError = written[0];
                commitWritten = written[0] == null;
            }
        }, StartedFiles.CommitHelper);

        void RenameCommit()
        {
            for (var i = 0; i < filesCount; i++)
            {
                if (startedAt[i] >= 0)
                {
                    errors[i] = started.Errors[startedAt[i]];
                }
            }

            var ready = commitWritten;
            for (var i = 0; i < required && ready; i++)
            {
                ready = errors[i] == null;
            }

            if (!ready)
            {
                if (started.CommitTemp != null)
                {
                    TryDelete(committing.Path + TempSuffix);
                }

                return;
            }

            committed = Replace(committing.Path, started.CommitTemp!.Value.Temp, committing.IsSound, started.CommitTemp.Value.Slots) == null;
        }

        // While the last record holds every file, a stop of the machine before this record is flushed writes them back
        // from it: the files are written while it is flushed.
        Exception? commitError = null;
        try
        {
            started.Settle(RenameCommit, () =>
            {
                try
                {
                    journal.Commit(record);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    commitError = e;
                }
            });
        }
        finally
        {
            inJournaledBatch = false;
        }

        var result = (errors[..filesCount], committed);
        if (commitError != null || !committed || Array.Exists(result.Item1, e => e != null))
        {
            if (commitError != null)
            {
                Debugger.LogWarning("The save journal could not be written (" + commitError.Message + "); the save files are flushed instead.");
            }

            journal.Retire();
        }
        else
        {
            CheckLater(all);
        }

        return result;
    }

    /// <summary>
    /// The rest of a started batch that the journal's last record does not hold (or that has no commit): what was started
    /// is made durable and the journal emptied, then the rest is written as any batch, committed only when the required
    /// files all made it.
    /// </summary>
    private (Exception?[] Errors, bool Committed) WriteRestAfterStart(List<(string Path, byte[] Data, Func<byte[], bool> IsSound)> all, int filesCount,
        bool hasCommit, int required, StartedFiles started, int[] startedAt)
    {
        try
        {
            started.Settle(null);
        }
        finally
        {
            inJournaledBatch = false;
            started.Journal.Retire();
        }

        var errors = new Exception?[filesCount];
        var rest = new List<(string Path, byte[] Data, Func<byte[], bool> IsSound)>(filesCount);
        var restRequired = 0;
        var startedRequiredFailed = false;
        for (var i = 0; i < filesCount; i++)
        {
            if (startedAt[i] >= 0)
            {
                errors[i] = started.Errors[startedAt[i]];
                startedRequiredFailed |= i < required && errors[i] != null;
            }
            else
            {
                rest.Add(all[i]);
                restRequired += i < required ? 1 : 0;
            }
        }

        var commit = hasCommit && !startedRequiredFailed ? all[filesCount] : ((string, byte[], Func<byte[], bool>)?)null;
        var (restErrors, committed) = WriteMany(rest, commit, restRequired);
        for (int i = 0, r = 0; i < filesCount; i++)
        {
            if (startedAt[i] < 0)
            {
                errors[i] = restErrors[r++];
            }
        }

        return (errors, committed);
    }

    private void TryDelete(string path)
    {
        try
        {
            FileSystem.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    /// <summary>
    /// Writes one file of a journaled batch, unflushed, and renames it into place unless it is the commit's (that one is
    /// renamed last, by the caller). Returns what readying its temporary file found; a failure is left in <paramref name="error"/>.
    /// </summary>
    private Slots WriteUnflushed((string Path, byte[] Data, Func<byte[], bool> IsSound) file, bool isCommit, ref Exception? error)
    {
        if (error != null || TakeTemp(file.Path, ref error) is not { } taken)
        {
            return default;
        }

        var written = new Exception?[1];
        fileSystem.WriteAllBytes([(taken.Temp, file.Data)], written);
        error = written[0];
        if (error == null && !isCommit)
        {
            error = Replace(file.Path, taken.Temp, file.IsSound, taken.Slots);
        }

        return taken.Slots;
    }

    /// <summary>
    /// Checks the files just put in place on the writer's helper after the save is done, for the next save of each: it
    /// then finds the verdict on the bytes it replaces already made (<see cref="IsSound(string, Func{byte[], bool})"/>).
    /// </summary>
    private void CheckLater(List<(string Path, byte[] Data, Func<byte[], bool> IsSound)> all)
    {
        var toCheck = new List<(string Path, byte[] Bytes, Func<byte[], bool> Check)>(all.Count);
        for (var i = 0; i < all.Count; i++)
        {
            if (!ReferenceEquals(all[i].IsSound, NoPreviousGeneration))
            {
                // A copy: the caller's array is its own again once the save is done.
                toCheck.Add((all[i].Path, all[i].Data.ToArray(), all[i].IsSound));
            }
        }

        _ = BackgroundWriter.Beside(() =>
        {
            foreach (var (path, bytes, check) in toCheck)
            {
                var sound = Check(bytes, check);
                lock (checkedFiles)
                {
                    checkedFiles[path] = (bytes, check, sound);
                }
            }
        }, helper: 1);
    }

    private (Exception?[] Errors, bool Committed) WriteBatch(List<(string Path, byte[] Data, Func<byte[], bool> IsSound)> all, int filesCount,
        bool hasCommit, int required, bool durable, bool foldersMade)
    {
        var errors = new Exception?[all.Count];
        var commitSlots = default(Slots);
        if (!foldersMade)
        {
            MakeFolders(all, errors);
        }

        if (!durable && fileSystem.ConcurrentWrites)
        {
            // Unflushed, each file's steps are a few calls into the file system that wait on nothing but the folder
            // (whose renames go one at a time anyway) and the check of the file it replaces: every other file goes on
            // the writer's second helper thread. The commit's file is only written here; it is renamed last, below.
            void WriteEvery(int first)
            {
                for (var i = first; i < all.Count; i += 2)
                {
                    var isCommit = hasCommit && i == filesCount;
                    var slots = WriteUnflushed(all[i], isCommit, ref errors[i]);
                    if (isCommit && errors[i] == null)
                    {
                        commitSlots = slots;
                    }
                }
            }

            var odd = BackgroundWriter.Beside(() => WriteEvery(1), helper: 1);
            WriteEvery(0);
            odd.GetAwaiter().GetResult();
        }
        else
        {
            commitSlots = WriteThenReplace(all, filesCount, hasCommit, durable, errors);
        }

        if (!hasCommit)
        {
            return (errors, false);
        }

        var commitIndex = filesCount;
        var commitPath = all[commitIndex].Path;
        var ready = errors[commitIndex] == null;
        for (var i = 0; i < required && ready; i++)
        {
            ready = errors[i] == null;
        }

        if (!ready)
        {
            TryDelete(commitPath + TempSuffix);
            return (errors[..commitIndex], false);
        }

        var error = Replace(commitPath, commitPath + TempSuffix, all[commitIndex].IsSound, commitSlots);
        return (errors[..commitIndex], error == null);
    }

    /// <summary>Writes every file's temporary file, then renames each into place but the commit's; returns what the commit's write found.</summary>
    private Slots WriteThenReplace(List<(string Path, byte[] Data, Func<byte[], bool> IsSound)> all, int filesCount, bool hasCommit, bool durable,
        Exception?[] errors)
    {
        var temps = new List<(string Path, byte[] Data)>(all.Count);
        var index = new List<int>(all.Count);
        var slots = new Slots[all.Count];
        for (var i = 0; i < all.Count; i++)
        {
            if (errors[i] == null && TakeTemp(all[i].Path, ref errors[i]) is { } taken)
            {
                temps.Add((taken.Temp, all[i].Data));
                index.Add(i);
                slots[i] = taken.Slots;
            }
        }

        var written = new Exception?[temps.Count];
        if (durable)
        {
            fileSystem.WriteAllBytesDurable(temps, written);
        }
        else
        {
            fileSystem.WriteAllBytes(temps, written);
        }

        for (var t = 0; t < temps.Count; t++)
        {
            errors[index[t]] = written[t];
        }

        for (var t = 0; t < temps.Count; t++)
        {
            var i = index[t];
            if (errors[i] != null || (hasCommit && i == filesCount))
            {
                continue;
            }

            errors[i] = Replace(all[i].Path, temps[t].Path, all[i].IsSound, slots[i]);
        }

        return hasCommit ? slots[filesCount] : default;
    }

    /// <summary>Makes each folder the files go into once; a file whose folder cannot be made gets that error.</summary>
    private void MakeFolders(List<(string Path, byte[] Data, Func<byte[], bool> IsSound)> all, Exception?[] errors)
    {
        var made = new List<(string Folder, Exception? Error)>(1);
        for (var i = 0; i < all.Count; i++)
        {
            var folder = Path.GetDirectoryName(all[i].Path);
            if (string.IsNullOrEmpty(folder))
            {
                continue;
            }

            var at = made.FindIndex(m => m.Folder == folder);
            if (at < 0)
            {
                Exception? error = null;
                try
                {
                    FileSystem.CreateDirectory(folder);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    error = e;
                }

                made.Add((folder, error));
                at = made.Count - 1;
            }

            errors[i] = made[at].Error;
        }
    }

    private void MakeFolderOf(string path)
    {
        var folder = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(folder))
        {
            FileSystem.CreateDirectory(folder);
        }
    }

    /// <summary><see cref="ReadyTemp"/>; null, with the error, when it cannot be.</summary>
    private (string Temp, Slots Slots)? TakeTemp(string path, ref Exception? error)
    {
        try
        {
            return ReadyTemp(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = e;
            return null;
        }
    }

    /// <summary>
    /// Readies the temporary file of a write of <paramref name="path"/>, in a folder that exists: the spare becomes it
    /// when there is one, and whatever is not a file in the way is set aside. Returns what it found of the previous
    /// generation and the spare's place, for the renames after the write: no other write touches these names meanwhile.
    /// </summary>
    private (string Temp, Slots Slots) ReadyTemp(string path)
    {
        var temp = path + TempSuffix;
        var tempEntry = SetAsideIfOther(temp, FileSystem.Probe(temp));
        var backup = SetAsideIfOther(path + BackupSuffix, FileSystem.Probe(path + BackupSuffix));
        var spare = FileSystem.Probe(path + SpareSuffix);
        if (spare == SaveEntry.File && tempEntry == SaveEntry.None)
        {
            FileSystem.Move(path + SpareSuffix, temp, overwrite: false);
            spare = SaveEntry.None;
        }

        return (temp, new Slots(backup, spare == SaveEntry.None));
    }

    /// <summary>
    /// Removes the temporary file a write of <paramref name="path"/> left behind in an earlier run (a kill or a full
    /// disk before its rename). Only a regular file is removed; anything else in its place is set aside by the next write.
    /// </summary>
    public void RemoveLeftoverTemp(string path)
    {
        var temp = path + TempSuffix;
        try
        {
            if (FileSystem.FileExists(temp))
            {
                FileSystem.Delete(temp);
                Debugger.LogWarning("Removed " + temp + ", left by a save of an earlier run that did not finish.");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debugger.LogWarning("Could not remove " + temp + ": " + e.Message);
        }
    }

    /// <summary>Renames a written temporary file over <paramref name="path"/>, keeping the sound old file as ".bak".</summary>
    private Exception? Replace(string path, string temp, Func<byte[], bool> isSound, Slots slots)
    {
        try
        {
            MoveIntoPlace(path, temp, isSound, slots);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return e;
        }
    }

    /// <summary>
    /// Renames <paramref name="temp"/> over <paramref name="path"/>; the old file becomes ".bak" when sound, else is kept
    /// aside. <paramref name="slots"/> is what readying <paramref name="temp"/> found.
    /// </summary>
    private void MoveIntoPlace(string path, string temp, Func<byte[], bool> isSound, Slots slots)
    {
        var current = SetAsideIfOther(path, FileSystem.Probe(path));
        if (ReferenceEquals(isSound, NoPreviousGeneration))
        {
            // Swapped in, the old file stays as the temporary file the next write goes into: replacing it would free its
            // blocks, and this disk waits for that.
            if (current == SaveEntry.File && FileSystem.TryExchange(temp, path))
            {
                return;
            }
        }
        else if (current == SaveEntry.File)
        {
            if (IsSound(path, isSound))
            {
                // The ".bak" about to be replaced is renamed out of the way, so that the rename does not delete it;
                // nothing moves when there is none or the spare's place is taken.
                if (slots.Backup == SaveEntry.File && slots.SpareFree)
                {
                    FileSystem.Move(path + BackupSuffix, path + SpareSuffix, overwrite: false);
                }

                FileSystem.Move(path, path + BackupSuffix, overwrite: true);
            }
            else
            {
                Debugger.LogWarning("Save file " + path + " cannot be read; kept as " + KeepAside(path) + " before it is replaced.");
            }
        }

        FileSystem.Move(temp, path, overwrite: true);
    }

    /// <summary>
    /// Moves whatever is at <paramref name="path"/> aside when it is not a regular file (a folder, for one), so
    /// that it neither stops a save nor is taken for a missing file. Returns whether something was moved.
    /// </summary>
    public bool SetAsideIfNotFile(string path) => FileSystem.Probe(path) == SaveEntry.Other && SetAsideIfOther(path, SaveEntry.Other) == SaveEntry.None;

    /// <summary><see cref="SetAsideIfNotFile"/> for what a look at <paramref name="path"/> found; returns what is there after.</summary>
    private SaveEntry SetAsideIfOther(string path, SaveEntry found)
    {
        if (found != SaveEntry.Other)
        {
            return found;
        }

        Debugger.LogWarning(path + " is not a regular file; it was set aside as " + KeepAside(path) + " and is treated as an unreadable save file.");
        return SaveEntry.None;
    }

    /// <summary>
    /// Reads the file, or its previous generation when the file is missing or fails <paramref name="isSound"/>.
    /// Whatever fails the check is kept aside.
    /// </summary>
    public SaveReadStatus Read(string path, Func<byte[], bool> isSound, out byte[]? data)
    {
        var unreadable = false;
        if (TryReadSound(path, isSound, ref unreadable, out data))
        {
            return SaveReadStatus.Loaded;
        }

        if (TryReadSound(path + BackupSuffix, isSound, ref unreadable, out data))
        {
            Debugger.LogWarning("Save file " + path + " was not usable; its previous generation was loaded.");
            return SaveReadStatus.LoadedFromBackup;
        }

        return unreadable ? SaveReadStatus.Unreadable : SaveReadStatus.Missing;
    }

    /// <summary>The raw bytes of the file or, when it is missing, of its previous generation; null when neither exists.</summary>
    public byte[]? ReadCurrent(string path)
    {
        var found = SetAsideIfOther(path, FileSystem.Probe(path));
        SetAsideIfNotFile(path + BackupSuffix);
        if (found == SaveEntry.File && ReadWithinBound(path) is { } current)
        {
            // No save writes an empty file: what reads as empty (a link to a device, say) falls back to the previous generation.
            if (current.Length > 0 || !FileSystem.FileExists(path + BackupSuffix))
            {
                return current;
            }

            Debugger.LogWarning("Save file " + path + " reads as empty; its previous generation is read.");
        }

        return FileSystem.FileExists(path + BackupSuffix) ? ReadWithinBound(path + BackupSuffix) : null;
    }

    /// <summary>The file's bytes; a file larger than any save is kept aside (when it can be) and reads as absent.</summary>
    private byte[]? ReadWithinBound(string path)
    {
        try
        {
            return FileSystem.ReadAllBytes(path);
        }
        catch (FileTooLargeException e)
        {
            Debugger.LogError("Save file " + path + " cannot be read: " + e.Message + "; " + TryKeepAside(path));
            return null;
        }
    }

    /// <summary>
    /// <see cref="KeepAside"/>, for a file that is only being read: when the folder refuses the rename (read-only), the
    /// file stays where it is and says so; a later save still refuses to replace it, since it still fails its check.
    /// </summary>
    public string TryKeepAside(string path)
    {
        try
        {
            return "kept as " + KeepAside(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "it could not be set aside (" + e.Message + ") and stays in place";
        }
    }

    /// <summary>Renames the file to a name that no later save writes to, and returns that name; the caller says why.</summary>
    public string KeepAside(string path)
    {
        var stamp = utcNow().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var target = path + UnreadableSuffix + stamp;
        for (var n = 2; FileSystem.EntryExists(target); n++)
        {
            target = path + UnreadableSuffix + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        }

        FileSystem.Move(path, target, overwrite: false);
        return target;
    }

    private bool TryReadSound(string path, Func<byte[], bool> isSound, ref bool unreadable, out byte[]? data)
    {
        data = null;
        if (SetAsideIfNotFile(path))
        {
            unreadable = true;
            return false;
        }

        if (!FileSystem.FileExists(path))
        {
            return false;
        }

        byte[] bytes;
        try
        {
            bytes = FileSystem.ReadAllBytes(path);
        }
        catch (FileTooLargeException e)
        {
            unreadable = true;
            Debugger.LogError("Save file " + path + " cannot be read: " + e.Message + "; " + TryKeepAside(path));
            return false;
        }
        catch (IOException)
        {
            unreadable = true;
            return false;
        }

        if (Check(bytes, isSound))
        {
            data = bytes;
            return true;
        }

        unreadable = true;
        Debugger.LogError("Save file " + path + " cannot be read; " + TryKeepAside(path));
        return false;
    }

    private bool IsSound(string path, Func<byte[], bool> isSound)
    {
        byte[] bytes;
        try
        {
            bytes = FileSystem.ReadAllBytes(path);
        }
        catch (IOException)
        {
            return false;
        }

        lock (checkedFiles)
        {
            if (checkedFiles.TryGetValue(path, out var known) && ReferenceEquals(known.Check, isSound) && known.Bytes.AsSpan().SequenceEqual(bytes))
            {
                return known.Sound;
            }
        }

        return Check(bytes, isSound);
    }

    private static bool Check(byte[] bytes, Func<byte[], bool> isSound)
    {
        try
        {
            return isSound(bytes);
        }
        catch (Exception)
        {
            return false;
        }
    }

    /// <summary>
    /// Files of a batch handed to the writer's helper threads ahead of the rest (<see cref="StartMany"/>). Every piece of
    /// work posted for the batch counts; the step given to <see cref="Settle"/> runs once all of them are done, on whichever
    /// thread finishes last, so that nothing waits for a thread to wake before the commit's rename.
    /// </summary>
    public sealed class StartedFiles
    {
        /// <summary>The helper that readies and writes the commit's temporary file, in that order.</summary>
        internal const int CommitHelper = 0;

        private readonly ManualResetEventSlim done = new(false);
        private int remaining = 1;
        private Action? last;
        private Exception? fault;

        internal StartedFiles(SaveJournal journal, List<(string Path, byte[] Data, Func<byte[], bool> IsSound)> files, string commitPath)
        {
            Journal = journal;
            Files = files;
            Errors = new Exception?[files.Count];
            CommitPath = commitPath;
        }

        internal SaveJournal Journal { get; }

        internal List<(string Path, byte[] Data, Func<byte[], bool> IsSound)> Files { get; }

        internal Exception?[] Errors { get; }

        internal string CommitPath { get; }

        internal (string Temp, Slots Slots)? CommitTemp { get; set; }

        internal Exception? CommitError;

        internal void Post(Action work, int helper)
        {
            Interlocked.Increment(ref remaining);
            _ = BackgroundWriter.Beside(() =>
            {
                try
                {
                    work();
                }
                catch (Exception e)
                {
                    Interlocked.CompareExchange(ref fault, e, null);
                }
                finally
                {
                    Arrive(inline: true);
                }
            }, helper);
        }

        /// <summary>
        /// Runs <paramref name="meanwhile"/> here, then waits until everything posted is done and <paramref name="lastStep"/>
        /// has run after it; rethrows what a piece of work failed with beyond an error of its file.
        /// </summary>
        internal void Settle(Action? lastStep, Action? meanwhile = null)
        {
            last = lastStep;
            var mine = Arrive(inline: false);
            meanwhile?.Invoke();
            if (mine)
            {
                RunLast();
            }

            done.Wait();
            if (fault != null)
            {
                System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(fault);
            }
        }

        /// <summary>One piece done; the last one runs the last step when <paramref name="inline"/>, else says that it is the caller's.</summary>
        private bool Arrive(bool inline)
        {
            if (Interlocked.Decrement(ref remaining) != 0)
            {
                return false;
            }

            if (!inline)
            {
                return true;
            }

            RunLast();
            return false;
        }

        private void RunLast()
        {
            try
            {
                last?.Invoke();
            }
            catch (Exception e)
            {
                Interlocked.CompareExchange(ref fault, e, null);
            }
            finally
            {
                done.Set();
            }
        }
    }

    /// <summary>What readying a write's temporary file found: the previous generation, and whether the spare's place is free.</summary>
    internal readonly record struct Slots(SaveEntry Backup, bool SpareFree);

    /// <summary>The store's files, with every change to a file the save journal holds preceded by <see cref="BeforeChange"/>.</summary>
    private sealed class GuardedFileSystem(SaveFileStore store) : ISaveFileSystem
    {
        private ISaveFileSystem Files => store.fileSystem;

        public bool ConcurrentWrites => Files.ConcurrentWrites;

        public string? BootId => Files.BootId;

        public bool FileExists(string path) => Files.FileExists(path);

        public bool EntryExists(string path) => Files.EntryExists(path);

        public SaveEntry Probe(string path) => Files.Probe(path);

        public byte[] ReadAllBytes(string path) => Files.ReadAllBytes(path);

        public void WriteAllBytesDurable(string path, ReadOnlySpan<byte> data)
        {
            store.BeforeChange(path);
            Files.WriteAllBytesDurable(path, data);
        }

        public void WriteAllBytesDurable(IReadOnlyList<(string Path, byte[] Data)> files, Exception?[] errors)
        {
            foreach (var file in files)
            {
                store.BeforeChange(file.Path);
            }

            Files.WriteAllBytesDurable(files, errors);
        }

        public void WriteAllBytes(IReadOnlyList<(string Path, byte[] Data)> files, Exception?[] errors)
        {
            foreach (var file in files)
            {
                store.BeforeChange(file.Path);
            }

            Files.WriteAllBytes(files, errors);
        }

        public void Flush(IReadOnlyList<string> paths, Exception?[] errors) => Files.Flush(paths, errors);

        public void OverwriteDurable(string path, ReadOnlySpan<byte> data)
        {
            store.BeforeChange(path);
            Files.OverwriteDurable(path, data);
        }

        public void Move(string source, string destination, bool overwrite)
        {
            store.BeforeChange(source);
            store.BeforeChange(destination);
            Files.Move(source, destination, overwrite);
        }

        public void Delete(string path)
        {
            store.BeforeChange(path);
            Files.Delete(path);
        }

        public bool TryExchange(string first, string second)
        {
            store.BeforeChange(first);
            store.BeforeChange(second);
            return Files.TryExchange(first, second);
        }

        public void CreateDirectory(string path) => Files.CreateDirectory(path);
    }
}
