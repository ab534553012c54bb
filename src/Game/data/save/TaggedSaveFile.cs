using System.Buffers.Binary;
using System.Text;

namespace Kelvane.Zombie.Model;

/// <summary>
/// The layout of a tagged save file ("data.kelvane", "serverData.kelvane"): entries one after the other,
/// each a marker, the tag, a length, the byte-array type header, the value bytes and a terminator.
/// </summary>
public static class TaggedSaveFile
{
    public const byte EntryMarker = 0x7E;
    public const byte Terminator = 0x7B;
    public const byte ArrayCollection = 0x51;
    public const byte TypeMarker = 0xFF;

    /// <summary>Hash of the element type name "System.Byte", the key of a byte-array value.</summary>
    public static readonly int ByteTypeKey = SuperFastHash.Of("System.Byte");

    private static readonly UTF8Encoding StrictUtf8 = new(false, true);

    // After the length field: collection kind, type marker, type key, count, then the data and the terminator.
    private const int FixedAfterLength = 1 + 1 + 4 + 4 + 1;

    /// <summary>One entry found by <see cref="Parse"/>; <see cref="Start"/> and <see cref="Length"/> cover its bytes.</summary>
    public readonly record struct Entry(string Tag, int Start, int Length, int DataStart, int DataLength);

    /// <summary>What a walk over a file found.</summary>
    public sealed class Contents
    {
        public List<Entry> Entries { get; } = new();

        /// <summary>Byte positions where a damaged entry or stray bytes were skipped.</summary>
        public List<int> Damage { get; } = new();

        public bool IsDamaged => Damage.Count > 0;

        public int IndexOf(string tag)
        {
            for (var i = 0; i < Entries.Count; i++)
            {
                if (string.Equals(Entries[i].Tag, tag, StringComparison.Ordinal))
                {
                    return i;
                }
            }

            return -1;
        }
    }

    /// <summary>
    /// Walks the entries. A zero byte or the end of the file where an entry would begin ends the walk.
    /// A damaged entry is skipped: the walk resumes at the next position that holds a whole valid entry,
    /// so one bad entry does not hide the ones behind it.
    /// </summary>
    public static Contents Parse(ReadOnlySpan<byte> file)
    {
        var contents = new Contents();
        var position = 0;
        while (position < file.Length && file[position] != 0)
        {
            if (TryReadEntry(file, position, out var entry))
            {
                // A later entry with the same tag is a leftover; the first one is the value.
                if (contents.IndexOf(entry.Tag) < 0)
                {
                    contents.Entries.Add(entry);
                }

                position = entry.Start + entry.Length;
                continue;
            }

            contents.Damage.Add(position);
            position = FindNextEntry(file, position + 1);
        }

        return contents;
    }

    private static int FindNextEntry(ReadOnlySpan<byte> file, int from)
    {
        for (var i = from; i < file.Length; i++)
        {
            if (file[i] == EntryMarker && TryReadEntry(file, i, out _))
            {
                return i;
            }
        }

        return file.Length;
    }

    public static bool TryReadEntry(ReadOnlySpan<byte> file, int start, out Entry entry)
    {
        entry = default;
        if (start >= file.Length || file[start] != EntryMarker)
        {
            return false;
        }

        var position = start + 1;
        if (!TryRead7BitLength(file, ref position, out var tagLength) || tagLength > file.Length - position)
        {
            return false;
        }

        var tagStart = position;
        position += tagLength;
        if (file.Length - position < 4)
        {
            return false;
        }

        var length = BinaryPrimitives.ReadInt32LittleEndian(file[position..]);
        position += 4;
        if (length < FixedAfterLength || length > file.Length - position)
        {
            return false;
        }

        var end = position + length;
        if (file[position] != ArrayCollection
            || file[position + 1] != TypeMarker
            || BinaryPrimitives.ReadInt32LittleEndian(file[(position + 2)..]) != ByteTypeKey)
        {
            return false;
        }

        var count = BinaryPrimitives.ReadInt32LittleEndian(file[(position + 6)..]);
        if (count != length - FixedAfterLength || file[end - 1] != Terminator)
        {
            return false;
        }

        // The tag is decoded last: a scan for the next entry tries every byte and must stay cheap.
        string tag;
        try
        {
            tag = StrictUtf8.GetString(file.Slice(tagStart, tagLength));
        }
        catch (ArgumentException)
        {
            return false;
        }

        entry = new Entry(tag, start, end - start, position + 10, count);
        return true;
    }

    private static bool TryRead7BitLength(ReadOnlySpan<byte> file, ref int position, out int value)
    {
        value = 0;
        for (var shift = 0; shift <= 28; shift += 7)
        {
            if (position >= file.Length)
            {
                return false;
            }

            var b = file[position++];
            value |= (b & 0x7F) << shift;
            if ((b & 0x80) == 0)
            {
                return value >= 0;
            }
        }

        return false;
    }

    /// <summary>Writes one entry holding <paramref name="value"/> under <paramref name="tag"/>.</summary>
    public static void WriteEntry(Stream output, string tag, ReadOnlySpan<byte> value)
    {
        Span<byte> buffer = stackalloc byte[10];
        output.WriteByte(EntryMarker);
        var tagBytes = Encoding.UTF8.GetBytes(tag);
        var length = (uint)tagBytes.Length;
        while (length >= 0x80)
        {
            output.WriteByte((byte)(length | 0x80));
            length >>= 7;
        }

        output.WriteByte((byte)length);
        output.Write(tagBytes);
        BinaryPrimitives.WriteInt32LittleEndian(buffer, value.Length + FixedAfterLength);
        buffer[4] = ArrayCollection;
        buffer[5] = TypeMarker;
        output.Write(buffer[..6]);
        BinaryPrimitives.WriteInt32LittleEndian(buffer, ByteTypeKey);
        BinaryPrimitives.WriteInt32LittleEndian(buffer[4..], value.Length);
        output.Write(buffer[..8]);
        output.Write(value);
        output.WriteByte(Terminator);
    }

    /// <summary>
    /// The file after storing <paramref name="value"/> under <paramref name="tag"/>: the new entry first,
    /// then every other readable entry of <paramref name="old"/> in its order, byte for byte.
    /// </summary>
    public static byte[] Store(ReadOnlySpan<byte> old, Contents oldContents, string tag, ReadOnlySpan<byte> value)
    {
        using var output = new MemoryStream(old.Length + value.Length + 64);
        WriteEntry(output, tag, value);
        foreach (var entry in oldContents.Entries)
        {
            if (!string.Equals(entry.Tag, tag, StringComparison.Ordinal))
            {
                output.Write(old.Slice(entry.Start, entry.Length));
            }
        }

        return output.ToArray();
    }

    /// <summary>
    /// The file after storing each of <paramref name="values"/> in turn with <see cref="Store"/>, byte for byte, made
    /// in one pass: the last value of each tag, the latest first, then the other readable entries of <paramref name="old"/>.
    /// </summary>
    public static byte[] StoreAll(ReadOnlySpan<byte> old, Contents oldContents, IReadOnlyList<(string Tag, byte[] Value)> values)
    {
        if (values.Count == 0)
        {
            return old.ToArray();
        }

        var size = old.Length;
        foreach (var (tag, value) in values)
        {
            // A tag that is not whole UTF-16 is written as something else than it reads; those go one at a time.
            if (tag.AsSpan().ContainsAnyInRange('\uD800', '\uDFFF'))
            {
                return StoreOneByOne(old.ToArray(), oldContents, values);
            }

            size += value.Length + (tag.Length * 3) + 16;
        }

        using var output = new MemoryStream(size);
        var written = new HashSet<string>(values.Count, StringComparer.Ordinal);
        for (var i = values.Count - 1; i >= 0; i--)
        {
            if (written.Add(values[i].Tag))
            {
                WriteEntry(output, values[i].Tag, values[i].Value);
            }
        }

        foreach (var entry in oldContents.Entries)
        {
            if (!written.Contains(entry.Tag))
            {
                output.Write(old.Slice(entry.Start, entry.Length));
            }
        }

        return output.ToArray();
    }

    private static byte[] StoreOneByOne(byte[] bytes, Contents contents, IReadOnlyList<(string Tag, byte[] Value)> values)
    {
        foreach (var (tag, value) in values)
        {
            bytes = Store(bytes, contents, tag, value);
            contents = Parse(bytes);
        }

        return bytes;
    }
}

/// <summary>SuperFastHash over the 16-bit characters of a text, as the save-file package keys its types.</summary>
public static class SuperFastHash
{
    public static int Of(string text)
    {
        unchecked
        {
            var hash = (uint)text.Length;
            var i = 0;
            for (; i + 1 < text.Length; i += 2)
            {
                hash += text[i];
                var tmp = ((uint)text[i + 1] << 11) ^ hash;
                hash = (hash << 16) ^ tmp;
                hash += hash >> 11;
            }

            if (i < text.Length)
            {
                hash += text[i];
                hash ^= hash << 11;
                hash += hash >> 17;
            }

            hash ^= hash << 3;
            hash += hash >> 5;
            hash ^= hash << 4;
            hash += hash >> 17;
            hash ^= hash << 25;
            hash += hash >> 6;
            return (int)hash;
        }
    }
}
