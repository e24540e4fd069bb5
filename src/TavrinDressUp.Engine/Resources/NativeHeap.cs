using System.Runtime.InteropServices;

namespace TavrinDressUp.Engine.Resources;

/// <summary>
/// Asks the C library to hand every large block back to the system when it is freed. By
/// default glibc raises the size from which it maps blocks of their own each time such a block
/// is freed, so the next pictures and textures of that size come from its heap instead and stay
/// there once freed: a picture let go would not make the process any smaller.
/// </summary>
internal static partial class NativeHeap
{
    // mallopt's M_MMAP_THRESHOLD; setting it also ends glibc's moving of it.
    private const int MMAP_THRESHOLD = -3;

    private const int LARGE_BLOCK = 256 * 1024;

    private static int isDone;

    public static void ReturnLargeBlocks()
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

    [LibraryImport("libc.so.6", EntryPoint = "mallopt")]
    private static partial int Mallopt(int parameter, int value);
}
