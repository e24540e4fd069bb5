using Microsoft.Data.Sqlite;

namespace TavrinDressUp.Catalog;

/// <summary>
/// The one database file every store reads and writes. Outside a step each operation opens its
/// own connection, runs its statements on one command and closes reader, command and connection
/// in that order, also when a statement fails; the error then reaches the caller unchanged.
/// Inside a step (<see cref="BeginStep"/>) every operation of the thread that began it runs on
/// the step's connection and in its transaction; other threads (the workers reading ahead) keep
/// opening their own. Once the game has its copy ready, the game loop's thread keeps one
/// connection open (<see cref="KeepConnection"/>), so a step of the player pays neither for
/// opening the file nor for a journal made and deleted on every commit.
/// </summary>
public sealed class CatalogDatabase
{
    private readonly Func<string> path;
    private readonly ThreadLocal<OpenStep?> step = new();
    private SqliteConnection? heldForBenchmark;
    private SqliteConnection? kept;
    private int keptThread;
    private LogCheckpoints? checkpoints;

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

    /// <summary>Whether this thread has a step open: its operations share one transaction.</summary>
    public bool IsInStep => step.Value != null;

    /// <summary>Whether the calling thread's operations run on the connection kept open.</summary>
    public bool IsConnectionKept => kept != null && keptThread == Environment.CurrentManagedThreadId;

    /// <summary>
    /// Keeps one connection open for the calling thread (the game loop's) until
    /// <see cref="ReleaseConnection"/>, and writes the file ahead-logged: a commit appends to the
    /// log, instead of writing, syncing and deleting a journal beside the file, and the log is
    /// synced and folded into the file on a thread of its own a moment later
    /// (<see cref="LogCheckpoints"/>), so no frame waits for the disk. A file that cannot
    /// change its journal (a disk without shared memory, a lock held elsewhere) keeps the one
    /// it has, with its full syncs; only the cost differs.
    /// </summary>
    public void KeepConnection()
    {
        if (kept != null)
        {
            return;
        }
        var connection = new SqliteConnection(ConnectionString);
        try
        {
            connection.Open();
            try
            {
                using SqliteCommand command = connection.CreateCommand();
                command.CommandText = "PRAGMA journal_mode=WAL;";
                if (command.ExecuteScalar() is string mode && mode.Equals("wal", StringComparison.OrdinalIgnoreCase))
                {
                    command.CommandText = "PRAGMA synchronous=NORMAL;";
                    command.ExecuteNonQuery();
                    checkpoints = new LogCheckpoints(ConnectionString);
                }
            }
            catch (SqliteException e)
            {
                Engine.Diagnostics.Log.Info("The data file keeps its journal: " + e.Message);
            }
        }
        catch
        {
            connection.Dispose();
            throw;
        }
        kept = connection;
        keptThread = Environment.CurrentManagedThreadId;
    }

    /// <summary>
    /// Closes the kept connection (the game's close, a test's end: whoever is sure the loop no
    /// longer uses it); the log is folded back into the file.
    /// </summary>
    public void ReleaseConnection()
    {
        if (kept == null || IsInStep)
        {
            return;
        }
        SqliteConnection closing = kept;
        kept = null;
        checkpoints?.Dispose();
        checkpoints = null;
        closing.Dispose();
    }

    /// <summary>
    /// Begins a step of the player (wearing an item with its set and its removal rules, a drag, a
    /// slot loaded): every statement of this thread until <see cref="StoreStep.Commit"/> runs in
    /// one transaction on one connection, so that a crash or a kill in the middle leaves the file
    /// as it was before the step, never half of it. Reads inside the step see its writes. A step
    /// begun inside another joins it: only the outer one commits.
    /// </summary>
    public StoreStep BeginStep()
    {
        if (step.Value != null)
        {
            return StoreStep.joined;
        }
        SqliteConnection? shared = SharedConnection();
        SqliteConnection connection = shared ?? new SqliteConnection(ConnectionString);
        StoreStep? begun = null;
        try
        {
            if (shared == null)
            {
                connection.Open();
            }
            begun = new StoreStep(this, connection, ownsConnection: shared == null);
            step.Value = new OpenStep(begun, connection);
            Execute("BEGIN IMMEDIATE;");
            return begun;
        }
        catch
        {
            step.Value = null;
            if (shared == null)
            {
                connection.Dispose();
            }
            throw;
        }
    }

    // The step is over, committed or not: later operations of the thread go back to their usual connection.
    internal void EndStep(StoreStep ended, bool isCommitted)
    {
        if (step.Value is { } open && open.Step == ended)
        {
            step.Value = null;
            if (isCommitted && open.Connection == kept)
            {
                checkpoints?.Due();
            }
        }
    }

    /// <summary>Keeps one connection open for every operation (the benchmark replays steps on it); none to go back.</summary>
    internal void Hold(SqliteConnection? connection) => heldForBenchmark = connection;

    // A connection this thread may use without opening one: its step's, the benchmark's, or the one kept for the game loop.
    private SqliteConnection? SharedConnection() =>
        heldForBenchmark ?? (IsConnectionKept ? kept : null);

    internal DatabaseSession OpenSession() =>
        (step.Value?.Connection ?? SharedConnection()) is { } open ? DatabaseSession.Borrow(open) : DatabaseSession.Open(ConnectionString);

    private sealed record OpenStep(StoreStep Step, SqliteConnection Connection);

    /// <summary>Runs a statement text (one statement or several) that returns no rows; user texts are bound as @t0, @t1 …</summary>
    public void Execute(string sql, IReadOnlyList<string>? texts = null)
    {
        using (DatabaseSession session = OpenSession())
        using (SqliteDataReader reader = session.Run(sql, texts))
        {
        }
        if (step.Value == null && IsConnectionKept)
        {
            // A write of its own, committed at once: folded into the file as a step is.
            checkpoints?.Due();
        }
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
