namespace Shelter.Engine.Services;

/// <summary>Writes files so that a crash leaves either the old or the new content, never a torn file.</summary>
public static class AtomicFile
{
    /// <summary>Writes to a temporary file beside <paramref name="path"/>, flushes it to disk, then renames it over.</summary>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir))
        {
            Directory.CreateDirectory(dir);
        }

        var temp = full + "." + Guid.NewGuid().ToString("N")[..8] + ".tmp";
        try
        {
            using (var fs = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }

            File.Move(temp, full, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    /// <summary>
    /// Removes the temporary files that writes of an earlier run left in <paramref name="folder"/> (a kill during a
    /// write, a full disk): every regular file named as <see cref="WriteAllBytes"/> names them. Call at start, before
    /// this run writes anything there. Returns how many were removed.
    /// </summary>
    public static int RemoveLeftovers(string folder)
    {
        var removed = 0;
        try
        {
            foreach (var file in Directory.EnumerateFiles(folder, "*.tmp"))
            {
                if (IsOwnTemp(Path.GetFileName(file)))
                {
                    TryDelete(file);
                    removed += File.Exists(file) ? 0 : 1;
                }
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning($"Leftover temporary files in '{folder}' could not be listed: {ex.Message}");
        }

        if (removed > 0)
        {
            EngineLog.Info($"Removed {removed} temporary file(s) left in '{folder}' by an earlier run.");
        }

        return removed;
    }

    /// <summary>Whether <paramref name="name"/> is a temporary name of <see cref="WriteAllBytes"/>: "file.0123abcd.tmp".</summary>
    public static bool IsOwnTemp(string name)
    {
        const int Stamp = 8;
        var end = name.Length - ".tmp".Length;
        if (end < Stamp + 2 || !name.EndsWith(".tmp", StringComparison.Ordinal) || name[end - Stamp - 1] != '.')
        {
            return false;
        }

        foreach (var c in name.AsSpan(end - Stamp, Stamp))
        {
            if (!char.IsAsciiHexDigitLower(c))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Writes UTF-8 text (no byte order mark) atomically.</summary>
    public static void WriteAllText(string path, string text) =>
        WriteAllBytes(path, new System.Text.UTF8Encoding(false).GetBytes(text));

    /// <summary>Moves an unreadable file to a new name beside it and returns that name.</summary>
    public static string KeepAside(string path)
    {
        var stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        var target = $"{path}.unreadable-{stamp}";
        for (var n = 1; File.Exists(target); n++)
        {
            target = $"{path}.unreadable-{stamp}-{n}";
        }

        File.Move(path, target);
        return target;
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}

/// <summary>A file in the data folder that is larger than anything the game writes there.</summary>
public sealed class FileTooLargeException : IOException
{
    /// <summary>For the file at <paramref name="path"/>, read up to <paramref name="limit"/> bytes.</summary>
    public FileTooLargeException(string path, long limit)
        : base($"'{path}' is larger than {limit / (1024 * 1024)} MiB, more than the game ever writes there")
    {
        FilePath = path;
    }

    /// <summary>The file.</summary>
    public string FilePath { get; }
}

/// <summary>
/// Reads files of the data folder with a bound: a link to an endless device or a huge file must not take all
/// the memory. Pipes and devices report no length and are read as empty, never opened (opening a pipe waits
/// for a writer that may never come).
/// </summary>
public static class BoundedFile
{
    /// <summary>The most any file of the data folder is read: a few MiB above the largest the game writes.</summary>
    public const int DefaultLimit = 8 * 1024 * 1024;

    /// <summary>The whole file, or <see cref="FileTooLargeException"/> when it holds more than <paramref name="limit"/> bytes.</summary>
    public static byte[] ReadAllBytes(string path, int limit = DefaultLimit)
    {
        // Only a link needs resolving; asking of any other path costs a look of its own.
        var info = new FileInfo(path);
        var target = (int)info.Attributes != -1 && info.Attributes.HasFlag(FileAttributes.ReparsePoint)
            ? File.ResolveLinkTarget(path, returnFinalTarget: true) as FileInfo ?? info
            : info;
        var length = target.Length;
        if (length == 0)
        {
            return Array.Empty<byte>();
        }

        if (length > limit)
        {
            throw new FileTooLargeException(path, limit);
        }

        using var stream = new FileStream(target.FullName, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1, FileOptions.None);
        var buffer = new byte[length];
        var read = 0;
        while (read < buffer.Length)
        {
            var n = stream.Read(buffer, read, buffer.Length - read);
            if (n == 0)
            {
                return buffer[..read];
            }

            read += n;
        }

        // A file that grew while it was read is read to the bound, not to its end.
        var probe = new byte[1];
        if (stream.Read(probe, 0, 1) == 0)
        {
            return buffer;
        }

        using var rest = new MemoryStream();
        rest.Write(buffer);
        rest.Write(probe);
        var chunk = new byte[81920];
        int got;
        while ((got = stream.Read(chunk, 0, chunk.Length)) > 0)
        {
            rest.Write(chunk, 0, got);
            if (rest.Length > limit)
            {
                throw new FileTooLargeException(path, limit);
            }
        }

        return rest.ToArray();
    }

    /// <summary>The file as UTF-8 text (a byte order mark dropped), read with the bound.</summary>
    public static string ReadAllText(string path, int limit = DefaultLimit)
    {
        var bytes = ReadAllBytes(path, limit);
        var span = bytes.AsSpan();
        if (span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]))
        {
            span = span[3..];
        }

        return System.Text.Encoding.UTF8.GetString(span);
    }
}

/// <summary>
/// The folder everything the game writes lives in: <c>--data-dir</c>, else <c>SHELTER_DATA_DIR</c>,
/// else the user's data folder (XDG data home on Linux) + "shelter".
/// </summary>
public static class DataFolder
{
    /// <summary>The environment variable that names the folder.</summary>
    public const string EnvironmentVariable = "SHELTER_DATA_DIR";

    private static string? _current;

    /// <summary>The folder in use; resolved from the environment on first use unless a host set it.</summary>
    public static string Current
    {
        get => _current ??= Ensure(Resolve(Array.Empty<string>()));
        set => _current = Ensure(Path.GetFullPath(value));
    }

    /// <summary>Resolves the folder from command-line <paramref name="args"/> and the environment (not created).</summary>
    public static string Resolve(IReadOnlyList<string> args)
    {
        for (var i = 0; i < args.Count; i++)
        {
            if (args[i] == "--data-dir" && i + 1 < args.Count)
            {
                return Path.GetFullPath(args[i + 1]);
            }

            if (args[i].StartsWith("--data-dir=", StringComparison.Ordinal))
            {
                return Path.GetFullPath(args[i]["--data-dir=".Length..]);
            }
        }

        var env = Environment.GetEnvironmentVariable(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(env))
        {
            return Path.GetFullPath(env);
        }

        if (OperatingSystem.IsWindows())
        {
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "shelter");
        }

        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (string.IsNullOrWhiteSpace(xdg) || !Path.IsPathRooted(xdg))
        {
            xdg = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        }

        return Path.Combine(xdg, "shelter");
    }

    /// <summary>The full path of <paramref name="fileName"/> in the current folder; names that leave the folder are refused.</summary>
    public static string PathOf(string fileName)
    {
        if (string.IsNullOrWhiteSpace(fileName) || Path.IsPathRooted(fileName))
        {
            throw new ArgumentException($"Not a file name inside the data folder: '{fileName}'.", nameof(fileName));
        }

        var root = Path.GetFullPath(Current);
        var full = Path.GetFullPath(Path.Combine(root, fileName));
        var prefix = root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar;
        if (!full.StartsWith(prefix, StringComparison.Ordinal))
        {
            throw new ArgumentException($"Not a file name inside the data folder: '{fileName}'.", nameof(fileName));
        }

        return full;
    }

    internal static void Reset() => _current = null;

    private static string Ensure(string dir)
    {
        Directory.CreateDirectory(dir);
        return dir;
    }
}
