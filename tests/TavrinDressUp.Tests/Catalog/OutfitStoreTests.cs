/*
 * Runs DBManager's outfit operations on a prepared database and checks them through its own reads
 * and through plain SQL. Rows belong to a slot: -2 is what the cat wears, -1 the initial outfit,
 * and saved outfits go under other numbers. Wear stores catalog items as lists of layers, while
 * Part builds a stage component with exact values for the calls that take parts. Failures are
 * provoked by an exception inside a step, by triggers, by a dropped table or by moving the file
 * away, and the stored state is then checked for leftovers.
 */
using TavrinDressUp.Catalog;
using TavrinDressUp.Engine.Core;
using TavrinDressUp.Shell;
using TavrinDressUp.Tests.Support;
using KindType = TavrinDressUp.Catalog.CatPartsKind.CatPartsKindType;

namespace TavrinDressUp.Tests.Catalog;

/// <summary>Writing, reading, copying and deleting outfits in TB_WEAR_CAT_PARTS.</summary>
[Collection(StaticStateCollection.NAME)]
public sealed class OutfitStoreTests : IDisposable
{
    /// <summary>
    /// xUnit constructs the class anew for each test, so a test gets its own workspace and may add
    /// triggers or drop tables in it.
    /// </summary>
    private readonly CatalogWorkspace workspace = new CatalogWorkspace().Prepared();

    public void Dispose() => workspace.Dispose();

    private DBManager Db => workspace.Db;

    /// <summary>Puts an item on in a slot the way the stage does: its layers, stored under their new group.</summary>
    private List<CatPartsSubItem> Wear(int kindSeq, int itemSeq, int slot = CatInfo.MAIN_CAT_SLOT_SEQ)
    {
        // The slot is needed here as well as for saving, because group numbers are given out per
        // slot: the deletion test counts on groups 1 and 2 in slot 3 for the first two items put
        // on there.
        List<CatPartsSubItem> layers = Db.GetCatPartsSubItem(workspace.Item(kindSeq, itemSeq), slot);
        Db.SaveCatPartsWithList(layers, slot);
        return layers;
    }

    /// <summary>
    /// Builds a part in memory only; nothing is stored until it is handed to Db. The kind number is
    /// taken from the enum value, so the two agree. Text colour 4, style 0 and size 1 are fixed,
    /// and the tests that read layers back expect exactly these.
    /// </summary>
    private static CatParts Part(int group, int slot, KindType kind, int itemSeq, int layerSeq, float x, float y, string? text = null)
    {
        CatParts part = new GameObject("part").AddComponent<CatParts>();
        (part.catPartsGroup, part.catSlotSeq, part.catPartsKindType, part.catPartsKindSeq, part.catPartsItemSeq, part.catPartsSubItemSeq) =
            (group, slot, kind, (int)kind, itemSeq, layerSeq);
        (part.positionX, part.positionY, part.overText, part.overTextColor, part.overTextStyle, part.overTextSize) = (x, y, text, 4, 0, 1);
        return part;
    }

    [Fact]
    public void AStepOfSeveralWritesIsStoredWholeOrNotAtAllAndReadsItsOwnWrites()
    {
        Wear(10, 10001, slot: 1);
        List<int> before = Db.GetListWearCatPartsWithCatSlotSeq(1).Select(l => l.seq).ToList();

        var failure = new IOException("the disk is full");
        // Assert.Same demands the very exception that was thrown, so the step must neither wrap
        // nor replace it.
        Assert.Same(failure, Assert.Throws<IOException>(() => Db.RunAsOneStep(() =>
        {
            Db.DeleteCatPartsWithCatSlotSeq(1);
            // A read inside the step sees the deletion although nothing has been committed yet.
            Assert.Empty(Db.GetListWearCatPartsWithCatSlotSeq(1));
            // A step within a step joins the outer one. If it committed by itself, the rows of
            // 16001 would survive the failure below and the comparison with the old rows would
            // fail.
            Db.RunAsOneStep(() => Wear(16, 16001, slot: 1));
            throw failure;
        })));
        Assert.Equal(before, Db.GetListWearCatPartsWithCatSlotSeq(1).Select(l => l.seq).ToList());

        Db.RunAsOneStep(() =>
        {
            Db.DeleteCatPartsWithCatSlotSeq(1);
            Wear(16, 16001, slot: 1);
        });
        // Only 16001 is left, so the deletion and the new rows were stored together. Distinct
        // reduces the layers of the item to one entry.
        Assert.Equal([16001], Db.GetListWearCatPartsWithCatSlotSeq(1).Select(l => l.catPartsItem.seq).Distinct());
        // The step's connection is closed again: the file can be replaced at once.
        File.Move(Db.WritableCopyPath, Db.WritableCopyPath + ".moved");
        File.Move(Db.WritableCopyPath + ".moved", Db.WritableCopyPath);
    }

    [Fact]
    public void AnOutfitIsReadRearmostLayerFirstWithFreshRecordsAndRemovalRules()
    {
        // The background goes on first, and that shifts the coat's group number: it is 7 here, but
        // 6 in the deletion test, where the coat goes on first.
        Wear(22, 22001);
        Wear(10, 10001);
        Wear(16, 16001);

        List<CatPartsSubItem> worn = Db.GetListWearCatPartsWithCatSlotSeq(CatInfo.MAIN_CAT_SLOT_SEQ);

        // A higher layer number lies further back, so the list starts with layer 37, the
        // background, and ends with layer 1. Drawing the list in order puts the front layers on
        // top.
        Assert.Equal(37, worn[0].seq);
        Assert.Equal(1, worn[^1].seq);
        Assert.Equal(worn.Select(l => l.seq).OrderDescending(), worn.Select(l => l.seq));
        CatPartsSubItem coat = worn.First(l => l.catPartsItem.seq == 10001);
        // Wearing the coat takes off kinds 8 and 18; the reader attaches these rules to the item
        // itself.
        Assert.Equal([8, 18], coat.catPartsItem.listRemoveCatPartsKindSeq);
        Assert.Equal((KindType.Outer, "kind_outer", 7), (coat.catPartsItem.catPartsKind.catPartsKindType, coat.catPartsItem.catPartsKind.imgName, coat.catPartsGroup));
        Assert.Equal(3, worn.Count(l => l.catPartsItem.seq == 10001));
        // Every row makes its own records.
        Assert.Equal(worn.Count, worn.Select(l => l.catPartsItem).Distinct().Count());

        // The flag splits the worn outfit in two: true gives the background layer alone, false
        // everything else. Hence the second list is exactly one shorter than the whole.
        Assert.Equal([37], Db.GetListMainWearCatParts(true).Select(l => l.seq));
        Assert.DoesNotContain(37, Db.GetListMainWearCatParts(false).Select(l => l.seq));
        Assert.Equal(worn.Count - 1, Db.GetListMainWearCatParts(false).Count);
    }

    [Fact]
    public void AStoredLayerComesBackWithItsPositionTextAndStyle()
    {
        // AddCatParts stores an overlay text's position unchanged, unlike UpdateCatParts and
        // SaveCatPartsWithGo, which convert it.
        Db.AddCatParts(Part(9, 5, KindType.OverlayText, 25001, 38, 1.25f, -0.00001f, "it's"));
        Db.AddCatParts(Part(10, 5, KindType.Front, 20001, 3, -3.3333333f, 12345.678f));

        List<CatPartsSubItem> slot = Db.GetListWearCatPartsWithCatSlotSeq(5);

        // Layer 38 comes before layer 3 because the read goes from rear to front. The missing text
        // of the second part returns as an empty string, not as null.
        Assert.Equal([(38, 9, 1.25f, -0.00001f, "it's"), (3, 10, -3.333333f, 12345.68f, "")],
            slot.Select(l => (l.seq, l.catPartsGroup, l.initPositionX, l.initPositionY, l.overText)));
        Assert.All(slot, l => Assert.Equal((4, 0, 1, 5), (l.overTextColor, l.overTextStyle, l.overTextSize, l.catSlotSeq)));
        // Positions are stored as text with a decimal point and at most seven significant digits,
        // so 12345.678 becomes "12345.68" and a value read back may be slightly rounded.
        Assert.Equal(["1.25", "-1E-05", "-3.333333", "12345.68"],
            workspace.Sql("SELECT POSITION_X, POSITION_Y FROM TB_WEAR_CAT_PARTS WHERE CAT_SLOT_SEQ = 5 ORDER BY rowid").SelectMany(r => r).Select(v => (string)v!));
        // The query doubles quotes in its result, so "it''s" means that one quote is stored. Had
        // the writer stored an escaped pair, four would appear here.
        Assert.Equal("it''s", workspace.Sql("SELECT replace(OVER_TEXT, '''', '''''') FROM TB_WEAR_CAT_PARTS WHERE CAT_PARTS_SUB_ITEM_SEQ = 38").Single()[0]);
    }

    [Fact]
    public void MovingAPartRewritesOnlyItsLayerAndAnOverlayTextIsStoredInStageUnits()
    {
        // Overlay text positions are converted with these static metrics, so they must be set
        // before the update. With this canvas 100 units make one stage unit: 960 becomes 9.6 and
        // -480 becomes -4.8.
        UIInfo.SetCanvasMetrics(1080, 1920, 1080, 1920, 1);
        Db.AddCatParts([Part(7, -2, KindType.OverlayText, 25001, 38, 100, -200, "hello"), Part(8, -2, KindType.Hat, 11001, 4, 0, -7.83f), Part(8, -2, KindType.Hat, 11001, 31, 0, -7.83f)]);

        Db.UpdateCatParts(Part(7, -2, KindType.OverlayText, 25001, 38, 960, -480, "moved"));
        // A hat's position is stored as it is, without conversion. Only layer 4 is named, so layer
        // 31 of the same hat must keep 0 and -7.83.
        Db.UpdateCatParts(Part(8, -2, KindType.Hat, 11001, 4, 1.5f, -6f));
        Db.UpdateCatParts(Part(8, -3, KindType.Hat, 11001, 4, 9f, 9f)); // no such row: nothing changes

        Assert.Equal(
            new object?[][] { ["9.6", "-4.8", "moved", 4L], ["1.5", "-6", "", 4L], ["0", "-7.83", "", 4L] },
            workspace.Sql("SELECT POSITION_X, POSITION_Y, OVER_TEXT, OVER_TEXT_COLOR FROM TB_WEAR_CAT_PARTS WHERE CAT_PARTS_GROUP IN (7, 8) ORDER BY rowid"));
        Assert.Equal(0, workspace.Count("SELECT COUNT(*) FROM TB_WEAR_CAT_PARTS WHERE CAT_SLOT_SEQ = -3"));
    }

    [Fact]
    public void DeletingTakesOffWholeWornItemsOfOneSlotOnly()
    {
        Wear(10, 10001);
        Wear(11, 11001);
        Wear(10, 10001, slot: 3);
        Wear(11, 11001, slot: 3);

        // The part names a single layer, 19, yet all layers of the coat must go. The same coat in
        // slot 3 keeps its three rows.
        Db.DeleteCatParts(Part(6, -2, KindType.Outer, 10001, 19, 0, 0));
        Assert.Equal(0, workspace.Count("SELECT COUNT(*) FROM TB_WEAR_CAT_PARTS WHERE CAT_SLOT_SEQ = -2 AND CAT_PARTS_ITEM_SEQ = 10001"));
        Assert.Equal(3, workspace.Count("SELECT COUNT(*) FROM TB_WEAR_CAT_PARTS WHERE CAT_SLOT_SEQ = 3 AND CAT_PARTS_ITEM_SEQ = 10001"));

        // This overload takes group numbers; groups 1 and 2 are the coat and the hat, the only
        // items put into slot 3.
        Db.DeleteCatParts(3, [1, 2]);
        Assert.Equal(0, workspace.Count("SELECT COUNT(*) FROM TB_WEAR_CAT_PARTS WHERE CAT_SLOT_SEQ = 3"));

        // No groups: the database is not even opened, so a missing file is no error. (Without
        // the game loop's kept connection, each operation opens the file anew.)
        Db.Database.ReleaseConnection();
        File.Move(workspace.CopyPath, workspace.CopyPath + ".away");
        Db.DeleteCatParts(-2, []);
        // With a group to delete the file has to be opened, and a missing file is then an error.
        Assert.Throws<Microsoft.Data.Sqlite.SqliteException>(() => Db.DeleteCatParts(-2, [7]));
        Assert.False(File.Exists(workspace.CopyPath), "opening must never create an empty database in place of the copy");
        File.Move(workspace.CopyPath + ".away", workspace.CopyPath);
        // The failed deletion changed nothing: both layers of the hat are still on the cat.
        Assert.Equal(2, workspace.Count("SELECT COUNT(*) FROM TB_WEAR_CAT_PARTS WHERE CAT_SLOT_SEQ = -2 AND CAT_PARTS_ITEM_SEQ = 11001"));
    }

    [Fact]
    public void DeletingAllSlotsKeepsTheWornAndTheInitialOutfit()
    {
        // Slot 0 is among them because the rule is "all but -2 and -1"; a deletion of positive
        // slots only would leave it behind.
        foreach (int slot in new[] { 1, 2, 2997, 0 })
        {
            Wear(3, 3002, slot);
        }
        // Both protected slots are recorded after the saved slots are filled, so any difference
        // later comes from the deletion.
        List<(long, long, long, long)> worn = workspace.SlotRows(-2);
        List<(long, long, long, long)> initial = workspace.SlotRows(-1);

        Db.DeleteAllCatPartsOnCatSlot();

        Assert.Equal(0, workspace.Count("SELECT COUNT(*) FROM TB_WEAR_CAT_PARTS WHERE CAT_SLOT_SEQ NOT IN (-2, -1)"));
        Assert.Equal(worn, workspace.SlotRows(-2));
        Assert.Equal(initial, workspace.SlotRows(-1));
    }

    [Fact]
    public void LoadingASlotCopiesItOntoTheCatAndAnEmptySlotPutsOnTheInitialOutfit()
    {
        Db.AddCatParts([Part(1, 4, KindType.Cat, 2002, 14, 0.5f, -8.76f), Part(2, 4, KindType.OverlayText, 25001, 38, 1, 2, "a 'saved' text")]);
        // The hat is put on so that the load has something to replace: a copy that only added rows
        // would leave it in the result.
        Wear(11, 11001);

        Db.LoadCatParts(4);

        // Group numbers are copied along with positions, and the quotes in the text survive the
        // copy.
        Assert.Equal(
            new object?[][] { [1L, 2002L, 14L, "0.5", "-8.76", ""], [2L, 25001L, 38L, "1", "2", "a 'saved' text"] },
            workspace.Sql("SELECT CAT_PARTS_GROUP, CAT_PARTS_ITEM_SEQ, CAT_PARTS_SUB_ITEM_SEQ, POSITION_X, POSITION_Y, OVER_TEXT FROM TB_WEAR_CAT_PARTS WHERE CAT_SLOT_SEQ = -2 ORDER BY CAT_PARTS_SUB_ITEM_SEQ"));

        // Slot 5 has no rows, so the outfit of slot -1 is copied instead of leaving the cat bare.
        Db.LoadCatParts(5);

        // The slot column is left out of both queries because it must differ; the compared columns
        // must be equal.
        Assert.Equal(
            workspace.Sql("SELECT CAT_PARTS_GROUP, CAT_PARTS_ITEM_SEQ, CAT_PARTS_SUB_ITEM_SEQ, POSITION_X, POSITION_Y, OVER_TEXT_STYLE FROM TB_WEAR_CAT_PARTS WHERE CAT_SLOT_SEQ = -1 ORDER BY CAT_PARTS_SUB_ITEM_SEQ"),
            workspace.Sql("SELECT CAT_PARTS_GROUP, CAT_PARTS_ITEM_SEQ, CAT_PARTS_SUB_ITEM_SEQ, POSITION_X, POSITION_Y, OVER_TEXT_STYLE FROM TB_WEAR_CAT_PARTS WHERE CAT_SLOT_SEQ = -2 ORDER BY CAT_PARTS_SUB_ITEM_SEQ"));
    }

    [Fact]
    public void ASlotThatCannotBeWrittenOntoTheCatLeavesTheWornOutfitAsItWas()
    {
        Db.AddCatParts([Part(1, 4, KindType.Cat, 2002, 14, 0.5f, -8.76f)]);
        // The hat must be stored before the trigger exists, since the trigger would refuse it too.
        Wear(11, 11001);
        var worn = workspace.SlotRows(-2);
        // The disk refuses the new rows of the worn outfit (as a full disk would, halfway).
        Db.RunQuery("CREATE TRIGGER refuse_worn BEFORE INSERT ON TB_WEAR_CAT_PARTS WHEN NEW.CAT_SLOT_SEQ = -2 BEGIN SELECT RAISE(ABORT, 'disk full'); END;");

        // The refused insert must also undo the removal of the old worn rows, or the cat would be
        // left with nothing on.
        Assert.Throws<Microsoft.Data.Sqlite.SqliteException>(() => Db.LoadCatParts(4));

        // Two empty lists would be equal as well, so this makes sure there was an outfit to lose.
        Assert.NotEmpty(worn);
        Assert.Equal(worn, workspace.SlotRows(-2));
    }

    [Fact]
    public void SavingAStageWalksItsLayerHoldersAndStoresOverlayTextsInStageUnits()
    {
        UIInfo.SetCanvasMetrics(1080, 1920, 1080, 1920, 1);
        // The walk expects three levels: the stage, a holder for a layer, and the parts directly
        // inside that holder.
        var stage = new GameObject("Cat");
        var hatHolder = new GameObject("04", stage);
        var textHolder = new GameObject("38", stage);
        // A child of the stage with no parts in it adds no row.
        new GameObject("not a part", stage);
        foreach (CatParts part in new[] { Part(3, -2, KindType.Hat, 11001, 4, 0.25f, -7.5f), Part(4, -2, KindType.OverlayText, 25001, 38, 960, -480, "hi") })
        {
            part.GameObject.SetParent(part.catPartsKindType == KindType.Hat ? hatHolder : textHolder);
        }
        // An object without a CatParts component is passed over, even in a holder that has a part.
        new GameObject("frame", hatHolder);
        // This one does have the component but sits one level too deep. Only direct children of a
        // holder count, so it must not be stored.
        new GameObject("nested", new GameObject("deep", textHolder)).AddComponent<CatParts>();

        Db.SaveCatPartsWithGo(stage, 9);
        // A stage without children stores nothing and raises no error.
        Db.SaveCatPartsWithGo(new GameObject("Bg"), 9);

        // The parts carry slot -2, but their rows are in slot 9: the argument of the save decides
        // the slot. The text is converted to 9.6 and -4.8, the hat's position is not.
        Assert.Equal(
            new object?[][] { [3L, 11001L, 4L, "0.25", "-7.5", ""], [4L, 25001L, 38L, "9.6", "-4.8", "hi"] },
            workspace.Sql("SELECT CAT_PARTS_GROUP, CAT_PARTS_ITEM_SEQ, CAT_PARTS_SUB_ITEM_SEQ, POSITION_X, POSITION_Y, OVER_TEXT FROM TB_WEAR_CAT_PARTS WHERE CAT_SLOT_SEQ = 9 ORDER BY rowid"));
    }

    [Fact]
    public void ABatchIsOneTransactionAllRowsOrNone()
    {
        // A trigger refuses one row, as a full disk or a broken file would.
        workspace.Sql("CREATE TRIGGER refuse BEFORE INSERT ON TB_WEAR_CAT_PARTS WHEN NEW.CAT_PARTS_GROUP = 99 BEGIN SELECT RAISE(ABORT, 'refused'); END;");
        // The refused part stands in the middle, so one row has already been inserted when the
        // batch fails, and only a rollback can bring the count to zero.
        CatParts[] parts = [Part(1, 8, KindType.Hat, 11001, 4, 0, 0), Part(99, 8, KindType.Hat, 11001, 31, 0, 0), Part(2, 8, KindType.Eye, 3001, 13, 0, 0)];

        var e = Assert.Throws<Microsoft.Data.Sqlite.SqliteException>(() => Db.AddCatParts(parts));
        Assert.Contains("refused", e.Message, StringComparison.Ordinal);
        List<CatPartsSubItem> layers = Db.GetCatPartsSubItem(workspace.Item(11, 11001), 8);
        // The same test for the list path: the first layer is accepted, the second is refused.
        layers[1].catPartsGroup = 99;
        Assert.Throws<Microsoft.Data.Sqlite.SqliteException>(() => Db.SaveCatPartsWithList(layers, 8));

        Assert.Equal(0, workspace.Count("SELECT COUNT(*) FROM TB_WEAR_CAT_PARTS WHERE CAT_SLOT_SEQ = 8"));
        // SQLite's rollback journal lies beside the database during a write; its absence shows
        // that the transaction has ended.
        Assert.False(File.Exists(workspace.CopyPath + "-journal"));
        // The failed batch left no transaction open: the next batch stores its rows.
        Db.AddCatParts([parts[0], parts[2]]);
        // The trigger is still active, so the retry leaves out the part of group 99.
        Assert.Equal(2, workspace.Count("SELECT COUNT(*) FROM TB_WEAR_CAT_PARTS WHERE CAT_SLOT_SEQ = 8"));
    }

    [Fact]
    public void TheBlockedKindsFollowTheRemovalRulesOfWhatTheCatWears()
    {
        // The table of blocked kinds is static and shared, so the old object is kept to show that
        // an update replaces it rather than changing it in place.
        var before = CatInfo.hashtableRemoveCatPartsKindSeq;
        Wear(10, 10001);
        Wear(11, 11001);
        Wear(11, 11001, slot: 2);
        // The hat now removes kind 8, which the coat removes already. The duplicate must end up as
        // one entry, not as a key error.
        workspace.Sql("INSERT INTO TB_REMOVE_CAT_PARTS VALUES (11001, 8)");

        Db.UpdateListRemoveCatPartsKind();

        Assert.NotSame(before, CatInfo.hashtableRemoveCatPartsKindSeq);
        Assert.Equal(new Dictionary<int, int> { [8] = 8, [16] = 16, [17] = 17, [18] = 18 }, CatInfo.hashtableRemoveCatPartsKindSeq);

        Dictionary<int, int> computed = CatInfo.hashtableRemoveCatPartsKindSeq;
        workspace.Sql("DROP TABLE TB_REMOVE_CAT_PARTS");
        // The new table is assigned only after the rules have been read, so a failing query leaves
        // the last good one in place.
        Assert.Throws<Microsoft.Data.Sqlite.SqliteException>(Db.UpdateListRemoveCatPartsKind);
        Assert.Same(computed, CatInfo.hashtableRemoveCatPartsKindSeq);
    }

    /// <summary>
    /// A stored X as SQL writes it → whether it is a number to read. A face mark (7003) has its own
    /// catalog place (2.04, −10.84), an ear (17001) only its layer's default place (−2.46, −8.85).
    /// </summary>
    [Theory]
    [InlineData("'1.5'", true, 1.5f)]
    [InlineData("2.25", true, 2.25f)] // a REAL, as another tool may store it
    [InlineData("-3", true, -3f)] // an INTEGER
    [InlineData("' 1E-05'", true, 0.00001f)]
    [InlineData("'2,55'", false, 0f)] // a decimal comma is neither 2.55 nor 255
    [InlineData("'abc'", false, 0f)]
    [InlineData("NULL", false, 0f)]
    [InlineData("''", false, 0f)]
    [InlineData("'NaN'", false, 0f)]
    [InlineData("'1e39'", false, 0f)] // beyond a float
    [InlineData("x'00ff'", false, 0f)]
    public void AStoredPositionIsReadAsANumberOrFallsBackToTheLayersCatalogPlace(string storedX, bool isNumber, float x)
    {
        // The sample goes in as a bare SQL literal, so the column receives text, a real, an
        // integer, NULL or a blob. The first row has the sample in X only, the second in both
        // coordinates, and the third is sound.
        workspace.Sql($"INSERT INTO TB_WEAR_CAT_PARTS VALUES (1, 6, 7, 7003, 9, {storedX}, '-4', '', 0, 1, 2); "
            + $"INSERT INTO TB_WEAR_CAT_PARTS VALUES (2, 6, 17, 17001, 6, {storedX}, {storedX}, '', 0, 1, 2); "
            + "INSERT INTO TB_WEAR_CAT_PARTS VALUES (3, 6, 3, 3001, 13, '0.5', '-9.5', '', 0, 1, 2)");

        List<CatPartsSubItem> slot = Db.GetListWearCatPartsWithCatSlotSeq(6);

        // Rear to front again, whatever the order of insertion: the sound row comes first.
        Assert.Equal([13, 9, 6], slot.Select(l => l.seq));
        CatPartsSubItem face = slot[1];
        CatPartsSubItem ear = slot[2];
        if (isNumber)
        {
            Assert.Equal((x, -4f), (face.initPositionX, face.initPositionY));
            Assert.Equal((x, x), (ear.initPositionX, ear.initPositionY));
            Assert.DoesNotContain(workspace.LogLines, l => l.StartsWith("ReadOutfit", StringComparison.Ordinal));
        }
        else
        {
            // A coordinate falls back by itself: the face mark takes X from the catalog but keeps
            // its stored Y of -4.
            Assert.Equal((2.04f, -4f), (face.initPositionX, face.initPositionY));
            Assert.Equal((-2.46f, -8.85f), (ear.initPositionX, ear.initPositionY));
            // One line for an unreadable coordinate: one for the face mark and two for the ear
            // make three.
            Assert.Equal(3, workspace.LogLines.Count(l => l.StartsWith("ReadOutfit slot 6", StringComparison.Ordinal) && l.Contains("catalog place", StringComparison.Ordinal)));
        }
        // The good row next to them keeps its place, its group and its style.
        Assert.Equal((0.5f, -9.5f, 3, 2), (slot[0].initPositionX, slot[0].initPositionY, slot[0].catPartsGroup, slot[0].overTextSize));
    }

    [Fact]
    public void ARowOfAnItemKindOrLayerTheCatalogLacksIsLeftOutWithALogLineAndTheOthersStay()
    {
        // The values start with group, slot, kind, item and layer, and end with the text size.
        // Rows 1 to 4 have one fault each, row 5 is sound, and row 6 puts an unknown background on
        // the cat.
        workspace.Sql("INSERT INTO TB_WEAR_CAT_PARTS VALUES (1, 6, 11, 11999, 4, '0', '0', '', 0, 1, 2); " // no such item
            + "INSERT INTO TB_WEAR_CAT_PARTS VALUES (2, 6, 99, 11001, 4, '0', '0', '', 0, 1, 2); " // no such kind
            + "INSERT INTO TB_WEAR_CAT_PARTS VALUES (3, 6, 11, 11001, 77, '0', '0', '', 0, 1, 2); " // no such layer
            + "INSERT INTO TB_WEAR_CAT_PARTS VALUES (4, 6, 11, 11001, 4, '1', '-7', '', 0, 1, 99999999999); " // a size beyond an int
            + "INSERT INTO TB_WEAR_CAT_PARTS VALUES (5, 6, 11, 11001, 31, '1', '-7', '', 0, 1, 2); "
            + "INSERT INTO TB_WEAR_CAT_PARTS VALUES (6, -2, 24, 24999, 37, '0', '0', '', 0, 1, 2)");

        // An unusable text size costs the whole row, unlike an unreadable position, which is
        // replaced. Row 5 survives although it belongs to the same hat as the rejected row 4.
        Assert.Equal([(31, 5)], Db.GetListWearCatPartsWithCatSlotSeq(6).Select(l => (l.seq, l.catPartsGroup)));
        Assert.Equal(4, workspace.LogLines.Count(l => l.StartsWith("ReadOutfit slot 6: the row of item", StringComparison.Ordinal) && l.EndsWith("it is left out", StringComparison.Ordinal)));
        // A background the catalog lacks is left out of the background's own read too, with its line.
        Assert.DoesNotContain(24999, Db.GetListMainWearCatParts(true).Select(l => l.catPartsItem.seq));
        Assert.Contains(workspace.LogLines, l => l.StartsWith("ReadOutfit slot -2: the row of item 24999", StringComparison.Ordinal));
    }
}
