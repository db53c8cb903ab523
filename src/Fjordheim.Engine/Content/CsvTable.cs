/*
 * Reads comma-separated text into rows that are looked up by column name and converted on request.
 * Parse cuts the text into records with Split, takes the first as the header and checks the width
 * of each later one. The table's constructor then links every row back to its table, which a row
 * needs before any of its getters can find a column or name the file in an error. Faults surface
 * as ContentException with the file and a line.
 */
using System.Globalization;
using System.Text;

namespace Fjordheim.Engine.Content;

/// <summary>A comma-separated table with a header row. Quoted cells may hold commas, quotes ("") and line breaks.</summary>
public sealed class CsvTable
{
    private readonly Dictionary<string, int> _columns;

    private CsvTable(string file, string[] header, List<CsvRow> rows)
    {
        File = file;
        Header = header;
        Rows = rows;
        _columns = new Dictionary<string, int>(StringComparer.Ordinal);
        // Names match by exact case, and a name used twice in the header leads to its last
        // position.
        for (int i = 0; i < header.Length; i++) _columns[header[i]] = i;
        foreach (var r in rows) r.Table = this;
    }

    public string File { get; }
    public IReadOnlyList<string> Header { get; }
    public IReadOnlyList<CsvRow> Rows { get; }

    public bool HasColumn(string name) => _columns.ContainsKey(name);

    /// <summary>
    /// The line is that of the asking row, so a missing column is reported where it was wanted.
    /// </summary>
    internal int ColumnIndex(string name, long line) =>
        _columns.TryGetValue(name, out int i) ? i : throw new ContentException(File, line, name, "no such column");

    public static CsvTable Parse(string text, string file)
    {
        var records = Split(text, file);
        if (records.Count == 0) throw new ContentException(file, 1, null, "the table has no header row");
        var header = records[0].Cells.Select(c => c.Trim()).ToArray();
        var rows = new List<CsvRow>();
        for (int i = 1; i < records.Count; i++)
        {
            var (line, cells) = records[i];
            // A line of spaces gets through Split as one blank cell; it is skipped here before the
            // width check could reject it.
            if (cells.Length == 1 && cells[0].Trim().Length == 0) continue;
            if (cells.Length != header.Length)
                throw new ContentException(file, line, null, $"expected {header.Length} cells, found {cells.Length}");
            rows.Add(new CsvRow(line, cells));
        }
        return new CsvTable(file, header, rows);
    }

    private static List<(long Line, string[] Cells)> Split(string text, string file)
    {
        var result = new List<(long, string[])>();
        var cells = new List<string>();
        var cell = new StringBuilder();
        // line counts every break, even inside quotes, while recordLine stays at the record's
        // first line, which is the one reported.
        long line = 1, recordLine = 1;
        // any tells a truly blank line, which is dropped, from one holding only an empty quoted
        // cell, which is kept.
        bool quoted = false, any = false;
        for (int i = 0; i < text.Length; i++)
        {
            char ch = text[i];
            if (quoted)
            {
                if (ch == '"')
                {
                    // A doubled quote stands for one: "x""y" reads as x"y.
                    if (i + 1 < text.Length && text[i + 1] == '"') { cell.Append('"'); i++; }
                    else quoted = false;
                }
                else
                {
                    if (ch == '\n') line++;
                    cell.Append(ch);
                }
                continue;
            }
            switch (ch)
            {
                // A quote opens a quoted cell only while the cell is still empty; in 5"a it is an
                // ordinary character.
                case '"' when cell.Length == 0: quoted = true; any = true; break;
                case ',': cells.Add(cell.ToString()); cell.Clear(); any = true; break;
                case '\r': break;
                case '\n':
                    cells.Add(cell.ToString()); cell.Clear();
                    if (any || cells.Count > 1 || cells[0].Length > 0) result.Add((recordLine, cells.ToArray()));
                    cells.Clear(); any = false;
                    line++; recordLine = line;
                    break;
                default: cell.Append(ch); any = true; break;
            }
        }
        if (quoted) throw new ContentException(file, recordLine, null, "a quoted cell is not closed");
        // The last record may end without a line break.
        if (any || cell.Length > 0) { cells.Add(cell.ToString()); result.Add((recordLine, cells.ToArray())); }
        return result;
    }
}

public sealed class CsvRow
{
    private readonly string[] _cells;

    internal CsvRow(long line, string[] cells)
    {
        Line = line;
        _cells = cells;
    }

    public long Line { get; }
    internal CsvTable Table { get; set; } = null!;

    public string Get(string column) => _cells[Table.ColumnIndex(column, Line)].Trim();

    /// <summary>
    /// Empty text, a fraction or a value outside the int range throws.
    /// </summary>
    public int GetInt(string column) =>
        int.TryParse(Get(column), NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) ? v : throw Bad(column, "a whole number");

    public long GetLong(string column) =>
        long.TryParse(Get(column), NumberStyles.Integer, CultureInfo.InvariantCulture, out long v) ? v : throw Bad(column, "a whole number");

    /// <summary>
    /// Takes a point and an exponent but no group separators: 1.5e2 gives 150, while 1,5 throws.
    /// </summary>
    public float GetFloat(string column) =>
        float.TryParse(Get(column), NumberStyles.Float, CultureInfo.InvariantCulture, out float v) ? v : throw Bad(column, "a number");

    public bool GetBool(string column) => Get(column).ToLowerInvariant() switch
    {
        "true" or "1" or "yes" => true,
        "false" or "0" or "no" or "" => false,
        _ => throw Bad(column, "true or false"),
    };

    /// <summary>
    /// TryParse also accepts bare numbers, so IsDefined turns away those that match no member.
    /// </summary>
    public T GetEnum<T>(string column) where T : struct, Enum =>
        Enum.TryParse<T>(Get(column), ignoreCase: false, out var v) && Enum.IsDefined(v) ? v : throw Bad(column, $"one of {string.Join(", ", Enum.GetNames<T>())}");

    private ContentException Bad(string column, string expected) =>
        new(Table.File, Line, column, $"'{Get(column)}' is not {expected}");
}
