/*
 * Turns CSV text into records in one pass over the characters, with the quoted flag deciding
 * whether commas and line breaks separate cells or belong to them. Parse fills a cell, then a list
 * of cells, and the local EndRecord closes both at each unquoted line break and once more after
 * the loop. Bad quoting stops the parse with a GameDataException that names the file and a line.
 */
using System.Text;

namespace Kelvane.Zombie.Data;

/// <summary>Splits comma-separated text into records; quoted cells may hold commas, quotes ("") and line breaks.</summary>
internal static class CsvText
{
    /// <summary>
    /// Line is the 1-based line where the record begins, so a record with line breaks inside quotes
    /// still points at its first line.
    /// </summary>
    internal readonly record struct Record(int Line, string[] Cells);

    public static List<Record> Parse(string text, string file)
    {
        var records = new List<Record>();
        var cells = new List<string>();
        var cell = new StringBuilder();
        var line = 1;
        var recordLine = 1;
        var quoted = false;
        var cellStarted = false;
        var i = 0;
        if (text.Length > 0 && text[0] == '\uFEFF')
        {
            i = 1;
        }

        for (; i < text.Length; i++)
        {
            var c = text[i];
            if (quoted)
            {
                if (c == '"')
                {
                    // A doubled quote stands for one quote; the extra i++ skips its second half,
                    // which would otherwise close the cell.
                    if (i + 1 < text.Length && text[i + 1] == '"')
                    {
                        cell.Append('"');
                        i++;
                    }
                    else
                    {
                        quoted = false;
                    }
                }
                else
                {
                    if (c == '\n')
                    {
                        line++;
                    }

                    cell.Append(c);
                }

                continue;
            }

            switch (c)
            {
                // cellStarted stays true after the closing quote, so another quote later in the
                // same cell reaches the error case below.
                case '"' when !cellStarted:
                    quoted = true;
                    cellStarted = true;
                    break;
                case '"':
                    throw new GameDataException(file, line, null, "a quote inside an unquoted cell; quote the whole cell and double the quote");
                case ',':
                    cells.Add(cell.ToString());
                    cell.Clear();
                    cellStarted = false;
                    break;
                case '\r':
                    break;
                case '\n':
                    EndRecord();
                    line++;
                    recordLine = line;
                    break;
                default:
                    cell.Append(c);
                    cellStarted = true;
                    break;
            }
        }

        if (quoted)
        {
            throw new GameDataException(file, recordLine, null, "a quoted cell is not closed");
        }

        // Closes a last line that has no line break; after a final line break the lone empty cell
        // counts as blank and adds nothing.
        EndRecord();
        return records;

        void EndRecord()
        {
            cells.Add(cell.ToString());
            cell.Clear();
            cellStarted = false;
            var blank = cells.Count == 1 && cells[0].Length == 0;
            if (!blank)
            {
                records.Add(new Record(recordLine, cells.ToArray()));
            }

            cells.Clear();
        }
    }
}
