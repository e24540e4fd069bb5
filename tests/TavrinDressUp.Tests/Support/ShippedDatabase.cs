/*
 * Runs a query against the shipped database on a connection of its own and returns the whole
 * result in memory, so rows stay usable after the connection closes.
 */
using Microsoft.Data.Sqlite;
using TavrinDressUp.Catalog;

namespace TavrinDressUp.Tests.Support;

/// <summary>Reads the database file the build ships beside the tests, read-only, every value as SQLite gives it.</summary>
public static class ShippedDatabase
{
    public static readonly string path = Path.Combine(AppContext.BaseDirectory, "assets", DBManager.FILE_NAME);

    public static List<object?[]> Read(string sql)
    {
        Assert.True(File.Exists(path), "the build did not put dressup.s3db into the assets folder");
        // ReadOnly also keeps SQLite from creating a missing file, and without pooling the file is
        // released when the connection is disposed.
        var builder = new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadOnly, Pooling = false };
        using var connection = new SqliteConnection(builder.ToString());
        connection.Open();
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = sql;
        using SqliteDataReader reader = command.ExecuteReader();
        var rows = new List<object?[]>();
        while (reader.Read())
        {
            var row = new object?[reader.FieldCount];
            for (int i = 0; i < row.Length; i++)
            {
                // DBNull becomes null; an INTEGER column arrives as long, so an expected 1 must be
                // written 1L to be equal.
                row[i] = reader.IsDBNull(i) ? null : reader.GetValue(i);
            }
            rows.Add(row);
        }
        return rows;
    }
}
