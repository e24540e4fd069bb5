using System.Globalization;
using Microsoft.Data.Sqlite;

namespace TavrinDressUp.LargeCatalog;

/// <summary>
/// A copy of the shipped catalog with many more items in one kind. Each new item copies one of
/// the kind's shipped items that every player sees (open, free, no secret), in turn: its item
/// number (so its icon and pictures are the shipped ones), flags, theme, own layer positions and
/// removal rules. Every seventh is marked new, so the tags show across the list. The new items'
/// seqs start at <see cref="FIRST_SEQ"/> plus the kind times ten thousand, clear of any shipped seq.
/// </summary>
public static class LargeCatalogMaker
{
    public const int DEFAULT_COUNT = 2000;

    /// <summary>The hats: a kind with icons and pictures for a dozen items, a themed one among them and removal rules.</summary>
    public const int DEFAULT_KIND = 11;

    public const int FIRST_SEQ = 1_000_000;

    public const int MAX_COUNT = 9999;

    /// <summary>The seq of the n-th new item (from 1) of a kind.</summary>
    public static int SeqOf(int kindSeq, int n) => FIRST_SEQ + kindSeq * 10_000 + n;

    /// <summary>Writes the large catalog to <paramref name="target"/> (replaced if there); answers how many items the kind then has.</summary>
    public static int Make(string shippedCatalog, string target, int count = DEFAULT_COUNT, int kindSeq = DEFAULT_KIND)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(count, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(count, MAX_COUNT);
        string? folder = Path.GetDirectoryName(Path.GetFullPath(target));
        if (folder != null)
        {
            Directory.CreateDirectory(folder);
        }
        File.Copy(shippedCatalog, target, overwrite: true);
        // No pooling: the file is closed for good when this returns, so a game can open it at once.
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = target, Pooling = false }.ToString());
        connection.Open();
        List<long> models = Column(connection, "SELECT CAT_PARTS_ITEM_SEQ FROM TB_CAT_PARTS_ITEM WHERE CAT_PARTS_KIND_SEQ = $kind AND IS_OPEN = 1 AND IS_PAY = 0 AND IS_SECRET = 0 ORDER BY CAT_PARTS_ITEM_SEQ", kindSeq);
        if (models.Count == 0)
        {
            throw new InvalidOperationException($"Kind {kindSeq} has no shipped item that every player sees.");
        }
        using SqliteTransaction transaction = connection.BeginTransaction();
        using SqliteCommand item = Command(connection, transaction,
            "INSERT INTO TB_CAT_PARTS_ITEM (CAT_PARTS_ITEM_SEQ, CAT_PARTS_KIND_SEQ, ITEM_NUMBER, IS_AD, IS_PAY, IS_SECRET, IS_NEW, PRODUCT_SEQ, SECRET_SEQ, ITEM_THEME, IS_OPEN) " +
            "SELECT $seq, CAT_PARTS_KIND_SEQ, ITEM_NUMBER, IS_AD, IS_PAY, IS_SECRET, $isNew, PRODUCT_SEQ, SECRET_SEQ, ITEM_THEME, IS_OPEN FROM TB_CAT_PARTS_ITEM WHERE CAT_PARTS_ITEM_SEQ = $model");
        using SqliteCommand positions = Command(connection, transaction,
            "INSERT INTO TB_CAT_PARTS_SUB_ITEM_POSITION SELECT $seq, CAT_PARTS_SUB_ITEM_SEQ, POSITION_X, POSITION_Y FROM TB_CAT_PARTS_SUB_ITEM_POSITION WHERE CAT_PARTS_ITEM_SEQ = $model");
        using SqliteCommand rules = Command(connection, transaction,
            "INSERT INTO TB_REMOVE_CAT_PARTS SELECT $seq, CAT_PARTS_KIND_SEQ FROM TB_REMOVE_CAT_PARTS WHERE CAT_PARTS_ITEM_SEQ = $model ORDER BY ROWID");
        for (int n = 1; n <= count; n++)
        {
            long model = models[(n - 1) % models.Count];
            foreach (SqliteCommand command in new[] { item, positions, rules })
            {
                command.Parameters["$seq"].Value = SeqOf(kindSeq, n);
                command.Parameters["$model"].Value = model;
                if (command == item)
                {
                    command.Parameters["$isNew"].Value = n % 7 == 0 ? 1 : 0;
                }
                command.ExecuteNonQuery();
            }
        }
        transaction.Commit();
        return (int)Column(connection, "SELECT COUNT(*) FROM TB_CAT_PARTS_ITEM WHERE CAT_PARTS_KIND_SEQ = $kind", kindSeq)[0];
    }

    private static SqliteCommand Command(SqliteConnection connection, SqliteTransaction transaction, string sql)
    {
        SqliteCommand command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = sql;
        foreach (string name in new[] { "$seq", "$model", "$isNew" })
        {
            if (sql.Contains(name, StringComparison.Ordinal))
            {
                command.Parameters.Add(new SqliteParameter(name, SqliteType.Integer));
            }
        }
        return command;
    }

    private static List<long> Column(SqliteConnection connection, string sql, int kindSeq)
    {
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = sql;
        command.Parameters.AddWithValue("$kind", kindSeq);
        using SqliteDataReader reader = command.ExecuteReader();
        var values = new List<long>();
        while (reader.Read())
        {
            values.Add(reader.GetInt64(0));
        }
        return values;
    }

    public static string Describe(int kindSeq, int count, int total) =>
        string.Create(CultureInfo.InvariantCulture, $"kind {kindSeq}: {count} items added, {total} in all");
}
