/*
 * Cuts saves off at one point after another and checks that what loads afterwards is the whole old
 * save or the whole new one, and that damaged files are refused and set aside. The cut-off tests
 * fill a fresh fake file system with no limit set, lower its Budget, try the next save, lift the
 * limit and read through newly built stores, as a restarted game would. Most raise the budget by
 * one per round and end once the new save is what loads. The remaining tests compare files in
 * memory by path suffix, or hand the schema check damaged buffers and read whatever it lets
 * through.
 */
using Google.FlatBuffers;
using Kelvane.Zombie.Model;
using Kelvane.Zombie.SaveData;

namespace Shelter.Game.Tests.Data.Save;

public class SaveFileStoreTests
{
    /// <summary>
    /// Hides System.IO.Path inside this class, so code here that needs the framework's type has to
    /// write its full name, as PreferenceBytes does.
    /// </summary>
    private const string Path = "/save/weaponandability.flatbuffers";

    /// <summary>
    /// The check handed to the store with each read and write of the weapon file. On a read it
    /// decides between a loaded and an unreadable file; on a write it decides whether the file
    /// already there may become the backup.
    /// </summary>
    private static bool IsWeaponFile(byte[] bytes) => SaveFileSchemas.IsSound<WeaponNAbilitySaveData>(bytes);

    [Fact]
    public void ASaveCutOffAtAnyPointLeavesTheOldOrTheNewFile()
    {
        var old = RawBuffers.Weapons(("Pistol", 1, 1, 0));
        var next = RawBuffers.Weapons(("Pistol", 3, 2, 1), ("Shotgun", 1, 1, 0));
        var sawNew = false;
        // There is no fixed end: the loop stops at the first budget that lets the new file
        // through, so the budgets before it have each been tried as a cut.
        for (var budget = 0; !sawNew; budget++)
        {
            // A new file system per round keeps what one cut left behind from helping or hurting
            // the next round.
            var files = new FailingSaveFileSystem();
            new SaveFileStore(files).Write(Path, old, IsWeaponFile);
            files.Budget = budget;
            // An IOException is the expected result of a cut and may leave Write. An exception of
            // another type fails the test.
            try
            {
                new SaveFileStore(files).Write(Path, next, IsWeaponFile);
            }
            catch (IOException)
            {
            }

            // Lifted before reading, because a read can change files too: it moves an unreadable
            // one aside.
            files.Budget = int.MaxValue;
            var status = new SaveFileStore(files).Read(Path, IsWeaponFile, out var data);

            // LoadedFromBackup also passes, since a cut may leave the backup as the copy that can
            // still be read.
            Assert.True(status is SaveReadStatus.Loaded or SaveReadStatus.LoadedFromBackup, $"budget {budget}: {status}");
            Assert.True(data.AsSpan().SequenceEqual(old) || data.AsSpan().SequenceEqual(next), $"budget {budget}");
            sawNew = data.AsSpan().SequenceEqual(next);
            // Bounds the cost of a write to little more than the bytes of the new file, and ends
            // the loop with a failure if the new file never gets through.
            Assert.True(budget < next.Length + 10);
        }
    }

    [Fact]
    public void AWholeSaveCutOffAtAnyPointLoadsTheOldOrTheNewSaveNeverAMix()
    {
        // Each of the three files differs between the two sets, so a mix, such as the new player
        // with the old rooms, equals neither set and fails the check below.
        var oldSet = (Player: RawBuffers.Player(3), Rooms: RawBuffers.Rooms(2), Weapons: RawBuffers.Weapons(("Pistol", 1, 1, 0)));
        var newSet = (Player: RawBuffers.Player(4), Rooms: RawBuffers.Rooms(3), Weapons: RawBuffers.Weapons(("Pistol", 2, 2, 1)));
        // Saves the three files and the time in one commit. The ticks go in twice: as the value
        // stored under LastTimePlayedKey and as the last argument of the commit.
        void SaveAll(SaveFileStore store, (byte[] Player, byte[] Rooms, byte[] Weapons) set, long ticks)
        {
            var files = new LocalSaveFiles(store, "/save");
            var tagged = new SaveGame(store, "/save").Prepare(new[] { (SaveGame.LastTimePlayedKey, DataExtension.ObjectToByteArray(ticks)) });
            files.WriteAndCommit(new[] { (LocalSaveFile.Player, set.Player), (LocalSaveFile.Rooms, set.Rooms), (LocalSaveFile.Weapons, set.Weapons) }, tagged, ticks);
        }

        var sawNew = false;
        for (var budget = 0; !sawNew; budget++)
        {
            var disk = new FailingSaveFileSystem();
            SaveAll(new SaveFileStore(disk), oldSet, 1);
            disk.Budget = budget;
            // Not wrapped in a try: a cut in the middle of a commit must not surface as an
            // exception here, unlike with a single Write.
            SaveAll(new SaveFileStore(disk), newSet, 2);
            disk.Budget = int.MaxValue;

            var chosen = new LocalSaveFiles(new SaveFileStore(disk), "/save").Select();
            var loaded = (chosen[LocalSaveFile.Player]!, chosen[LocalSaveFile.Rooms]!, chosen[LocalSaveFile.Weapons]!);
            var isOld = loaded.Item1.SequenceEqual(oldSet.Player) && loaded.Item2.SequenceEqual(oldSet.Rooms) && loaded.Item3.SequenceEqual(oldSet.Weapons);
            sawNew = loaded.Item1.SequenceEqual(newSet.Player) && loaded.Item2.SequenceEqual(newSet.Rooms) && loaded.Item3.SequenceEqual(newSet.Weapons);
            Assert.True(isOld || sawNew, $"budget {budget}");
            // Accepts either time whichever set was loaded; it only asks that the entry can still
            // be read.
            Assert.Contains(new SaveGame(new SaveFileStore(disk), "/save").Load<long>(SaveGame.LastTimePlayedKey), new[] { 1L, 2L });
            Assert.True(budget < 20_000);
        }
    }

    /// <summary>
    /// The argument is the number of whole saves made before the one that is cut. With 2, the cut
    /// save is the third, which is the first to leave a spare; with 3, it is the fourth, which
    /// finds a spare already there to write into.
    /// </summary>
    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    public void AWholeSaveCutOffAtAnyPointAfterEarlierSavesLoadsTheOldOrTheNewSave(int earlier)
    {
        // From the third save on, the generation that drops out is kept as the spare the next write goes into.
        var sets = Enumerable.Range(0, earlier + 1)
            .Select(n => (Player: RawBuffers.Player(3 + n), Rooms: RawBuffers.Rooms(2 + n), Weapons: RawBuffers.Weapons(("Pistol", n, 1 + n, 0))))
            .ToArray();
        void SaveAll(SaveFileStore store, (byte[] Player, byte[] Rooms, byte[] Weapons) set, long ticks)
        {
            var files = new LocalSaveFiles(store, "/save");
            var tagged = new SaveGame(store, "/save").Prepare(new[] { (SaveGame.LastTimePlayedKey, DataExtension.ObjectToByteArray(ticks)) });
            files.WriteAndCommit(new[] { (LocalSaveFile.Player, set.Player), (LocalSaveFile.Rooms, set.Rooms), (LocalSaveFile.Weapons, set.Weapons) }, tagged, ticks);
        }

        bool Loads(LocalSaveSelection chosen, (byte[] Player, byte[] Rooms, byte[] Weapons) set) =>
            chosen[LocalSaveFile.Player]!.SequenceEqual(set.Player) && chosen[LocalSaveFile.Rooms]!.SequenceEqual(set.Rooms)
            && chosen[LocalSaveFile.Weapons]!.SequenceEqual(set.Weapons);

        // The last two sets are the ones in question: with earlier = 3 there are four sets,
        // sets[2] is the last whole save and sets[3] the one cut off.
        var (old, next) = (sets[^2], sets[^1]);
        var sawNew = false;
        for (var budget = 0; !sawNew; budget++)
        {
            // Save n stores n + 1 as its time, so the last whole save carries the value of earlier
            // and the cut one earlier + 1. The time check below relies on this.
            var disk = FailingSaveFileSystem.CutOffSave(earlier, budget, (store, n) => SaveAll(store, sets[n], n + 1));

            var chosen = new LocalSaveFiles(new SaveFileStore(disk), "/save").Select();
            sawNew = Loads(chosen, next);
            Assert.True(sawNew || Loads(chosen, old), $"budget {budget}");
            Assert.Contains(new SaveGame(new SaveFileStore(disk), "/save").Load<long>(SaveGame.LastTimePlayedKey), new[] { (long)earlier, earlier + 1L });

            // A run that starts after the cut removes what the cut save left and saves whole again.
            var files = new LocalSaveFiles(new SaveFileStore(disk), "/save");
            // Leftover temporary files must be gone afterwards, while a spare may stay, which is
            // why the check below lets its suffix through.
            files.RemoveLeftoverTemps();
            Assert.DoesNotContain(disk.Files.Keys, k => k.EndsWith(SaveFileStore.TempSuffix, StringComparison.Ordinal) && !k.EndsWith(SaveFileStore.SpareSuffix, StringComparison.Ordinal));
            // Writes sets[0] again because it differs from both sets the cut could have left, so
            // loading it proves that this save went through. Its time, earlier + 2, is higher than
            // those before it.
            SaveAll(new SaveFileStore(disk), sets[0], earlier + 2);
            Assert.True(Loads(new LocalSaveFiles(new SaveFileStore(disk), "/save").Select(), sets[0]), $"budget {budget}, saved after");
            Assert.True(budget < 20_000);
        }
    }

    [Fact]
    public void TheGenerationThatDropsOutIsKeptForTheNextWriteAndEachWriteStillKeepsThePreviousOne()
    {
        var files = new MemorySaveFileSystem();
        var store = new SaveFileStore(files);
        // The third number runs from 1 to 4, which makes the four buffers distinguishable when
        // they move from one path to another.
        var writes = Enumerable.Range(1, 4).Select(n => RawBuffers.Weapons(("Pistol", 0, n, 0))).ToArray();

        foreach (var bytes in writes[..3])
        {
            store.Write(Path, bytes, IsWeaponFile);
        }

        // Each write shifts the generations by one place. After three, the third is current, the
        // second is the backup and the first is the spare.
        Assert.Equal(writes[2], files.Files[Path]);
        Assert.Equal(writes[1], files.Files[Path + SaveFileStore.BackupSuffix]);
        Assert.Equal(writes[0], files.Files[Path + SaveFileStore.SpareSuffix]);
        Assert.False(files.Files.ContainsKey(Path + SaveFileStore.TempSuffix));

        // A start removes the temporary files of writes cut off, not the spare.
        store.RemoveLeftoverTemp(Path);
        store.Write(Path, writes[3], IsWeaponFile);
        // The fourth write shifts them again: fourth, third, second. The first is no longer at any
        // of the three paths, so the number of kept generations does not grow.
        Assert.Equal(writes[3], files.Files[Path]);
        Assert.Equal(writes[2], files.Files[Path + SaveFileStore.BackupSuffix]);
        Assert.Equal(writes[1], files.Files[Path + SaveFileStore.SpareSuffix]);
        Assert.False(files.Files.ContainsKey(Path + SaveFileStore.TempSuffix));
    }

    [Fact]
    public void ThePreferencesBatchedWithASaveCutOffAtAnyPointAreTheOldOrTheNewFileAndNeverAheadOfTheSave()
    {
        const string preferencesPath = "/save/preferences.json";
        var oldSet = (Player: RawBuffers.Player(3), Rooms: RawBuffers.Rooms(2), Weapons: RawBuffers.Weapons(("Pistol", 1, 1, 0)));
        var newSet = (Player: RawBuffers.Player(4), Rooms: RawBuffers.Rooms(3), Weapons: RawBuffers.Weapons(("Pistol", 2, 2, 1)));
        var oldPreferences = PreferenceBytes(3);
        var newPreferences = PreferenceBytes(4);
        void SaveAll(SaveFileStore store, (byte[] Player, byte[] Rooms, byte[] Weapons) set, byte[] preferences, long ticks)
        {
            var files = new LocalSaveFiles(store, "/save");
            var tagged = new SaveGame(store, "/save").Prepare(new[] { (SaveGame.LastTimePlayedKey, DataExtension.ObjectToByteArray(ticks)) });
            // Prepare gathers the three files, the tagged entries and the preferences into one
            // batch, and Write then carries it out. The preferences go in as a path with its
            // bytes.
            files.Write(files.Prepare(new[] { (LocalSaveFile.Player, set.Player), (LocalSaveFile.Rooms, set.Rooms), (LocalSaveFile.Weapons, set.Weapons) },
                tagged, new[] { (preferencesPath, preferences) }, ticks));
        }

        var sawNew = false;
        for (var budget = 0; !sawNew; budget++)
        {
            var disk = new FailingSaveFileSystem();
            SaveAll(new SaveFileStore(disk), oldSet, oldPreferences, 1);
            disk.Budget = budget;
            SaveAll(new SaveFileStore(disk), newSet, newPreferences, 2);
            disk.Budget = int.MaxValue;

            // Read straight from the disk, not through a selection of generations, so the file at
            // this path must itself be whole after each cut.
            var preferences = disk.Files[preferencesPath];
            Assert.True(preferences.SequenceEqual(oldPreferences) || preferences.SequenceEqual(newPreferences), $"budget {budget}");
            // Beside the preferences only names ending in the temporary suffix may appear, so no
            // copy is kept under the backup suffix.
            Assert.DoesNotContain(disk.Files.Keys, k => k.StartsWith(preferencesPath + ".", StringComparison.Ordinal) && !k.EndsWith(SaveFileStore.TempSuffix, StringComparison.Ordinal));
            var chosen = new LocalSaveFiles(new SaveFileStore(disk), "/save").Select();
            // The player file alone tells which save was selected. While that is the old one,
            // either version of the preferences passes; once it is the new one, only the new
            // preferences do.
            sawNew = chosen[LocalSaveFile.Player]!.SequenceEqual(newSet.Player);
            if (sawNew)
            {
                // The record that commits the save is renamed last: a committed save has its preferences.
                Assert.Equal(newPreferences, preferences);
            }

            Assert.True(budget < 20_000);
        }
    }

    /// <summary>
    /// Gets the bytes from the real preferences class, so the test follows its format. The path is
    /// unique, so no earlier file is there to be loaded, and setting a value leaves a write
    /// pending, which is why the result is taken as not null.
    /// </summary>
    private static byte[] PreferenceBytes(int level)
    {
        var path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "shelter-prefs-" + Guid.NewGuid().ToString("N") + ".json");
        var preferences = new Shelter.Engine.Services.FilePreferences(path);
        preferences.SetInt("PlayerLevel", level);
        return preferences.TakePendingWrite()!;
    }

    [Fact]
    public void TheStoredAndSavedTagsSurviveASaveCutOffAtAnyPoint()
    {
        // Samples the budgets 0, 7, 14 and so on up to 399, and does not stop once the new value
        // has been seen.
        for (var budget = 0; budget < 400; budget += 7)
        {
            var files = new FailingSaveFileSystem();
            var before = new SaveGame(new SaveFileStore(files), "/save");
            before.Save(1L, SaveGame.LastTimePlayedKey);
            // Stored before the cut and not touched by the interrupted save. It must come back
            // unchanged whether the new time got through or not.
            before.Save("Done", SaveGame.TutorialStepKey);
            files.Budget = budget;
            try
            {
                before.Save(2L, SaveGame.LastTimePlayedKey);
            }
            catch (IOException)
            {
            }

            files.Budget = int.MaxValue;
            var after = new SaveGame(new SaveFileStore(files), "/save");
            Assert.Contains(after.Load<long>(SaveGame.LastTimePlayedKey), new[] { 1L, 2L });
            Assert.Equal("Done", after.Load<string>(SaveGame.TutorialStepKey));
        }
    }

    [Fact]
    public void EachSaveKeepsThePreviousGeneration()
    {
        // The first write has nothing to keep. The second moves the first file to the backup path,
        // and no temporary file remains once it has finished.
        var files = new MemorySaveFileSystem();
        var store = new SaveFileStore(files);
        var first = RawBuffers.Weapons(("Pistol", 0, 1, 0));
        var second = RawBuffers.Weapons(("Pistol", 0, 2, 0));

        store.Write(Path, first, IsWeaponFile);
        store.Write(Path, second, IsWeaponFile);

        Assert.Equal(second, files.Files[Path]);
        Assert.Equal(first, files.Files[Path + SaveFileStore.BackupSuffix]);
        Assert.False(files.Files.ContainsKey(Path + SaveFileStore.TempSuffix));
    }

    public static TheoryData<string, byte[]> BadFiles()
    {
        var good = RawBuffers.Weapons(("Pistol", 2, 1, 3));
        var random = new byte[64];
        // The fixed seed yields the same bytes on each run, so a failing case can be repeated.
        new Random(7).NextBytes(random);
        // A FlatBuffer starts with the little-endian offset of its root table. The bytes F0 FF FF
        // 7F make that 0x7FFFFFF0, far past the end and only 15 below the largest int, so a bounds
        // check that adds 16 or more to it in an int would overflow. The rest of the buffer stays
        // intact.
        return new TheoryData<string, byte[]>
        {
            { "empty", Array.Empty<byte>() },
            { "cut in half", good[..(good.Length / 2)] },
            { "random", random },
            { "zeros", new byte[64] },
            { "root offset past the end", [0xF0, 0xFF, 0xFF, 0x7F, .. good[4..]] },
            { "text", "{\"not\":\"a save\"}"u8.ToArray() },
        };
    }

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void AnUnreadableFileIsReportedAndKeptAsideNotOverwritten(string what, byte[] bad)
    {
        var files = new MemorySaveFileSystem();
        // Put in place without the store, since the test needs a file that is already bad when the
        // store first meets it.
        files.Files[Path] = bad;
        var store = new SaveFileStore(files);

        Assert.Equal(SaveReadStatus.Unreadable, store.Read(Path, IsWeaponFile, out var data));
        Assert.Null(data);
        // Matches by prefix, so the name may go on after the suffix. Exactly one such copy must
        // exist.
        var aside = Assert.Single(files.Files.Keys, k => k.StartsWith(Path + SaveFileStore.UnreadableSuffix, StringComparison.Ordinal));
        Assert.Equal(bad, files.Files[aside]);

        store.Write(Path, RawBuffers.Weapons(("Pistol", 0, 1, 0)), IsWeaponFile);
        Assert.Equal(bad, files.Files[aside]);
        // The read had already moved the bad file away, so this write finds no previous generation
        // and must not create a backup.
        Assert.False(files.Files.ContainsKey(Path + SaveFileStore.BackupSuffix), what);
    }

    [Fact]
    public void ABadFileFoundWhenSavingIsKeptAsideInsteadOfBecomingTheBackup()
    {
        // No read comes first here, so Write itself has to check the file it is about to replace.
        // Three bytes are too few even for the four-byte root offset.
        var files = new MemorySaveFileSystem();
        files.Files[Path] = [1, 2, 3];
        new SaveFileStore(files).Write(Path, RawBuffers.Weapons(("Pistol", 0, 1, 0)), IsWeaponFile);

        Assert.False(files.Files.ContainsKey(Path + SaveFileStore.BackupSuffix));
        // Searches by content, so the test holds whatever name the copy is given, and it fails if
        // the bytes are lost or kept twice.
        Assert.Single(files.Files.Values, v => v.SequenceEqual(new byte[] { 1, 2, 3 }));
    }

    [Fact]
    public void TruncatedOrFlippedTablesNeverPassUnnoticedIntoAReader()
    {
        var buffers = new (Type Root, byte[] Bytes)[]
        {
            (typeof(WeaponNAbilitySaveData), RawBuffers.Weapons(("Pistol", 2, 1, 3), ("Rifle", 0, 0, 0))),
            (typeof(RoomDetailSaveData), RawBuffers.Rooms(2)),
            (typeof(PlayerSaveData), RawBuffers.Player(7)),
        };
        foreach (var (root, bytes) in buffers)
        {
            // The undamaged buffer has to pass first; otherwise a check that refuses everything
            // would satisfy the loop over the lengths.
            Assert.True(SaveFileSchemas.IsSound(root, bytes), root.Name);
            // Tries each shorter length, zero included. None of them may pass, however little is
            // missing.
            for (var length = 0; length < bytes.Length; length++)
            {
                Assert.False(SaveFileSchemas.IsSound(root, bytes[..length]), $"{root.Name} cut at {length}");
            }

            for (var i = 0; i < bytes.Length; i++)
            {
                // Flips the lowest bit, the highest bit or all bits of one byte: 0x04 becomes
                // 0x05, 0x84 or 0xFB. Small and large changes to an offset or a length are both
                // covered this way.
                foreach (var flip in new byte[] { 0x01, 0x80, 0xFF })
                {
                    var damaged = (byte[])bytes.Clone();
                    damaged[i] ^= flip;
                    // Damage to a plain value, such as a level, can leave the structure valid, so
                    // passing is allowed. What passes must then be readable without an exception.
                    if (SaveFileSchemas.IsSound(root, damaged))
                    {
                        ReadEverything(root, damaged);
                    }
                }
            }
        }
    }

    [Fact]
    public void AFileOfAnotherTableIsNotTakenForThisOne()
    {
        // The type argument names the expected table while the bytes hold another, so the check
        // has to tell them apart from the content alone.
        Assert.False(SaveFileSchemas.IsSound<PlayerSaveData>(RawBuffers.Rooms(3)));
        Assert.False(SaveFileSchemas.IsSound<PlayerSaveData>(RawBuffers.Weapons(("Pistol", 1, 1, 1))));
        Assert.False(SaveFileSchemas.IsSound<RoomDetailSaveData>(RawBuffers.Player(3)));
        Assert.False(SaveFileSchemas.IsSound<WeaponNAbilitySaveData>(RawBuffers.Player(3)));
    }

    // Touches every accessor a reader uses; any exception here is a verifier gap.
    private static void ReadEverything(Type root, byte[] bytes)
    {
        var buffer = new ByteBuffer(bytes);
        if (root == typeof(WeaponNAbilitySaveData))
        {
            var data = WeaponNAbilitySaveData.GetRootAsWeaponNAbilitySaveData(buffer);
            for (var i = 0; i < data.WeaponLength; i++)
            {
                var card = data.Weapon(i)!.Value;
                // The tuple is thrown away; building it makes each accessor read from the buffer,
                // which is where a bad offset would throw.
                _ = (card.Name, card.Cards, card.Level, card.RoomIdEquip);
            }
        }
        else if (root == typeof(RoomDetailSaveData))
        {
            var data = RoomDetailSaveData.GetRootAsRoomDetailSaveData(buffer);
            for (var i = 0; i < data.DataLength; i++)
            {
                var room = data.Data(i)!.Value;
                // The profit bonus may be absent, but the revenue is unwrapped without a test, so
                // a buffer accepted without it throws here and fails the caller.
                _ = (room.ID, room.Level, room.WeaponName, room.ProfitBonus?.Exponent, room._roomRevenue!.Value.Numerator, room.BluePrintCollectionDataLength);
            }
        }
        else
        {
            // Reached for any root that is not one of the two above, so a further table type in
            // the caller's list needs its own branch before this one.
            var data = PlayerSaveData.GetRootAsPlayerSaveData(buffer);
            var detail = data.Detail!.Value;
            _ = (detail.Provider, detail.Level, detail.Diamond!.Value.Numerator, data.Vehicle!.Value.Name, data.Vehicle!.Value.DisplayName);
        }
    }
}
