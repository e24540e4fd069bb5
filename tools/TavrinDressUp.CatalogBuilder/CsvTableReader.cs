using System.Text;

namespace TavrinDressUp.CatalogBuilder;

/// <summary>
/// Reads one table source: comma-separated fields, one row per line. Lines starting with '#' and
/// blank lines are notes for the reader. A field may be put in double quotes (then commas are
/// kept and "" stands for one quote); an empty unquoted field is SQL NULL, while "" quoted is the
/// empty text. Fields are not trimmed: a blank is part of the value.
/// </summary>
public static class CsvTableReader
{
    public static List<CsvRow> Read(string path)
    {
        var rows = new List<CsvRow>();
        string[] lines = File.ReadAllLines(path, Encoding.UTF8);
        for (int i = 0; i < lines.Length; i++)
        {
            string line = lines[i];
            if (line.Length == 0 || line.StartsWith('#') || line.Trim().Length == 0)
            {
                continue;
            }
            rows.Add(new CsvRow(i + 1, ParseLine(path, i + 1, line)));
        }
        return rows;
    }

    private static List<string?> ParseLine(string path, int lineNumber, string line)
    {
        var fields = new List<string?>();
        int pos = 0;
        while (true)
        {
            if (pos < line.Length && line[pos] == '"')
            {
                var value = new StringBuilder();
                pos++;
                while (true)
                {
                    if (pos >= line.Length)
                    {
                        throw new CatalogBuildException(path, lineNumber, "a quoted field is not closed on its line");
                    }
                    if (line[pos] == '"')
                    {
                        if (pos + 1 < line.Length && line[pos + 1] == '"')
                        {
                            value.Append('"');
                            pos += 2;
                            continue;
                        }
                        pos++;
                        break;
                    }
                    value.Append(line[pos]);
                    pos++;
                }
                fields.Add(value.ToString());
                if (pos < line.Length && line[pos] != ',')
                {
                    throw new CatalogBuildException(path, lineNumber, $"text after a closing quote at column {pos + 1}");
                }
            }
            else
            {
                int comma = line.IndexOf(',', pos);
                int end = comma < 0 ? line.Length : comma;
                string raw = line[pos..end];
                if (raw.Contains('"'))
                {
                    throw new CatalogBuildException(path, lineNumber, $"a quote inside an unquoted field at column {pos + 1}");
                }
                fields.Add(raw.Length == 0 ? null : raw);
                pos = end;
            }
            if (pos >= line.Length)
            {
                return fields;
            }
            pos++; // the comma
            if (pos == line.Length)
            {
                fields.Add(null);
                return fields;
            }
        }
    }
}
