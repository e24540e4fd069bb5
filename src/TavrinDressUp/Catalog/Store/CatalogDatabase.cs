using Microsoft.Data.Sqlite;

namespace TavrinDressUp.Catalog;

/// <summary>
/// The one database file every store reads and writes. Outside a step each operation opens its
/// own connection, runs its statements on one command and closes reader, command and connection
/// in that order, also when a statement fails; the error then reaches the caller unchanged.
/// Inside a step (<see cref="BeginStep"/>) every operation runs on the step's connection and in
/// its transaction.
/// </summary>
public sealed class CatalogDatabase
{
    private readonly Func<string> path;
    private SqliteConnection? held;
    private StoreStep? step;

    /// <summary>Over the file at the path the function names when an operation runs (the data folder may be set later).</summary>
    public CatalogDatabase(Func<string> path)
    {
        ArgumentNullException.ThrowIfNull(path);
        this.path = path;
    }

    public string FilePath => path();

    /// <summary>
    /// The connection string of the file. Pooling is off so that closing a connection really
    /// closes the file; the mode never creates a file, since the schema only ever comes with the
    /// shipped copy.
    /// </summary>
    public string ConnectionString => new SqliteConnectionStringBuilder
    {
        DataSource = FilePath,
        Mode = SqliteOpenMode.ReadWrite,
        Pooling = false,
    }.ToString();

    /// <summary>Whether a step is open: its operations share one transaction.</summary>
    public bool IsInStep => step != null;

    /// <summary>
    /// Begins a step of the player (wearing an item with its set and its removal rules, a drag, a
    /// slot loaded): every statement until <see cref="StoreStep.Commit"/> runs in one transaction
    /// on one connection, so that a crash or a kill in the middle leaves the file as it was
    /// before the step, never half of it. Reads inside the step see its writes. A step begun
    /// inside another joins it: only the outer one commits.
    /// </summary>
    public StoreStep BeginStep()
    {
        if (step != null)
        {
            return StoreStep.joined;
        }
        SqliteConnection? borrowed = held;
        SqliteConnection connection = borrowed ?? new SqliteConnection(ConnectionString);
        try
        {
            if (borrowed == null)
            {
                connection.Open();
            }
            held = connection;
            step = new StoreStep(this, connection, ownsConnection: borrowed == null);
            Execute("BEGIN IMMEDIATE;");
            return step;
        }
        catch
        {
            step = null;
            held = borrowed;
            if (borrowed == null)
            {
                connection.Dispose();
            }
            throw;
        }
    }

    // The step is over, committed or not: later operations open their own connections again.
    internal void EndStep(StoreStep ended, bool ownsConnection)
    {
        if (step == ended)
        {
            step = null;
            if (ownsConnection)
            {
                held = null;
            }
        }
    }

    /// <summary>Keeps one connection open for every operation (the benchmark replays steps on it); none to go back.</summary>
    internal void Hold(SqliteConnection? connection) => held = connection;

    internal DatabaseSession OpenSession() => held != null ? DatabaseSession.Borrow(held) : DatabaseSession.Open(ConnectionString);

    /// <summary>Runs a statement text (one statement or several) that returns no rows; user texts are bound as @t0, @t1 …</summary>
    public void Execute(string sql, IReadOnlyList<string>? texts = null)
    {
        using DatabaseSession session = OpenSession();
        using SqliteDataReader reader = session.Run(sql, texts);
    }

    /// <summary>Runs one query and turns every row, in order, into a value.</summary>
    public List<T> ReadRows<T>(string sql, Func<SqliteDataReader, T> readRow)
    {
        ArgumentNullException.ThrowIfNull(readRow);
        var rows = new List<T>();
        using DatabaseSession session = OpenSession();
        using SqliteDataReader reader = session.Run(sql);
        while (reader.Read())
        {
            rows.Add(readRow(reader));
        }
        return rows;
    }

    /// <summary>Runs <paramref name="work"/> as one step: committed when it returns, rolled back when it throws.</summary>
    public void RunAsOneStep(Action work)
    {
        ArgumentNullException.ThrowIfNull(work);
        using StoreStep one = BeginStep();
        work();
        one.Commit();
    }
}
