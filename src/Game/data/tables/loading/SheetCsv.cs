/*
 * Converts CSV text into typed row objects by matching header names to the fields of the row type
 * through reflection. Parse first proves that columns and fields pair up one to one, then fills
 * one object per record, with ParseCell and ParseScalar converting each cell by its field's type.
 * The first bad cell ends the load with a GameDataException. The result keeps each row's line
 * number, so that later checks such as SheetRules can still name the place in the sheet.
 */
using System.Globalization;
using System.Reflection;

namespace Kelvane.Zombie.Data;

/// <summary>
/// Reads a sheet exported as CSV into row records. The header names the row record's fields (the lower-case
/// column names); every field must have exactly one column. Lists are written in one cell, entries separated by '|'.
/// </summary>
public static class SheetCsv
{
    public const char ListSeparator = '|';

    private static readonly Dictionary<Type, FieldInfo[]> ColumnCache = new();

    /// <summary>The columns of a row record in declaration order.</summary>
    public static FieldInfo[] Columns(Type rowType)
    {
        // Dictionary is not safe for concurrent writes, so lookup and insertion share one lock.
        // Callers receive the cached array itself and must not change it.
        lock (ColumnCache)
        {
            if (!ColumnCache.TryGetValue(rowType, out var fields))
            {
                // Inherited fields are left out, so a row type must declare its columns itself.
                // GetFields promises no order, hence the sort by metadata token.
                fields = rowType.GetFields(BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public | BindingFlags.DeclaredOnly)
                    .OrderBy(f => f.MetadataToken)
                    .ToArray();
                ColumnCache[rowType] = fields;
            }

            return fields;
        }
    }

    public static SheetRows<TRow> Parse<TRow>(string text, string file) where TRow : class, new()
    {
        var records = CsvText.Parse(text, file);
        // A file with only a header passes and yields zero rows; SheetRules decides which sheets
        // may be empty.
        if (records.Count == 0)
        {
            throw new GameDataException(file, null, null, "the file is empty; a sheet needs at least its header row");
        }

        var fields = Columns(typeof(TRow));
        var header = records[0];
        var map = new FieldInfo[header.Cells.Length];
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (var c = 0; c < header.Cells.Length; c++)
        {
            var name = header.Cells[c].Trim();
            // The match is exact and case-sensitive, but columns may stand in any order because
            // map records which field each position fills.
            var field = Array.Find(fields, f => f.Name == name);
            if (field == null)
            {
                throw new GameDataException(file, header.Line, name, "unknown column");
            }

            if (!seen.Add(name))
            {
                throw new GameDataException(file, header.Line, name, "the column appears twice");
            }

            map[c] = field;
        }

        // Unknown and repeated names were refused above, so once no field is missing here the
        // header covers each field exactly once.
        foreach (var field in fields)
        {
            if (!seen.Contains(field.Name))
            {
                throw new GameDataException(file, header.Line, field.Name, "the column is missing");
            }
        }

        var rows = new TRow[records.Count - 1];
        var lines = new int[rows.Length];
        for (var r = 1; r < records.Count; r++)
        {
            var record = records[r];
            // A short row would run past its cells below, and a long one would silently lose data.
            if (record.Cells.Length != map.Length)
            {
                throw new GameDataException(file, record.Line, null,
                    $"the row has {record.Cells.Length} cells but the header has {map.Length}");
            }

            var row = new TRow();
            for (var c = 0; c < map.Length; c++)
            {
                var field = map[c];
                // SetValue works on the caller's object only because TRow is a class; a struct
                // would be boxed and the change lost.
                field.SetValue(row, ParseCell(field.FieldType, record.Cells[c], file, record.Line, field.Name));
            }

            rows[r - 1] = row;
            lines[r - 1] = record.Line;
        }

        return new SheetRows<TRow>(file, rows, lines);
    }

    private static object ParseCell(Type type, string raw, string file, int line, string column)
    {
        if (type == typeof(string))
        {
            // Text is kept as written, with its spaces and even when empty; rules such as CardName
            // and NotBlank judge it later.
            return raw;
        }

        if (type == typeof(List<string>))
        {
            return SplitList(raw).ToList();
        }

        if (type == typeof(List<float>))
        {
            return SplitList(raw).Select(s => (float)ParseScalar(typeof(float), s, file, line, column)).ToList();
        }

        if (type == typeof(List<int>))
        {
            return SplitList(raw).Select(s => (int)ParseScalar(typeof(int), s, file, line, column)).ToList();
        }

        return ParseScalar(type, raw, file, line, column);
    }

    private static IEnumerable<string> SplitList(string raw)
    {
        // A blank cell is an empty list, not a list with one empty entry. In "a5||b2" the middle
        // entry stays as an empty text, which a number list then refuses in ParseScalar.
        if (raw.Trim().Length == 0)
        {
            return Array.Empty<string>();
        }

        return raw.Split(ListSeparator).Select(s => s.Trim());
    }

    private static object ParseScalar(Type type, string raw, string file, int line, string column)
    {
        var text = raw.Trim();
        if (text.Length == 0)
        {
            throw new GameDataException(file, line, column, "the cell is empty; a number or name is needed");
        }

        var inv = CultureInfo.InvariantCulture;
        if (type == typeof(int))
        {
            // Only digits and a leading sign pass, so "1,000" and "2.0" fail, as does a number too
            // large for the type.
            return int.TryParse(text, NumberStyles.AllowLeadingSign, inv, out var v)
                ? v
                : throw Bad("a whole number");
        }

        if (type == typeof(long))
        {
            return long.TryParse(text, NumberStyles.AllowLeadingSign, inv, out var v)
                ? v
                : throw Bad("a whole number");
        }

        if (type == typeof(float))
        {
            // Exponents such as "1e3" are accepted. The finite test refuses NaN and infinity,
            // which TryParse can return as a success.
            return float.TryParse(text, NumberStyles.Float, inv, out var v) && float.IsFinite(v)
                ? v
                : throw Bad("a finite number");
        }

        if (type == typeof(double))
        {
            return double.TryParse(text, NumberStyles.Float, inv, out var v) && double.IsFinite(v)
                ? v
                : throw Bad("a finite number");
        }

        if (type.IsEnum)
        {
            // TryParse also accepts bare numbers that match no member, so IsDefined is needed to
            // keep undefined values out.
            if (Enum.TryParse(type, text, ignoreCase: false, out var value) && Enum.IsDefined(type, value!))
            {
                return value!;
            }

            throw Bad("one of " + string.Join(", ", Enum.GetNames(type)));
        }

        // Reached when a row type declares a field of an unsupported type, which is an error in
        // the code and not in the data.
        throw new InvalidOperationException("No cell reader for " + type);

        GameDataException Bad(string expected) =>
            new(file, line, column, $"'{text}' is not {expected}");
    }
}

/// <summary>The rows of one sheet file with the line each row came from.</summary>
public sealed class SheetRows<TRow>
{
    /// <summary>
    /// Both arrays run in parallel: rows[i] was read from line lines[i]. Error depends on this.
    /// </summary>
    public SheetRows(string file, TRow[] rows, int[] lines)
    {
        File = file;
        Rows = rows;
        Lines = lines;
    }

    public string File { get; }

    public TRow[] Rows { get; }

    public int[] Lines { get; }

    /// <summary>An error in the row at <paramref name="index"/> (0-based, in sheet order).</summary>
    public GameDataException Error(int index, string? column, string problem) =>
        new(File, Lines[index], column, problem);

    /// <summary>An error about the sheet as a whole.</summary>
    public GameDataException Error(string problem) => new(File, null, null, problem);
}
