using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;
using Shelter.Engine.Services;

namespace Kelvane.Zombie.Model;

/// <summary>The few file operations the save files need, so that they can be replaced in tests.</summary>
public interface ISaveFileSystem
{
    /// <summary>Whether a regular file (or a link to one) is at the path.</summary>
    bool FileExists(string path);

    /// <summary>Whether anything is at the path: a file, a folder, a link or a special file.</summary>
    bool EntryExists(string path) => FileExists(path);

    /// <summary>What is at the path, in one look: what <see cref="FileExists"/> and <see cref="EntryExists"/> tell together.</summary>
    SaveEntry Probe(string path) => FileExists(path) ? SaveEntry.File : EntryExists(path) ? SaveEntry.Other : SaveEntry.None;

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

    /// <summary>
    /// Writes several files without flushing them (a power loss may lose their bytes, a killed process does not); a
    /// file that fails gets its error in <paramref name="errors"/> and the others are still written.
    /// </summary>
    void WriteAllBytes(IReadOnlyList<(string Path, byte[] Data)> files, Exception?[] errors) => WriteAllBytesDurable(files, errors);

    /// <summary>Makes the bytes of files already written durable; a missing file is skipped.</summary>
    void Flush(IReadOnlyList<string> paths, Exception?[] errors)
    {
    }

    /// <summary>
    /// Writes <paramref name="data"/> over the start of the file, leaving the rest of a longer file as it is, and makes
    /// it durable: a file that is already large enough changes no allocation on the device.
    /// </summary>
    void OverwriteDurable(string path, ReadOnlySpan<byte> data) => WriteAllBytesDurable(path, data);

    /// <summary>Swaps two existing files in one step; false, with nothing changed, where the file system cannot.</summary>
    bool TryExchange(string first, string second) => false;

    /// <summary>Whether two threads may write different files at once.</summary>
    bool ConcurrentWrites => false;

    /// <summary>
    /// An id of the machine's current start: bytes written without a flush can only have been lost when it changed
    /// (a power loss or a crash of the system, not of the game). Null when it cannot be told.
    /// </summary>
    string? BootId => SystemBoot.Id;

    /// <summary>Renames a file (or whatever is at the path); with <paramref name="overwrite"/> an existing target file is replaced in one step.</summary>
    void Move(string source, string destination, bool overwrite);

    void Delete(string path);

    void CreateDirectory(string path);
}

/// <summary>What a path holds, as far as a save file is concerned.</summary>
public enum SaveEntry
{
    /// <summary>Nothing is there.</summary>
    None,

    /// <summary>Something <see cref="ISaveFileSystem.FileExists"/> takes for a file.</summary>
    File,

    /// <summary>Something else: a folder, or a link to one.</summary>
    Other,
}

/// <summary>The device's file system.</summary>
public sealed class DiskSaveFileSystem : ISaveFileSystem
{
    public static readonly DiskSaveFileSystem Instance = new();

    public bool FileExists(string path) => File.Exists(path);

    public bool EntryExists(string path) => File.Exists(path) || Directory.Exists(path);

    // One lstat (and a stat for a link) answers both questions.
    public SaveEntry Probe(string path)
    {
        var info = new FileInfo(path);
        return info.Exists ? SaveEntry.File : (int)info.Attributes != -1 ? SaveEntry.Other : SaveEntry.None;
    }

    /// <summary>At most <see cref="BoundedFile.DefaultLimit"/> bytes: a larger file is no save file the game wrote.</summary>
    public byte[] ReadAllBytes(string path) => BoundedFile.ReadAllBytes(path);

    private const int AtCurrentFolder = -100;
    private const uint RenameNoReplace = 1;
    private const uint RenameExchange = 2;

    public bool ConcurrentWrites => true;

    public bool TryExchange(string first, string second)
    {
        if (!OperatingSystem.IsLinux())
        {
            return false;
        }

        try
        {
            return renameat2(AtCurrentFolder, NulTerminated(first), AtCurrentFolder, NulTerminated(second), RenameExchange) == 0;
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            return false;
        }
    }

    private static byte[] NulTerminated(string path) => System.Text.Encoding.UTF8.GetBytes(path + "\0");

    [DllImport("libc", SetLastError = true)]
    private static extern int renameat2(int oldFolder, byte[] oldPath, int newFolder, byte[] newPath, uint flags);

    public void WriteAllBytesDurable(string path, ReadOnlySpan<byte> data)
    {
        using var handle = OpenForRewrite(path);
        Rewrite(handle, data);
        RandomAccess.FlushToDisk(handle);
    }

    public void OverwriteDurable(string path, ReadOnlySpan<byte> data)
    {
        // The write itself lengthens a shorter file; a longer one keeps its tail.
        using var handle = OpenForRewrite(path);
        RandomAccess.Write(handle, data, 0);
        RandomAccess.FlushToDisk(handle);
    }

    public void WriteAllBytes(IReadOnlyList<(string Path, byte[] Data)> files, Exception?[] errors) => Write(files, errors, flush: false);

    public void Flush(IReadOnlyList<string> paths, Exception?[] errors) =>
        Parallel.For(0, paths.Count, i =>
        {
            try
            {
                if (File.Exists(paths[i]))
                {
                    using var stream = new FileStream(paths[i], FileMode.Open, FileAccess.Write, FileShare.ReadWrite, 1, FileOptions.None);
                    stream.Flush(flushToDisk: true);
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                errors[i] = e;
            }
        });

    // An existing file is written over, not truncated first: the device then allocates and frees nothing for the
    // bytes that fit where the old ones were.
    private static SafeFileHandle OpenForRewrite(string path) => File.OpenHandle(path, FileMode.OpenOrCreate, FileAccess.Write, FileShare.None);

    /// <summary>Writes every file first and flushes them together: the device can commit the flushes in one go.</summary>
    public void WriteAllBytesDurable(IReadOnlyList<(string Path, byte[] Data)> files, Exception?[] errors) => Write(files, errors, flush: true);

    private static void Write(IReadOnlyList<(string Path, byte[] Data)> files, Exception?[] errors, bool flush)
    {
        var handles = new SafeFileHandle?[files.Count];
        try
        {
            for (var i = 0; i < files.Count; i++)
            {
                try
                {
                    handles[i] = OpenForRewrite(files[i].Path);
                    Rewrite(handles[i]!, files[i].Data);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    errors[i] = e;
                }
            }

            if (!flush)
            {
                return;
            }

            Parallel.For(0, files.Count, i =>
            {
                try
                {
                    if (handles[i] is { } handle)
                    {
                        RandomAccess.FlushToDisk(handle);
                    }
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    errors[i] = e;
                }
            });
        }
        finally
        {
            foreach (var handle in handles)
            {
                handle?.Dispose();
            }
        }
    }

    // Written over in place and cut only when the old content was longer: setting a length that is already right
    // still costs the file system a truncation.
    private static void Rewrite(SafeFileHandle handle, ReadOnlySpan<byte> data)
    {
        RandomAccess.Write(handle, data, 0);
        if (RandomAccess.GetLength(handle) > data.Length)
        {
            RandomAccess.SetLength(handle, data.Length);
        }
    }

    public void Move(string source, string destination, bool overwrite)
    {
        // One call renames a file or a folder, and refuses to replace anything without overwrite; where it cannot be
        // made, the checks below tell a folder from a file.
        if (TryRename(source, destination, overwrite ? 0 : RenameNoReplace))
        {
            return;
        }

        if (!File.Exists(source) && Directory.Exists(source))
        {
            Directory.Move(source, destination);
            return;
        }

        File.Move(source, destination, overwrite);
    }

    /// <summary>renameat2 with <paramref name="flags"/>: true when done; false where it is not to be had; throws what it failed with.</summary>
    private static bool TryRename(string source, string destination, uint flags)
    {
        if (!OperatingSystem.IsLinux())
        {
            return false;
        }

        int result;
        try
        {
            result = renameat2(AtCurrentFolder, NulTerminated(source), AtCurrentFolder, NulTerminated(destination), flags);
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            return false;
        }

        if (result == 0)
        {
            return true;
        }

        var errno = Marshal.GetLastPInvokeError();
        var message = Marshal.GetPInvokeErrorMessage(errno) + " : '" + source + "' -> '" + destination + "'";
        return errno switch
        {
            // Not supported here (an old kernel, a file system without the flag), or another device to copy to: the
            // portable calls decide.
            Errno.NoSystemCall or Errno.Invalid or Errno.CrossDevice => false,
            Errno.NoEntry => throw new FileNotFoundException(message, source),
            Errno.Access or Errno.NotPermitted => throw new UnauthorizedAccessException(message),
            _ => throw new IOException(message, errno),
        };
    }

    private static class Errno
    {
        public const int NotPermitted = 1;
        public const int NoEntry = 2;
        public const int Access = 13;
        public const int CrossDevice = 18;
        public const int Invalid = 22;
        public const int NoSystemCall = 38;
    }

    public void Delete(string path) => File.Delete(path);

    public void CreateDirectory(string path) => Directory.CreateDirectory(path);
}

/// <summary>Tells one start of the machine from the next.</summary>
public static class SystemBoot
{
    private static readonly Lazy<string?> Current = new(Read);

    /// <summary>The kernel's id of this boot; elsewhere the time of the start, to ten seconds; null when neither can be had.</summary>
    public static string? Id => Current.Value;

    private static string? Read()
    {
        try
        {
            if (File.Exists("/proc/sys/kernel/random/boot_id"))
            {
                return File.ReadAllText("/proc/sys/kernel/random/boot_id").Trim();
            }

            var started = DateTime.UtcNow.Ticks - (Environment.TickCount64 * TimeSpan.TicksPerMillisecond);
            return "started " + (started / (10 * TimeSpan.TicksPerSecond)).ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
