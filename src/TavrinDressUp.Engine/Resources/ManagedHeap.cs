namespace TavrinDressUp.Engine.Resources;

/// <summary>
/// Buffers of many megabytes let go on the managed heap (a still's pixels and its PNG's streams,
/// a GIF's spare frames) lie on its large-object part, which only a full collection gives back;
/// a game that allocates as little as this one may run none for many minutes, and the process
/// stays that much larger all the while. Once such buffers are let go, a background full
/// collection is asked for: it runs beside the frame loop instead of stopping it.
/// </summary>
public static class ManagedHeap
{
    private static int tidies;

    /// <summary>How many times the heap was tidied so far.</summary>
    public static int Tidies => Volatile.Read(ref tidies);

    /// <summary>Gives back what large buffers just let go held: a background full collection, then the C heaps' free pages.</summary>
    public static void GiveBackLetGoBuffers()
    {
        Interlocked.Increment(ref tidies);
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: false, compacting: false);
        NativeHeap.GiveBackFreePages();
    }
}
