using Microsoft.Data.Sqlite;

namespace TavrinDressUp.Catalog;

/// <summary>Reading a row by column position, with SQL NULL turned into the value the catalog's readers agree on.</summary>
public static class SqliteRowExtensions
{
    /// <summary>A 32-bit integer; NULL reads as 0.</summary>
    public static int ReadInt(this SqliteDataReader reader, int ordinal) => reader.IsDBNull(ordinal) ? 0 : reader.GetInt32(ordinal);

    /// <summary>A flag: exactly 1 is set; 0, NULL and anything else are not.</summary>
    public static bool ReadFlag(this SqliteDataReader reader, int ordinal) => !reader.IsDBNull(ordinal) && reader.GetInt64(ordinal) == 1;

    /// <summary>A text; NULL reads as none.</summary>
    public static string? ReadText(this SqliteDataReader reader, int ordinal) => reader.IsDBNull(ordinal) ? null : reader.GetString(ordinal);
}
