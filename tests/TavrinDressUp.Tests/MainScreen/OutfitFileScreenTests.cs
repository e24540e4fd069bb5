/*
 * Sends outfits out to a file and back in through MainCanvas, comparing the outfit's rows and the
 * undo count before and after. The usual path is Dress, then Export, which finds the written file
 * from the alert, then Reset, so that an import has something to change, and last ImportOutfitFile
 * or a drop. Rows and AssertStoreIsStage are borrowed from OutfitToolsTests, and WithItems edits
 * exported JSON into files the catalog cannot fully serve. The two dialog tests replace
 * findFileChooser instead, to see what the import tool says when no dialog works.
 */
using System.Text;
using System.Text.Json.Nodes;
using TavrinDressUp.Catalog;
using TavrinDressUp.MainScreen;
using TavrinDressUp.Shell;
using TavrinDressUp.Stage;
using TavrinDressUp.Tests.Support;
using TavrinDressUp.Wearing;
using static TavrinDressUp.Tests.MainScreen.OutfitToolsTests;

namespace TavrinDressUp.Tests.MainScreen;

/// <summary>
/// Outfit files on the real main screen, headless, over a real store: an exported outfit comes
/// back exactly, by the import or by a drop, as one step to undo; a bad file says why and leaves
/// store, stage and history as they were; items the catalog lacks are named and the rest is worn
/// only when the player agrees.
/// </summary>
[Collection(StaticStateCollection.NAME)]
public sealed class OutfitFileScreenTests
{
    private const int TOP = 8, HAT = 11, TEXT = 22;
    /// <summary>
    /// The quote, semicolon and path characters must come back unaltered from both the store and
    /// the JSON.
    /// </summary>
    private const string HOSTILE_WORDS = "'); DROP TABLE TB_WEAR_CAT_PARTS; -- ../../x $(id)";
    /// <summary>
    /// A fixed clock makes the file name predictable: the digits from year to second run together.
    /// </summary>
    private static readonly DateTime savedAt = new(2026, 12, 25, 12, 0, 0);

    /// <summary>
    /// The index counts within the store's item list for the kind. The kind is tapped first so that
    /// its items are the ones on show when the click comes.
    /// </summary>
    private static void Wear(MainScreenRig rig, int kindSeq, int index)
    {
        rig.TapKind(kindSeq);
        rig.Items.ClickItem(rig.Db.GetListCatPartsItem(rig.ListedKinds.Single(k => k.seq == kindSeq))[index]);
        rig.Host.Step();
    }

    // A hat moved off its place, a top in a colour, a speech text and an overlay text in words
    // that look like SQL and paths: everything a file carries.
    private static void Dress(MainScreenRig rig)
    {
        Wear(rig, HAT, 1);
        Wear(rig, TOP, 0);
        Wear(rig, TEXT, 0);
        Cat cat = rig.Main.cat!;
        cat.AddCatParts(CatInfo.catPartsItemOverlayText!);
        rig.Host.Step();
        Wardrobe wardrobe = cat.Wardrobe;
        WornItem hat = wardrobe.Outfit.OfKind(HAT).Single();
        // Shifts each layer by an uneven fraction, so a layer at (0, -1) goes to (0.37, -2.21) and
        // lost decimals would show. The rules here read wardrobe.Outfit afresh, so each builds on
        // the change before it.
        wardrobe.Apply(WearingRule.Move(wardrobe.Outfit, hat.Group, hat.Layers.ToDictionary(l => l.LayerSeq, l => (l.X + 0.37f, l.Y - 1.21f))));
        wardrobe.Apply(WearingRule.Recolour(wardrobe.Outfit, wardrobe.Outfit.OfKind(TOP).Select(i => i.Group), Colours.Swatches[3]));
        WornItem words = wardrobe.Outfit.OfKind((int)CatPartsKind.CatPartsKindType.OverlayText).Single();
        WornLayer layer = words.Layers[0];
        // Passes the layer's own position back, so only the words change.
        wardrobe.Apply(WearingRule.EditText(wardrobe.Outfit, words.Group, layer.LayerSeq, HOSTILE_WORDS, layer.X, layer.Y));
        rig.Host.Step();
    }

    private static string Export(MainScreenRig rig)
    {
        rig.Main.localNow = () => savedAt;
        rig.Main.ExportOutfit();
        rig.Host.Step();
        string message = Assert.Single(rig.Alerts());
        rig.CloseAlerts();
        // Names are matched with their extension, so the message for 20261225120000-1 does not
        // also match the file 20261225120000, and Single holds after a second export.
        string folder = rig.Folders.GalleryFolder;
        // The message names the file it wrote.
        return Assert.Single(Directory.GetFiles(folder, "*" + OutfitFile.EXTENSION), f => message.Contains(Path.GetFileName(f), StringComparison.Ordinal));
    }

    /// <summary>
    /// Calls the reset directly, past the question the menu asks first, so no alert is left open.
    /// </summary>
    private static void Reset(MainScreenRig rig)
    {
        rig.Main.InitializationMain();
        rig.Host.Step();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AnExportedOutfitComesBackByImportOrDropAsOneStepToUndo(bool isDropped)
    {
        using var rig = new MainScreenRig();
        Dress(rig);
        List<string> dressed = Rows(rig);
        Wardrobe wardrobe = rig.Main.cat!.Wardrobe;
        Outfit worn = wardrobe.Outfit;
        Outfit stored = rig.Db.ReadOutfitValue(CatInfo.MAIN_CAT_SLOT_SEQ, wardrobe.Catalog);
        // Makes sure the words reached the rows; otherwise the round trip would prove nothing
        // about them.
        Assert.Contains(dressed, r => r.Contains(HOSTILE_WORDS, StringComparison.Ordinal));
        string file = Export(rig);
        Assert.Equal("20261225120000" + OutfitFile.EXTENSION, Path.GetFileName(file));
        byte[] first = File.ReadAllBytes(file);
        // A second export in the same second takes a name of its own and leaves the first as it was.
        Assert.Equal("20261225120000-1" + OutfitFile.EXTENSION, Path.GetFileName(Export(rig)));
        Assert.Equal(first, File.ReadAllBytes(file));

        Reset(rig);
        List<string> reset = Rows(rig);
        Assert.NotEqual(dressed, reset);
        OutfitHistory history = wardrobe.History;
        // Counted after the reset, so the import alone accounts for the one step added below.
        int steps = history.UndoCount;

        if (isDropped)
        {
            rig.Host.Runtime.DropFile(file);
        }
        else
        {
            rig.Main.ImportOutfitFile(file);
        }
        rig.Host.Step();
        Assert.Empty(rig.Alerts());
        Assert.Equal(dressed, Rows(rig));
        AssertStoreIsStage(rig, "the import");
        // Colours too, as worn and as stored.
        Assert.Equal(worn, wardrobe.Outfit);
        // The store keeps positions to its own decimals: what it holds now is what it held then.
        Assert.Equal(stored, rig.Db.ReadOutfitValue(CatInfo.MAIN_CAT_SLOT_SEQ, wardrobe.Catalog));
        Assert.Equal(steps + 1, history.UndoCount);

        rig.Main.Undo();
        rig.Host.Step();
        // A single undo goes straight back to the reset outfit, with no half-imported state
        // between.
        Assert.Equal(reset, Rows(rig));
        AssertStoreIsStage(rig, "undoing the import");
    }

    /// <summary>
    /// The first value is both a label and the case picked in the test's switch; a name the switch
    /// does not list is treated as the unknown-items case.
    /// </summary>
    public static TheoryData<string, string> BadFiles => new()
    {
        { "not JSON", MainCanvas.OUTFIT_NOT_AN_OUTFIT_KEY },
        { "cut off", MainCanvas.OUTFIT_NOT_AN_OUTFIT_KEY },
        { "a later version", MainCanvas.OUTFIT_NEWER_KEY },
        { "over a megabyte", MainCanvas.OUTFIT_TOO_LARGE_KEY },
        { "missing", MainCanvas.OUTFIT_UNREADABLE_KEY },
        { "only unknown items", MainCanvas.OUTFIT_NOTHING_KNOWN_KEY },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void ABadFileSaysWhyAndChangesNothing(string name, string key)
    {
        using var rig = new MainScreenRig();
        Dress(rig);
        string exported = Export(rig);
        string good = File.ReadAllText(exported);
        string path = Path.Combine(rig.Folders.GalleryFolder, "bad" + OutfitFile.EXTENSION);
        // Each case spoils one thing in a good export. The version case relies on the exact
        // spacing the exporter writes, as a Replace that finds nothing leaves the file good. The
        // oversized one is still valid JSON, since only spaces are added, so size alone can refuse
        // it. The last changes the kind names but keeps the numbers.
        string? content = name switch
        {
            "not JSON" => "<outfit>hat</outfit>",
            "cut off" => good[..(good.Length / 2)],
            "a later version" => good.Replace("\"version\": 1", "\"version\": 2", StringComparison.Ordinal),
            "over a megabyte" => good + new string(' ', OutfitFile.MAX_BYTES),
            "missing" => null,
            _ => WithItems(good, items => items.ToList().ForEach(item => item!["kindName"] = "kind_wings")),
        };
        // Null means that the file is not written, so the path leads nowhere.
        if (content != null)
        {
            File.WriteAllText(path, content);
        }
        // Takes the exported outfit off, so that a bad file wrongly accepted would show as a
        // change.
        Reset(rig);
        List<string> before = Rows(rig);
        int steps = rig.Main.cat!.Wardrobe.History.UndoCount;

        rig.Main.ImportOutfitFile(path);
        rig.Host.Step();
        string message = Assert.Single(rig.Alerts());
        // Compares only the text before the first placeholder, because the message has its values
        // filled in.
        Assert.StartsWith(rig.Text(key).Split('{')[0], message, StringComparison.Ordinal);
        Assert.Equal(before, Rows(rig));
        AssertStoreIsStage(rig, name);
        Assert.Equal(steps, rig.Main.cat.Wardrobe.History.UndoCount);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ItemsTheCatalogLacksAreNamedAndTheRestIsWornOnlyIfThePlayerAgrees(bool agrees)
    {
        using var rig = new MainScreenRig();
        Dress(rig);
        List<string> dressed = Rows(rig);
        string exported = Export(rig);
        // Adds a hat whose kind is known but whose number, 9999, is not. The question must name it
        // by kind and number, not by its seq 11999.
        File.WriteAllText(exported, WithItems(File.ReadAllText(exported), items => items.Add(new JsonObject
        {
            ["group"] = 900, ["kind"] = HAT, ["kindName"] = "kind_hat", ["number"] = 9999, ["seq"] = 11999, ["colour"] = null,
            ["layers"] = new JsonArray(new JsonObject { ["layer"] = 5, ["x"] = 0, ["y"] = -1, ["text"] = "", ["textColor"] = 0, ["textStyle"] = 1, ["textSize"] = 2 }),
        })));
        Reset(rig);
        List<string> reset = Rows(rig);
        int steps = rig.Main.cat!.Wardrobe.History.UndoCount;

        rig.Main.ImportOutfitFile(exported);
        rig.Host.Step();
        AlertViewController question = Assert.Single(rig.Host.Runtime.FindBehaviours<AlertViewController>());
        Assert.Equal(string.Format(System.Globalization.CultureInfo.InvariantCulture, rig.Text(MainCanvas.OUTFIT_UNKNOWN_ITEMS_KEY), "hat 9999"), question.messageLabel!.Text);
        Assert.Equal(reset, Rows(rig)); // nothing before the answer

        if (agrees)
        {
            question.OnPressOKButton();
        }
        else
        {
            question.OnPressCancelButton();
        }
        rig.Host.Step();
        // Agreeing gives exactly the outfit that was exported: the unknown hat is dropped and the
        // known items are all worn.
        Assert.Equal(agrees ? dressed : reset, Rows(rig));
        AssertStoreIsStage(rig, agrees ? "agreeing" : "declining");
        Assert.Equal(steps + (agrees ? 1 : 0), rig.Main.cat.Wardrobe.History.UndoCount);
    }

    [Fact]
    public void WithoutAFileDialogTheImportToolPointsToDropping()
    {
        using var rig = new MainScreenRig();
        // A finder that returns null acts as a system with no dialog, whatever the test machine
        // has installed.
        rig.Main.findFileChooser = () => null;
        rig.Main.ImportOutfit();
        rig.Host.Step();
        Assert.Equal([rig.Text(MainCanvas.NO_FILE_CHOOSER_KEY)], rig.Alerts());
    }

    // A dialog that is there but fails (no display for it, refused by the system) is no Cancel: the player hears why and still has the drop.
    [Fact]
    public void AFileDialogThatFailsPointsToDroppingToo()
    {
        // The fake dialog is a shell script with Unix file modes, which Windows does not support,
        // so there the test passes without checking.
        if (OperatingSystem.IsWindows())
        {
            return;
        }
        using var temp = new TempFolder();
        string zenity = temp.Combine("zenity");
        // Complains on the error stream and exits with 255, as a failed dialog and not a cancelled
        // one. The search path is only this folder, so an installed zenity is not picked up.
        File.WriteAllText(zenity, "#!/bin/sh\necho 'cannot open display' >&2\nexit 255\n");
        File.SetUnixFileMode(zenity, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        using var rig = new MainScreenRig();
        rig.Main.findFileChooser = () => TavrinDressUp.Platform.FileChooser.Find(temp.Path, TavrinDressUp.Platform.FileChooser.Desktop.Unix);
        rig.Main.ImportOutfit();
        // The script runs as a process of its own and ends in its own time, so a fixed number of
        // steps would not do.
        Assert.True(rig.Host.WaitFor(() => rig.Alerts().Count > 0), "the failed dialog said nothing");
        Assert.Equal([rig.Text(MainCanvas.NO_FILE_CHOOSER_KEY)], rig.Alerts());
    }

    /// <summary>
    /// Hands the parsed items array to the caller to change in place and writes the whole file out
    /// again, other fields included. The JSON must have an items array.
    /// </summary>
    private static string WithItems(string json, Action<JsonArray> change)
    {
        JsonNode file = JsonNode.Parse(json)!;
        change(file["items"]!.AsArray());
        return file.ToJsonString();
    }
}
