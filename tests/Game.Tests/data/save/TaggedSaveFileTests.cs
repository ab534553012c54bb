/*
 * Pins down the save file's byte layout and how SaveGame and TaggedSaveFile behave on it. Most
 * tests save through SaveGame and then look at the raw bytes in the shared in-memory file system,
 * or plant bytes there and read them back through SaveGame. The covered rules are the exact entry
 * bytes, the order of tags, defaults for missing values, which file a key goes to, recovery around
 * damage, and the refusal of identifiers that point outside the folder. StoreAll is checked
 * against repeated calls of Store.
 */
using Kelvane.Zombie.Model;
using static Shelter.Game.Tests.Data.Save.Bytes;

namespace Shelter.Game.Tests.Data.Save;

public class TaggedSaveFileTests
{
    private const string Folder = "/save";
    private const string MainPath = "/save/data.kelvane";

    private const string Header = "00 01000000 FFFFFFFF 01000000 00000000";
    /// <summary>
    /// The last four bytes are the type key 0x369FC2DB in little-endian order, the same number the
    /// hash test below expects for System.Byte.
    /// </summary>
    private const string ByteArrayType = "51 FF DBC29F36";

    /// <summary>
    /// Shared with the store built in the constructor, so a test can inspect or replace the raw
    /// files behind saveGame.
    /// </summary>
    private readonly MemorySaveFileSystem files = new();
    private readonly SaveGame saveGame;

    public TaggedSaveFileTests()
    {
        saveGame = new SaveGame(new SaveFileStore(files), Folder);
    }

    /// <summary>
    /// Each row is a tag, a value and the whole file expected after saving it. The first length
    /// counts what follows it up to and including the closing 7B. For "AOG" that is 0x40 = 64: 6
    /// bytes of type, 4 of inner length, 0x35 = 53 of serialized value and 1 terminator.
    /// </summary>
    public static TheoryData<string, object, string> Entries => new()
    {
        {
            "AOG", true,
            "7E 03 414F47 40000000 " + ByteArrayType + " 35000000 " + Header
            + " 04 01000000 0E 53797374656D2E426F6F6C65616E 01000000 07 6D5F76616C7565 00 01 01 0B 7B"
        },
        {
            "T_T_S", "Done",
            "7E 05 545F545F53 27000000 " + ByteArrayType + " 1C000000 " + Header + " 06 01000000 04 446F6E65 0B 7B"
        },
        {
            "LTP", 0x08DC0F1E2D3C4B5AL,
            "7E 03 4C5450 45000000 " + ByteArrayType + " 3A000000 " + Header
            + " 04 01000000 0C 53797374656D2E496E743634 01000000 07 6D5F76616C7565 00 09 5A4B3C2D1E0FDC08 0B 7B"
        },
    };

    [Fact]
    public void ByteArrayTypeKeyIsTheHashOfItsTypeName()
    {
        Assert.Equal(0x369FC2DB, SuperFastHash.Of("System.Byte"));
        Assert.Equal(0x369FC2DB, TaggedSaveFile.ByteTypeKey);
    }

    [Theory]
    [MemberData(nameof(Entries))]
    public void AnEntryIsWrittenByteForByte(string tag, object value, string expected)
    {
        saveGame.Save(value, "data.kelvane?tag=" + tag);

        Assert.Equal(Hex(expected), files.Files[MainPath]);
        // Loading as object leaves the type to the stored bytes, so a value written as the wrong
        // type would not compare equal.
        Assert.Equal(value, saveGame.Load<object>("data.kelvane?tag=" + tag));
    }

    [Fact]
    public void TheLastSavedTagComesFirstAndOthersKeepTheirOrderAndBytes()
    {
        // The order goes from A, to B A, to A B: saving A again replaces its entry and moves it to
        // the front instead of adding a second one.
        saveGame.Save(1L, "data.kelvane?tag=A");
        saveGame.Save("second", "data.kelvane?tag=B");
        saveGame.Save(3L, "data.kelvane?tag=A");

        var file = files.Files[MainPath];
        var contents = TaggedSaveFile.Parse(file);
        Assert.Equal(new[] { "A", "B" }, contents.Entries.Select(e => e.Tag));
        foreach (var entry in contents.Entries)
        {
            // The length field sits after the start byte, the tag length byte and the tag. It
            // excludes itself and all before it, so a 73-byte entry tagged "AOG" stores 73 - 9 =
            // 64.
            var lengthField = BitConverter.ToInt32(file, entry.Start + 2 + entry.Tag.Length);
            Assert.Equal(entry.Length - (1 + 1 + entry.Tag.Length + 4), lengthField);
        }

        Assert.Equal(3L, saveGame.Load<long>("data.kelvane?tag=A"));
        Assert.Equal("second", saveGame.Load<string>("data.kelvane?tag=B"));
    }

    [Fact]
    public void MissingValuesReadAsDefaultsWithoutCreatingFiles()
    {
        Assert.False(saveGame.Load<bool>(SaveGame.AlreadyOpenedGameKey));
        Assert.Equal(0L, saveGame.Load<long>(SaveGame.LastTimePlayedKey));
        Assert.Null(saveGame.Load<string>(SaveGame.TutorialStepKey));
        Assert.Null(saveGame.Load<string>(SaveGame.SystemInfoKey));
        Assert.False(saveGame.Exists(SaveGame.SystemInfoKey));
        Assert.Empty(files.Files);
    }

    [Fact]
    public void RoomValuesLiveUnderTheirRoomTag()
    {
        // The room number and the name are joined into one tag, so the same value can also be
        // reached by spelling that tag out.
        saveGame.Save(42, 3, "RoomData");

        Assert.Equal("ROOM_3RoomData", TaggedSaveFile.Parse(files.Files[MainPath]).Entries.Single().Tag);
        Assert.Equal(42, saveGame.Load<int>("data.kelvane?tag=ROOM_3RoomData"));
        Assert.Equal(42, saveGame.Load<int>(3, "RoomData"));
    }

    [Fact]
    public void SingleValueFilesAndTheServerFileAreSeparateFiles()
    {
        saveGame.Save("{\"os\":\"Linux\"}", SaveGame.SystemInfoKey);
        saveGame.Save("{}", SaveGame.ServerDataKey);

        Assert.True(saveGame.Exists(SaveGame.SystemInfoKey));
        Assert.Equal("{\"os\":\"Linux\"}", saveGame.Load<string>(SaveGame.SystemInfoKey));
        Assert.Equal("server", TaggedSaveFile.Parse(files.Files["/save/serverData.kelvane"]).Entries.Single().Tag);
        Assert.False(files.Files.ContainsKey(MainPath));
    }

    [Fact]
    public void AListOfRecordsIsOneValueOfItsFile()
    {
        var pending = new List<Pet> { new() { Name = "first", Legs = 1 }, new() { Name = "second", Legs = 2 } };
        saveGame.Save(pending, SaveGame.ActionLogKey);

        var back = saveGame.Load<List<Pet>>(SaveGame.ActionLogKey);
        Assert.Equal(new[] { "first", "second" }, back.Select(p => p.Name));
        // This file is a bare serialized list from its first byte, with no tagged entry around it,
        // so the decoder can read it directly. The list's own _size field holds the element count.
        var list = (System.Formats.Nrbf.ClassRecord)System.Formats.Nrbf.NrbfDecoder.Decode(new MemoryStream(files.Files["/save/kelvane_log.bin"]));
        Assert.Equal(2, list.GetInt32("_size"));
    }

    [Fact]
    public void ADamagedEntryIsDroppedAndTheEntriesAroundItStay()
    {
        using var good = new MemoryStream();
        TaggedSaveFile.WriteEntry(good, "A", DataExtension.ObjectToByteArray(1L));
        var a = good.ToArray();
        // Cutting the stream to zero also moves its position back to the start, so the second
        // array holds entry B alone.
        good.SetLength(0);
        TaggedSaveFile.WriteEntry(good, "B", DataExtension.ObjectToByteArray("b"));
        var b = good.ToArray();
        var broken = (byte[])a.Clone();
        broken[^1] = 0x00; // terminator lost
        // The file is a good A, an A without its terminator, two stray bytes and a good B. Reading
        // must find its way again after the damage to reach B.
        files.Files[MainPath] = [.. a, .. broken.Select(x => x), .. new byte[] { 0x13, 0x37 }, .. b];

        Assert.Equal("b", saveGame.Load<string>("data.kelvane?tag=B"));
        // Saving rewrites the file from the entries that could be read, with C in front. The
        // result parses as undamaged, and one file with the unreadable suffix appears beside it.
        saveGame.Save(true, "data.kelvane?tag=C");

        var contents = TaggedSaveFile.Parse(files.Files[MainPath]);
        Assert.False(contents.IsDamaged);
        Assert.Equal(new[] { "C", "A", "B" }, contents.Entries.Select(e => e.Tag));
        Assert.Single(files.Files.Keys, k => k.StartsWith(MainPath + SaveFileStore.UnreadableSuffix, StringComparison.Ordinal));
    }

    [Fact]
    public void AZeroByteEndsTheWalkAndAnUndecodableValueIsReportedUnreadable()
    {
        using var stream = new MemoryStream();
        // Entry A is framed correctly, but its three bytes are no serialized value, so it is found
        // and then reported unreadable. The zero byte after it ends the walk, which hides B
        // although B itself is intact.
        TaggedSaveFile.WriteEntry(stream, "A", new byte[] { 1, 2, 3 });
        stream.WriteByte(0);
        TaggedSaveFile.WriteEntry(stream, "B", DataExtension.ObjectToByteArray(true));
        files.Files[MainPath] = stream.ToArray();

        Assert.False(saveGame.Exists("data.kelvane?tag=B"));
        Assert.Equal(SaveReadStatus.Unreadable, saveGame.TryLoad<long>("data.kelvane?tag=A", out _));
        Assert.Throws<SaveFileUnreadableException>(() => saveGame.Load<long>("data.kelvane?tag=A"));
    }

    private static byte[] EntryBytes(string tag, byte[] value)
    {
        using var stream = new MemoryStream();
        TaggedSaveFile.WriteEntry(stream, tag, value);
        return stream.ToArray();
    }

    /// <summary>
    /// Each row names an old file and the tags stored into it in order. The rows cover new,
    /// existing and repeated tags, an empty list, damage between entries, and a tag with a lone
    /// surrogate, which UTF-8 cannot represent.
    /// </summary>
    public static TheoryData<string, string[]> MergedSaves => new()
    {
        { "an empty file", ["A", "B"] },
        { "A B C", ["D"] },
        { "A B C", ["B", "D", "A"] },
        { "A B C", ["C", "C", "A", "C"] },
        { "A B C", [] },
        { "A damaged B", ["B", "E"] },
        { "A damaged B", [] },
        { "A B C", ["B", "half a surrogate pair", "B"] },
    };

    [Theory]
    [MemberData(nameof(MergedSaves))]
    public void ValuesStoredInOnePassGiveTheFileThatStoringThemOneByOneGives(string oldFile, string[] tags)
    {
        // Plain letters become entries holding the letter's code and two nines, so A holds 65, 9,
        // 9. The damaged file has an entry's start byte and two stray bytes between A and B.
        var old = oldFile switch
        {
            "an empty file" => [],
            "A damaged B" => [.. EntryBytes("A", [1]), 0x7E, 0x13, 0x37, .. EntryBytes("B", [2, 2])],
            _ => oldFile.Split(' ').SelectMany(t => EntryBytes(t, [(byte)t[0], 9, 9])).ToArray(),
        };
        // The value at index i is i + 1 copies of the byte i, such as 0, then 1 1, then 2 2 2. A
        // repeated tag therefore gets a new length and content each time, which shows which value
        // was kept.
        var values = tags.Select((t, i) => (t == "half a surrogate pair" ? "x\uD800" : t, Enumerable.Repeat((byte)i, i + 1).ToArray())).ToList();

        var oneByOne = old;
        foreach (var (tag, value) in values)
        {
            // The bytes are parsed again before every Store because the previous one moved the
            // entries, and parsed positions belong to one exact array.
            oneByOne = TaggedSaveFile.Store(oneByOne, TaggedSaveFile.Parse(oneByOne), tag, value);
        }

        Assert.Equal(oneByOne, TaggedSaveFile.StoreAll(old, TaggedSaveFile.Parse(old), values));
    }

    /// <summary>
    /// The rows are a parent folder, a subfolder, a tag marker without a tag, and an empty
    /// identifier. ThrowsAny also accepts exceptions derived from ArgumentException.
    /// </summary>
    [Theory]
    [InlineData("../data.kelvane?tag=A")]
    [InlineData("sub/file")]
    [InlineData("data.kelvane?tag=")]
    [InlineData("")]
    public void IdentifiersCannotLeaveTheSaveFolder(string identifier)
    {
        Assert.ThrowsAny<ArgumentException>(() => saveGame.Save(1, identifier));
    }
}
