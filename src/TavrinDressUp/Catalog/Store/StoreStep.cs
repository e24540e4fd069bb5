using Microsoft.Data.Sqlite;

namespace TavrinDressUp.Catalog;

/// <summary>
/// One transaction of the store, from <see cref="CatalogDatabase.BeginStep"/>:
/// <c>using var step = db.BeginStep(); … step.Commit();</c>. Left without a commit (an error
/// on the way), it rolls back when disposed, and the file is as it was before the step.
/// </summary>
public sealed class StoreStep : IDisposable
{
    /// <summary>A step begun inside another: the outer one commits or rolls back for both.</summary>
    internal static readonly StoreStep joined = new();

    private readonly CatalogDatabase? database;
    private readonly SqliteConnection? connection;
    private readonly bool ownsConnection;
    private bool isDone;

    private StoreStep()
    {
    }

    internal StoreStep(CatalogDatabase database, SqliteConnection connection, bool ownsConnection)
    {
        this.database = database;
        this.connection = connection;
        this.ownsConnection = ownsConnection;
    }

    public void Commit()
    {
        if (database == null || isDone)
        {
            return;
        }
        isDone = true;
        bool isCommitted = false;
        try
        {
            database.Execute("COMMIT;");
            isCommitted = true;
        }
        catch
        {
            RollBack();
            throw;
        }
        finally
        {
            End(isCommitted);
        }
    }

    public void Dispose()
    {
        if (database == null || isDone)
        {
            return;
        }
        isDone = true;
        RollBack();
        End(isCommitted: false);
    }

    private void RollBack()
    {
        try
        {
            database!.Execute("ROLLBACK;");
        }
        catch (SqliteException)
        {
            // The transaction is gone already (the failing statement ended it).
        }
    }

    private void End(bool isCommitted)
    {
        database!.EndStep(this, isCommitted);
        if (ownsConnection)
        {
            connection!.Dispose();
        }
    }
}
