namespace TavrinDressUp.Engine.Diagnostics;

/// <summary>
/// The game's log: one line per message on standard output. A listener hears the lines written
/// on the thread that added it (the thread its runtime runs on), so tests running side by side
/// each hear only their own game.
/// </summary>
public static class Log
{
    private static readonly object gate = new();
    private static readonly List<(Action<string> Listener, int Thread)> listeners = new();

    public static void Info(string message)
    {
        // One message is one line: a stray newline inside would split it for anyone reading the log.
        string line = message.Replace("\r", " ").Replace("\n", " ");
        Action<string>[] copy;
        int thread = Environment.CurrentManagedThreadId;
        lock (gate)
        {
            Console.Out.WriteLine(line);
            Console.Out.Flush();
            copy = listeners.Where(l => l.Thread == thread).Select(l => l.Listener).ToArray();
        }
        foreach (Action<string> listener in copy)
        {
            listener(line);
        }
    }

    public static IDisposable Listen(Action<string> listener)
    {
        var entry = (listener, Environment.CurrentManagedThreadId);
        lock (gate)
        {
            listeners.Add(entry);
        }
        return new Subscription(entry);
    }

    private sealed class Subscription : IDisposable
    {
        private (Action<string> Listener, int Thread)? entry;

        public Subscription((Action<string> Listener, int Thread) entry) => this.entry = entry;

        public void Dispose()
        {
            lock (gate)
            {
                if (entry != null)
                {
                    listeners.Remove(entry.Value);
                    entry = null;
                }
            }
        }
    }
}
