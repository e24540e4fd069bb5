using System.Diagnostics;
using System.Globalization;
using TavrinDressUp.Catalog;

namespace TavrinDressUp.Benchmarks;

/// <summary>
/// Resident size of a headless run after 50 and after many wear/remove cycles (a hat put on
/// from the item browser, then taken off, then a frame), with the garbage collected before each
/// reading so that only what is really kept counts.
/// </summary>
public sealed class MemoryBenchmark
{
    public const int EARLY = 50;

    public int Cycles { get; init; } = 2000;

    public void Run(TextWriter output)
    {
        using var game = new HeadlessGame();
        List<CatPartsItem> hats = game.Items(CatPartsKind.CatPartsKindType.Hat);
        var cat = game.Main.cat!;
        var items = game.Main.itemScrollContent!;
        int done = 0;
        void CycleTo(int count)
        {
            for (; done < count; done++)
            {
                items.ClickItem(hats[done % hats.Count]);
                game.Host.Step();
                cat.RemoveCatParts((int)CatPartsKind.CatPartsKindType.Hat);
                game.Host.Step();
            }
        }
        output.WriteLine($"Memory of a headless run over wear/remove cycles (hat on, frame, hat off, frame)");
        output.WriteLine($"{"after",-14} {"resident MB",12} {"managed MB",11} {"GC committed MB",16} {"renderers",10}");
        Reading early = default;
        Reading late = default;
        foreach (int checkpoint in new[] { EARLY, Cycles / 4, Cycles / 2, Cycles }.Distinct().Where(c => c >= EARLY).Order())
        {
            CycleTo(checkpoint);
            Reading r = Read();
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{checkpoint + " cycles",-14} {r.Resident / 1048576.0,12:F1} {r.Managed / 1048576.0,11:F1} {r.Committed / 1048576.0,16:F1} {game.Host.Runtime.Renderers.Count,10}"));
            early = checkpoint == EARLY ? r : early;
            late = r;
        }
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"growth {EARLY} -> {Cycles}: resident {(double)late.Resident / early.Resident - 1:P1}, managed {(double)late.Managed / early.Managed - 1:P1}; goal: no growth beyond 5 %"));
    }

    private readonly record struct Reading(long Resident, long Managed, long Committed);

    private static Reading Read()
    {
        for (int i = 0; i < 3; i++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }
        long managed = GC.GetTotalMemory(forceFullCollection: true);
        using Process self = Process.GetCurrentProcess();
        self.Refresh();
        return new Reading(self.WorkingSet64, managed, GC.GetGCMemoryInfo().TotalCommittedBytes);
    }
}
