using System.Reflection;
using Kelvane.Database.Google;

namespace Kelvane.Zombie.Data;

/// <summary>
/// Finds the game's data files under an assets folder by the names the game loads them with:
/// "Kelvane.Database.Google.X" is the sheet tables/X.csv, any other name is a text asset name.json
/// ("Data/ZombieData" is Data/ZombieData.json). Loaded sheets are kept, so a second load returns the same object.
/// </summary>
public sealed class GameAssets
{
    public const string TablesFolder = "tables";

    private static GameAssets? defaultAssets;

    private readonly Dictionary<Type, ISheetAsset> sheets = new();

    public GameAssets(string root)
    {
        Root = Path.GetFullPath(root);
    }

    static GameAssets()
    {
        GameStatics.Register(() => defaultAssets = null);
    }

    /// <summary>The assets folder next to the game's executable, unless a test or tool points it elsewhere.</summary>
    public static GameAssets Default
    {
        get => defaultAssets ??= new GameAssets(Path.Combine(AppContext.BaseDirectory, "assets"));
        set => defaultAssets = value;
    }

    public string Root { get; }

    /// <summary>The file an asset name stands for, relative to <see cref="Root"/> with '/' separators.</summary>
    public static string RelativeFile(string assetName)
    {
        if (string.IsNullOrWhiteSpace(assetName) || assetName.Contains("..", StringComparison.Ordinal) ||
            assetName.Contains('\\') || assetName.StartsWith('/') || Path.IsPathRooted(assetName))
        {
            throw new ArgumentException("Not an asset name: " + assetName, nameof(assetName));
        }

        if (assetName.StartsWith(SheetAssetName.Prefix, StringComparison.Ordinal))
        {
            return TablesFolder + "/" + assetName[SheetAssetName.Prefix.Length..] + ".csv";
        }

        return assetName + ".json";
    }

    public bool Exists(string assetName) => File.Exists(FullPath(RelativeFile(assetName)));

    /// <summary>The text of an asset; a missing or unreadable file is a <see cref="GameDataException"/>.</summary>
    public string LoadText(string assetName)
    {
        var relative = RelativeFile(assetName);
        var path = FullPath(relative);
        if (!File.Exists(path))
        {
            throw new GameDataException(relative, null, null, $"the file is missing (looked for {path})");
        }

        try
        {
            return File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new GameDataException(relative, null, null, "the file cannot be read: " + e.Message, e);
        }
    }

    /// <summary>Loads a sheet, checks its rows, and keeps it for later loads.</summary>
    public TSheet LoadSheet<TSheet>() where TSheet : class, ISheetAsset, new()
    {
        lock (sheets)
        {
            if (sheets.TryGetValue(typeof(TSheet), out var cached))
            {
                return (TSheet)cached;
            }
        }

        var sheet = new TSheet();
        var parsed = ParseRowsMethod.MakeGenericMethod(sheet.RowType)
            .Invoke(this, BindingFlags.DoNotWrapExceptions, null, new object[] { SheetAssetName.Of<TSheet>() }, null);
        sheet.SetRows((Array)parsed!);
        sheet.OnEnable();
        lock (sheets)
        {
            sheets[typeof(TSheet)] = sheet;
        }

        return sheet;
    }

    /// <summary>The checked rows of a sheet with their line numbers, for checks that span several sheets.</summary>
    public SheetRows<TRow> LoadRows<TRow>(string assetName) where TRow : class, new()
    {
        var rows = SheetCsv.Parse<TRow>(LoadText(assetName), RelativeFile(assetName));
        SheetRules.Check(rows);
        return rows;
    }

    private static readonly MethodInfo ParseRowsMethod =
        typeof(GameAssets).GetMethod(nameof(ParseRows), BindingFlags.Instance | BindingFlags.NonPublic)!;

    private TRow[] ParseRows<TRow>(string assetName) where TRow : class, new() => LoadRows<TRow>(assetName).Rows;

    private string FullPath(string relative) => Path.Combine(Root, relative);
}
