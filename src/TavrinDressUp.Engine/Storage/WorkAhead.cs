using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;

namespace TavrinDressUp.Engine.Storage;

/// <summary>
/// Work on files begun early on workers, while the window opens, each answer handed out once
/// to the first caller that asks for the same file. A file is known by its full path. A work
/// that failed throws to the one who takes it, as doing the work then would have thrown.
/// </summary>
public sealed class WorkAhead<T>
{
    private readonly ConcurrentDictionary<string, Task<T>> begun = new();

    /// <summary>Starts the work for a file on a worker, unless work for it was begun and not yet taken.</summary>
    public void Begin(string path, Func<T> work) => begun.GetOrAdd(Path.GetFullPath(path), _ => Task.Run(work));

    /// <summary>As the other Begin, for work that waits on other work of its own.</summary>
    public void Begin(string path, Func<Task<T>> work) => begun.GetOrAdd(Path.GetFullPath(path), _ => Task.Run(work));

    /// <summary>The answer of the work begun for a file, waiting for it if need be; false when none was begun or it was taken.</summary>
    public bool TryTake(string path, [MaybeNullWhen(false)] out T answer)
    {
        if (begun.TryRemove(Path.GetFullPath(path), out Task<T>? task))
        {
            answer = task.GetAwaiter().GetResult();
            return true;
        }
        answer = default;
        return false;
    }

    /// <summary>Lets every work not yet taken finish.</summary>
    public void WaitForAll()
    {
        foreach (Task<T> task in begun.Values)
        {
            task.Wait();
        }
    }
}
