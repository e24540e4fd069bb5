/*
 * Sends overlay text and positions through the outfit store's write paths, then checks with raw
 * SQL what landed in TB_WEAR_CAT_PARTS. Each test case gets its own prepared workspace, whose
 * database is reached through Db. The first theory pushes awkward strings through single, batch,
 * update, stage and list writes, then through a read and a slot copy. The second does the same for
 * positions while the current culture is swapped. Parts added with the main slot number are looked
 * up in slot -2, and InitCatParts rebuilds slot -1.
 */
using System.Globalization;
using TavrinDressUp.Catalog;
using TavrinDressUp.Engine.Core;
using TavrinDressUp.Shell;
using TavrinDressUp.Tests.Support;
using KindType = TavrinDressUp.Catalog.CatPartsKind.CatPartsKindType;
using Theme = TavrinDressUp.Catalog.CatPartsItem.CatPartsItemTheme;

namespace TavrinDressUp.Tests.Catalog;

/// <summary>
/// What the user types onto the picture is stored exactly as typed, by every writer of the
/// outfit store, and positions read the same on every machine.
/// </summary>
[Collection(StaticStateCollection.NAME)]
public sealed class OverlayTextStorageTests : IDisposable
{
    private readonly CatalogWorkspace workspace = new CatalogWorkspace().Prepared();

    public void Dispose() => workspace.Dispose();

    private DBManager Db => workspace.Db;

    public static readonly TheoryData<string> hostileTexts = new()
    {
        "it's",
        "'); DROP TABLE TB_WEAR_CAT_PARTS; --",
        "', 0, 0, 0); DELETE FROM TB_CAT_PARTS_ITEM; INSERT INTO TB_WEAR_CAT_PARTS VALUES (1, 1, 1, 1, 1, '0', '0', '",
        "back\\slash \\' \\\\",
        "before\0after",
        "@t1 $t0 :t0 ? ?1",
        "😺 고양이 ねこ \u200d\r\n\ttab",
        "",
        new string('\'', 5000) + new string('x', 5000),
    };

    private CatParts OverlayPart(int group, string? text)
    {
        CatParts part = new GameObject("text").AddComponent<CatParts>();
        (part.catPartsGroup, part.catSlotSeq, part.catPartsKindType, part.catPartsKindSeq, part.catPartsItemSeq, part.catPartsSubItemSeq) =
            (group, CatInfo.MAIN_CAT_SLOT_SEQ, KindType.OverlayText, 25, 25001, 38);
        (part.positionX, part.positionY, part.overText) = (10, 20, text);
        return part;
    }

    /// <summary>
    /// Single throws on no row and on two, so a lost or doubled write fails here as well as a
    /// changed text.
    /// </summary>
    private string StoredText(int slot, int group) =>
        (string)workspace.Sql($"SELECT OVER_TEXT FROM TB_WEAR_CAT_PARTS WHERE CAT_SLOT_SEQ = {slot} AND CAT_PARTS_GROUP = {group}").Single()[0]!;

    [Theory]
    [MemberData(nameof(hostileTexts))]
    public void EveryWriterStoresTheTypedTextByteForByte(string text)
    {
        UIInfo.SetCanvasMetrics(1080, 1920, 1080, 1920, 1);
        // Counted before any write, because one of the texts tries to empty this table.
        long catalogItems = workspace.Count("SELECT COUNT(*) FROM TB_CAT_PARTS_ITEM");

        Db.AddCatParts(OverlayPart(10, text));
        // The text under test sits between two others, so a batch that mixed up its rows or
        // carried a value over would show in the neighbours.
        Db.AddCatParts([OverlayPart(11, "first"), OverlayPart(12, text), OverlayPart(13, text + "'")]);
        // Stored with other words first, so the check on group 14 passes only if the update really
        // replaced them.
        Db.AddCatParts(OverlayPart(14, "typed before the edit"));
        Db.UpdateCatParts(OverlayPart(14, text));
        var stage = new GameObject("Cat");
        // The part hangs under a child named 38, its own sub item number. It still carries the
        // main slot number, yet is expected in slot 3, so the slot comes from the argument of the
        // save.
        OverlayPart(15, text).GameObject.SetParent(new GameObject("38", stage));
        Db.SaveCatPartsWithGo(stage, 3);
        var item = new CatPartsItem(25001, new CatPartsKind(25, null), 1, false, false, false, false, 0, 0, false, Theme.NONE);
        Db.SaveCatPartsWithList([new CatPartsSubItem(38, "overlaytext", 0, 16, item, 0, 0, text, 1, 1, 1)], 4);

        Assert.Equal(text, StoredText(-2, 10));
        Assert.Equal(["first", text, text + "'"], new[] { 11, 12, 13 }.Select(g => StoredText(-2, g)));
        Assert.Equal(text, StoredText(-2, 14));
        Assert.Equal(text, StoredText(3, 15));
        Assert.Equal(text, StoredText(4, 16));
        Assert.Equal(catalogItems, workspace.Count("SELECT COUNT(*) FROM TB_CAT_PARTS_ITEM"));
        // DISTINCT leaves one row only when all rows have the same pair of storage classes, so a
        // single position stored as a number makes Single throw.
        Assert.Equal(["text", "text"], workspace.Sql("SELECT DISTINCT typeof(POSITION_X), typeof(POSITION_Y) FROM TB_WEAR_CAT_PARTS").Single());

        // Read back and copied to another slot, the text is still the same.
        Assert.Equal(text, Db.GetListWearCatPartsWithCatSlotSeq(4).Single().overText);
        // Group 15 was saved only to slot 3, so finding it in slot -2 shows that the load copied
        // it there.
        Db.LoadCatParts(3);
        Assert.Equal(text, StoredText(-2, 15));
    }

    [Theory]
    [InlineData("de-DE")] // decimal comma
    [InlineData("sv-SE")] // decimal comma and a Unicode minus sign
    [InlineData("fa-IR")]
    public void PositionsAreWrittenAndReadTheSameWhateverTheMachinesCulture(string cultureName)
    {
        CultureInfo culture = CultureInfo.GetCultureInfo(cultureName);
        CultureInfo saved = CultureInfo.CurrentCulture;
        CultureInfo savedUi = CultureInfo.CurrentUICulture;
        try
        {
            CultureInfo.CurrentCulture = CultureInfo.CurrentUICulture = culture;
            // Written by hand in invariant form. A reader using the German culture would take the
            // point for a group separator and turn 2.55 into 255.
            workspace.Sql("INSERT INTO TB_WEAR_CAT_PARTS VALUES (-1, 6, 24, 24002, 37, '2.55', '-8.85', '', 0, 1, 2)");
            // The values cover a minus sign, a fraction and a number small enough to be written
            // with an exponent, whose own minus sign also depends on the culture.
            CatParts part = OverlayPart(20, "x");
            (part.catPartsKindType, part.catPartsKindSeq, part.catPartsItemSeq, part.catPartsSubItemSeq, part.positionX, part.positionY) =
                (KindType.Front, 20, 20001, 3, -1234.5f, 0.000012f);
            part.catSlotSeq = 6;

            Db.AddCatParts(part);
            List<CatPartsSubItem> read = Db.GetListWearCatPartsWithCatSlotSeq(6);
            Db.LoadCatParts(6);
            // Slot -2 is checked after this call, so rebuilding the initial outfit must leave the
            // loaded rows alone.
            Db.InitCatParts();

            Assert.Equal([(2.55f, -8.85f), (-1234.5f, 0.000012f)], read.Select(l => (l.initPositionX, l.initPositionY)));
            Assert.Equal(new object?[][] { ["2.55", "-8.85"], ["-1234.5", "1.2E-05"] },
                workspace.Sql("SELECT POSITION_X, POSITION_Y FROM TB_WEAR_CAT_PARTS WHERE CAT_SLOT_SEQ = -2 ORDER BY CAT_PARTS_SUB_ITEM_SEQ DESC"));
            // The initial outfit, rebuilt under this culture, has its catalog positions as invariant text.
            Assert.Equal(new object?[][] { ["2.31", "-12.12"], ["0", "-8.76"] },
                workspace.Sql("SELECT POSITION_X, POSITION_Y FROM TB_WEAR_CAT_PARTS WHERE CAT_SLOT_SEQ = -1 AND CAT_PARTS_SUB_ITEM_SEQ IN (34, 14) ORDER BY CAT_PARTS_SUB_ITEM_SEQ DESC"));
        }
        finally
        {
            // Restored even when an assertion throws, so later tests do not run under the foreign
            // culture.
            CultureInfo.CurrentCulture = saved;
            CultureInfo.CurrentUICulture = savedUi;
        }
    }
}
