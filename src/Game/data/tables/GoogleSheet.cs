namespace Kelvane.Database.Google;

/// <summary>Names under which the sheets are found among the game's assets.</summary>
public static class SheetAssetName
{
    public const string Prefix = "Kelvane.Database.Google.";

    public static string Of<TSheet>() where TSheet : ISheetAsset => Prefix + typeof(TSheet).Name;
}

/// <summary>What the asset loader needs of a sheet container without knowing its row type.</summary>
public interface ISheetAsset
{
    Type RowType { get; }

    void SetRows(Array rows);

    void OnEnable();
}

/// <summary>One exported worksheet: the rows of one sheet in sheet order.</summary>
public abstract class GoogleSheet<TRow> : ISheetAsset where TRow : class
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

    Type ISheetAsset.RowType => typeof(TRow);

    void ISheetAsset.SetRows(Array rows) => dataArray = (TRow[])rows;
}
