using Kelvane.Zombie.Model;

namespace Shelter.Game.Tests.Data.Save;

/// <summary>Files kept in memory.</summary>
internal class MemorySaveFileSystem : ISaveFileSystem
{
    public Dictionary<string, byte[]> Files { get; } = new(StringComparer.Ordinal);

    public virtual bool FileExists(string path) => Files.ContainsKey(path);

    public virtual byte[] ReadAllBytes(string path) =>
        Files.TryGetValue(path, out var bytes) ? (byte[])bytes.Clone() : throw new FileNotFoundException(path);

    public virtual string? BootId => SystemBoot.Id;

    public virtual void WriteAllBytesDurable(string path, ReadOnlySpan<byte> data) => Files[path] = data.ToArray();

    public virtual void WriteAllBytes(IReadOnlyList<(string Path, byte[] Data)> files, Exception?[] errors)
    {
        for (var i = 0; i < files.Count; i++)
        {
            try
            {
                WriteAllBytesDurable(files[i].Path, files[i].Data);
            }
            catch (IOException e)
            {
                errors[i] = e;
            }
        }
    }

    public virtual void Flush(IReadOnlyList<string> paths, Exception?[] errors)
    {
    }

    public virtual void Move(string source, string destination, bool overwrite)
    {
        if (!Files.Remove(source, out var bytes))
        {
            throw new FileNotFoundException(source);
        }

        if (!overwrite && Files.ContainsKey(destination))
        {
            Files[source] = bytes;
            throw new IOException("exists: " + destination);
        }

        Files[destination] = bytes;
    }

    public virtual void Delete(string path) => Files.Remove(path);

    public virtual bool TryExchange(string first, string second)
    {
        if (!Files.TryGetValue(first, out var a) || !Files.TryGetValue(second, out var b))
        {
            return false;
        }

        (Files[first], Files[second]) = (b, a);
        return true;
    }

    public virtual void CreateDirectory(string path)
    {
    }
}

/// <summary>
/// Files in memory that stop working after a budget of steps, as a device that loses power: each byte
/// written and each rename costs one step; the write that runs out leaves the bytes it got. What reached the device
/// is kept apart: a file's bytes as of its last flush, while renames, deletes and new names reach it in order, as the
/// folder's own updates do. <see cref="AfterPowerLoss"/> is the disk as the machine finds it when it starts again.
/// </summary>
internal sealed class FailingSaveFileSystem : MemorySaveFileSystem
{
    private readonly Dictionary<string, byte[]> durable = new(StringComparer.Ordinal);

    public int Budget { get; set; } = int.MaxValue;

    /// <summary>
    /// A disk on which saves 0 to <paramref name="earlier"/> - 1 were made whole and save <paramref name="earlier"/> was cut
    /// off after <paramref name="budget"/> operations; <paramref name="save"/> makes save n on a fresh store.
    /// </summary>
    public static FailingSaveFileSystem CutOffSave(int earlier, int budget, Action<SaveFileStore, int> save)
    {
        var disk = new FailingSaveFileSystem();
        for (var n = 0; n < earlier; n++)
        {
            save(new SaveFileStore(disk), n);
        }

        disk.Budget = budget;
        save(new SaveFileStore(disk), earlier);
        disk.Budget = int.MaxValue;
        return disk;
    }

    public override string? BootId { get; } = Guid.NewGuid().ToString();

    /// <summary>
    /// The files after the machine stopped and started again: a file keeps its unflushed bytes when <paramref name="keep"/>
    /// says so (none by default), else it has its last flushed ones (none for a file never flushed).
    /// </summary>
    public FailingSaveFileSystem AfterPowerLoss(Func<string, bool>? keep = null)
    {
        var next = new FailingSaveFileSystem();
        foreach (var (path, bytes) in Files)
        {
            var kept = keep?.Invoke(path) == true ? bytes : durable.GetValueOrDefault(path, []);
            next.Files[path] = kept;
            next.durable[path] = kept;
        }

        return next;
    }

    public override void WriteAllBytesDurable(string path, ReadOnlySpan<byte> data)
    {
        var kept = Write(path, data);
        durable[path] = Files[path];
        if (!kept)
        {
            throw new IOException("power lost");
        }
    }

    public override void WriteAllBytes(IReadOnlyList<(string Path, byte[] Data)> files, Exception?[] errors)
    {
        for (var i = 0; i < files.Count; i++)
        {
            if (!Files.ContainsKey(files[i].Path))
            {
                durable[files[i].Path] = [];
            }

            if (!Write(files[i].Path, files[i].Data))
            {
                errors[i] = new IOException("power lost");
            }
        }
    }

    public override void Flush(IReadOnlyList<string> paths, Exception?[] errors)
    {
        for (var i = 0; i < paths.Count; i++)
        {
            if (Budget <= 0)
            {
                errors[i] = new IOException("power lost");
                continue;
            }

            Budget--;
            if (Files.TryGetValue(paths[i], out var bytes))
            {
                durable[paths[i]] = bytes;
            }
        }
    }

    public override void Move(string source, string destination, bool overwrite)
    {
        Spend();
        base.Move(source, destination, overwrite);
        if (durable.Remove(source, out var bytes))
        {
            durable[destination] = bytes;
        }
        else
        {
            durable.Remove(destination);
        }
    }

    public override void Delete(string path)
    {
        Spend();
        base.Delete(path);
        durable.Remove(path);
    }

    public override bool TryExchange(string first, string second)
    {
        Spend();
        if (!base.TryExchange(first, second))
        {
            return false;
        }

        var (a, b) = (durable.GetValueOrDefault(first, []), durable.GetValueOrDefault(second, []));
        (durable[first], durable[second]) = (b, a);
        return true;
    }

    /// <summary>Writes what the budget allows; false when it ran out part-way.</summary>
    private bool Write(string path, ReadOnlySpan<byte> data)
    {
        if (data.Length > Budget)
        {
            Files[path] = data[..Math.Max(Budget, 0)].ToArray();
            Budget = 0;
            return false;
        }

        Budget -= data.Length;
        Files[path] = data.ToArray();
        return true;
    }

    private void Spend()
    {
        if (Budget <= 0)
        {
            throw new IOException("power lost");
        }

        Budget--;
    }
}

internal static class Bytes
{
    public static byte[] Hex(string text) => Convert.FromHexString(string.Concat(text.Where(c => !char.IsWhiteSpace(c))));
}
