using Microsoft.Data.Sqlite;
using TavrinDressUp.Engine.Diagnostics;

namespace TavrinDressUp.Catalog;

/// <summary>
/// Folds the data file's log back into the file soon after each step, on a thread of its own.
/// The game loop commits without waiting for the disk (the log is written, not synced); the
/// fold syncs the log, copies it into the file and syncs the file, so a step is on the disk a
/// moment after the frame that made it, and that frame never waits for the disk. A process
/// that is killed loses nothing either way: what is committed is in the system's hands.
/// </summary>
internal sealed class LogCheckpoints : IDisposable
{
    // Steps close together (a drag, a row of colours) are folded in once.
    private static readonly TimeSpan gathering = TimeSpan.FromMilliseconds(150);

    private readonly string connectionString;
    private readonly object gate = new();
    private readonly Thread thread;
    private bool isDue;
    private bool isStopping;

    public LogCheckpoints(string connectionString)
    {
        this.connectionString = connectionString;
        thread = new Thread(Run) { IsBackground = true, Name = "Data file checkpoints" };
        thread.Start();
    }

    /// <summary>A step was committed: the log is folded in a moment from now.</summary>
    public void Due()
    {
        lock (gate)
        {
            isDue = true;
            Monitor.Pulse(gate);
        }
    }

    /// <summary>Waits for a fold still due, then stops.</summary>
    public void Dispose()
    {
        lock (gate)
        {
            isStopping = true;
            Monitor.Pulse(gate);
        }
        thread.Join();
    }

    private void Run()
    {
        SqliteConnection? connection = null;
        try
        {
            while (true)
            {
                lock (gate)
                {
                    while (!isDue && !isStopping)
                    {
                        Monitor.Wait(gate);
                    }
                    if (!isDue)
                    {
                        return;
                    }
                    if (!isStopping)
                    {
                        Monitor.Wait(gate, gathering);
                    }
                    isDue = false;
                }
                try
                {
                    if (connection == null)
                    {
                        connection = new SqliteConnection(connectionString);
                        connection.Open();
                    }
                    using SqliteCommand command = connection.CreateCommand();
                    // Passive: never waits for the loop's connection, which may be in a step.
                    command.CommandText = "PRAGMA wal_checkpoint(PASSIVE);";
                    command.ExecuteNonQuery();
                }
                catch (SqliteException e)
                {
                    // The next step asks again; the loop's connection folds everything in when it closes.
                    Log.Info("The data file's log could not be folded in yet: " + e.Message);
                    connection?.Dispose();
                    connection = null;
                }
            }
        }
        finally
        {
            connection?.Dispose();
        }
    }
}
