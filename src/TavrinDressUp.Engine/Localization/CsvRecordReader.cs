using System.Text;

namespace TavrinDressUp.Engine.Localization;

/// <summary>
/// Splits RFC 4180 CSV text into records. A field may be wrapped in double quotes, and then holds
/// commas, line breaks and doubled quotes ("" for one "). Records end at LF or CRLF; a line
/// break inside a quoted field is kept as a single '\n' whichever the file used, so a text looks
/// the same whether the translator's editor saved CRLF or LF.
/// </summary>
internal static class CsvRecordReader
{
    /// <summary>One record and the 1-based line on which it starts, for error messages.</summary>
    internal readonly record struct Record(int LineNumber, IReadOnlyList<string> Fields);

    internal static IEnumerable<Record> Read(string text, string sourceName)
    {
        int index = 0;
        int line = 1;
        if (text.Length > 0 && text[0] == '\uFEFF')
        {
            // Spreadsheet programs put a byte order mark in front of "CSV UTF-8" files.
            index = 1;
        }
        var fields = new List<string>();
        var field = new StringBuilder();
        while (index < text.Length)
        {
            int recordLine = line;
            fields.Clear();
            bool isRecordDone = false;
            while (!isRecordDone)
            {
                field.Clear();
                if (index < text.Length && text[index] == '"')
                {
                    int quoteLine = line;
                    index++;
                    while (true)
                    {
                        if (index >= text.Length)
                        {
                            throw new FormatException($"{sourceName}, line {quoteLine}: a quoted field is never closed (a \" is missing).");
                        }
                        char c = text[index];
                        if (c == '"')
                        {
                            if (index + 1 < text.Length && text[index + 1] == '"')
                            {
                                field.Append('"');
                                index += 2;
                                continue;
                            }
                            index++;
                            break;
                        }
                        if (c == '\r' && index + 1 < text.Length && text[index + 1] == '\n')
                        {
                            index++;
                            continue;
                        }
                        if (c == '\n')
                        {
                            line++;
                        }
                        field.Append(c);
                        index++;
                    }
                    if (index < text.Length && !IsFieldEnd(text, index))
                    {
                        throw new FormatException($"{sourceName}, line {line}: text follows a closing quote; a \" inside a quoted field is written \"\".");
                    }
                }
                else
                {
                    while (index < text.Length && !IsFieldEnd(text, index))
                    {
                        if (text[index] == '"')
                        {
                            throw new FormatException($"{sourceName}, line {line}: a \" inside a field that does not start with a quote; wrap the field in quotes and write the \" as \"\".");
                        }
                        field.Append(text[index]);
                        index++;
                    }
                }
                fields.Add(field.ToString());
                if (index < text.Length && text[index] == ',')
                {
                    index++;
                    continue;
                }
                // End of the record: a line break or the end of the text.
                if (index < text.Length && text[index] == '\r')
                {
                    index++;
                }
                if (index < text.Length && text[index] == '\n')
                {
                    index++;
                    line++;
                }
                isRecordDone = true;
            }
            bool isBlankLine = fields.Count == 1 && fields[0].Length == 0;
            if (!isBlankLine)
            {
                yield return new Record(recordLine, fields.ToArray());
            }
        }
    }

    private static bool IsFieldEnd(string text, int index)
    {
        char c = text[index];
        return c == ',' || c == '\n' || (c == '\r' && index + 1 < text.Length && text[index + 1] == '\n');
    }
}
