namespace TavrinDressUp.Engine.Diagnostics;

/// <summary>
/// The game's log: one line per message on standard output. Tests may add a listener to see
/// what was written.
/// </summary>
public static class Log
{
    private static readonly object gate = new();
    private static readonly List<Action<string>> listeners = new();

    public static void Info(string message)
    {
        // One message is one line: a stray newline inside would split it for anyone reading the log.
        string line = message.Replace("\r", " ").Replace("\n", " ");
        Action<string>[] copy;
        lock (gate)
        {
            Console.Out.WriteLine(line);
            Console.Out.Flush();
            copy = listeners.ToArray();
        }
        foreach (Action<string> listener in copy)
        {
            listener(line);
        }
    }

    public static IDisposable Listen(Action<string> listener)
    {
        lock (gate)
        {
            listeners.Add(listener);
        }
        return new Subscription(listener);
    }

    private sealed class Subscription : IDisposable
    {
        private Action<string>? listener;

        public Subscription(Action<string> listener) => this.listener = listener;

        public void Dispose()
        {
            lock (gate)
            {
                if (listener != null)
                {
                    listeners.Remove(listener);
                    listener = null;
                }
            }
        }
    }
}
