using System.Text;

namespace TavrinDressUp.Engine.Localization;

/// <summary>
/// Every text the interface shows, by key, in every language the game speaks.
/// </summary>
/// <remarks>
/// The table is one UTF-8 CSV file (RFC 4180), chosen because translators open and save it in
/// any spreadsheet program. The first row is <c>Key</c> followed by one column per language; the
/// first language is the one every other falls back to (English). Each further row is one key and
/// its texts. A field holding a comma, a quote or a line break is wrapped in double quotes, with
/// each quote inside doubled:
/// <code>
/// Key,English,Korean
/// Texts.Ok,OK,확인
/// Texts.ReallyAppClose,"Quit the game?
/// (Your outfit is kept.)","게임을 종료할까요?"
/// </code>
/// An empty cell means "not translated yet" and shows the English text. Blank lines are ignored.
/// A row with the wrong number of cells or a key given twice is an error naming the line.
/// </remarks>
public sealed class LocalizationTable
{
    private const string KEY_HEADER = "Key";

    private readonly string[] languages;
    private readonly Dictionary<string, string[]> rows;
    private int currentIndex;

    private LocalizationTable(string[] languages, Dictionary<string, string[]> rows)
    {
        this.languages = languages;
        this.rows = rows;
    }

    /// <summary>Raised after <see cref="CurrentLanguage"/> changed to another language.</summary>
    public event Action? LanguageChanged;

    /// <summary>The language columns in file order; the first is the fallback.</summary>
    public IReadOnlyList<string> Languages => languages;

    public IReadOnlyCollection<string> Keys => rows.Keys;

    /// <summary>
    /// The language <see cref="Get"/> answers in; starts as the first column. Setting a language
    /// the table has no column for throws <see cref="ArgumentException"/>.
    /// </summary>
    public string CurrentLanguage
    {
        get => languages[currentIndex];
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            int index = Array.IndexOf(languages, value);
            if (index < 0)
            {
                throw new ArgumentException(
                    $"The localization table has no language \"{value}\"; it has {string.Join(", ", languages)}.",
                    nameof(value));
            }
            if (index == currentIndex)
            {
                return;
            }
            currentIndex = index;
            LanguageChanged?.Invoke();
        }
    }

    public static LocalizationTable Load(string path)
    {
        byte[] bytes = File.ReadAllBytes(path);
        string text;
        try
        {
            text = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true).GetString(bytes);
        }
        catch (DecoderFallbackException e)
        {
            // The usual cause: a spreadsheet saved the file in the computer's local code page.
            int line = 1 + CountLineBreaks(bytes, Math.Max(0, e.Index));
            throw new FormatException($"{path}, line {line}: the file is not UTF-8 text; save it as \"CSV UTF-8\".", e);
        }
        return Parse(text, path);
    }

    public static LocalizationTable Parse(string text) => Parse(text, "localization table");

    internal static LocalizationTable Parse(string text, string sourceName)
    {
        ArgumentNullException.ThrowIfNull(text);
        using IEnumerator<CsvRecordReader.Record> records = CsvRecordReader.Read(text, sourceName).GetEnumerator();
        if (!records.MoveNext())
        {
            throw new FormatException($"{sourceName}: the table is empty; its first row must be \"{KEY_HEADER}\" and the language names.");
        }
        string[] languages = ReadHeader(records.Current, sourceName);
        int width = languages.Length + 1;
        var rows = new Dictionary<string, string[]>(StringComparer.Ordinal);
        var keyLines = new Dictionary<string, int>(StringComparer.Ordinal);
        while (records.MoveNext())
        {
            CsvRecordReader.Record record = records.Current;
            if (record.Fields.Count != width)
            {
                throw new FormatException(
                    $"{sourceName}, line {record.LineNumber}: {record.Fields.Count} cells, but the first row has {width} " +
                    $"({KEY_HEADER} and {languages.Length} languages). A cell holding a comma needs quotes.");
            }
            string key = record.Fields[0];
            if (key.Length == 0)
            {
                throw new FormatException($"{sourceName}, line {record.LineNumber}: the key cell is empty.");
            }
            if (keyLines.TryGetValue(key, out int firstLine))
            {
                throw new FormatException($"{sourceName}, line {record.LineNumber}: the key \"{key}\" is already given on line {firstLine}.");
            }
            keyLines[key] = record.LineNumber;
            rows[key] = record.Fields.Skip(1).ToArray();
        }
        return new LocalizationTable(languages, rows);
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return rows.ContainsKey(key);
    }

    /// <summary>
    /// The text for <paramref name="key"/> in the current language; an untranslated (empty) cell
    /// gives the first language's text. An unknown key gives the key itself, so a missing text
    /// shows up on screen as its key instead of stopping the game.
    /// </summary>
    public string Get(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!rows.TryGetValue(key, out string[]? texts))
        {
            return key;
        }
        string text = texts[currentIndex];
        return text.Length > 0 ? text : texts[0];
    }

    private static string[] ReadHeader(CsvRecordReader.Record header, string sourceName)
    {
        IReadOnlyList<string> fields = header.Fields;
        if (fields[0] != KEY_HEADER)
        {
            throw new FormatException($"{sourceName}, line {header.LineNumber}: the first cell must be \"{KEY_HEADER}\", not \"{fields[0]}\".");
        }
        if (fields.Count < 2)
        {
            throw new FormatException($"{sourceName}, line {header.LineNumber}: the first row names no language.");
        }
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 1; i < fields.Count; i++)
        {
            if (fields[i].Length == 0)
            {
                throw new FormatException($"{sourceName}, line {header.LineNumber}: language column {i} has no name.");
            }
            if (!seen.Add(fields[i]))
            {
                throw new FormatException($"{sourceName}, line {header.LineNumber}: the language \"{fields[i]}\" is given twice.");
            }
        }
        return fields.Skip(1).ToArray();
    }

    private static int CountLineBreaks(byte[] bytes, int end)
    {
        int count = 0;
        for (int i = 0; i < end && i < bytes.Length; i++)
        {
            if (bytes[i] == (byte)'\n')
            {
                count++;
            }
        }
        return count;
    }
}
