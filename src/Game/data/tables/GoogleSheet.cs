namespace Kelvane.Database.Google;

/// <summary>One exported worksheet: the rows of one sheet in sheet order.</summary>
public abstract class GoogleSheet<TRow> where TRow : class
{
    public string SheetName = "";
    public string WorksheetName = "";
    public TRow[]? dataArray;

    /// <summary>Called when the asset has been loaded; a sheet stored without rows gets an empty row array.</summary>
    public void OnEnable()
    {
        dataArray ??= Array.Empty<TRow>();
    }

    /// <summary>The rows, never missing.</summary>
    public TRow[] Rows => dataArray ??= Array.Empty<TRow>();
}
