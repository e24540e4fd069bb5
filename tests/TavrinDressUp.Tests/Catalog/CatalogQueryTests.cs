/*
 * Runs the DBManager catalog queries against a prepared workspace database and checks which rows
 * come back, in what order and with which fields. A test that needs a special case first changes
 * the tables through workspace.Sql and then asks the query, so the change must come before the
 * call. xUnit builds a new instance for each test case and disposes it afterwards, which gives
 * every case its own workspace. The statement counter is a static hook on DatabaseSession, so the
 * class belongs to a collection whose tests do not run side by side.
 */
using TavrinDressUp.Catalog;
using TavrinDressUp.Tests.Support;
using LayerType = TavrinDressUp.Catalog.CatPartsItem.CatPartsSubItemType;
using Theme = TavrinDressUp.Catalog.CatPartsItem.CatPartsItemTheme;

namespace TavrinDressUp.Tests.Catalog;

/// <summary>The catalog queries against the shipped catalog, and against copies changed to show one rule.</summary>
[Collection(StaticStateCollection.NAME)]
public sealed class CatalogQueryTests : IDisposable
{
    private readonly CatalogWorkspace workspace = new CatalogWorkspace().Prepared();

    public void Dispose() => workspace.Dispose();

    private DBManager Db => workspace.Db;

    /// <summary>
    /// Asks by the kind's number alone, with a null image name. Tests that check the kind object
    /// handed back build their own instead.
    /// </summary>
    private List<CatPartsItem> Items(int kindSeq) => Db.GetListCatPartsItem(new CatPartsKind(kindSeq, null));

    [Fact]
    public void TheKindListLeavesOutGlovesTailAccessoriesAndTheOverlayTextWhateverTheTableHolds()
    {
        // With an image name in its row, kind 13 cannot be missing from the list merely because it
        // has no picture.
        workspace.Sql("UPDATE TB_CAT_PARTS_KIND SET IMG_NAME = 'kind_gloves_shown' WHERE CAT_PARTS_KIND_SEQ = 13");

        List<CatPartsKind> kinds = Db.GetListCatPartsKind();

        // The second argument of Range is a count, so this expects 1 to 24 without 13 and 19, in
        // ascending order. A kind numbered above 24 would fail it too.
        Assert.Equal(Enumerable.Range(1, 24).Except([13, 19]), kinds.Select(k => k.seq));
        Assert.Equal("kind_top", kinds.Single(k => k.seq == 8).imgName);
        Assert.All(kinds, k => Assert.Equal(k.seq, (int)k.catPartsKindType));
    }

    [Fact]
    public void TheSpecialKindShowsTileBundlesThenAvailableSecretsHighestFirst()
    {
        var special = new CatPartsKind(1, "kind_special");

        List<CatPartsItem> tiles = Db.GetListCatPartsItem(special);

        // Bundles 4 and 1 have a tile; bundle 2 is open but has none; bundle 3 is closed. Secret 4
        // comes with bundle 4, secret 2 with bundle 1, secrets 5 and 1 are collected, secret 3
        // comes with the closed bundle only.
        Assert.Equal(
            [(true, false, 4, 0, 4), (true, false, 1, 0, 1), (false, true, 0, 5, 105), (false, true, 0, 4, 104), (false, true, 0, 2, 102), (false, true, 0, 1, 101)],
            tiles.Select(t => (t.isPay, t.isSecret, t.productSeq, t.secretSeq, t.itemNumber)));
        // Tiles stand for bundles and secrets rather than wearable items, hence the item number 0
        // in seq. Their itemNumber tells them apart: bundle 4 has 4, while secret 5 has 105, which
        // is 100 plus its number.
        Assert.All(tiles, t =>
        {
            Assert.Equal(0, t.seq);
            Assert.Same(special, t.catPartsKind);
            Assert.False(t.isGetAd || t.isAd || t.isNew);
            Assert.Equal(Theme.NONE, t.catPartsItemTheme);
            Assert.Empty(t.listRemoveCatPartsKindSeq);
        });
    }

    [Fact]
    public void WithNoOpenBundleOnlyCollectedSecretsAndFreeItemsAreListed()
    {
        // Closing every bundle also takes away the secrets that came only with one: 4 and 2 drop
        // out, and the collected 5 and 1 stay.
        workspace.Sql("UPDATE TB_PRODUCT SET IS_OPEN = 0");

        Assert.Equal([(false, true, 5), (false, true, 1)], Items(1).Select(t => (t.isPay, t.isSecret, t.secretSeq)));
        // The upper bound keeps the check to the first few numbers of the kind, so its other items
        // do not matter here. The same filter is used throughout the class.
        Assert.Equal([8001], Items(8).Select(i => i.seq).Where(s => s <= 8003));
        Assert.Equal([9001], Items(9).Select(i => i.seq).Where(s => s <= 9002));
        Assert.Equal([14001], Items(14).Select(i => i.seq).Where(s => s <= 14003));
        Assert.Equal([5, 1], Db.GetListUserSecret().Select(s => s.seq));
    }

    [Fact]
    public void AnOpenBundleWithoutATileStillUnlocksItsItemsAndSecrets()
    {
        // Closing bundle 1 removes its tile and secret 2. Secret 3 moves from the closed bundle 3
        // to bundle 2, which is open but has no tile, so it should now appear without a tile for
        // its bundle.
        workspace.Sql("UPDATE TB_PRODUCT SET IS_OPEN = 0 WHERE PRODUCT_SEQ = 1; UPDATE TB_SECRET SET PRODUCT_SEQ = 2 WHERE SECRET_SEQ = 3");

        // Takes the bundle number from a tile and the secret number from a secret, so one list
        // checks both runs: bundle 4, then secrets 5, 4, 3 and 1.
        Assert.Equal([(true, 4), (false, 5), (false, 4), (false, 3), (false, 1)], Items(1).Select(t => (t.isPay, t.isPay ? t.productSeq : t.secretSeq)));
        Assert.Equal([9002, 9001], Items(9).Select(i => i.seq).Where(s => s <= 9002));
        Assert.Equal([14003, 14001], Items(14).Select(i => i.seq).Where(s => s <= 14003));
    }

    [Fact]
    public void BundleItemsComeFirstThenSecretItemsThenTheRestAndEveryListedItemIsUsable()
    {
        // Bundle 3 is the only closed one, and top 8003 belongs to it, so opening it brings all
        // three tops into the list.
        workspace.Sql("UPDATE TB_PRODUCT SET IS_OPEN = 1 WHERE PRODUCT_SEQ = 3");

        List<CatPartsItem> tops = Items(8).Where(i => i.seq <= 8003).ToList();
        List<CatPartsItem> accessories = Items(14).Where(i => i.seq <= 14003).ToList();

        Assert.Equal([8003, 8002, 8001], tops.Select(i => i.seq));
        // Checks the source of each top in listed order: bundle 3, bundle 1, then the free one,
        // whose productSeq is 0.
        Assert.Equal([(true, 3), (true, 1), (false, 0)], tops.Select(i => (i.isPay, i.productSeq)));
        Assert.Equal([14003, 14002, 14001], accessories.Select(i => i.seq));
        Assert.All(tops.Concat(accessories), i => Assert.True(i.isGetAd));
        // Single also fails on a second match, so exactly one item of kind 15 may have isAd set,
        // and being listed it must have isGetAd as well.
        CatPartsItem unlockedOneByOne = Assert.Single(Items(15), i => i.isAd);
        Assert.True(unlockedOneByOne.isGetAd);
    }

    [Fact]
    public void ItemsCarryTheirFlagsThemeAndRemovalRulesAndShareTheKindThatWasAsked()
    {
        var hats = new CatPartsKind(11, "kind_hat");
        List<CatPartsItem> listed = Db.GetListCatPartsItem(hats);

        // The pirate hat is closed: it is worn only as a member of its set.
        CatPartsItem witchHat = Assert.Single(listed, i => i.seq <= 11002);
        // The filter above admits both 11001 and 11002, so a single match that turns out to be
        // 11001 also proves that 11002 is not listed.
        Assert.Equal((11001, 1, Theme.HALLOWEEN), (witchHat.seq, witchHat.itemNumber, witchHat.catPartsItemTheme));
        Assert.Same(hats, witchHat.catPartsKind);
        Assert.Equal([16, 17], witchHat.listRemoveCatPartsKindSeq);
        Assert.Equal([8, 18], Items(10).Single(i => i.seq == 10001).listRemoveCatPartsKindSeq);
        // Sorted by seq so that the flags can be read off whatever the listing order: 3001 is not
        // new, 3002 is.
        Assert.Equal([false, true], Items(3).Where(i => i.seq is 3001 or 3002).OrderBy(i => i.seq).Select(i => i.isNew));
        Assert.Empty(Items(2).SelectMany(i => i.listRemoveCatPartsKindSeq));
    }

    /// <summary>
    /// Counts statements for the shipped hats, adds fifty more and counts again. A query per item
    /// would raise the second count by fifty, so equal counts show that the number does not grow
    /// with the kind.
    /// </summary>
    [Fact]
    public void AKindsRemovalRulesComeFromOneStatementWhateverItsSizeEachItemsInItsRowOrder()
    {
        var hats = new CatPartsKind(11, "kind_hat");
        int shippedCount = 0;
        int shippedStatements = StatementsOf(() => shippedCount = Db.GetListCatPartsItem(hats).Count);
        // Fifty more hats; some get rules, given between other items' rows.
        workspace.Sql(string.Concat(Enumerable.Range(0, 50).Select(n =>
            $"INSERT INTO TB_CAT_PARTS_ITEM (CAT_PARTS_ITEM_SEQ, CAT_PARTS_KIND_SEQ, ITEM_NUMBER) VALUES ({11100 + n}, 11, {100 + n});")));
        // The two rows of 11110 are split by rows of other items and run 16 then 3, so the result
        // must be grouped by item yet left unsorted. The row for 10001 names kind 11 as the one
        // removed, but the item itself is of kind 10 and must not disturb the hats.
        workspace.Sql("INSERT INTO TB_REMOVE_CAT_PARTS VALUES (11110, 16); INSERT INTO TB_REMOVE_CAT_PARTS VALUES (11001, 4); INSERT INTO TB_REMOVE_CAT_PARTS VALUES (11120, 8); INSERT INTO TB_REMOVE_CAT_PARTS VALUES (11110, 3); INSERT INTO TB_REMOVE_CAT_PARTS VALUES (10001, 11)");

        List<CatPartsItem> listed = [];
        Assert.Equal(shippedStatements, StatementsOf(() => listed = Db.GetListCatPartsItem(hats)));

        Assert.Equal(shippedCount + 50, listed.Count);
        // The expected list is read back item by item with a plain SELECT. The value arrives as a
        // boxed long, which has to be unboxed as long before it can be narrowed to int.
        Assert.All(listed, item => Assert.Equal(
            workspace.Sql($"SELECT CAT_PARTS_KIND_SEQ FROM TB_REMOVE_CAT_PARTS WHERE CAT_PARTS_ITEM_SEQ = {item.seq}").Select(r => (int)(long)r[0]!),
            item.listRemoveCatPartsKindSeq));
        Assert.Equal([16, 3], listed.Single(i => i.seq == 11110).listRemoveCatPartsKindSeq);
        Assert.Equal([16, 17, 4], listed.Single(i => i.seq == 11001).listRemoveCatPartsKindSeq);
        // Every item has a list of its own.
        Assert.Equal(listed.Count, listed.Select(i => i.listRemoveCatPartsKindSeq).Distinct().Count());
    }

    /// <summary>
    /// Counts the statements that run during the query through the static statementSeen hook. It
    /// overwrites the hook and then sets it to null, so calls cannot be nested.
    /// </summary>
    private static int StatementsOf(Action query)
    {
        int count = 0;
        DatabaseSession.statementSeen = (_, _) => count++;
        try
        {
            query();
        }
        finally
        {
            // Cleared even when the query throws, or statements of later tests would still reach
            // this counter.
            DatabaseSession.statementSeen = null;
        }
        return count;
    }

    [Fact]
    public void SetMembersComeWhateverTheirListingWithTheirOwnKinds()
    {
        CatPartsItem pirateSet = workspace.Item(2, 2003);

        // Hat 11002 is left out of the hat listing, yet it must come back here, because set
        // members are fetched without regard to whether they are listed.
        List<CatPartsItem> members = Db.GetSetCatPartsItem(pirateSet);

        Assert.Equal([11002, 13001, 19001], members.Select(m => m.seq).Order());
        CatPartsItem hat = members.Single(m => m.seq == 11002);
        // The member carries the hat kind with its name, not kind 2 of the set it was reached
        // through.
        Assert.Equal((11, "kind_hat", 2, true), (hat.catPartsKind.seq, hat.catPartsKind.imgName, hat.itemNumber, hat.isGetAd));
        Assert.Equal([LayerType.Hat1, LayerType.Hat2], hat.listCatPartsSubItemType);
        // An item of the same kind without members gives an empty list rather than null.
        Assert.Empty(Db.GetSetCatPartsItem(workspace.Item(2, 2001)));
    }

    [Fact]
    public void TheLayersOfAnItemShareTheNextGroupOfTheOutfitAndTakeTheItemsOwnPositions()
    {
        CatPartsItem top = workspace.Item(8, 8001);

        List<CatPartsSubItem> layers = Db.GetCatPartsSubItem(top, CatInfo.MAIN_CAT_SLOT_SEQ);

        // The initial outfit on slot −2 uses groups 1 to 5.
        Assert.Equal([LayerType.Top1, LayerType.Top2], layers.Select(l => l.catPartsSubItemType).Order());
        Assert.All(layers, l => Assert.Equal((6, CatInfo.MAIN_CAT_SLOT_SEQ), (l.catPartsGroup, l.catSlotSeq)));
        // Two layers of one item differ in useNewPosition: layer 21 has a position of its own,
        // layer 24 has none and still gets a start position. The setting therefore belongs to the
        // layer, not to the item.
        CatPartsSubItem front = layers.Single(l => l.seq == 21);
        Assert.Equal((true, 540, 1248, "top1"), (front.useNewPosition, front.newPositionX, front.newPositionY, front.folderName));
        Assert.Equal((0f, -12.48f), (front.initPositionX, front.initPositionY));
        CatPartsSubItem back = layers.Single(l => l.seq == 24);
        Assert.Equal((false, 0f, -12.6f), (back.useNewPosition, back.initPositionX, back.initPositionY));
    }

    /// <summary>
    /// The first column of each row is the group and the second the slot. Groups −1, 4 and 2 have 4
    /// as their highest and give 5, and −1 alone gives 0. The initial outfit on slot −2 reaches
    /// group 5, so the empty case would give 6 if other slots were counted.
    /// </summary>
    [Theory]
    [InlineData("", 1)] // an empty outfit starts at 1
    [InlineData("(-1, 7, 24, 24002, 37, '0', '-9.6', '', 0, 1, 2)", 0)] // only a background chosen on the stage (group −1)
    [InlineData("(-1, 7, 24, 24002, 37, '0', '-9.6', '', 0, 1, 2), (4, 7, 3, 3001, 13, '0', '0', '', 0, 1, 2), (2, 7, 4, 4001, 10, '0', '0', '', 0, 1, 2)", 5)]
    public void TheNextGroupIsOneAboveTheHighestOfThatOutfitOnly(string rows, int expectedGroup)
    {
        // VALUES with nothing after it is a syntax error in SQL, so the empty case inserts
        // nothing.
        if (rows.Length > 0)
        {
            workspace.Sql("INSERT INTO TB_WEAR_CAT_PARTS VALUES " + rows);
        }

        List<CatPartsSubItem> layers = Db.GetCatPartsSubItem(workspace.Item(5, 5001), 7);

        Assert.Equal([(12, expectedGroup, 7)], layers.Select(l => (l.seq, l.catPartsGroup, l.catSlotSeq)));
    }

    [Fact]
    public void OneLayerOfAnItemIsFoundByItsTypeOrIsNone()
    {
        CatPartsItem bg = workspace.Item(24, 24002);

        CatPartsSubItem? layer = Db.GetCatPartsSubItem(37, CatInfo.MAIN_CAT_SLOT_SEQ, CatInfo.BG_WEAR_CAT_PARTS_SEQ, bg);

        Assert.NotNull(layer);
        // The background gets the fixed group −1 instead of the next free number that the query
        // for all layers hands out.
        Assert.Equal((37, "bg", -2, -1, 0f, -9.6f), (layer.seq, layer.folderName, layer.catSlotSeq, layer.catPartsGroup, layer.initPositionX, layer.initPositionY));
        Assert.Same(bg, layer.catPartsItem);
        // Layer 14 is not one of this background's, so the answer is null and not an exception.
        Assert.Null(Db.GetCatPartsSubItem(14, CatInfo.MAIN_CAT_SLOT_SEQ, 1, bg));
        // An item whose kind has no layer types asks for none ("IN ()") and gets none.
        Assert.Empty(Db.GetCatPartsSubItem(new CatPartsItem(24001, new CatPartsKind(1, null), 1, false, false, false, false, 0, 0, true, Theme.NONE), -2));
    }

    [Fact]
    public void BundlesAreReadWholeOpenOnesInTheListAndAnyOneBySeq()
    {
        List<CatProduct> open = Db.GetListCatProduct();
        CatProduct closed = Db.GetCatProduct(3);
        CatProduct missing = Db.GetCatProduct(42);

        Assert.Equal([4, 2, 1], open.Select(p => p.seq));
        // The list runs from the highest number down without the closed bundle 3, which puts
        // bundle 2 at index 1.
        CatProduct garden = open[1];
        Assert.Equal(("bundle_garden", 0, null, "pop_garden", true, 1, null), (garden.productName, garden.itemNumber, garden.shopImageName, garden.popImageName, garden.isOpen, garden.catProductType, garden.messageId));
        Assert.Equal((3, "bundle_winter", 3, "shop_winter", false), (closed.seq, closed.productName, closed.itemNumber, closed.shopImageName, closed.isOpen));
        // An unknown number gives neither null nor an exception but a product that holds the
        // number asked for and otherwise default values, so callers cannot detect a missing bundle
        // by a null check.
        Assert.Equal((42, null, 0, false), (missing.seq, missing.productName, missing.itemNumber, missing.isOpen));
    }

    [Fact]
    public void AQueryOnABrokenCopyPassesItsErrorOnAndLeavesNothingOpen()
    {
        // Listing a kind also reads the removal rules, so without their table the query fails
        // partway.
        workspace.Sql("DROP TABLE TB_REMOVE_CAT_PARTS");

        Assert.Throws<Microsoft.Data.Sqlite.SqliteException>(() => Items(8));

        // The failed query closed its connection: the file takes a write lock at once.
        workspace.Sql("BEGIN IMMEDIATE; CREATE TABLE TB_REMOVE_CAT_PARTS (CAT_PARTS_ITEM_SEQ INTEGER, CAT_PARTS_KIND_SEQ INTEGER); COMMIT;");
        // The recreated table is empty, which is enough for the query to work again. Top 8003
        // stays out because its bundle is closed.
        Assert.Equal([8002, 8001], Items(8).Select(i => i.seq).Where(s => s <= 8003));
    }
}
