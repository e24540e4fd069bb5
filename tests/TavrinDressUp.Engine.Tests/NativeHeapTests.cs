/*
 * Checks on Linux that `NativeHeap` returns free pages from the middle of the native heap to the
 * system. The test allocates many small blocks, frees all but one in every 32, and works out which
 * whole pages lie inside the freed stretches. `Residency` asks the kernel how many of those pages
 * are in memory, once before the trim is requested and once after the trim counter has moved.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using TavrinDressUp.Engine.Resources;

namespace TavrinDressUp.Engine.Tests;

public partial class NativeHeapTests
{
    private const int BLOCK = 4000;
    private const int BLOCKS = 32768; // 128 MB of small blocks
    private const int KEPT_EVERY = 32;
    private const int PAGE = 4096;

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
            // Writing to the block makes its pages resident; untouched memory might never be
            // backed by real pages, and the check before the trim would fail.
            new Span<byte>((void*)blocks[i], BLOCK).Fill(0x5A);
        }
        // The pages wholly inside each run of freed blocks that lie one after another. Asked of
        // these pages alone, the answer does not depend on what other tests allocate meanwhile.
        var runs = new List<(nint Start, nint End)>();
        for (int k = 0; k + KEPT_EVERY <= BLOCKS; k += KEPT_EVERY)
        {
            nint first = blocks[k + 1];
            nint last = blocks[k + KEPT_EVERY - 1];
            // Expects the 31 freed blocks of a group to lie in ascending order and close together:
            // about 30 × 4000 = 120,000 bytes from first to last, with 256,000 as the limit.
            // Groups the allocator scattered are left out, since their range could cover foreign
            // memory.
            if (last > first && last - first < 2 * KEPT_EVERY * BLOCK)
            {
                // Rounds the start up and the end down, so pages shared with a kept block are not
                // counted. A first block at 5000 gives a start of 8192, and a last block ending at
                // 20000 gives an end of 16384.
                nint start = (first + PAGE - 1) / PAGE * PAGE;
                nint end = (last + BLOCK) / PAGE * PAGE;
                if (end > start)
                {
                    runs.Add((start, end));
                }
            }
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
            (long resident, long pages) = Residency(runs);
            Assert.True(pages > 16384, $"the blocks lay in {pages} whole pages only");
            Assert.True(resident > pages * 9 / 10, $"{resident} of {pages} freed pages resident before the trim");
            // Read before the request, so a trim that finishes at once is still noticed.
            int trims = NativeHeap.Trims;
            NativeHeap.GiveBackFreePages();
            var clock = Stopwatch.StartNew();
            while (NativeHeap.Trims == trims && clock.Elapsed < TimeSpan.FromSeconds(20))
            {
                Thread.Sleep(20);
            }
            Assert.True(NativeHeap.Trims > trims, "no trim came within 20 s");
            (resident, pages) = Residency(runs);
            Assert.True(resident < pages / 10, $"{resident} of {pages} freed pages still resident after the trim");
        }
        finally
        {
            // Blocks freed earlier were set to 0, and freeing a null pointer does nothing, so no
            // block is freed twice.
            foreach (nint block in blocks)
            {
                NativeMemory.Free((void*)block);
            }
        }
    }

    private static unsafe (long Resident, long Pages) Residency(List<(nint Start, nint End)> runs)
    {
        long resident = 0;
        long pages = 0;
        // One byte per page. A run is shorter than 256,000 + 4,000 bytes, so at most 63 pages, and
        // this gives 62 + 2 = 64 entries.
        byte[] vector = new byte[2 * KEPT_EVERY * BLOCK / PAGE + 2];
        foreach ((nint start, nint end) in runs)
        {
            int count = (int)((end - start) / PAGE);
            fixed (byte* v = vector)
            {
                Assert.Equal(0, Mincore((void*)start, (nuint)(end - start), v));
            }
            for (int i = 0; i < count; i++)
            {
                // Only the lowest bit of each byte tells whether the page is resident; the others
                // carry no defined meaning.
                resident += vector[i] & 1;
            }
            pages += count;
        }
        return (resident, pages);
    }

    /// <summary>
    /// Needs a page-aligned address, which the rounding of the runs provides, and returns 0 on
    /// success.
    /// </summary>
    [LibraryImport("libc.so.6", EntryPoint = "mincore")]
    private static unsafe partial int Mincore(void* address, nuint length, byte* vector);
}
