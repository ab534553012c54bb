using Kelvane.Zombie.Model;

namespace Shelter.Game.Tests.Data.Save;

/// <summary>Files kept in memory.</summary>
internal class MemorySaveFileSystem : ISaveFileSystem
{
    public Dictionary<string, byte[]> Files { get; } = new(StringComparer.Ordinal);

    public virtual bool FileExists(string path) => Files.ContainsKey(path);

    public virtual byte[] ReadAllBytes(string path) =>
        Files.TryGetValue(path, out var bytes) ? (byte[])bytes.Clone() : throw new FileNotFoundException(path);

    public virtual void WriteAllBytesDurable(string path, ReadOnlySpan<byte> data) => Files[path] = data.ToArray();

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

    public virtual void CreateDirectory(string path)
    {
    }
}

/// <summary>
/// Files in memory that stop working after a budget of steps, as a device that loses power: each byte
/// written and each rename costs one step; the write that runs out leaves the bytes it got.
/// </summary>
internal sealed class FailingSaveFileSystem : MemorySaveFileSystem
{
    public int Budget { get; set; } = int.MaxValue;

    public override void WriteAllBytesDurable(string path, ReadOnlySpan<byte> data)
    {
        if (data.Length > Budget)
        {
            base.WriteAllBytesDurable(path, data[..Math.Max(Budget, 0)]);
            Budget = 0;
            throw new IOException("power lost");
        }

        Budget -= data.Length;
        base.WriteAllBytesDurable(path, data);
    }

    public override void Move(string source, string destination, bool overwrite)
    {
        Spend();
        base.Move(source, destination, overwrite);
    }

    public override void Delete(string path)
    {
        Spend();
        base.Delete(path);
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
