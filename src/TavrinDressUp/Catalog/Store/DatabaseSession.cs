using Microsoft.Data.Sqlite;

namespace TavrinDressUp.Catalog;

/// <summary>
/// One operation's hold on the database: a connection and the one command it runs its
/// statements on. Disposing closes the command, then the connection. A session over a connection
/// it did not open (the benchmark's comparison) leaves that connection open.
/// </summary>
internal sealed class DatabaseSession : IDisposable
{
    private readonly SqliteConnection connection;
    private readonly SqliteCommand command;
    private readonly bool ownsConnection;

    private DatabaseSession(SqliteConnection connection, bool ownsConnection)
    {
        this.connection = connection;
        this.ownsConnection = ownsConnection;
        command = connection.CreateCommand();
    }

    /// <summary>Opens a new connection; if opening fails nothing stays open.</summary>
    public static DatabaseSession Open(string connectionString)
    {
        var connection = new SqliteConnection(connectionString);
        try
        {
            connection.Open();
            return new DatabaseSession(connection, ownsConnection: true);
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    // Set only by the benchmark, to replay exactly what a step of the player ran.
    internal static Action<string, IReadOnlyList<string>?>? statementSeen;

    public static DatabaseSession Borrow(SqliteConnection openConnection) => new(openConnection, ownsConnection: false);

    /// <summary>
    /// Runs a statement text (one statement or a batch) and returns its reader. Texts that come
    /// from the user never enter the statement: the statement names them @t0, @t1 … and they are
    /// bound here, in that order, as text values.
    /// </summary>
    public SqliteDataReader Run(string sql, IReadOnlyList<string>? texts = null)
    {
        statementSeen?.Invoke(sql, texts);
        command.CommandText = sql;
        command.Parameters.Clear();
        if (texts != null)
        {
            for (int i = 0; i < texts.Count; i++)
            {
                command.Parameters.Add(new SqliteParameter(TextParameter(i), SqliteType.Text) { Value = texts[i] });
            }
        }
        return command.ExecuteReader();
    }

    /// <summary>The name under which the i-th text of a statement is bound.</summary>
    public static string TextParameter(int index) => "@t" + index.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public void Dispose()
    {
        command.Dispose();
        if (ownsConnection)
        {
            connection.Dispose();
        }
    }
}
