/*
 * Tests the binary object format that DataExtension writes and reads, using small types declared
 * here. Sample builds one Profile graph that most tests serialize; it is then read back, decoded
 * with the runtime's own NrbfDecoder, or damaged on purpose. Reading back alone would not show an
 * error made the same way in both directions, which is why the runtime decoder checks field names
 * and values separately. The names of the declared types and their fields are part of the expected
 * bytes, so renaming one changes what the tests look for.
 */
using System.Formats.Nrbf;
using Kelvane.Zombie.Model;
using Kelvane.Zombie.Model.Serialization;

namespace Shelter.Game.Tests.Data.Save;

/// <summary>
/// The underlying type is byte and Angry skips to 7, so a reader that assumed int or used the
/// position of the member would not give back the right value.
/// </summary>
public enum Mood : byte
{
    Calm = 0,
    Angry = 7,
}

public struct Money
{
    public double numerator;
    public long exponent;
}

public class Pet
{
    public string? Name;
    public int Legs;
}

/// <summary>
/// Carries one field for each kind of value under test: text, numbers, a struct, an enum, a date,
/// lists, an array with nulls, nested objects and a delegate.
/// </summary>
public class Profile
{
    public string? Title = "chief";
    public int Level = 3;
    public bool Flag = true;
    public float Ratio = 0.5f;
    public double Huge = 1e300;
    public long Ticks = -5;
    public Money Cash = new() { numerator = 1.5, exponent = 12 };
    public Mood Mood = Mood.Angry;
    public DateTime When = new(2020, 1, 2, 3, 4, 5, DateTimeKind.Local);
    public List<int> Ids = [3, 1, 2];
    public List<bool>? Seasons = [true, false];
    public List<string?> Names = ["a", null, "b"];
    public string?[] Friends = ["x", null, null, "y"];
    public Pet? Pet = new() { Name = "Rex", Legs = 4 };
    public Pet? SamePet;
    public List<Pet> Pets = [new() { Name = "Tom", Legs = 3 }];
    /// <summary>
    /// Filled on purpose: the write must accept it inside a Profile, and it must come back null,
    /// although a dictionary passed as the root value is refused.
    /// </summary>
    public Dictionary<string, string>? data = new() { ["not"] = "kept" };
    public Action? Callback;

    /// <summary>
    /// Has no field of its own name; the stream holds it under the name of the backing field that
    /// the C# compiler generates.
    /// </summary>
    public string Auto { get; set; } = "backing";
}

public class NrbfTests
{
    /// <summary>
    /// Replaces several initial values, so that a default left in place by the reader cannot pass
    /// for a value read from the stream.
    /// </summary>
    private static Profile Sample()
    {
        var profile = new Profile { Title = "boss", Level = 40, Ids = [9, 8], Seasons = null, Auto = "field" };
        // Two fields now refer to one object, which must be one object again after reading, not
        // two equal copies.
        profile.SamePet = profile.Pet;
        return profile;
    }

    [Fact]
    public void AGraphOfRecordsReadsBackWithSharedObjectsShared()
    {
        var back = DataExtension.ByteArrayToObject<Profile>(DataExtension.ObjectToByteArray(Sample()));

        Assert.Equal("boss", back.Title);
        Assert.Equal(40, back.Level);
        Assert.True(back.Flag);
        Assert.Equal(0.5f, back.Ratio);
        Assert.Equal(1e300, back.Huge);
        Assert.Equal(-5, back.Ticks);
        Assert.Equal(1.5, back.Cash.numerator);
        Assert.Equal(12, back.Cash.exponent);
        Assert.Equal(Mood.Angry, back.Mood);
        Assert.Equal(new DateTime(2020, 1, 2, 3, 4, 5), back.When);
        // DateTime equality compares ticks alone, so the kind needs its own check.
        Assert.Equal(DateTimeKind.Local, back.When.Kind);
        Assert.Equal(new[] { 9, 8 }, back.Ids);
        Assert.Null(back.Seasons);
        Assert.Equal(new[] { "a", null, "b" }, back.Names);
        Assert.Equal(new[] { "x", null, null, "y" }, back.Friends);
        Assert.Equal("Rex", back.Pet!.Name);
        Assert.Same(back.Pet, back.SamePet);
        Assert.Equal("Tom", back.Pets.Single().Name);
        Assert.Equal("field", back.Auto);
        Assert.Null(back.data);
    }

    [Fact]
    public void AValueWrittenAfterOthersOnTheSameThreadHasTheBytesItHasAlone()
    {
        byte[] alone = null!;
        // A new thread has serialized nothing yet, so its bytes serve as the reference for a first
        // write. Join has to come before the result is used.
        var fresh = new Thread(() => alone = DataExtension.ObjectToByteArray(Sample()));
        fresh.Start();
        fresh.Join();

        // Each step leaves the thread in a different state before the sample is written again:
        // after a very large value, after another type, and after a write that throws.
        DataExtension.ObjectToByteArray(new Profile { Title = new string('x', 100_000) });
        Assert.Equal(alone, DataExtension.ObjectToByteArray(Sample()));
        DataExtension.ObjectToByteArray(new List<Pet> { new() { Name = "Ann" } });
        Assert.Equal(alone, DataExtension.ObjectToByteArray(Sample()));
        Assert.ThrowsAny<NotSupportedException>(() => DataExtension.ObjectToByteArray(new Dictionary<string, int> { ["a"] = 1 }));
        Assert.Equal(alone, DataExtension.ObjectToByteArray(Sample()));
    }

    [Fact]
    public void TheStreamDecodesWithTheRuntimeDecoderUnderTheFieldNames()
    {
        var bytes = DataExtension.ObjectToByteArray(Sample());
        var root = (ClassRecord)NrbfDecoder.Decode(new MemoryStream(bytes));

        Assert.Equal(typeof(Profile).FullName, root.TypeName.FullName);
        Assert.Equal("boss", root.GetString("Title"));
        Assert.Equal(40, root.GetInt32("Level"));
        Assert.Equal(-5L, root.GetInt64("Ticks"));
        Assert.Equal(1.5, root.GetClassRecord("Cash")!.GetDouble("numerator"));
        Assert.Equal("Rex", root.GetClassRecord("Pet")!.GetString("Name"));
        Assert.Equal("field", root.GetString("<Auto>k__BackingField"));
        var ids = root.GetClassRecord("Ids")!;
        Assert.StartsWith("System.Collections.Generic.List`1", ids.TypeName.FullName);
        // A list is stored as its inner array and a count. The array must hold just the two items,
        // with no spare capacity behind them.
        Assert.Equal(2, ids.GetInt32("_size"));
        Assert.Equal(new[] { 9, 8 }, ((SZArrayRecord<int>)ids.GetArrayRecord("_items")!).GetArray());
        Assert.Equal(new[] { "x", null, null, "y" }, ((SZArrayRecord<string?>)root.GetArrayRecord("Friends")!).GetArray());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(1234567890123L)]
    [InlineData("Kelvane.Zombie.Tutorial.BuildBedroomStep")]
    public void PlainValuesDecodeWithTheRuntimeDecoder(object value)
    {
        var record = NrbfDecoder.Decode(new MemoryStream(DataExtension.ObjectToByteArray(value)));

        // Bool, long and string all arrive as primitive records, so a value wrapped in a class
        // record fails here with its record type in the message.
        var decoded = record switch
        {
            PrimitiveTypeRecord primitive => primitive.Value,
            _ => throw new Xunit.Sdk.XunitException("unexpected record " + record.RecordType),
        };
        Assert.Equal(value, decoded);
    }

    [Fact]
    public void AClassOfAnotherNameIsRefusedAndNothingIsBuiltWithoutAType()
    {
        var pet = DataExtension.ObjectToByteArray(new Pet { Name = "Rex" });
        var renamed = System.Text.Encoding.UTF8.GetBytes(typeof(Pet).FullName!);
        var at = pet.AsSpan().IndexOf(renamed);
        var forged = (byte[])pet.Clone();
        // Overwrites the last letter only, turning Pet into PeX. The length stays the same, so the
        // stream is still well laid out and the name is the one thing wrong with it.
        forged[at + renamed.Length - 1] = (byte)'X';

        Assert.Throws<NrbfFormatException>(() => DataExtension.ByteArrayToObject<Pet>(forged));
        // The caller's type decides what may be built: asking for object does not make the reader
        // pick the class named in the stream.
        Assert.Throws<NrbfFormatException>(() => DataExtension.ByteArrayToObject<object>(pet));
        Assert.Throws<NrbfFormatException>(() => DataExtension.ByteArrayToObject<Profile>(pet));
    }

    [Fact]
    public void DamagedStreamsFailAsFormatErrorsOnly()
    {
        var bytes = DataExtension.ObjectToByteArray(Sample());
        // Tries each proper prefix, from no bytes at all up to one byte short of the whole.
        for (var length = 0; length < bytes.Length; length++)
        {
            Assert.Throws<NrbfFormatException>(() => DataExtension.ByteArrayToObject<Profile>(bytes[..length]));
            Assert.False(NrbfReader.IsWellFormed(bytes[..length]));
        }

        for (var i = 0; i < bytes.Length; i++)
        {
            // Flips the lowest bit, the highest bit or all eight: 0x03 becomes 0x02, 0x83 or 0xFC.
            foreach (var flip in new byte[] { 0x01, 0x80, 0xFF })
            {
                var damaged = (byte[])bytes.Clone();
                damaged[i] ^= flip;
                try
                {
                    // Success is accepted too, since a changed byte inside a number or a text can
                    // still leave a readable stream. An exception of another type escapes the
                    // catch and fails the test.
                    DataExtension.ByteArrayToObject<Profile>(damaged);
                }
                catch (NrbfFormatException)
                {
                }
            }
        }
    }
}
