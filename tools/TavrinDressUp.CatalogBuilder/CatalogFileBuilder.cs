/*
 * Builds a SQLite database in a temporary file and moves it onto the output path once it is filled
 * and checked. Build looks after the files on disk; Fill runs the schema, rejects row sources that
 * fit no table, loads the tables in one transaction and runs an integrity check. Load fills one
 * table, asking the database itself for column names and types through Columns and converting
 * fields through Value. Mistakes in the sources surface as CatalogBuildException, and an earlier
 * output file then stays as it was.
 */
using System.Globalization;
using Microsoft.Data.Sqlite;

namespace TavrinDressUp.CatalogBuilder;

/// <summary>
/// Makes the shipped database file from the catalog sources: schema.sql creates the tables, and
/// rows/TABLE.csv fills the table of that name. Each source must name the table's columns in the
/// table's order on its first row, so that a column moved in the schema cannot silently fill the
/// wrong values. The file is written beside the target and renamed over it only when complete.
/// </summary>
public static class CatalogFileBuilder
{
    public const string SCHEMA_FILE_NAME = "schema.sql";
    public const string ROWS_FOLDER_NAME = "rows";

    // The game fills the worn outfit on the first run without clearing it first.
    private const string OUTFIT_TABLE = "TB_WEAR_CAT_PARTS";

    /// <returns>How many rows were stored, table by table, in schema order.</returns>
    public static IReadOnlyList<(string Table, int Rows)> Build(string catalogFolder, string outputPath)
    {
        string schemaPath = Path.Combine(catalogFolder, SCHEMA_FILE_NAME);
        if (!File.Exists(schemaPath))
        {
            throw new CatalogBuildException(schemaPath, 0, "the schema is missing");
        }
        string outputFull = Path.GetFullPath(outputPath);
        Directory.CreateDirectory(Path.GetDirectoryName(outputFull)!);
        string tempPath = outputFull + ".building";
        // A leftover of an interrupted build would be opened as it is, and the schema would run
        // against tables that already exist. Deleting a missing file is no error.
        File.Delete(tempPath);
        try
        {
            IReadOnlyList<(string, int)> counts = Fill(tempPath, schemaPath, Path.Combine(catalogFolder, ROWS_FOLDER_NAME));
            File.Move(tempPath, outputFull, overwrite: true);
            return counts;
        }
        finally
        {
            // After a successful move there is nothing left under this name; after a failure this
            // removes the half-built file.
            File.Delete(tempPath);
        }
    }

    private static IReadOnlyList<(string, int)> Fill(string path, string schemaPath, string rowsFolder)
    {
        // Without pooling, disposing the connection really closes the file. A pooled connection
        // could keep it open and block the move or the delete in Build.
        var builder = new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadWriteCreate, Pooling = false };
        using var connection = new SqliteConnection(builder.ToString());
        connection.Open();
        using (SqliteCommand schema = connection.CreateCommand())
        {
            schema.CommandText = File.ReadAllText(schemaPath);
            try
            {
                schema.ExecuteNonQuery();
            }
            catch (SqliteException e)
            {
                throw new CatalogBuildException(schemaPath, 0, e.Message);
            }
        }

        List<string> tables = TableNames(connection);
        var sources = Directory.Exists(rowsFolder)
            ? Directory.GetFiles(rowsFolder, "*.csv").OrderBy(f => f, StringComparer.Ordinal).ToList()
            : new List<string>();
        // Checks the sources before any row is loaded. The loading loop below goes by table, so
        // without this a CSV with a misspelt name would be skipped in silence.
        foreach (string source in sources)
        {
            string table = Path.GetFileNameWithoutExtension(source);
            if (!tables.Contains(table, StringComparer.Ordinal))
            {
                throw new CatalogBuildException(source, 0, $"there is no table {table} in {SCHEMA_FILE_NAME}");
            }
            if (table == OUTFIT_TABLE)
            {
                throw new CatalogBuildException(source, 0, $"the shipped file holds no outfits: {OUTFIT_TABLE} must stay empty");
            }
        }

        var counts = new List<(string, int)>();
        using SqliteTransaction transaction = connection.BeginTransaction();
        foreach (string table in tables)
        {
            string source = Path.Combine(rowsFolder, table + ".csv");
            // A table without a CSV is allowed and counts 0 rows.
            counts.Add((table, File.Exists(source) ? Load(connection, transaction, table, source) : 0));
        }
        // An exception before this point rolls back the rows of all tables. A single transaction
        // also spares SQLite a commit for each inserted row.
        transaction.Commit();

        using (SqliteCommand check = connection.CreateCommand())
        {
            // SQLite answers with the single row "ok" when it finds nothing wrong; otherwise the
            // first problem it lists goes into the message.
            check.CommandText = "PRAGMA integrity_check";
            string? result = check.ExecuteScalar() as string;
            if (result != "ok")
            {
                throw new CatalogBuildException(path, 0, "the built file fails its integrity check: " + result);
            }
        }
        return counts;
    }

    private static List<string> TableNames(SqliteConnection connection)
    {
        var names = new List<string>();
        using SqliteCommand command = connection.CreateCommand();
        // The rowid order follows the order in which the schema creates the tables; the name
        // filter leaves out SQLite's internal ones, such as sqlite_sequence.
        command.CommandText = "SELECT name FROM sqlite_master WHERE type = 'table' AND name NOT LIKE 'sqlite_%' ORDER BY rowid";
        using SqliteDataReader reader = command.ExecuteReader();
        while (reader.Read())
        {
            names.Add(reader.GetString(0));
        }
        return names;
    }

    private static List<(string Name, bool IsInteger)> Columns(SqliteConnection connection, string table)
    {
        var columns = new List<(string, bool)>();
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = "SELECT name, type FROM pragma_table_info($table) ORDER BY cid";
        command.Parameters.AddWithValue("$table", table);
        using SqliteDataReader reader = command.ExecuteReader();
        while (reader.Read())
        {
            // Only a column declared exactly INTEGER, in any letter case, is parsed as a number;
            // one declared INT or BIGINT is bound as text.
            columns.Add((reader.GetString(0), string.Equals(reader.GetString(1), "INTEGER", StringComparison.OrdinalIgnoreCase)));
        }
        return columns;
    }

    private static int Load(SqliteConnection connection, SqliteTransaction transaction, string table, string source)
    {
        List<(string Name, bool IsInteger)> columns = Columns(connection, table);
        List<CsvRow> rows = CsvTableReader.Read(source);
        // The reader drops notes and blank lines, so no rows means that even the header is
        // missing.
        if (rows.Count == 0)
        {
            throw new CatalogBuildException(source, 0, "the first row must name the columns: " + string.Join(",", columns.Select(c => c.Name)));
        }
        CsvRow header = rows[0];
        string[] expected = columns.Select(c => c.Name).ToArray();
        // The comparison is case-sensitive and covers count and order as well as names.
        if (!header.Fields.SequenceEqual(expected))
        {
            throw new CatalogBuildException(source, header.Line,
                $"the columns must be {string.Join(",", expected)} in this order, not {string.Join(",", header.Fields)}");
        }

        using SqliteCommand insert = connection.CreateCommand();
        insert.Transaction = transaction;
        // Three columns give VALUES ($v0, $v1, $v2). Values are matched by position alone, which
        // is why the header had to agree with the table first.
        insert.CommandText = $"INSERT INTO {table} VALUES ({string.Join(", ", columns.Select((_, i) => "$v" + i))})";
        for (int i = 0; i < columns.Count; i++)
        {
            insert.Parameters.Add(new SqliteParameter("$v" + i, columns[i].IsInteger ? SqliteType.Integer : SqliteType.Text));
        }
        // The one prepared command serves all rows, so each row must set every parameter, or a
        // value of the previous row would be stored again.
        foreach (CsvRow row in rows.Skip(1))
        {
            if (row.Fields.Count != columns.Count)
            {
                throw new CatalogBuildException(source, row.Line, $"{row.Fields.Count} fields where {table} has {columns.Count} columns");
            }
            for (int i = 0; i < columns.Count; i++)
            {
                insert.Parameters[i].Value = Value(source, row, columns[i].Name, columns[i].IsInteger, row.Fields[i]);
            }
            try
            {
                insert.ExecuteNonQuery();
            }
            catch (SqliteException e)
            {
                // Reports a broken constraint, such as a repeated key, at the CSV line that caused
                // it.
                throw new CatalogBuildException(source, row.Line, e.Message);
            }
        }
        // The header is not counted.
        return rows.Count - 1;
    }

    /// <summary>
    /// NULL is decided before the type, so an empty field is accepted here for a number column too,
    /// and a NOT NULL rule is left to the schema. A quoted empty text is no number and fails there.
    /// </summary>
    private static object Value(string source, CsvRow row, string column, bool isInteger, string? field)
    {
        if (field == null)
        {
            return DBNull.Value;
        }
        if (!isInteger)
        {
            return field;
        }
        // Takes digits with an optional leading sign: "-5" passes, while " 5", "1.0" and "1,000"
        // are refused, whatever the culture of the build machine.
        if (!long.TryParse(field, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long number))
        {
            throw new CatalogBuildException(source, row.Line, $"{column} must be a whole number, not \"{field}\"");
        }
        return number;
    }
}
