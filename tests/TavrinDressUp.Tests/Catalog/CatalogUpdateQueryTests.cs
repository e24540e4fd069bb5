/*
 * Checks the SQL text that DBManager builds for changing catalog rows, and then what that SQL does
 * to a prepared copy of the shipped catalog. The builders only return strings, and nothing changes
 * until RunQuery executes them. Expected rows are written out column by column, so a changed table
 * layout or column order breaks these tests too.
 */
using TavrinDressUp.Catalog;
using TavrinDressUp.Tests.Support;
using Theme = TavrinDressUp.Catalog.CatPartsItem.CatPartsItemTheme;

namespace TavrinDressUp.Tests.Catalog;

/// <summary>The statements a later release uses to change catalog rows of an existing copy.</summary>
[Collection(StaticStateCollection.NAME)]
public sealed class CatalogUpdateQueryTests : IDisposable
{
    /// <summary>
    /// Prepared must run first, because the statements need the writable copy with its tables in
    /// place.
    /// </summary>
    private readonly CatalogWorkspace workspace = new CatalogWorkspace().Prepared();

    public void Dispose() => workspace.Dispose();

    /// <summary>
    /// Single throws unless exactly one row has this seq, so an upsert that added a second row
    /// would fail here as well.
    /// </summary>
    private object?[] ItemRow(int seq) => workspace.Sql($"SELECT * FROM TB_CAT_PARTS_ITEM WHERE CAT_PARTS_ITEM_SEQ = {seq}").Single();

    [Fact]
    public void TheAdUpdateListsFourDigitNumbersOrIsEmpty()
    {
        // Without numbers there is no statement at all, since an empty IN list would have nothing
        // to name.
        Assert.Equal("", DBManager.CreateQueryUpdateAd(1, 8, []));
        Assert.Equal("UPDATE TB_CAT_PARTS_ITEM SET IS_AD = 1 WHERE CAT_PARTS_KIND_SEQ = 8 AND ITEM_NUMBER IN ('0003','0012');", DBManager.CreateQueryUpdateAd(1, 8, [3, 12]));
        Assert.Equal("UPDATE TB_CAT_PARTS_ITEM SET IS_NEW = 0;", DBManager.CreateQueryClearNew());
    }

    [Fact]
    public void ItemUpsertsInsertNewItemsAndRewriteOnlyTheirOwnColumnsOfExistingOnes()
    {
        workspace.Db.RunQuery(DBManager.CreateQueryInsertItem(8004, 8, 4, 0, 0, 0, 1));
        workspace.Db.RunQuery(DBManager.CreateQueryInsertItemWithTheme(11001, 11, 1, 0, 0, 0, 1, Theme.NONE));
        workspace.Db.RunQuery(DBManager.CreateQueryInsertPayItem(14002, 14, 2, 2));
        workspace.Db.RunQuery(DBManager.CreateQueryInsertItemPosition(8004, 24, 500, 1300));
        workspace.Db.RunQuery(DBManager.CreateQueryInsertItemRemoveCatParts(8004, 10));
        // The update only reaches rows that exist, so it comes after the insert of 8004. Numbers 1
        // and 4 of kind 8 are items 8001 and 8004, whose fourth column must then be 1.
        workspace.Db.RunQuery(DBManager.CreateQueryUpdateAd(1, 8, [1, 4]));

        // A new item is open and listed; its number was written as '0004' and reads as 4.
        Assert.Equal(new object?[] { 8004L, 8L, 4L, 1L, 0L, 0L, 1L, null, null, 0L, 1L }, ItemRow(8004));
        Assert.Equal(new object?[] { 11001L, 11L, 1L, 0L, 0L, 0L, 1L, null, null, 0L, 1L }, ItemRow(11001));
        // The secret item keeps its secret while it becomes a bundle item.
        Assert.Equal(new object?[] { 14002L, 14L, 2L, 0L, 1L, 0L, 0L, 2L, 2L, 0L, 1L }, ItemRow(14002));
        Assert.Equal(1L, ItemRow(8001)[3]);
        CatPartsItem added = workspace.Item(8, 8004);
        Assert.Equal([10], added.listRemoveCatPartsKindSeq);
        // Pixels 500, 1300 become (500 - 540) / 100 = -0.4 and -1300 / 100 = -13. If the layer is
        // missing, the default pair 0, 0 fails the comparison.
        Assert.Equal((-0.4f, -13f), workspace.Db.GetCatPartsSubItem(24, -2, 1, added) is { } layer ? (layer.initPositionX, layer.initPositionY) : default);

        workspace.Db.RunQuery(DBManager.CreateQueryClearNew());
        Assert.Equal(0, workspace.Count("SELECT COUNT(*) FROM TB_CAT_PARTS_ITEM WHERE IS_NEW = 1"));
    }

    [Fact]
    public void TheBundleUpsertWritesNullsAndKeepsAnExistingShopPicture()
    {
        // Item number 0 is written as null and the quote in the name is doubled. The shop picture
        // is among the inserted values but absent from the DO UPDATE list, which is why an
        // existing one survives.
        Assert.Equal(
            "INSERT INTO TB_PRODUCT VALUES (9, 'it''s new', null, 'a', null, null, 'pop', 1, 2, null) ON CONFLICT (PRODUCT_SEQ) DO UPDATE SET PRODUCT_NAME = excluded.PRODUCT_NAME, ITEM_NUMBER = excluded.ITEM_NUMBER, ANDROID_ID = excluded.ANDROID_ID, IOS_ID = excluded.IOS_ID, POP_IMAGE_NAME = excluded.POP_IMAGE_NAME, IS_OPEN = excluded.IS_OPEN, PRODUCT_TYPE = excluded.PRODUCT_TYPE, MESSAGE_ID = excluded.MESSAGE_ID;",
            DBManager.CreateQueryInsertProduct(9, "it's new", 0, "a", null, null, "pop", 1, 2, null));

        workspace.Db.RunQuery(DBManager.CreateQueryInsertProduct(9, "it's new", 0, "a", null, null, "pop", 1, 2, null));
        // Bundle 1 is already in the catalog, so this takes the update branch: "new_shop" is
        // ignored and shop_picnic stays, while the other values are replaced.
        workspace.Db.RunQuery(DBManager.CreateQueryInsertProduct(1, "picnic", 12, "x", "y", "new_shop", "new_pop", 0, 3, "Texts.Picnic"));

        Assert.Equal(new object?[] { 9L, "it's new", null, "a", null, null, "pop", 1L, 2L, null }, workspace.Sql("SELECT * FROM TB_PRODUCT WHERE PRODUCT_SEQ = 9").Single());
        Assert.Equal(new object?[] { 1L, "picnic", 12L, "x", "y", "shop_picnic", "new_pop", 0L, 3L, "Texts.Picnic" }, workspace.Sql("SELECT * FROM TB_PRODUCT WHERE PRODUCT_SEQ = 1").Single());
    }
}
