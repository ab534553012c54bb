using Shelter.Engine.Services;

namespace Kelvane.Zombie.Model;

/// <summary>The few file operations the save files need, so that they can be replaced in tests.</summary>
public interface ISaveFileSystem
{
    /// <summary>Whether a regular file (or a link to one) is at the path.</summary>
    bool FileExists(string path);

    /// <summary>Whether anything is at the path: a file, a folder, a link or a special file.</summary>
    bool EntryExists(string path) => FileExists(path);

    byte[] ReadAllBytes(string path);

    /// <summary>Creates the file or replaces its content with the bytes, and makes them durable before returning.</summary>
    void WriteAllBytesDurable(string path, ReadOnlySpan<byte> data);

    /// <summary>
    /// Writes several files and makes them all durable before returning; a file that fails gets its error in
    /// <paramref name="errors"/> and the others are still written.
    /// </summary>
    void WriteAllBytesDurable(IReadOnlyList<(string Path, byte[] Data)> files, Exception?[] errors)
    {
        for (var i = 0; i < files.Count; i++)
        {
            try
            {
                WriteAllBytesDurable(files[i].Path, files[i].Data);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                errors[i] = e;
            }
        }
    }

    /// <summary>Renames a file (or whatever is at the path); with <paramref name="overwrite"/> an existing target file is replaced in one step.</summary>
    void Move(string source, string destination, bool overwrite);

    void Delete(string path);

    void CreateDirectory(string path);
}

/// <summary>The device's file system.</summary>
public sealed class DiskSaveFileSystem : ISaveFileSystem
{
    public static readonly DiskSaveFileSystem Instance = new();

    public bool FileExists(string path) => File.Exists(path);

    public bool EntryExists(string path) => File.Exists(path) || Directory.Exists(path);

    /// <summary>At most <see cref="BoundedFile.DefaultLimit"/> bytes: a larger file is no save file the game wrote.</summary>
    public byte[] ReadAllBytes(string path) => BoundedFile.ReadAllBytes(path);

    public void WriteAllBytesDurable(string path, ReadOnlySpan<byte> data)
    {
        using var stream = OpenForRewrite(path);
        stream.Write(data);
        stream.SetLength(data.Length);
        stream.Flush(flushToDisk: true);
    }

    // An existing file is written over, not truncated first: the device then allocates and frees nothing for the
    // bytes that fit where the old ones were.
    private static FileStream OpenForRewrite(string path) => new(path, FileMode.OpenOrCreate, FileAccess.Write, FileShare.None, 1, FileOptions.None);

    /// <summary>Writes every file first and flushes them together: the device can commit the flushes in one go.</summary>
    public void WriteAllBytesDurable(IReadOnlyList<(string Path, byte[] Data)> files, Exception?[] errors)
    {
        var streams = new FileStream?[files.Count];
        try
        {
            for (var i = 0; i < files.Count; i++)
            {
                try
                {
                    streams[i] = OpenForRewrite(files[i].Path);
                    streams[i]!.Write(files[i].Data);
                    streams[i]!.SetLength(files[i].Data.Length);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    errors[i] = e;
                }
            }

            Parallel.For(0, files.Count, i =>
            {
                try
                {
                    streams[i]?.Flush(flushToDisk: true);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    errors[i] = e;
                }
            });
        }
        finally
        {
            foreach (var stream in streams)
            {
                stream?.Dispose();
            }
        }
    }

    public void Move(string source, string destination, bool overwrite)
    {
        if (!File.Exists(source) && Directory.Exists(source))
        {
            Directory.Move(source, destination);
            return;
        }

        File.Move(source, destination, overwrite);
    }

    public void Delete(string path) => File.Delete(path);

    public void CreateDirectory(string path) => Directory.CreateDirectory(path);
}
