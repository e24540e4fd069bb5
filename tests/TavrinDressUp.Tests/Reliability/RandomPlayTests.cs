using Microsoft.Data.Sqlite;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using TavrinDressUp.Catalog;
using TavrinDressUp.Engine.Core;
using TavrinDressUp.Engine.Diagnostics;
using TavrinDressUp.Layout;
using TavrinDressUp.MainScreen;
using TavrinDressUp.Platform;
using TavrinDressUp.Tests.MainScreen;
using TavrinDressUp.Tests.Support;

namespace TavrinDressUp.Tests.Reliability;

/// <summary>
/// Twenty thousand random taps, drags, wheel turns and keys on the real game, headless, with
/// the shipped catalog: nothing throws, and after every step what the cat wears in the store is
/// what the stage shows, no group number is shared by two items of one slot, and no blocked
/// kind is worn.
/// </summary>
[Collection(StaticStateCollection.NAME)]
public sealed class RandomPlayTests
{
    private const int STEPS = 20_000;

    // Escape most often: it closes popups and the slot strip, so the player gets back to dressing.
    private static readonly Keys[] keys = [Keys.Escape, Keys.Escape, Keys.Escape, Keys.Enter, Keys.Back, Keys.Left, Keys.Right, Keys.Delete];

    [Fact]
    public void TwentyThousandRandomInputsBreakNothing()
    {
        var errors = new List<string>();
        using IDisposable listener = Log.Listen(line =>
        {
            if (line.StartsWith("Error in", StringComparison.Ordinal))
            {
                lock (errors)
                {
                    errors.Add(line);
                }
            }
        });
        // Nothing leaves the test: no browser, no file manager; the headless host has no
        // graphics device, so a capture is a plain grey picture of the right size.
        {
            using var rig = new MainScreenRig();
            rig.Host.Runtime.Services.Set(new AddressOpener(_ => true));
            rig.Host.Runtime.Services.Set(new FileOpener(_ => Task.FromResult(true)));
            rig.Host.Runtime.Services.Set(new StageRenderer((_, width, height, _) => Enumerable.Repeat((byte)128, width * height * 3).ToArray()));
            Dictionary<int, int[]> blocksOf = BlockedKinds(rig.Db.GetConnectionString());
            var random = new Random(20261223);
            var history = new Queue<string>();
            // One reader connection for the whole run; the game's own writes come and go beside it.
            using var connection = new SqliteConnection(rig.Db.GetConnectionString());
            connection.Open();
            var outfits = new HashSet<string>();
            for (int step = 0; step < STEPS; step++)
            {
                string action = Play(rig, random);
                history.Enqueue(action);
                if (history.Count > 12)
                {
                    history.Dequeue();
                }
                string? problem = errors.FirstOrDefault() ?? Problem(rig, connection, blocksOf, outfits);
                Assert.True(problem == null, $"step {step}: {problem}\nlast steps: {string.Join(" | ", history)}");
            }
            // The random player really dresses the cat: many different outfits come and go.
            Assert.True(outfits.Count > 30, $"only {outfits.Count} outfits were worn");
        }
    }

    private static string Play(MainScreenRig rig, Random random)
    {
        Point size = rig.Host.Runtime.ScreenSize;
        Vector2 At() => new(random.Next(size.X), random.Next(size.Y));
        int roll = random.Next(100);
        string action;
        if (rig.Host.Runtime.FindObjectsWithTag(PopupLayouts.CAT_POPUP_TAG).Count > 0 && random.Next(4) == 0)
        {
            // A player soon closes a popup they did not want.
            rig.Host.PressKey(Keys.Escape);
            action = "key Escape on a popup";
        }
        else if (roll < 30 && AimAtAButton(rig, random, size) is { } aimed)
        {
            // A player mostly presses what is there to press: a tap on the middle of a button
            // on screen (a kind, an item, a tool, a popup's button).
            rig.Host.Tap(aimed.X, aimed.Y);
            action = $"tap button at {aimed.X},{aimed.Y}";
        }
        else if (roll < 38)
        {
            // A sideways swipe along the kind strip, to reach the kinds out of sight.
            float y = size.Y * (MainScreenLayouts.BOTTOM_HEIGHT - MainScreenLayouts.KIND_STRIP_HEIGHT / 2) / 1920f;
            var from = new Vector2(random.Next(size.X), y);
            var to = new Vector2(random.Next(size.X), y + random.Next(-10, 10));
            rig.Host.Drag(from, to, 2 + random.Next(4));
            action = $"swipe {from} {to}";
        }
        else if (roll < 55)
        {
            // Half the taps go to the bottom panel, where the kinds and items are.
            Vector2 p = random.Next(2) == 0 ? At() : new Vector2(random.Next(size.X), random.Next(size.Y * 2 / 5));
            rig.Host.Tap(p.X, p.Y);
            action = $"tap {p.X},{p.Y}";
        }
        else if (roll < 80)
        {
            Vector2 from = At();
            Vector2 to = random.Next(3) == 0 ? from + new Vector2(random.Next(-40, 40), random.Next(-40, 40)) : At();
            rig.Host.Drag(from, to, 1 + random.Next(4));
            action = $"drag {from} {to}";
        }
        else if (roll < 86)
        {
            Vector2 p = At();
            rig.Host.Wheel(random.Next(-3, 4), p);
            action = $"wheel {p}";
        }
        else if (roll < 94)
        {
            Keys key = keys[random.Next(keys.Length)];
            rig.Host.PressKey(key);
            action = $"key {key}";
        }
        else
        {
            string text = random.Next(4) == 0 ? "냥 \"'" : ((char)('a' + random.Next(26))).ToString();
            rig.Host.Type(text);
            action = $"type {text}";
        }
        rig.Host.Step();
        return action;
    }

    private static Vector2? AimAtAButton(MainScreenRig rig, Random random, Point size)
    {
        List<Vector2> centres = rig.Host.Runtime.FindBehaviours<TavrinDressUp.Engine.UI.Button>()
            .Where(b => b.GameObject.ActiveInHierarchy && b.Interactable)
            .Select(b => b.GameObject.GetComponent<TavrinDressUp.Engine.UI.RectTransform>())
            .OfType<TavrinDressUp.Engine.UI.RectTransform>()
            .Select(r =>
            {
                Vector3[] corners = r.GetWorldCorners();
                return new Vector2((corners[0].X + corners[2].X) / 2, (corners[0].Y + corners[2].Y) / 2);
            })
            .Where(c => c.X >= 0 && c.Y >= 0 && c.X < size.X && c.Y < size.Y)
            .ToList();
        return centres.Count == 0 ? null : centres[random.Next(centres.Count)];
    }

    // Null when the store and the stage agree and every rule of wearing holds.
    private static string? Problem(MainScreenRig rig, SqliteConnection connection, Dictionary<int, int[]> blocksOf, HashSet<string> outfits)
    {
        MainCanvas? main = rig.Host.Runtime.FindBehaviours<MainCanvas>().FirstOrDefault();
        var rows = new List<(int Slot, int Group, int Kind, int Item, int Layer)>();
        {
            using SqliteCommand command = connection.CreateCommand();
            command.CommandText = "SELECT CAT_SLOT_SEQ, CAT_PARTS_GROUP, CAT_PARTS_KIND_SEQ, CAT_PARTS_ITEM_SEQ, CAT_PARTS_SUB_ITEM_SEQ FROM TB_WEAR_CAT_PARTS";
            using SqliteDataReader reader = command.ExecuteReader();
            while (reader.Read())
            {
                rows.Add((reader.GetInt32(0), reader.GetInt32(1), reader.GetInt32(2), reader.GetInt32(3), reader.GetInt32(4)));
            }
        }
        foreach (var group in rows.GroupBy(r => (r.Slot, r.Group)))
        {
            if (group.Select(r => r.Item).Distinct().Count() > 1)
            {
                return $"slot {group.Key.Slot} gives group {group.Key.Group} to the items {string.Join(' ', group.Select(r => r.Item).Distinct())}";
            }
        }
        var worn = rows.Where(r => r.Slot == CatInfo.MAIN_CAT_SLOT_SEQ).ToList();
        outfits.Add(string.Join(',', worn.Select(r => r.Item).Distinct().Order()));
        foreach (int item in worn.Select(r => r.Item).Distinct())
        {
            foreach (int blocked in blocksOf.GetValueOrDefault(item, []))
            {
                if (worn.Any(r => r.Kind == blocked))
                {
                    return $"item {item} blocks kind {blocked}, which is worn";
                }
            }
        }
        if (main?.goCat == null || main.goBg == null || main.goCat.IsDestroyed)
        {
            return null;
        }
        List<string> stage = new[] { main.goCat, main.goBg }
            .SelectMany(go => go.Children)
            .SelectMany(holder => holder.Children)
            .Select(part => part.GetComponent<CatParts>())
            .OfType<CatParts>()
            .Select(p => $"{p.catPartsGroup}/{p.catPartsItemSeq}/{p.catPartsSubItemSeq}")
            .Order(StringComparer.Ordinal).ToList();
        List<string> stored = worn.Select(r => $"{r.Group}/{r.Item}/{r.Layer}").Order(StringComparer.Ordinal).ToList();
        return stage.SequenceEqual(stored) ? null
            : $"the stage shows {string.Join(' ', stage.Except(stored))} that the store lacks, the store holds {string.Join(' ', stored.Except(stage))} that the stage lacks";
    }

    private static Dictionary<int, int[]> BlockedKinds(string connectionString)
    {
        var blocks = new List<(int Item, int Kind)>();
        using var connection = new SqliteConnection(connectionString);
        connection.Open();
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = "SELECT CAT_PARTS_ITEM_SEQ, CAT_PARTS_KIND_SEQ FROM TB_REMOVE_CAT_PARTS";
        using SqliteDataReader reader = command.ExecuteReader();
        while (reader.Read())
        {
            blocks.Add((reader.GetInt32(0), reader.GetInt32(1)));
        }
        return blocks.GroupBy(b => b.Item).ToDictionary(g => g.Key, g => g.Select(b => b.Kind).ToArray());
    }
}
