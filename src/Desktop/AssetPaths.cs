namespace Shelter.Desktop;

/// <summary>Maps asset names to files under the game's assets folder, refusing names that would leave it.</summary>
public sealed class AssetPaths
{
    public AssetPaths(string root)
    {
        Root = Path.GetFullPath(root);
    }

    /// <summary>The assets folder next to the executable.</summary>
    public static AssetPaths NextToExecutable() => new(Path.Combine(AppContext.BaseDirectory, "assets"));

    public string Root { get; }

    /// <summary>The path of "<paramref name="folder"/>/<paramref name="name"/><paramref name="extension"/>", or null when the name is not a plain relative name.</summary>
    public string? Resolve(string folder, string name, string extension)
    {
        if (string.IsNullOrEmpty(name) || name.Contains('\0') || name.Contains('\\') || Path.IsPathRooted(name))
        {
            return null;
        }

        foreach (var part in name.Split('/'))
        {
            if (part.Length == 0 || part == "." || part == "..")
            {
                return null;
            }
        }

        var baseDir = Path.Combine(Root, folder);
        var full = Path.GetFullPath(Path.Combine(baseDir, name + extension));
        return full.StartsWith(baseDir + Path.DirectorySeparatorChar, StringComparison.Ordinal) ? full : null;
    }

    /// <summary>The first existing file among the extensions, or null.</summary>
    public string? FindExisting(string folder, string name, params string[] extensions)
    {
        foreach (var ext in extensions)
        {
            var path = Resolve(folder, name, ext);
            if (path != null && File.Exists(path))
            {
                return path;
            }
        }

        return null;
    }

    /// <summary>The first font file (.ttf or .otf) in assets/fonts, by name order, or null.</summary>
    public string? FindFont()
    {
        var dir = Path.Combine(Root, "fonts");
        if (!Directory.Exists(dir))
        {
            return null;
        }

        return Directory.EnumerateFiles(dir)
            .Where(f => f.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || f.EndsWith(".otf", StringComparison.OrdinalIgnoreCase))
            .OrderBy(f => f, StringComparer.Ordinal)
            .FirstOrDefault();
    }
}
