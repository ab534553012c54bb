namespace Kelvane.Zombie.Data;

/// <summary>
/// A shipped data file that cannot be used: missing, unreadable, or holding a value the game cannot run with.
/// The message names the file, the row and the column so the data can be fixed without a debugger.
/// </summary>
public sealed class GameDataException : Exception
{
    public GameDataException(string file, int? row, string? column, string problem, Exception? inner = null)
        : base(Format(file, row, column, problem), inner)
    {
        File = file;
        Row = row;
        Column = column;
        Problem = problem;
    }

    /// <summary>The file as named under the assets folder, e.g. "tables/RoomInfo.csv".</summary>
    public string File { get; }

    /// <summary>The line of a table (the header is row 1), or the entry of a JSON list (from 1); null for the whole file.</summary>
    public int? Row { get; }

    /// <summary>The column name or JSON key; null when the problem is not in one column.</summary>
    public string? Column { get; }

    public string Problem { get; }

    private static string Format(string file, int? row, string? column, string problem)
    {
        var where = file;
        if (row != null)
        {
            where += ", row " + row.Value;
        }

        if (column != null)
        {
            where += ", column " + column;
        }

        return where + ": " + problem;
    }
}
