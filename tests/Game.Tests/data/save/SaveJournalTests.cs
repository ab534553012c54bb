/*
 * Interrupts saves on a fake disk, derives from it the disk a power loss would leave, and checks
 * what recovery makes of it. Set(n) builds the data of save n, SaveAll writes it as one batch, and
 * Loads compares a selection with it. After a loss the order is fixed: a new store, then
 * RecoverFromJournal, and only then the selection and the tagged values, because recovery may
 * rewrite the files they read. Two tests use real temporary folders and the background writer
 * instead, and the last one checks the encoding of the record itself.
 */
using Kelvane.Zombie.Model;

namespace Shelter.Game.Tests.Data.Save;

/// <summary>
/// A save's files are flushed once, as one journal record, and written unflushed after it: a machine that stops before
/// they reach the disk gets them back from the record at its next start. A killed game keeps what the system had.
/// </summary>
public class SaveJournalTests
{
    internal const string Folder = "/save";
    internal const string PreferencesPath = Folder + "/preferences.json";

    /// <summary>
    /// Every part depends on n, so two sets never share a file. Set(1) holds Player(4), Rooms(3), a
    /// Pistol with 1, 2, 0 and preferences with a level of 1.
    /// </summary>
    internal static (byte[] Player, byte[] Rooms, byte[] Weapons, byte[] Preferences) Set(int n) =>
        (RawBuffers.Player(3 + n), RawBuffers.Rooms(2 + n), RawBuffers.Weapons(("Pistol", n, 1 + n, 0)), System.Text.Encoding.UTF8.GetBytes("{\"PlayerLevel\":{\"int\":" + n + "}}"));

    /// <summary>A pause's batch: the three files, the time as a tagged entry, the preferences, committed by the record.</summary>
    private static void SaveAll(SaveFileStore store, (byte[] Player, byte[] Rooms, byte[] Weapons, byte[] Preferences) set, long ticks)
    {
        var files = new LocalSaveFiles(store, Folder);
        var tagged = new SaveGame(store, Folder).Prepare(new[] { (SaveGame.LastTimePlayedKey, DataExtension.ObjectToByteArray(ticks)) });
        files.Write(files.Prepare(new[] { (LocalSaveFile.Player, set.Player), (LocalSaveFile.Rooms, set.Rooms), (LocalSaveFile.Weapons, set.Weapons) },
            tagged, new[] { (PreferencesPath, set.Preferences) }, ticks));
    }

    /// <summary>
    /// A file missing from the selection makes this false instead of throwing. The preferences are
    /// not compared, as a selection is only asked for the three save files; callers check them
    /// separately.
    /// </summary>
    internal static bool Loads(LocalSaveSelection chosen, (byte[] Player, byte[] Rooms, byte[] Weapons, byte[] Preferences) set) =>
        chosen[LocalSaveFile.Player] is { } player && player.SequenceEqual(set.Player)
        && chosen[LocalSaveFile.Rooms] is { } rooms && rooms.SequenceEqual(set.Rooms)
        && chosen[LocalSaveFile.Weapons] is { } weapons && weapons.SequenceEqual(set.Weapons);

    /// <summary>
    /// The number is how many whole saves come before the cut one; the text names which unflushed
    /// bytes outlive the loss. The texts must match the switch in the test: one it does not know
    /// falls to the default, which keeps nothing.
    /// </summary>
    public static TheoryData<int, string> PowerLosses() => new()
    {
        { 1, "no unflushed byte" },
        { 3, "no unflushed byte" },
        { 1, "every unflushed byte" },
        { 1, "some files' unflushed bytes" },
        { 3, "some files' unflushed bytes" },
    };

    [Theory]
    [MemberData(nameof(PowerLosses))]
    public void ASaveCutOffAtAnyPointByAPowerLossLoadsTheOldOrTheNewSaveWholeWithItsTimeAndPreferences(int earlier, string kept)
    {
        var sets = Enumerable.Range(0, earlier + 1).Select(Set).ToArray();
        // With earlier = 1 the sets are Set(0) and Set(1): the first is saved whole, the second is
        // cut off.
        var (old, next) = (sets[^2], sets[^1]);
        var sawNew = false;
        for (var budget = 0; !sawNew; budget++)
        {
            var disk = FailingSaveFileSystem.CutOffSave(earlier, budget, (store, n) => SaveAll(store, sets[n], n + 1));
            // Seeded with the budget, so a round that fails loses the same files when it is run
            // again.
            var random = new Random(budget);
            Func<string, bool> keep = kept switch
            {
                "every unflushed byte" => _ => true,
                "some files' unflushed bytes" => _ => random.Next(2) == 0,
                _ => _ => false,
            };
            var after = disk.AfterPowerLoss(keep);

            var store = new SaveFileStore(after);
            // Has to come before Select: files written after the record were not flushed and may
            // be stale or incomplete until recovery puts them back.
            store.RecoverFromJournal(Folder);
            var chosen = new LocalSaveFiles(store, Folder).Select();
            sawNew = Loads(chosen, next);
            Assert.True(sawNew || Loads(chosen, old), $"budget {budget}: neither save whole");
            // Time and preferences must belong to the very save that was loaded. Save n stores n +
            // 1, so with earlier = 3 the old save expects 3 and the new one 4.
            var expected = sawNew ? (Ticks: earlier + 1L, next.Preferences) : (Ticks: (long)earlier, old.Preferences);
            Assert.Equal(expected.Ticks, new SaveGame(store, Folder).Load<long>(SaveGame.LastTimePlayedKey));
            Assert.Equal(expected.Preferences, after.Files[PreferencesPath]);

            // The run after it saves whole again, and a later power loss keeps that save.
            SaveAll(store, sets[0], earlier + 2);
            // Built from the disk that was already recovered and saved to once more, so recovery
            // must also work on a journal that has been through a cut.
            var again = new SaveFileStore(after.AfterPowerLoss());
            again.RecoverFromJournal(Folder);
            Assert.True(Loads(new LocalSaveFiles(again, Folder).Select(), sets[0]), $"budget {budget}, saved after");
            // Only keeps the loop from running forever if the new save never loads; the number is
            // not an expected cost.
            Assert.True(budget < 40_000);
        }
    }

    public static TheoryData<string> ChangesBetweenSaves() => new() { "a tagged entry", "a save file on its own" };

    /// <summary>
    /// Two whole saves are followed by one change made outside a batch. The journal still describes
    /// the second save, and recovery must not use it to put the older content back over a change
    /// that was completed.
    /// </summary>
    [Theory]
    [MemberData(nameof(ChangesBetweenSaves))]
    public void AChangeMadeAfterASaveIsNotUndoneFromTheJournalWhenThePowerIsLostDuringOrAfterIt(string change)
    {
        var (first, second) = (Set(1), Set(2));
        var changedPlayer = RawBuffers.Player(9);
        var sawNew = false;
        for (var budget = 0; !sawNew; budget++)
        {
            var disk = new FailingSaveFileSystem();
            SaveAll(new SaveFileStore(disk), first, 1);
            SaveAll(new SaveFileStore(disk), second, 2);
            disk.Budget = budget;
            try
            {
                // Any text other than this one takes the branch that writes the player file alone,
                // and the same comparison picks the checks after the loss.
                if (change == "a tagged entry")
                {
                    new SaveGame(new SaveFileStore(disk), Folder).Save("Step 7", SaveGame.TutorialStepKey);
                }
                else
                {
                    new LocalSaveFiles(new SaveFileStore(disk), Folder).Write(LocalSaveFile.Player, changedPlayer);
                }
            }
            catch (IOException)
            {
            }

            disk.Budget = int.MaxValue;
            var store = new SaveFileStore(disk.AfterPowerLoss());
            store.RecoverFromJournal(Folder);
            if (change == "a tagged entry")
            {
                var step = new SaveGame(store, Folder).Load<string>(SaveGame.TutorialStepKey);
                // No step was stored by the two saves, so a missing entry is the valid old state
                // and the complete text the valid new one. Anything else would be a torn write.
                Assert.True(step is null or "Step 7", $"budget {budget}: {step}");
                sawNew = step == "Step 7";
                // Whether or not the step got through, the time and the files of the second save
                // must come back unharmed.
                Assert.Equal(2L, new SaveGame(store, Folder).Load<long>(SaveGame.LastTimePlayedKey));
                Assert.True(Loads(new LocalSaveFiles(store, Folder).Select(), second), $"budget {budget}");
            }
            else
            {
                // Looks at the current player file itself and not at a selection, since this file
                // was written on its own after the last whole save.
                var player = store.ReadCurrent(Folder + SaveManager.PlayerDataFile)!;
                Assert.True(player.SequenceEqual(second.Player) || player.SequenceEqual(changedPlayer), $"budget {budget}");
                sawNew = player.SequenceEqual(changedPlayer);
                if (sawNew)
                {
                    // The save's file it replaced was made durable first: it is the previous generation, whole.
                    Assert.Equal(second.Player, store.FileSystem.ReadAllBytes(Folder + SaveManager.PlayerDataFile + SaveFileStore.BackupSuffix));
                }
            }

            Assert.True(budget < 40_000);
        }
    }

    [Fact]
    public void OnTheSameStartOfTheMachineAFileChangedAfterTheSaveStaysAsItIsNowAndAfterALaterPowerLoss()
    {
        var disk = new FailingSaveFileSystem();
        SaveAll(new SaveFileStore(disk), Set(1), 1);
        SaveAll(new SaveFileStore(disk), Set(2), 2);
        byte[] damaged = [1, 2, 3, 4];
        // Written to the disk directly and durably, so the store knows nothing of it and the bytes
        // outlive the later power loss.
        disk.WriteAllBytesDurable(Folder + SaveManager.PlayerDataFile, damaged);

        // A killed game: the damaged file is what loads' checks see, as before the journal.
        Assert.Empty(new SaveFileStore(disk).RecoverFromJournal(Folder));
        Assert.Equal(damaged, disk.Files[Folder + SaveManager.PlayerDataFile]);

        // The file still differs from the last save after this loss, yet recovery must report
        // nothing restored and leave it alone. The recovery on the same start has already run by
        // then.
        var later = disk.AfterPowerLoss();
        Assert.Empty(new SaveFileStore(later).RecoverFromJournal(Folder));
        Assert.Equal(damaged, later.Files[Folder + SaveManager.PlayerDataFile]);
    }

    [Fact]
    public void AfterAPowerLossOnlyTheFilesThatDifferFromTheRecordAreWrittenBack()
    {
        var disk = new FailingSaveFileSystem();
        SaveAll(new SaveFileStore(disk), Set(1), 1);
        SaveAll(new SaveFileStore(disk), Set(2), 2);
        var player = Folder + SaveManager.PlayerDataFile;
        // Keeps the unflushed bytes of all files but two, so exactly the player file and the
        // preferences fall behind the record.
        var lost = disk.AfterPowerLoss(path => path != player && path != PreferencesPath);

        var restored = new SaveFileStore(lost).RecoverFromJournal(Folder);

        // Recovery returns plain file names without the folder. They are sorted before the
        // comparison, so their order is not part of the contract.
        Assert.Equal(new[] { "playerdata.flatbuffers", "preferences.json" }, restored.Order(StringComparer.Ordinal));
        Assert.Equal(Set(2).Player, lost.Files[player]);
        Assert.Equal(Set(2).Preferences, lost.Files[PreferencesPath]);
        // A second run finds the files equal to the record and restores nothing, so recovery can
        // be repeated.
        Assert.Empty(new SaveFileStore(lost).RecoverFromJournal(Folder));
    }

    [Fact]
    public async Task OnTheDeviceSavesWrittenInTheBackgroundLoadTheLastWholeWithThePreviousGenerationsKept()
    {
        // A unique folder per run keeps parallel or earlier runs from leaving files in each
        // other's way; it is deleted in the finally block even when an assertion fails.
        var folder = Path.Combine(Path.GetTempPath(), "shelter-journal-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            var sets = Enumerable.Range(1, 4).Select(Set).ToArray();
            var store = new SaveFileStore(DiskSaveFileSystem.Instance);
            for (var n = 0; n < sets.Length; n++)
            {
                var set = sets[n];
                var files = new LocalSaveFiles(store, folder);
                var tagged = new SaveGame(store, folder).Prepare(new[] { (SaveGame.LastTimePlayedKey, DataExtension.ObjectToByteArray(n + 1L)) });
                var prepared = files.Prepare(new[] { (LocalSaveFile.Player, set.Player), (LocalSaveFile.Rooms, set.Rooms), (LocalSaveFile.Weapons, set.Weapons) },
                    tagged, new[] { (Path.Combine(folder, "preferences.json"), set.Preferences) }, n + 1);
                // The batch is prepared on this thread and only its writing is queued. The
                // variables are declared inside the loop, so each queued action keeps its own
                // batch. The wait after the loop gives up after sixty seconds, so a deadlock fails
                // the test instead of hanging it.
                Shelter.Engine.Services.BackgroundWriter.Enqueue(() => Assert.True(files.Write(prepared).Committed));
            }

            // The files of a batch are written on several threads: none of them may wait for the writer it works for.
            await Task.Run(Shelter.Engine.Services.BackgroundWriter.WaitIdle).WaitAsync(TimeSpan.FromSeconds(60));
            var again = new SaveFileStore(DiskSaveFileSystem.Instance);
            // No power was lost, so the files already agree with the last record and there is
            // nothing to restore.
            Assert.Empty(again.RecoverFromJournal(folder));
            Assert.True(Loads(new LocalSaveFiles(again, folder).Select(), sets[^1]));
            Assert.Equal(4L, new SaveGame(again, folder).Load<long>(SaveGame.LastTimePlayedKey));
            Assert.Equal(sets[^1].Preferences, File.ReadAllBytes(Path.Combine(folder, "preferences.json")));
            // The previous preferences are found under the temporary suffix, while the previous
            // player file is under the backup suffix. After four saves both hold the content of
            // Set(3).
            Assert.Equal(sets[^2].Preferences, File.ReadAllBytes(Path.Combine(folder, "preferences.json" + SaveFileStore.TempSuffix)));
            Assert.Equal(sets[^2].Player, File.ReadAllBytes(Path.Combine(folder, "playerdata.flatbuffers" + SaveFileStore.BackupSuffix)));
            Assert.True(File.Exists(Path.Combine(folder, SaveJournal.FileName + ".0")) && File.Exists(Path.Combine(folder, SaveJournal.FileName + ".1")));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public async Task OnTheDeviceAFileDamagedAfterItsSaveIsKeptAsideByTheNextSaveAndDoesNotBecomeThePreviousGeneration()
    {
        var folder = Path.Combine(Path.GetTempPath(), "shelter-journal-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            var store = new SaveFileStore(DiskSaveFileSystem.Instance);
            // Runs on the calling thread and insists on a commit, so each later step starts from a
            // save known to be complete.
            void Save(int n)
            {
                var set = Set(n);
                var files = new LocalSaveFiles(store, folder);
                var tagged = new SaveGame(store, folder).Prepare(new[] { (SaveGame.LastTimePlayedKey, DataExtension.ObjectToByteArray((long)n)) });
                Assert.True(files.Write(files.Prepare(new[] { (LocalSaveFile.Player, set.Player), (LocalSaveFile.Rooms, set.Rooms), (LocalSaveFile.Weapons, set.Weapons) },
                    tagged, new[] { (Path.Combine(folder, "preferences.json"), set.Preferences) }, n)).Committed);
            }

            Save(1);
            Save(2);

            // Whatever the store made of the file it wrote is done by now; the bytes on the device are no longer those.
            await Shelter.Engine.Services.BackgroundWriter.Beside(() => { }, helper: 1);
            var player = Path.Combine(folder, "playerdata.flatbuffers");
            var damaged = File.ReadAllBytes(player);
            // Overwrites the root offset and leaves the length as it was, so comparing sizes would
            // not reveal the damage; the content has to be looked at.
            damaged.AsSpan(0, 4).Fill(0xFF);
            File.WriteAllBytes(player, damaged);
            Save(3);

            Assert.Equal(Set(3).Player, File.ReadAllBytes(player));
            // After the second save the backup held Set(1). The third finds the current file
            // damaged, moves it aside and leaves that backup in place, so the last good generation
            // is not pushed out by a bad one.
            Assert.Equal(Set(1).Player, File.ReadAllBytes(player + SaveFileStore.BackupSuffix));
            var aside = Assert.Single(Directory.GetFiles(folder, "playerdata.flatbuffers" + SaveFileStore.UnreadableSuffix + "*"));
            Assert.Equal(damaged, File.ReadAllBytes(aside));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void ARecordCutOffOrWithAnyByteFlippedIsNotTaken()
    {
        // Two entries, one binary and one text, under sequence 7. The decoded record must return
        // the sequence, the boot text and the entry names in the order they were given.
        var record = SaveJournal.Encode(7, "boot", [("a.bin", [1, 2, 3]), ("b.json", "{}"u8.ToArray())]);
        var decoded = SaveJournal.Decode(record);
        Assert.NotNull(decoded);
        Assert.Equal((7L, "boot"), (decoded.Value.Sequence, decoded.Value.Boot));
        Assert.Equal(new[] { "a.bin", "b.json" }, decoded.Value.Entries.Select(e => e.Name));
        // Bytes after the end of a record are ignored, so a file may be longer than the record it
        // holds.
        Assert.NotNull(SaveJournal.Decode([.. record, 9, 9, 9]));
        // Each shorter length must give null, not an exception, starting with no bytes at all.
        for (var length = 0; length < record.Length; length++)
        {
            Assert.Null(SaveJournal.Decode(record[..length]));
        }

        for (var i = 0; i < record.Length; i++)
        {
            var flipped = (byte[])record.Clone();
            // Changes a single bit of one byte, for example 0x07 to 0x17. Every position must be
            // noticed, including the entries' contents, where a changed byte would still look well
            // formed.
            flipped[i] ^= 0x10;
            Assert.Null(SaveJournal.Decode(flipped));
        }
    }
}
