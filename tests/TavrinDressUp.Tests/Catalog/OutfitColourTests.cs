/*
 * Follows an item's colour from the rule to the file and back. WearingRule works out a change from
 * an outfit, Write stores that change inside one database step, and Worn reads the outfit again
 * from the database, so checks on Worn are checks on what was stored. ColourRows reads the colour
 * table directly and so shows which slots and groups still hold a colour.
 */
using TavrinDressUp.Catalog;
using TavrinDressUp.Shell;
using TavrinDressUp.Tests.Support;
using TavrinDressUp.Wearing;

namespace TavrinDressUp.Tests.Catalog;

/// <summary>The colours of worn items in the store: kept with their item in every slot, written in the step of the change, and absent from older files.</summary>
[Collection(StaticStateCollection.NAME)]
public sealed class OutfitColourTests : IDisposable
{
    /// <summary>
    /// BLUE is an index into Colours.Swatches; GINGHAM and OTHER_TOP are catalog item numbers.
    /// </summary>
    private const int TOP = 8, GINGHAM = 8002, OTHER_TOP = 8001, BLUE = 7;

    /// <summary>
    /// The fixed order lets two snapshots be compared row by row.
    /// </summary>
    private const string WORN_ROWS = "SELECT * FROM TB_WEAR_CAT_PARTS WHERE CAT_SLOT_SEQ = -2 ORDER BY CAT_PARTS_GROUP, CAT_PARTS_SUB_ITEM_SEQ";

    private readonly CatalogWorkspace workspace = new CatalogWorkspace().Prepared();

    public void Dispose() => workspace.Dispose();

    private DBManager Db => workspace.Db;

    private Outfit Worn(int slot = CatInfo.MAIN_CAT_SLOT_SEQ) => Db.ReadOutfitValue(slot, Db.ReadCatalogFacts());

    /// <summary>
    /// Returns the outfit the rule computed, not one read back; only Worn() shows what reached the
    /// file.
    /// </summary>
    private Outfit Write(OutfitChange change)
    {
        Db.RunAsOneStep(() => Db.Outfits.Write(change, CatInfo.MAIN_CAT_SLOT_SEQ));
        return change.After;
    }

    /// <summary>
    /// Gives "slot:group:colour", for example "-2:5:#3FA37C" for group 5 on the cat.
    /// </summary>
    private List<string> ColourRows() =>
        workspace.Sql($"SELECT CAT_SLOT_SEQ, CAT_PARTS_GROUP, COLOR FROM {OutfitStore.COLOUR_TABLE} ORDER BY CAT_SLOT_SEQ, CAT_PARTS_GROUP")
            .Select(r => $"{r[0]}:{r[1]}:{r[2]}").ToList();

    private static int GroupOf(Outfit outfit, int itemSeq) => outfit.Items.Single(i => i.ItemSeq == itemSeq).Group;

    [Fact]
    public void AColourGoesWithItsWornItemThroughSlotsAndGoesWhenTheItemIsTakenOff()
    {
        CatalogFacts catalog = Db.ReadCatalogFacts();
        Outfit outfit = Write(WearingRule.Wear(Worn(), GINGHAM, catalog, TextLook.Default));
        int top = GroupOf(outfit, GINGHAM);
        // Given in lower case without '#', the colour must come back as "#4A6FD1".
        outfit = Write(WearingRule.Recolour(outfit, [top], "4a6fd1"));

        Assert.Equal("#4A6FD1", Worn().ItemOfGroup(top)!.Colour);
        Assert.All(Worn().Items.Where(i => i.Group != top), i => Assert.Null(i.Colour));

        // Kept in a slot, worn again from it after the cat changed colour.
        Db.SaveCatPartsWithList(Db.GetListWearCatPartsWithCatSlotSeq(CatInfo.MAIN_CAT_SLOT_SEQ), 3);
        // Swatch 0 has to differ from #4A6FD1, or the check after the load would prove nothing.
        outfit = Write(WearingRule.Recolour(outfit, [top], Colours.Swatches[0]));
        Db.LoadCatParts(3);
        Assert.Equal("#4A6FD1", Worn().ItemOfGroup(top)!.Colour);
        Assert.Equal("#4A6FD1", Worn(3).ItemOfGroup(top)!.Colour);

        // Off, and the next item under the same group number wears its own colours.
        outfit = Write(WearingRule.TakeOff(Worn(), top));
        // Slot 3 still holds a colour for this group, so only slot -2 is checked. The closing
        // colon keeps group 1 from matching group 10.
        Assert.DoesNotContain(ColourRows(), r => r.StartsWith($"-2:{top}:", StringComparison.Ordinal));
        outfit = Write(WearingRule.Wear(outfit, OTHER_TOP, catalog, TextLook.Default));
        // The null colour below means something only if the group number really is reused.
        Assert.Equal(top, GroupOf(outfit, OTHER_TOP));
        Assert.Null(Worn().ItemOfGroup(top)!.Colour);

        // Slot 3 holds the last colour row, so the whole table must be empty afterwards.
        Db.DeleteCatPartsWithCatSlotSeq(3);
        Assert.Empty(ColourRows());
    }

    [Fact]
    public void TheColourIsStoredInTheStepOfItsChangeAllOrNothing()
    {
        Outfit outfit = Write(WearingRule.Wear(Worn(), GINGHAM, Db.ReadCatalogFacts(), TextLook.Default));
        int top = GroupOf(outfit, GINGHAM);
        List<object?[]> rows = workspace.Sql("SELECT * FROM TB_WEAR_CAT_PARTS ORDER BY rowid");

        Assert.Throws<IOException>(() => Db.RunAsOneStep(() =>
        {
            // This write succeeds; only the rollback caused by the exception can remove its rows.
            Db.Outfits.Write(WearingRule.Recolour(outfit, [top], Colours.Swatches[BLUE]), CatInfo.MAIN_CAT_SLOT_SEQ);
            throw new IOException("the disk is full");
        }));

        Assert.Empty(ColourRows());
        Assert.Equal(rows, workspace.Sql("SELECT * FROM TB_WEAR_CAT_PARTS ORDER BY rowid"));
        Assert.Null(Worn().ItemOfGroup(top)!.Colour);
    }

    [Fact]
    public void AFileWithoutColoursOpensAsItWasAndTakesColoursFromThenOn()
    {
        Outfit outfit = Write(WearingRule.Wear(Worn(), GINGHAM, Db.ReadCatalogFacts(), TextLook.Default));
        int top = GroupOf(outfit, GINGHAM);
        // The file as the game wrote it before clothes had colours.
        workspace.Sql($"DROP TABLE {OutfitStore.COLOUR_TABLE}");
        List<object?[]> rows = workspace.Sql(WORN_ROWS);

        // Stays null until the callback runs, and Assert.True fails on null, so Init must have
        // reported before it returns.
        bool? ready = null;
        Db.Init(ok => ready = ok);

        Assert.True(ready);
        Assert.Equal(rows, workspace.Sql(WORN_ROWS));
        // The cast null gives both sides the same tuple type.
        Assert.Equal(outfit.Items.OrderBy(i => i.Group).Select(i => (i.Group, i.ItemSeq, (string?)null)), Worn().Items.OrderBy(i => i.Group).Select(i => (i.Group, i.ItemSeq, i.Colour)));
        Write(WearingRule.Recolour(Worn(), [top], "#3FA37C"));
        Assert.Equal([$"-2:{top}:#3FA37C"], ColourRows());
    }

    [Theory]
    [InlineData("blue")]
    [InlineData("#12345")]
    [InlineData("'); DROP TABLE TB_WEAR_CAT_PARTS; --")]
    public void AStoredColourThatIsNoColourLeavesTheItemInItsOwnColours(string stored)
    {
        Outfit outfit = Write(WearingRule.Wear(Worn(), GINGHAM, Db.ReadCatalogFacts(), TextLook.Default));
        int top = GroupOf(outfit, GINGHAM);
        // Doubling the quotes stores the third sample literally, as text, instead of ending the
        // SQL string.
        workspace.Sql($"INSERT INTO {OutfitStore.COLOUR_TABLE} VALUES (-2, {top}, '{stored.Replace("'", "''", StringComparison.Ordinal)}')");

        Assert.Null(Worn().ItemOfGroup(top)!.Colour);
        Assert.Equal(outfit.Items.Count(), Worn().Items.Count());
        // Reading tolerates a bad colour and yields null, while Recolour refuses the same text.
        Assert.Throws<FormatException>(() => WearingRule.Recolour(outfit, [top], stored));
    }
}
