using System.Runtime.InteropServices;

namespace TavrinDressUp.Engine.Resources;

/// <summary>
/// Keeps what the C library's allocator holds close to what the game uses. By default glibc
/// raises the size from which it maps blocks of their own each time such a block is freed, so
/// the next pictures and textures of that size come from its heap instead and stay there once
/// freed: a picture let go would not make the process any smaller. And the small blocks freed
/// inside its heaps (the graphics driver's, the decoders', one heap a worker thread) stay the
/// process's memory until the heap is trimmed, which glibc does only from its top.
/// </summary>
public static partial class NativeHeap
{
    // mallopt's M_MMAP_THRESHOLD; setting it also ends glibc's moving of it.
    private const int MMAP_THRESHOLD = -3;

    private const int LARGE_BLOCK = 256 * 1024;

    // A burst of frees (pictures over the budget, a capture's full-size textures) is followed by
    // one trim a little later, and trims come at most this often: each walks every heap.
    private const int TRIM_DELAY_MILLISECONDS = 1000;

    private static int isDone;
    private static int isTrimScheduled;
    private static int trims;
    private static long longestTrimTicks;

    internal static void ReturnLargeBlocks()
    {
        if (!OperatingSystem.IsLinux() || Interlocked.Exchange(ref isDone, 1) == 1)
        {
            return;
        }
        try
        {
            Mallopt(MMAP_THRESHOLD, LARGE_BLOCK);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Another C library: it keeps its own ways.
        }
    }

    /// <summary>How many times the free pages were handed back so far.</summary>
    public static int Trims => Volatile.Read(ref trims);

    /// <summary>The longest a trim took so far (on its worker; the heaps it walks are locked one at a time meanwhile).</summary>
    public static TimeSpan LongestTrim => TimeSpan.FromTicks(Volatile.Read(ref longestTrimTicks));

    /// <summary>
    /// Hands the free pages inside the C library's heaps back to the system, on a worker, about a
    /// second from now; calls meanwhile are served by the same trim. Call it after letting go of
    /// much memory at once.
    /// </summary>
    public static void GiveBackFreePages()
    {
        if (!OperatingSystem.IsLinux() || Interlocked.Exchange(ref isTrimScheduled, 1) == 1)
        {
            return;
        }
        _ = Task.Delay(TRIM_DELAY_MILLISECONDS).ContinueWith(static _ =>
        {
            long start = System.Diagnostics.Stopwatch.GetTimestamp();
            try
            {
                MallocTrim(0);
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                // Another C library: nothing to trim this way.
            }
            Volatile.Write(ref longestTrimTicks, Math.Max(Volatile.Read(ref longestTrimTicks), System.Diagnostics.Stopwatch.GetElapsedTime(start).Ticks));
            Interlocked.Increment(ref trims);
            Volatile.Write(ref isTrimScheduled, 0);
        }, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
    }

    [LibraryImport("libc.so.6", EntryPoint = "mallopt")]
    private static partial int Mallopt(int parameter, int value);

    [LibraryImport("libc.so.6", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);
}
