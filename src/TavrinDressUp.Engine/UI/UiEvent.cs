/*
 * Keeps callbacks in a plain list that owners fill and empty, and calls them synchronously on the
 * invoking thread.
 */
namespace TavrinDressUp.Engine.UI;

/// <summary>An ordered list of handlers, raised in the order they were added.</summary>
public sealed class UiEvent
{
    private readonly List<Action> handlers = new();

    public int Count => handlers.Count;

    public void AddListener(Action handler) => handlers.Add(handler);

    /// <summary>
    /// Takes out the first equal entry; a handler added twice still runs once.
    /// </summary>
    public void RemoveListener(Action handler) => handlers.Remove(handler);

    public void RemoveAllListeners() => handlers.Clear();

    public void Invoke()
    {
        // The copy lets handlers add or remove listeners meanwhile; such changes count from the
        // next call.
        foreach (Action h in handlers.ToArray())
        {
            h();
        }
    }
}

/// <summary>An ordered list of handlers taking one argument.</summary>
public sealed class UiEvent<T>
{
    private readonly List<Action<T>> handlers = new();

    public int Count => handlers.Count;

    public void AddListener(Action<T> handler) => handlers.Add(handler);

    public void RemoveListener(Action<T> handler) => handlers.Remove(handler);

    public void RemoveAllListeners() => handlers.Clear();

    public void Invoke(T value)
    {
        // An exception from one handler leaves the later ones uncalled.
        foreach (Action<T> h in handlers.ToArray())
        {
            h(value);
        }
    }
}
