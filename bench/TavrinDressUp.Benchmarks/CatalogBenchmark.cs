/*
 * Prepares a throwaway copy of the game's database in a temporary folder, then times two catalog
 * reads with and without a connection held open. The constructor does all the writing, adding a
 * large wardrobe and putting on an outfit, so that Run has only reads to time. Run hands each read
 * to Report, which switches the one shared DBManager between its two modes through HoldConnection.
 * Dispose deletes the folder, so Run has to come before it.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Microsoft.Data.Sqlite;
using TavrinDressUp.Catalog;
using TavrinDressUp.Engine.Storage;
using TavrinDressUp.Platform;

namespace TavrinDressUp.Benchmarks;

/// <summary>
/// The catalog reads that run most often — the item list of a kind, and reading the worn
/// outfit — timed with a connection opened per operation (as the game does) against the same
/// operations on one connection kept open. Rounds alternate between the two so that both see
/// the same machine state; each round's time per operation is kept and the median reported.
/// </summary>
public sealed class CatalogBenchmark : IDisposable
{
    // A wardrobe the size the art will bring: this many extra tops, a few with removal rules.
    private const int EXTRA_ITEMS = 150;
    /// <summary>
    /// Serves as the kind of the added items and as the thousands of their sequence numbers, which
    /// run from 8100 to 8249.
    /// </summary>
    private const int TOP_KIND = 8;

    private readonly string folder = Path.Combine(Path.GetTempPath(), "tavrin-bench-" + Guid.NewGuid().ToString("N"));
    private readonly DBManager db;

    public CatalogBenchmark()
    {
        // DBManager is given only folders below the temporary one, so the added items and the worn
        // outfit stay out of a player's own data.
        Directory.CreateDirectory(Path.Combine(folder, "data"));
        Directory.CreateDirectory(Path.Combine(folder, "assets"));
        File.Copy(Path.Combine(AppContext.BaseDirectory, "assets", DBManager.FILE_NAME), Path.Combine(folder, "assets", DBManager.FILE_NAME));
        var folders = new AppFolders(Path.Combine(folder, "data"), Path.Combine(folder, "gallery"), Path.Combine(folder, "assets"));
        db = new DBManager(folders, new Preferences(folders.PreferencesPath));
        bool ready = false;
        // The answer is read straight after the call, so this relies on Init calling back before
        // it returns; a later callback would count as a failure.
        db.Init(ok => ready = ok);
        if (!ready)
        {
            throw new InvalidOperationException("The database could not be prepared.");
        }
        AddWardrobe();
        WearOneItemOfEveryKind();
    }

    public int Iterations { get; init; } = 50;

    public int Rounds { get; init; } = 15;

    public void Run(TextWriter output)
    {
        (int kindSeq, int itemCount) = LargestKind();
        var kind = new CatPartsKind(kindSeq, null);
        // The same read that is timed below, made once here to put its layer count in the label.
        int layers = db.GetListWearCatPartsWithCatSlotSeq(CatInfo.MAIN_CAT_SLOT_SEQ).Count;
        string sqliteVersion;
        using (SqliteConnection connection = OpenConnection())
        using (SqliteCommand command = connection.CreateCommand())
        {
            command.CommandText = "SELECT sqlite_version()";
            sqliteVersion = (string)command.ExecuteScalar()!;
        }

        output.WriteLine($"Catalog reads, SQLite {sqliteVersion}: {Rounds} rounds of {Iterations} calls, median time per call");
        output.WriteLine($"{"operation",-46} {"own connection",15} {"open connection",16} {"ratio",7}");
        Report(output, $"GetListCatPartsItem (kind {kindSeq}, {itemCount} items)", () => db.GetListCatPartsItem(kind));
        Report(output, $"full outfit read (slot -2, {layers} layers)", () => db.GetListWearCatPartsWithCatSlotSeq(CatInfo.MAIN_CAT_SLOT_SEQ));
        output.WriteLine("ratio = own connection / open connection: how many times longer a call takes when it opens and closes the file itself.");
    }

    private void Report(TextWriter output, string name, Action operation)
    {
        // Five untimed calls keep compilation and the first reads of the file out of round one. No
        // connection is held yet, so they take the own-connection path.
        for (int i = 0; i < 5; i++)
        {
            operation();
        }
        var own = new List<double>();
        var open = new List<double>();
        using SqliteConnection held = OpenConnection();
        for (int round = 0; round < Rounds; round++)
        {
            own.Add(TimePerCall(operation));
            // The held connection was opened before the rounds, so the cost of opening it falls in
            // neither time.
            db.HoldConnection(held);
            try
            {
                open.Add(TimePerCall(operation));
            }
            finally
            {
                // Taken back even when the operation throws: the next round's own-connection time
                // needs it gone, and the using above disposes the connection when the method ends.
                db.HoldConnection(null);
            }
        }
        double ownMs = Median(own);
        double openMs = Median(open);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{name,-46} {ownMs,12:F3} ms {openMs,13:F3} ms {ownMs / openMs,7:F2}"));
    }

    private double TimePerCall(Action operation)
    {
        // One pair of timestamps spans all the calls, so the clock's own cost is spread thin: 50
        // calls in 10 ms give 0.2 ms each.
        long start = Stopwatch.GetTimestamp();
        for (int i = 0; i < Iterations; i++)
        {
            operation();
        }
        return Stopwatch.GetElapsedTime(start).TotalMilliseconds / Iterations;
    }

    private static double Median(List<double> values)
    {
        // Sorts the caller's list in place, which Report can afford as it needs no order
        // afterwards. Fifteen values give the one at index 7, four the mean of indexes 1 and 2; an
        // empty list is not allowed.
        values.Sort();
        int mid = values.Count / 2;
        return values.Count % 2 == 1 ? values[mid] : (values[mid - 1] + values[mid]) / 2;
    }

    private SqliteConnection OpenConnection()
    {
        // The caller owns the open connection and has to dispose it.
        var connection = new SqliteConnection(db.GetConnectionString());
        connection.Open();
        return connection;
    }

    private void AddWardrobe()
    {
        // One transaction around all the inserts makes SQLite commit once instead of once per
        // statement. BEGIN and COMMIT travel in the same text, so a single RunQuery call carries
        // the whole of it.
        var text = new StringBuilder("BEGIN TRANSACTION;");
        for (int i = 0; i < EXTRA_ITEMS; i++)
        {
            int number = 100 + i;
            int seq = TOP_KIND * 1000 + number;
            // The remainders spread the extras unevenly: of 150 items, 15 get the final flag, 30 a
            // removal rule and 50 a position. Item 0 gets all three.
            text.Append(DBManager.CreateQueryInsertItem(seq, TOP_KIND, number, 0, 0, 0, i % 10 == 0 ? 1 : 0));
            if (i % 5 == 0)
            {
                text.Append(DBManager.CreateQueryInsertItemRemoveCatParts(seq, 10));
            }
            if (i % 3 == 0)
            {
                text.Append(DBManager.CreateQueryInsertItemPosition(seq, 21, 540, 1250));
            }
        }
        text.Append("COMMIT;");
        db.RunQuery(text.ToString());
    }

    private void WearOneItemOfEveryKind()
    {
        foreach (CatPartsKind kind in db.GetListCatPartsKind())
        {
            if (kind.catPartsKindType is CatPartsKind.CatPartsKindType.Special or CatPartsKind.CatPartsKindType.Bg
                or CatPartsKind.CatPartsKindType.Cat or CatPartsKind.CatPartsKindType.Eye or CatPartsKind.CatPartsKindType.Mouth
                or CatPartsKind.CatPartsKindType.Eyebrow)
            {
                continue; // worn already: the initial outfit
            }
            // A kind without items gives null here and simply stays unworn.
            CatPartsItem? item = db.GetListCatPartsItem(kind).FirstOrDefault();
            if (item != null)
            {
                db.SaveCatPartsWithList(db.GetCatPartsSubItem(item, CatInfo.MAIN_CAT_SLOT_SEQ), CatInfo.MAIN_CAT_SLOT_SEQ);
            }
        }
    }

    private (int Kind, int Items) LargestKind()
    {
        using SqliteConnection connection = OpenConnection();
        using SqliteCommand command = connection.CreateCommand();
        // Counts after the wardrobe was added, so the timed list is the longest one apart from
        // kind 1, which is left out.
        command.CommandText = "SELECT CAT_PARTS_KIND_SEQ, COUNT(*) AS N FROM TB_CAT_PARTS_ITEM WHERE CAT_PARTS_KIND_SEQ != 1 GROUP BY CAT_PARTS_KIND_SEQ ORDER BY N DESC LIMIT 1";
        using SqliteDataReader reader = command.ExecuteReader();
        reader.Read();
        return (reader.GetInt32(0), reader.GetInt32(1));
    }

    public void Dispose()
    {
        // A file still held open can make the delete fail; that must not turn a finished
        // measurement into an error.
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
            // The system's temporary folder is cleaned up in time.
        }
    }
}
