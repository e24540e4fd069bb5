using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using TavrinDressUp.Engine.Resources;

namespace TavrinDressUp.Engine.Tests;

public class NativeHeapTests
{
    private const int BLOCK = 4000;
    private const int BLOCKS = 32768; // 128 MB of small blocks
    private const int KEPT_EVERY = 32;

    [Fact]
    public unsafe void FreePagesInsideTheHeapGoBackToTheSystemSoonAfterTheyAreAskedFor()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        // Small blocks freed between blocks still in use: the heap cannot shrink from its top,
        // so the pages stay the process's until they are handed back.
        var blocks = new nint[BLOCKS];
        for (int i = 0; i < BLOCKS; i++)
        {
            blocks[i] = (nint)NativeMemory.Alloc(BLOCK);
            new Span<byte>((void*)blocks[i], BLOCK).Fill(0x5A);
        }
        try
        {
            for (int i = 0; i < BLOCKS; i++)
            {
                if (i % KEPT_EVERY != 0)
                {
                    NativeMemory.Free((void*)blocks[i]);
                    blocks[i] = 0;
                }
            }
            long before = Resident();
            int trims = NativeHeap.Trims;
            NativeHeap.GiveBackFreePages();
            var clock = Stopwatch.StartNew();
            while (NativeHeap.Trims == trims && clock.Elapsed < TimeSpan.FromSeconds(20))
            {
                Thread.Sleep(20);
            }
            Assert.True(NativeHeap.Trims > trims, "no trim came within 20 s");
            long given = before - Resident();
            // About 124 MB were free; other tests may take some meanwhile.
            Assert.True(given > 64L << 20, $"only {given >> 20} MB went back to the system");
        }
        finally
        {
            foreach (nint block in blocks)
            {
                NativeMemory.Free((void*)block);
            }
        }
    }

    private static long Resident()
    {
        string line = File.ReadLines("/proc/self/status").First(l => l.StartsWith("VmRSS:", StringComparison.Ordinal));
        return long.Parse(line["VmRSS:".Length..].Trim().Split(' ')[0], CultureInfo.InvariantCulture) * 1024;
    }
}
