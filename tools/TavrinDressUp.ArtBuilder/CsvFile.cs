/*
 * Read turns a file into a header map and raw rows, and callers then pass a row back to Text or
 * Number with a column name, so columns may change places in the file without harm. Faults surface
 * as ArtBuildException naming the table.
 */
namespace TavrinDressUp.ArtBuilder;

/// <summary>
/// The small comma-separated tables the art reads: the first line that is not a note ('#') is
/// the header, every later one a row. Fields are plain (no quotes or commas inside).
/// </summary>
public sealed class CsvFile
{
    private readonly Dictionary<string, int> columns;

    private CsvFile(string path, Dictionary<string, int> columns, List<string[]> rows)
    {
        Path = path;
        this.columns = columns;
        Rows = rows;
    }

    public string Path { get; }

    public IReadOnlyList<string[]> Rows { get; }

    public static CsvFile Read(string path)
    {
        if (!System.IO.File.Exists(path))
        {
            throw new ArtBuildException(path, "the table is missing");
        }
        Dictionary<string, int>? header = null;
        var rows = new List<string[]>();
        foreach (string line in System.IO.File.ReadLines(path))
        {
            // A note needs its '#' as the very first character; a line with a space before it is
            // read as data.
            if (line.Trim().Length == 0 || line.StartsWith('#'))
            {
                continue;
            }
            string[] fields = line.Split(',');
            if (header == null)
            {
                header = new Dictionary<string, int>(StringComparer.Ordinal);
                for (int i = 0; i < fields.Length; i++)
                {
                    // Names are trimmed and case-sensitive, and a repeated name keeps its last
                    // position.
                    header[fields[i].Trim()] = i;
                }
                continue;
            }
            rows.Add(fields);
        }
        return new CsvFile(path, header ?? throw new ArtBuildException(path, "the table has no header"), rows);
    }

    public string Text(string[] row, string column)
    {
        if (!columns.TryGetValue(column, out int index))
        {
            throw new ArtBuildException(Path, $"no column {column}");
        }
        // A row shorter than the header reads as empty text, while an unknown column throws.
        return index < row.Length ? row[index].Trim() : "";
    }

    /// <summary>
    /// Empty text is no number, so a blank or absent field throws and does not become 0.
    /// </summary>
    public int Number(string[] row, string column)
    {
        string text = Text(row, column);
        return int.TryParse(text, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int value)
            ? value
            : throw new ArtBuildException(Path, $"{column} \"{text}\" is not a whole number");
    }
}
