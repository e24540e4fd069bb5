using System.Globalization;

namespace TavrinDressUp.Catalog;

/// <summary>
/// How values are written into statement text and read back. Numbers are always written and
/// parsed with the invariant culture: a machine set to German or Swedish must neither write
/// "2,55" (or a Unicode minus) into a statement nor read a stored "2.55" as 255.
/// </summary>
public static class SqlText
{
    /// <summary>General format with up to 7 significant digits, as positions have always been stored.</summary>
    public const string POSITION_FORMAT = "G7";

    /// <summary>Stored positions are plain decimals or scientific form; no group separators.</summary>
    public const NumberStyles POSITION_STYLE = NumberStyles.Float;

    /// <summary>A position as quoted decimal text: 2.55 gives '2.55', 0.00001 gives '1E-05'.</summary>
    public static string Position(float value) => "'" + PositionText(value) + "'";

    public static string PositionText(float value) => value.ToString(POSITION_FORMAT, CultureInfo.InvariantCulture);

    /// <summary>Reads a stored position back; text that is no such number is a <see cref="FormatException"/>.</summary>
    public static float ParsePosition(string text) => float.Parse(text, POSITION_STYLE, CultureInfo.InvariantCulture);

    /// <summary>
    /// Reads a stored position back without throwing: false for text that is no such number, and
    /// for a number that is no place at all (NaN, or too large for a float).
    /// </summary>
    public static bool TryParsePosition(string text, out float value) =>
        float.TryParse(text, POSITION_STYLE, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);

    /// <summary>A text between single quotes, with every inner single quote doubled.</summary>
    public static string Quote(string text) => "'" + text.Replace("'", "''", StringComparison.Ordinal) + "'";

    /// <summary>An item number as the catalog writes it: '0003'.</summary>
    public static string ItemNumber(int itemNumber) => "'" + itemNumber.ToString("D4", CultureInfo.InvariantCulture) + "'";

    /// <summary>Decimal numbers joined by "," without blanks, as IN lists are written.</summary>
    public static string JoinNumbers(IEnumerable<int> values) =>
        string.Join(",", values.Select(v => v.ToString(CultureInfo.InvariantCulture)));
}
