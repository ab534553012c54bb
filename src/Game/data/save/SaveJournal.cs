using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using System.Security.Cryptography;
using System.Text;

namespace Kelvane.Zombie.Model;

/// <summary>
/// The last save's files in one flushed write, so that the files themselves need no flush of their own. Two files,
/// "savejournal.0" and "savejournal.1", take turns: each holds one record (a sequence number, the id of the machine's
/// start, every file's name and bytes, and a SHA-256 of it all), written over the older record in place. The flush of
/// that record commits a save; the files are written after it (or beside it, when the record they replace covers them)
/// exactly as before. A killed game leaves the files as the system has them; only a machine that stopped (a new start
/// id) can have lost their unflushed bytes, and then the next start writes them back from the newest sound record.
/// Anything else that changes a file the record covers first makes the files durable and writes an empty record.
/// </summary>
internal sealed class SaveJournal
{
    public const string FileName = "savejournal";

    private const int Version = 1;
    private static readonly byte[] Magic = "SJNL"u8.ToArray();
    private static readonly ConditionalWeakTable<ISaveFileSystem, Dictionary<string, SaveJournal>> ByFileSystem = new();

    private readonly ISaveFileSystem fileSystem;
    private readonly string[] slots;
    private readonly Lock gate = new();
    private List<(string Name, byte[] Data)> live = new();
    private long sequence;
    private string? newestBoot;
    private int newest = -1;
    private bool loaded;

    private SaveJournal(ISaveFileSystem fileSystem, string folder)
    {
        this.fileSystem = fileSystem;
        Folder = folder;
        slots = new[] { Path.Combine(folder, FileName + ".0"), Path.Combine(folder, FileName + ".1") };
    }

    /// <summary>The data folder, as a full path.</summary>
    public string Folder { get; }

    /// <summary>The journal of <paramref name="folder"/> on <paramref name="fileSystem"/>: one per folder, whichever store asks.</summary>
    public static SaveJournal Of(ISaveFileSystem fileSystem, string folder)
    {
        var full = Path.GetFullPath(folder);
        var journals = ByFileSystem.GetValue(fileSystem, _ => new Dictionary<string, SaveJournal>(StringComparer.Ordinal));
        lock (journals)
        {
            if (!journals.TryGetValue(full, out var journal))
            {
                journal = new SaveJournal(fileSystem, full);
                journals[full] = journal;
            }

            return journal;
        }
    }

    /// <summary>The name of <paramref name="path"/> when it lies in the folder; null otherwise.</summary>
    public string? NameOf(string path)
    {
        var full = Path.GetFullPath(path);
        return string.Equals(Path.GetDirectoryName(full), Folder, StringComparison.Ordinal) ? Path.GetFileName(full) : null;
    }

    /// <summary>Whether the newest record holds <paramref name="path"/>: the file may not be durable yet.</summary>
    public bool Covers(string path)
    {
        lock (gate)
        {
            Load();
            var name = NameOf(path);
            return name != null && live.Exists(e => e.Name == name);
        }
    }

    /// <summary>Whether every file of <paramref name="names"/> is in the newest record.</summary>
    public bool CoversAll(IEnumerable<string> names)
    {
        lock (gate)
        {
            Load();
            return names.All(n => live.Exists(e => e.Name == n));
        }
    }

    /// <summary>
    /// The record of a save of <paramref name="files"/> (names in the folder): the newest record's files with these
    /// replaced, numbered after it. Written by <see cref="Commit"/>.
    /// </summary>
    public PendingRecord Prepare(IReadOnlyList<(string Name, byte[] Data)> files)
    {
        lock (gate)
        {
            Load();
            var entries = new List<(string Name, byte[] Data)>(live.Count + files.Count);
            foreach (var entry in live)
            {
                if (!Contains(files, entry.Name))
                {
                    entries.Add(entry);
                }
            }

            entries.AddRange(files);
            return new PendingRecord(entries, sequence + 1, newest == 0 ? 1 : 0, Encode(sequence + 1, fileSystem.BootId, entries));
        }
    }

    /// <summary>Writes and flushes the record over the older one; from then on a start finds it. Throws when it cannot be written.</summary>
    public void Commit(PendingRecord record)
    {
        fileSystem.OverwriteDurable(slots[record.Slot], record.Bytes);
        lock (gate)
        {
            live = record.Entries;
            sequence = record.Sequence;
            newest = record.Slot;
            newestBoot = fileSystem.BootId;
        }
    }

    /// <summary>
    /// Makes the files of the newest record durable as they are and writes an empty record after it, so that nothing is
    /// written back at the next start: before any other change to those files, and after a save that failed part-way.
    /// </summary>
    public void Retire()
    {
        lock (gate)
        {
            Load();
            if (live.Count == 0)
            {
                return;
            }

            var paths = new List<string>(live.Count * 2);
            foreach (var (name, _) in live)
            {
                paths.Add(Path.Combine(Folder, name));
                paths.Add(Path.Combine(Folder, name + SaveFileStore.BackupSuffix));
            }

            var errors = new Exception?[paths.Count];
            fileSystem.Flush(paths, errors);
            foreach (var error in errors)
            {
                if (error != null)
                {
                    Debugger.LogWarning("A save file could not be flushed before the save journal was emptied: " + error.Message);
                }
            }

            var slot = newest == 0 ? 1 : 0;
            try
            {
                fileSystem.OverwriteDurable(slots[slot], Encode(sequence + 1, fileSystem.BootId, []));
                sequence++;
                newest = slot;
                newestBoot = fileSystem.BootId;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // A record that cannot be emptied must not write older files back later: without it the files stand as they are.
                var removed = slots.All(TryDelete);
                Debugger.LogWarning("The save journal could not be emptied (" + e.Message + ")" + (removed ? "; it was removed." : " nor removed."));

                newest = -1;
            }

            live = new List<(string Name, byte[] Data)>();
        }
    }

    /// <summary>
    /// At start, before the files are read: when the machine stopped since the newest record was written, the files
    /// that differ from it are written back from it; when it did not, the files are as the system has them, and a
    /// record they do not match (a save cut off, a file changed since) is emptied. Returns the names written back.
    /// </summary>
    public List<string> Recover(Func<string, bool> setAsideIfNotFile)
    {
        lock (gate)
        {
            loaded = false;
            Load();
            var restored = new List<string>();
            if (live.Count == 0)
            {
                return restored;
            }

            var bootId = fileSystem.BootId;
            var sameStart = bootId != null && newestBoot == bootId;
            var differ = live.Where(e => !Matches(Path.Combine(Folder, e.Name), e.Data)).ToList();
            if (differ.Count == 0)
            {
                return restored;
            }

            if (sameStart)
            {
                Retire();
                return restored;
            }

            foreach (var (name, data) in differ)
            {
                var path = Path.Combine(Folder, name);
                try
                {
                    setAsideIfNotFile(path);
                    fileSystem.WriteAllBytesDurable(path, data);
                    restored.Add(name);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Debugger.LogError("Save file " + path + " could not be written back from the save journal: " + e.Message);
                }
            }

            if (restored.Count > 0)
            {
                Debugger.LogWarning("The machine stopped before the last save reached the disk; written back from the save journal: "
                    + string.Join(", ", restored) + ".");
            }

            return restored;
        }
    }

    private bool Matches(string path, byte[] data)
    {
        try
        {
            return fileSystem.FileExists(path) && fileSystem.ReadAllBytes(path).AsSpan().SequenceEqual(data);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private void Load()
    {
        if (loaded)
        {
            return;
        }

        loaded = true;
        live = new List<(string Name, byte[] Data)>();
        sequence = 0;
        newest = -1;
        newestBoot = null;
        for (var i = 0; i < slots.Length; i++)
        {
            if (Read(slots[i]) is { } record && (newest < 0 || record.Sequence > sequence))
            {
                (sequence, newest, live, newestBoot) = (record.Sequence, i, record.Entries, record.Boot);
            }
        }
    }

    private (long Sequence, string? Boot, List<(string Name, byte[] Data)> Entries)? Read(string path)
    {
        byte[] bytes;
        try
        {
            if (!fileSystem.FileExists(path))
            {
                return null;
            }

            bytes = fileSystem.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }

        return Decode(bytes);
    }

    /// <summary>The record at the start of <paramref name="bytes"/>; null when it is cut off, damaged or not a record.</summary>
    internal static (long Sequence, string? Boot, List<(string Name, byte[] Data)> Entries)? Decode(byte[] bytes)
    {
        var at = 0;
        bool Take(int count, out ReadOnlySpan<byte> taken)
        {
            if (count < 0 || bytes.Length - at < count)
            {
                taken = default;
                return false;
            }

            taken = bytes.AsSpan(at, count);
            at += count;
            return true;
        }

        if (!Take(4, out var magic) || !magic.SequenceEqual(Magic) || !Take(4, out var version) || BinaryPrimitives.ReadInt32LittleEndian(version) != Version
            || !Take(8, out var number) || !Take(2, out var bootLength) || !Take(BinaryPrimitives.ReadUInt16LittleEndian(bootLength), out var boot)
            || !Take(4, out var count))
        {
            return null;
        }

        var entries = new List<(string Name, byte[] Data)>();
        var total = BinaryPrimitives.ReadInt32LittleEndian(count);
        for (var i = 0; i < total; i++)
        {
            if (!Take(2, out var nameLength) || !Take(BinaryPrimitives.ReadUInt16LittleEndian(nameLength), out var name)
                || !Take(4, out var dataLength) || !Take(BinaryPrimitives.ReadInt32LittleEndian(dataLength), out var data))
            {
                return null;
            }

            entries.Add((Encoding.UTF8.GetString(name), data.ToArray()));
        }

        var body = at;
        if (!Take(SHA256.HashSizeInBytes, out var hash) || !SHA256.HashData(bytes.AsSpan(0, body)).AsSpan().SequenceEqual(hash))
        {
            return null;
        }

        return (BinaryPrimitives.ReadInt64LittleEndian(number), boot.Length == 0 ? null : Encoding.UTF8.GetString(boot), entries);
    }

    internal static byte[] Encode(long sequence, string? bootId, IReadOnlyList<(string Name, byte[] Data)> entries)
    {
        var boot = Encoding.UTF8.GetBytes(bootId ?? string.Empty);
        var size = 4 + 4 + 8 + 2 + boot.Length + 4 + SHA256.HashSizeInBytes;
        foreach (var (name, data) in entries)
        {
            size += 2 + Encoding.UTF8.GetByteCount(name) + 4 + data.Length;
        }

        var bytes = new byte[size];
        var span = bytes.AsSpan();
        Magic.CopyTo(span);
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], Version);
        BinaryPrimitives.WriteInt64LittleEndian(span[8..], sequence);
        BinaryPrimitives.WriteUInt16LittleEndian(span[16..], (ushort)boot.Length);
        boot.CopyTo(span[18..]);
        var at = 18 + boot.Length;
        BinaryPrimitives.WriteInt32LittleEndian(span[at..], entries.Count);
        at += 4;
        foreach (var (name, data) in entries)
        {
            var nameLength = Encoding.UTF8.GetBytes(name, span[(at + 2)..]);
            BinaryPrimitives.WriteUInt16LittleEndian(span[at..], (ushort)nameLength);
            at += 2 + nameLength;
            BinaryPrimitives.WriteInt32LittleEndian(span[at..], data.Length);
            data.CopyTo(span[(at + 4)..]);
            at += 4 + data.Length;
        }

        SHA256.HashData(span[..at], span[at..]);
        return bytes;
    }

    private static bool Contains(IReadOnlyList<(string Name, byte[] Data)> files, string name)
    {
        foreach (var file in files)
        {
            if (file.Name == name)
            {
                return true;
            }
        }

        return false;
    }

    private bool TryDelete(string path)
    {
        try
        {
            if (fileSystem.FileExists(path))
            {
                fileSystem.Delete(path);
            }

            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}

/// <summary>A journal record made and not yet written.</summary>
internal sealed record PendingRecord(List<(string Name, byte[] Data)> Entries, long Sequence, int Slot, byte[] Bytes);
