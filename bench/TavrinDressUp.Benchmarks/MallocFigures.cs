using System.Globalization;
using System.Runtime.InteropServices;

namespace TavrinDressUp.Benchmarks;

/// <summary>
/// What the C library's allocator holds in this process (glibc's mallinfo2): the blocks it mapped
/// one by one (textures and pictures, as llvmpipe and the game ask for them) and its heaps, with
/// the part of them that is free but still the process's. Read without changing anything.
/// </summary>
internal static partial class MallocFigures
{
    [StructLayout(LayoutKind.Sequential)]
    private struct MallInfo2
    {
        public nuint arena;
        public nuint ordblks;
        public nuint smblks;
        public nuint hblks;
        public nuint hblkhd;
        public nuint usmblks;
        public nuint fsmblks;
        public nuint uordblks;
        public nuint fordblks;
        public nuint keepcost;
    }

    [LibraryImport("libc.so.6", EntryPoint = "mallinfo2")]
    private static partial MallInfo2 Read();

    /// <summary>"mapped N MB in B blocks, heaps H MB (F free)", or why not.</summary>
    public static string Describe()
    {
        if (!OperatingSystem.IsLinux())
        {
            return "malloc figures only on Linux";
        }
        try
        {
            MallInfo2 info = Read();
            return string.Create(CultureInfo.InvariantCulture,
                $"malloc: {info.hblkhd / 1048576.0:F1} MB mapped in {info.hblks} blocks, heaps {info.arena / 1048576.0:F1} MB ({info.fordblks / 1048576.0:F1} free)");
        }
        catch (EntryPointNotFoundException)
        {
            return "no mallinfo2 in this C library";
        }
    }
}
