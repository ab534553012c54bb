/*
 * Gives a test its own asset folder, filled from the shipped files or left empty, with a
 * GameAssets reading from it. Make changes before the first load of a sheet, because GameAssets
 * keeps what it has loaded. Dispose removes the folder.
 */
using System.Text;
using Kelvane.Zombie.Data;

namespace Shelter.Game.Tests.Data.Tables;

/// <summary>A copy of the shipped assets in a temporary folder that a test may break.</summary>
public sealed class TempAssets : IDisposable
{
    public static string ShippedRoot => Path.Combine(AppContext.BaseDirectory, "assets");

    public TempAssets(bool copyShipped = true)
    {
        // The GUID keeps tests that run at the same time out of each other's folders.
        Root = Path.Combine(Path.GetTempPath(), "shelter-assets-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
        if (copyShipped)
        {
            foreach (var file in Directory.GetFiles(ShippedRoot, "*", SearchOption.AllDirectories))
            {
                var target = Path.Combine(Root, Path.GetRelativePath(ShippedRoot, file));
                // File.Copy does not create missing folders.
                Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                File.Copy(file, target);
            }
        }

        Assets = new GameAssets(Root);
    }

    public string Root { get; }

    public GameAssets Assets { get; }

    public void Write(string relative, string text)
    {
        var path = Path.Combine(Root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    public string Read(string relative) => File.ReadAllText(Path.Combine(Root, relative));

    public void Delete(string relative) => File.Delete(Path.Combine(Root, relative));

    /// <summary>Replaces one cell of a table; <paramref name="dataRow"/> counts the rows under the header from 0.</summary>
    public void SetCell(string table, int dataRow, string column, string value)
    {
        var relative = "tables/" + table + ".csv";
        var records = CsvText.Parse(Read(relative), relative);
        var index = Array.IndexOf(records[0].Cells, column);
        Assert.True(index >= 0, "no column " + column);
        // Record 0 is the header, hence the + 1.
        records[dataRow + 1].Cells[index] = value;
        var text = new StringBuilder();
        foreach (var record in records)
        {
            text.AppendLine(string.Join(",", record.Cells.Select(Quote)));
        }

        Write(relative, text.ToString());
    }

    /// <summary>The 1-based line of a data row in a table whose cells hold no line breaks.</summary>
    public static int Line(int dataRow) => dataRow + 2;

    /// <summary>
    /// Quotes a cell that would otherwise split: 12,5x stays one cell, and inner quotes are
    /// doubled.
    /// </summary>
    private static string Quote(string cell) =>
        cell.AsSpan().IndexOfAny(',', '"', '\n') >= 0 ? "\"" + cell.Replace("\"", "\"\"") + "\"" : cell;

    public void Dispose()
    {
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
