using Microsoft.Data.Sqlite;

namespace TavrinDressUp.Catalog;

/// <summary>
/// Several outfit operations as one: the statements of a whole step of the player (wearing an
/// item with its set and its removal rules, keeping an outfit in a slot) run on one connection
/// inside one transaction, so that a crash or a kill in the middle leaves the store as it was
/// before the step, never half of it. Reads inside the step see its own writes.
/// </summary>
public sealed partial class DBManager
{
    private bool isInStep;

    /// <summary>Runs <paramref name="step"/> as one transaction; inside another step it simply runs.</summary>
    public void RunAsOneStep(Action step)
    {
        ArgumentNullException.ThrowIfNull(step);
        if (isInStep)
        {
            step();
            return;
        }
        SqliteConnection? borrowed = heldConnection;
        SqliteConnection connection = borrowed ?? new SqliteConnection(GetConnectionString());
        try
        {
            if (borrowed == null)
            {
                connection.Open();
            }
            heldConnection = connection;
            RunOnHeld("BEGIN IMMEDIATE;");
            isInStep = true;
            try
            {
                step();
                isInStep = false;
                RunOnHeld(COMMIT);
            }
            catch
            {
                isInStep = false;
                TryRollBack();
                throw;
            }
        }
        finally
        {
            isInStep = false;
            heldConnection = borrowed;
            if (borrowed == null)
            {
                connection.Dispose();
            }
        }
    }

    // Inside a step a batch joins the step's transaction instead of opening its own.
    private string InStep(string sql)
    {
        if (!isInStep)
        {
            return sql;
        }
        if (sql.StartsWith(BEGIN_TRANSACTION, StringComparison.Ordinal))
        {
            sql = sql[BEGIN_TRANSACTION.Length..];
        }
        if (sql.EndsWith(COMMIT, StringComparison.Ordinal))
        {
            sql = sql[..^COMMIT.Length];
        }
        return sql;
    }

    private void RunOnHeld(string sql)
    {
        using DatabaseSession session = OpenSession();
        using SqliteDataReader reader = session.Run(sql);
    }

    private void TryRollBack()
    {
        try
        {
            RunOnHeld("ROLLBACK;");
        }
        catch (SqliteException)
        {
            // The transaction is gone already (the failing statement ended it).
        }
    }
}
