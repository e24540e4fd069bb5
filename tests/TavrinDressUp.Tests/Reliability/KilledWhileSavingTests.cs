/*
 * Checks that outfits survive a process killed in the middle of a save. Each worker runs the
 * stress program again and again on its own data folder, kills it, and rebuilds from the printed
 * "saving" and "saved" lines what each slot may hold. It compares that with the slots in the
 * database, then checks the worn outfit against the catalog's rules. The folder, the random
 * generator and the record of committed outfits pass from one kill to the next, so a worker's runs
 * must stay in sequence, while the workers share just the layer table and the failure list.
 */
using System.Diagnostics;
using System.Globalization;
using Microsoft.Data.Sqlite;
using TavrinDressUp.Catalog;
using TavrinDressUp.StoreStress;
using TavrinDressUp.Tests.Catalog;
using TavrinDressUp.Tests.Support;
using KindType = TavrinDressUp.Catalog.CatPartsKind.CatPartsKindType;

namespace TavrinDressUp.Tests.Reliability;

/// <summary>
/// The game killed (SIGKILL) at random moments while it wears items and keeps outfits in slots,
/// 200 times: afterwards every slot holds its old or its new outfit, never a mix, and what the
/// cat wears is a whole outfit.
/// </summary>
public sealed class KilledWhileSavingTests
{
    private const int WORKERS = 4;
    private const int KILLS_PER_WORKER = 50;

    /// <summary>
    /// Looked up beside the test assembly and run through the dotnet host, so the stress program
    /// has to be built into the same output folder.
    /// </summary>
    private static readonly string stressDll = Path.Combine(AppContext.BaseDirectory, "TavrinDressUp.StoreStress.dll");

    [Fact]
    public void EverySlotHoldsItsOldOrItsNewOutfitAndTheCatAWholeOne()
    {
        using var temp = new TempFolder();
        // Filled before the workers start and only read afterwards, so they share it without a
        // lock.
        Dictionary<int, HashSet<int>> layersOfKind = LayersOfKinds();
        var failures = new List<string>();
        Parallel.For(0, WORKERS, worker =>
        {
            string data = temp.Combine("data" + worker);
            // Fixed seeds, 1000 to 1003, repeat each worker's program seeds and delays; where a
            // kill lands in a save still varies with the machine's timing.
            var random = new Random(1000 + worker);
            // Slot number to the outfit last known to be stored: what one kill leaves behind is
            // the old outfit of the next.
            var committed = new Dictionary<int, string>();
            for (int kill = 0; kill < KILLS_PER_WORKER; kill++)
            {
                string? problem = KillOnce(data, random, committed, layersOfKind, kill);
                if (problem != null)
                {
                    lock (failures)
                    {
                        failures.Add($"worker {worker}, kill {kill}: {problem}");
                    }
                    // Ends this worker alone; the others play out their kills, so one run can
                    // report up to four problems.
                    return;
                }
            }
        });
        Assert.Empty(failures);
    }

    // One run of the stress program, killed at a random moment; null when the store is sound.
    private static string? KillOnce(string data, Random random, Dictionary<int, string> committed, Dictionary<int, HashSet<int>> layersOfKind, int kill)
    {
        string database = Path.Combine(data, DBManager.FILE_NAME);
        var info = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        info.ArgumentList.Add(stressDll);
        info.ArgumentList.Add(data);
        info.ArgumentList.Add(random.Next(1_000_000).ToString(CultureInfo.InvariantCulture));
        info.Environment["ALSOFT_DRIVERS"] = "null";
        var lines = new List<string>();
        using var ready = new ManualResetEventSlim();
        using var process = new Process { StartInfo = info };
        process.OutputDataReceived += (_, e) =>
        {
            // Null data marks the end of the stream, not a line.
            if (e.Data == null)
            {
                return;
            }
            // Output events arrive on other threads than the one that reads the list later.
            lock (lines)
            {
                lines.Add(e.Data);
            }
            if (e.Data == StoreStress.Program.READY)
            {
                ready.Set();
            }
        };
        process.Start();
        process.BeginOutputReadLine();
        string errors = "";
        // Reading standard error keeps the child from blocking on a full pipe, and the text
        // explains a start that fails.
        process.ErrorDataReceived += (_, e) => errors += e.Data;
        process.BeginErrorReadLine();
        if (!ready.Wait(TimeSpan.FromSeconds(60)))
        {
            process.Kill();
            return "the stress program never got ready: " + errors;
        }
        if (kill == 0)
        {
            // The first run starts from the shipped copy: every slot is empty.
            for (int slot = 1; slot <= StoreStress.Program.SLOTS; slot++)
            {
                committed[slot] = "empty";
            }
        }
        // Between 20 and 399 ms after the ready line, so that kills fall at different points of
        // the work.
        Thread.Sleep(random.Next(20, 400));
        process.Kill();
        // Without a time limit this also waits until the redirected output is read to its end. A
        // "saving" line still on its way would otherwise make a sound slot look broken.
        process.WaitForExit();

        // What each slot may hold now: the outfit it last finished saving, or the one in flight.
        var pending = new Dictionary<int, string>();
        lock (lines)
        {
            foreach (string line in lines)
            {
                // At most three parts, so an outfit stays whole even if it contains spaces.
                // Example: "saving 2 X", "saved 2", "saving 2 Y", then the kill: slot 2 is
                // committed as X with Y pending, and either passes. This relies on "saving" being
                // printed before the write and "saved" after it.
                string[] words = line.Split(' ', 3);
                if (words[0] == "saving")
                {
                    pending[int.Parse(words[1], CultureInfo.InvariantCulture)] = words[2];
                }
                else if (words[0] == "saved")
                {
                    int slot = int.Parse(words[1], CultureInfo.InvariantCulture);
                    committed[slot] = pending[slot];
                    pending.Remove(slot);
                }
            }
        }
        // Without pooling, disposing a connection really closes the file before the next run opens
        // it.
        string connection = new SqliteConnectionStringBuilder { DataSource = database, Pooling = false }.ToString();
        for (int slot = 1; slot <= StoreStress.Program.SLOTS; slot++)
        {
            string now = StoreStress.Program.Outfit(connection, slot);
            if (now == committed[slot])
            {
                continue;
            }
            if (pending.TryGetValue(slot, out string? inFlight) && now == inFlight)
            {
                // The write was finished but its "saved" line never came; from here on this is the
                // slot's old outfit.
                committed[slot] = now;
                continue;
            }
            return $"slot {slot} holds neither its old nor its new outfit: {now}";
        }
        return WholeOutfitProblem(StoreStress.Program.Outfit(connection, CatInfo.MAIN_CAT_SLOT_SEQ), layersOfKind, connection);
    }

    // The worn outfit is whole when every item has all the layers of its kind, the cat has its
    // body, eyes and mouth and one background, and no worn item's rules block another's kind.
    private static string? WholeOutfitProblem(string outfit, Dictionary<int, HashSet<int>> layersOfKind, string connection)
    {
        if (outfit == "empty")
        {
            return "the cat wears nothing";
        }
        // Rows are parted by semicolons, fields by commas: "7,3,12,1;7,3,12,2" is group 7, kind 3,
        // item 12 with layers 1 and 2.
        var rows = outfit.Split(';').Select(r => r.Split(',')).Select(c => (Group: c[0], Kind: int.Parse(c[1], CultureInfo.InvariantCulture), Item: c[2], Layer: int.Parse(c[3], CultureInfo.InvariantCulture))).ToList();
        foreach (var group in rows.GroupBy(r => r.Group))
        {
            if (group.Select(r => r.Item).Distinct().Count() != 1)
            {
                return $"group {group.Key} holds several items";
            }
            int kind = group.First().Kind;
            // Compared as sets: a missing layer and a foreign one both fail, whatever their order.
            if (!group.Select(r => r.Layer).ToHashSet().SetEquals(layersOfKind[kind]))
            {
                return $"item {group.First().Item} has the layers {string.Join(' ', group.Select(r => r.Layer))}, its kind has {string.Join(' ', layersOfKind[kind])}";
            }
        }
        foreach (KindType needed in new[] { KindType.Cat, KindType.Eye, KindType.Mouth, KindType.Bg })
        {
            if (!rows.Any(r => r.Kind == (int)needed))
            {
                return $"the cat wears no {needed}";
            }
        }
        // Groups are counted, not rows, because one background may have several layers.
        if (rows.Where(r => r.Kind == (int)KindType.Bg).Select(r => r.Group).Distinct().Count() != 1)
        {
            return "more than one background";
        }
        using var db = new SqliteConnection(connection);
        db.Open();
        using SqliteCommand command = db.CreateCommand();
        // The query names slot -2 itself, while the rows above come from
        // CatInfo.MAIN_CAT_SLOT_SEQ; both must mean the same slot.
        command.CommandText = "SELECT DISTINCT B.CAT_PARTS_KIND_SEQ FROM TB_WEAR_CAT_PARTS A INNER JOIN TB_REMOVE_CAT_PARTS B ON A.CAT_PARTS_ITEM_SEQ = B.CAT_PARTS_ITEM_SEQ WHERE A.CAT_SLOT_SEQ = -2";
        using SqliteDataReader reader = command.ExecuteReader();
        while (reader.Read())
        {
            int blocked = reader.GetInt32(0);
            if (rows.Any(r => r.Kind == blocked))
            {
                return $"kind {blocked} is worn though a worn item blocks it";
            }
        }
        return null;
    }

    // The layers every item of a kind is stored with.
    private static Dictionary<int, HashSet<int>> LayersOfKinds()
    {
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = CatalogWorkspace.builtFilePath, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        connection.Open();
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = "SELECT CAT_PARTS_KIND_SEQ, CAT_PARTS_SUB_ITEM_SEQ FROM TB_CAT_PARTS_SUB_ITEM";
        var layers = new Dictionary<int, HashSet<int>>();
        using SqliteDataReader reader = command.ExecuteReader();
        while (reader.Read())
        {
            int kind = reader.GetInt32(0);
            int layer = reader.GetInt32(1);
            // Layers that the catalog code does not list for the kind are left out; the rest are
            // united over all items of that kind.
            if (CatalogTables.LayerTypesOf((KindType)kind).Contains((CatPartsItem.CatPartsSubItemType)layer))
            {
                (layers.TryGetValue(kind, out HashSet<int>? set) ? set : layers[kind] = new HashSet<int>()).Add(layer);
            }
        }
        return layers;
    }
}
