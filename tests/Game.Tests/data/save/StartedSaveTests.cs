using Kelvane.Zombie.Model;

namespace Shelter.Game.Tests.Data.Save;

/// <summary>
/// A pause hands the files whose bytes are made to the writer's helpers before the tagged file is merged and the record
/// made (<see cref="LocalSaveFiles.Start"/>): they are on their way to the disk while the rest of the save is made, and
/// the save is as safe as one written all at once.
/// </summary>
public class StartedSaveTests
{
    // The journal tests' folder, sets of files and check of a whole load.
    private const string Folder = SaveJournalTests.Folder;
    private const string PreferencesPath = SaveJournalTests.PreferencesPath;

    private static (byte[] Player, byte[] Rooms, byte[] Weapons, byte[] Preferences) Set(int n) => SaveJournalTests.Set(n);

    private static (LocalSaveFile, byte[])[] Own((byte[] Player, byte[] Rooms, byte[] Weapons, byte[] Preferences) set) =>
        [(LocalSaveFile.Player, set.Player), (LocalSaveFile.Rooms, set.Rooms), (LocalSaveFile.Weapons, set.Weapons)];

    /// <summary>As a pause: the three files and the preferences started, then the time merged into the tagged file and all committed.</summary>
    private static void SaveStarted(SaveFileStore store, (byte[] Player, byte[] Rooms, byte[] Weapons, byte[] Preferences) set, long ticks,
        string tagKey = SaveGame.LastTimePlayedKey)
    {
        var files = new LocalSaveFiles(store, Folder);
        (string, byte[])[] preferences = [(PreferencesPath, set.Preferences)];
        files.Start(Own(set), preferences, ticks);
        var tagged = new SaveGame(store, Folder).Prepare(new[] { (tagKey, DataExtension.ObjectToByteArray(ticks)) });
        files.Write(files.Prepare(Own(set), tagged, preferences, ticks));
    }

    private static bool Loads(LocalSaveSelection chosen, (byte[] Player, byte[] Rooms, byte[] Weapons, byte[] Preferences) set) =>
        SaveJournalTests.Loads(chosen, set);

    public static TheoryData<int, string> Cuts() => new()
    {
        { 1, "the game killed" },
        { 3, "the game killed" },
        { 1, "the power lost" },
        { 3, "the power lost" },
    };

    [Theory]
    [MemberData(nameof(Cuts))]
    public void AStartedSaveCutOffAtAnyPointLoadsTheOldOrTheNewSaveWholeWithItsTimeAndPreferences(int earlier, string cut)
    {
        var sets = Enumerable.Range(0, earlier + 1).Select(Set).ToArray();
        var (old, next) = (sets[^2], sets[^1]);
        var sawNew = false;

        // The helpers' steps interleave differently from run to run: every step is cut, whichever order they ran in.
        for (var budget = 0; !sawNew; budget++)
        {
            var disk = new FailingSaveFileSystem();
            for (var n = 0; n <= earlier; n++)
            {
                disk.Budget = n == earlier ? budget : int.MaxValue;
                SaveStarted(new SaveFileStore(new ConcurrentSaveFileSystem(disk)), sets[n], n + 1);
            }

            disk.Budget = int.MaxValue;
            var random = new Random(budget);
            var after = cut == "the power lost" ? disk.AfterPowerLoss(_ => random.Next(2) == 0) : disk;

            var store = new SaveFileStore(after);
            store.RecoverFromJournal(Folder);
            var chosen = new LocalSaveFiles(store, Folder).Select();
            sawNew = Loads(chosen, next);
            Assert.True(sawNew || Loads(chosen, old), $"budget {budget}: neither save whole");
            Assert.Equal(sawNew ? earlier + 1L : earlier, chosen.LastTimePlayed);

            // The record that commits the save goes in last: the save before it is the last one whole, no step back.
            Assert.Null(chosen.RollbackReason);
            var preferences = after.Files[PreferencesPath];
            if (sawNew || cut == "the power lost")
            {
                // A committed save has its preferences; a machine that stopped has none ahead of the save it loads.
                Assert.Equal(sawNew ? next.Preferences : old.Preferences, preferences);
                Assert.Equal(sawNew ? earlier + 1L : earlier, new SaveGame(store, Folder).Load<long>(SaveGame.LastTimePlayedKey));
            }
            else
            {
                Assert.True(preferences.SequenceEqual(old.Preferences) || preferences.SequenceEqual(next.Preferences), $"budget {budget}");
            }

            // The run after it saves whole again, and a later power loss keeps that save.
            SaveStarted(new SaveFileStore(new ConcurrentSaveFileSystem(after)), sets[0], earlier + 2);
            var again = new SaveFileStore(after.AfterPowerLoss());
            again.RecoverFromJournal(Folder);
            Assert.True(Loads(new LocalSaveFiles(again, Folder).Select(), sets[0]), $"budget {budget}, saved after");
            Assert.True(budget < 40_000);
        }
    }

    public static TheoryData<string> Ends() => new() { "given up", "with a tagged file the journal does not hold yet" };

    [Theory]
    [MemberData(nameof(Ends))]
    public void StartedFilesAreDurableHoweverTheirSaveEnds(string end)
    {
        var disk = new FailingSaveFileSystem();
        var (first, second) = (Set(1), Set(2));
        SaveStarted(new SaveFileStore(new ConcurrentSaveFileSystem(disk)), first, 1);

        var store = new SaveFileStore(new ConcurrentSaveFileSystem(disk));
        if (end == "given up")
        {
            var files = new LocalSaveFiles(store, Folder);
            files.Start(Own(second), [(PreferencesPath, second.Preferences)], 2);
            files.MarkFailed();
        }
        else
        {
            SaveStarted(store, second, 2, SaveGame.ServerFile + SaveGame.TagSeparator + "Mark");
        }

        // Nothing the machine had not flushed is lost, and nothing older is written back over it.
        var after = disk.AfterPowerLoss();
        var recovered = new SaveFileStore(after);
        recovered.RecoverFromJournal(Folder);
        Assert.Equal(second.Preferences, after.Files[PreferencesPath]);
        Assert.Equal(second.Player, after.Files[Folder + SaveManager.PlayerDataFile]);
        if (end == "given up")
        {
            // Never committed: the save before it loads whole, from its previous generation.
            Assert.True(Loads(new LocalSaveFiles(recovered, Folder).Select(), first));
        }
        else
        {
            Assert.True(Loads(new LocalSaveFiles(recovered, Folder).Select(), second));
            Assert.Equal(2L, new SaveGame(recovered, Folder).Load<long>(SaveGame.ServerFile + SaveGame.TagSeparator + "Mark"));
        }
    }
}

/// <summary>Files that several threads use one call at a time, so that a batch writes its files side by side on the helpers.</summary>
internal sealed class ConcurrentSaveFileSystem(ISaveFileSystem inner) : ISaveFileSystem
{
    private readonly Lock gate = new();

    public bool ConcurrentWrites => true;

    public string? BootId => inner.BootId;

    public bool FileExists(string path)
    {
        lock (gate)
        {
            return inner.FileExists(path);
        }
    }

    public bool EntryExists(string path)
    {
        lock (gate)
        {
            return inner.EntryExists(path);
        }
    }

    public SaveEntry Probe(string path)
    {
        lock (gate)
        {
            return inner.Probe(path);
        }
    }

    public byte[] ReadAllBytes(string path)
    {
        lock (gate)
        {
            return inner.ReadAllBytes(path);
        }
    }

    public void WriteAllBytesDurable(string path, ReadOnlySpan<byte> data)
    {
        lock (gate)
        {
            inner.WriteAllBytesDurable(path, data);
        }
    }

    public void WriteAllBytesDurable(IReadOnlyList<(string Path, byte[] Data)> files, Exception?[] errors)
    {
        lock (gate)
        {
            inner.WriteAllBytesDurable(files, errors);
        }
    }

    public void WriteAllBytes(IReadOnlyList<(string Path, byte[] Data)> files, Exception?[] errors)
    {
        lock (gate)
        {
            inner.WriteAllBytes(files, errors);
        }
    }

    public void Flush(IReadOnlyList<string> paths, Exception?[] errors)
    {
        lock (gate)
        {
            inner.Flush(paths, errors);
        }
    }

    public void OverwriteDurable(string path, ReadOnlySpan<byte> data)
    {
        lock (gate)
        {
            inner.OverwriteDurable(path, data);
        }
    }

    public bool TryExchange(string first, string second)
    {
        lock (gate)
        {
            return inner.TryExchange(first, second);
        }
    }

    public void Move(string source, string destination, bool overwrite)
    {
        lock (gate)
        {
            inner.Move(source, destination, overwrite);
        }
    }

    public void Delete(string path)
    {
        lock (gate)
        {
            inner.Delete(path);
        }
    }

    public void CreateDirectory(string path)
    {
        lock (gate)
        {
            inner.CreateDirectory(path);
        }
    }
}
