using System.Globalization;
using Microsoft.Data.Sqlite;
using TavrinDressUp.Catalog;
using TavrinDressUp.Engine.Hosting;
using TavrinDressUp.Engine.Storage;
using TavrinDressUp.MainScreen;
using TavrinDressUp.Platform;
using TavrinDressUp.Shell;
using KindType = TavrinDressUp.Catalog.CatPartsKind.CatPartsKindType;

namespace TavrinDressUp.StoreStress;

/// <summary>
/// Runs the real main screen headless over a data folder and plays player steps at random, as
/// fast as it can, until it is killed: wearing items and backgrounds, taking kinds off, keeping
/// the outfit in one of the first slots and wearing a slot again. Before and after every slot
/// write it prints what the slot is about to hold and that it holds it now, so that whoever
/// kills it knows the two outfits a slot may hold.
/// </summary>
public static class Program
{
    public const int SLOTS = 4;
    public const string READY = "ready";

    public static int Main(string[] args)
    {
        if (args.Length != 2 || !int.TryParse(args[1], NumberStyles.None, CultureInfo.InvariantCulture, out int seed))
        {
            Console.Error.WriteLine("Usage: TavrinDressUp.StoreStress DATA_DIR SEED");
            return 2;
        }
        string data = Path.GetFullPath(args[0]);
        using var host = new HeadlessHost();
        var folders = new AppFolders(data, Path.Combine(data, "pictures"), host.Runtime.Resources.AssetsRoot);
        var prefs = new Preferences(folders.PreferencesPath);
        TavrinDressUp.Program.Start(host.Runtime, folders, prefs);
        host.Step();
        host.Runtime.FindBehaviours<IntroCanvas>().Single().InitCatInfo();
        if (!host.RunUntil(() => host.Runtime.Scenes.ActiveScene.Name == IntroCanvas.MAIN_SCENE, 600))
        {
            Console.Error.WriteLine("The main screen never came.");
            return 1;
        }
        host.Step(3);
        MainCanvas main = host.Runtime.FindBehaviours<MainCanvas>().Single();
        DBManager db = DBManager.Instance!;
        List<CatPartsKind> kinds = db.GetListCatPartsKind().Where(k => k.catPartsKindType != KindType.Special).ToList();
        var random = new Random(seed);
        Console.WriteLine(READY);
        while (true)
        {
            int roll = random.Next(10);
            host.Step();
            if (roll < 6)
            {
                CatPartsKind kind = kinds[random.Next(kinds.Count)];
                List<CatPartsItem> items = db.GetListCatPartsItem(kind);
                if (items.Count == 0)
                {
                    continue;
                }
                CatPartsItem item = items[random.Next(items.Count)];
                if (kind.catPartsKindType == KindType.Bg)
                {
                    main.bg!.AddCatParts(item);
                }
                else
                {
                    main.cat!.AddCatParts(item);
                }
                main.CloseBlockedMessage();
            }
            else if (roll == 6)
            {
                // The trash-kind tool, which refuses the kinds the cat must keep.
                main.selectedCatPartsKind = kinds[random.Next(kinds.Count)];
                main.TrashSelectedKind();
                main.CloseBlockedMessage();
            }
            else if (roll < 9)
            {
                int slot = 1 + random.Next(SLOTS);
                main.selectedCatSlotSeq = slot;
                Console.WriteLine($"saving {slot} {Outfit(db.GetConnectionString(), CatInfo.MAIN_CAT_SLOT_SEQ)}");
                main.SaveCatSlot();
                Console.WriteLine($"saved {slot}");
            }
            else
            {
                main.selectedCatSlotSeq = 1 + random.Next(SLOTS);
                main.LoadCatSlot();
            }
            host.Step();
        }
    }

    private static void CloseBlockedMessage(this MainCanvas main)
    {
        foreach (AlertViewController alert in main.Runtime.FindBehaviours<AlertViewController>())
        {
            alert.Dismiss();
        }
    }

    /// <summary>A slot's rows as one text, slot number left out, in a fixed order: two slots that hold the same outfit give the same text.</summary>
    public static string Outfit(string connectionString, int slot)
    {
        using var connection = new SqliteConnection(connectionString);
        connection.Open();
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = "SELECT CAT_PARTS_GROUP, CAT_PARTS_KIND_SEQ, CAT_PARTS_ITEM_SEQ, CAT_PARTS_SUB_ITEM_SEQ, POSITION_X, POSITION_Y, OVER_TEXT "
            + "FROM TB_WEAR_CAT_PARTS WHERE CAT_SLOT_SEQ = $slot";
        command.Parameters.AddWithValue("$slot", slot);
        var rows = new List<string>();
        using SqliteDataReader reader = command.ExecuteReader();
        while (reader.Read())
        {
            rows.Add(string.Join(',', Enumerable.Range(0, 7).Select(i => reader.IsDBNull(i) ? "" : Convert.ToString(reader.GetValue(i), CultureInfo.InvariantCulture))));
        }
        rows.Sort(StringComparer.Ordinal);
        return rows.Count == 0 ? "empty" : string.Join(';', rows);
    }
}
