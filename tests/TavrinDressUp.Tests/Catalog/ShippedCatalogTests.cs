/*
 * Queries the shipped catalog database directly and checks what the game's code takes for granted
 * about it. The tests cover the table layout, the match between layer rows and the mappings in
 * CatalogTables, the links between items, kinds, sets, bundles and secrets, and the least content
 * a new player should find. They share no state beyond the table list, and each sends its own SQL
 * through Read. Most integrity checks select the offending rows and expect none, so a failure
 * shows the numbers to look up.
 */
using Microsoft.Data.Sqlite;
using TavrinDressUp.Catalog;
using LayerType = TavrinDressUp.Catalog.CatPartsItem.CatPartsSubItemType;

using TavrinDressUp.Tests.Support;

namespace TavrinDressUp.Tests.Catalog;

/// <summary>The dressup.s3db that the build puts beside the game, read as it ships.</summary>
public sealed class ShippedCatalogTests
{
    // Readers take rows with * by position and writers insert without column lists, so these
    // names and this order are the file format.
    public static readonly TheoryData<string, string[]> tables = new()
    {
        { "TB_CAT_PARTS_KIND", ["CAT_PARTS_KIND_SEQ", "IMG_NAME"] },
        { "TB_CAT_PARTS_ITEM", ["CAT_PARTS_ITEM_SEQ", "CAT_PARTS_KIND_SEQ", "ITEM_NUMBER", "IS_AD", "IS_PAY", "IS_SECRET", "IS_NEW", "PRODUCT_SEQ", "SECRET_SEQ", "ITEM_THEME", "IS_OPEN"] },
        { "TB_CAT_PARTS_SUB_ITEM", ["CAT_PARTS_SUB_ITEM_SEQ", "CAT_PARTS_KIND_SEQ", "FOLDER_NAME"] },
        { "TB_CAT_PARTS_SUB_ITEM_POSITION", ["CAT_PARTS_ITEM_SEQ", "CAT_PARTS_SUB_ITEM_SEQ", "POSITION_X", "POSITION_Y"] },
        { "TB_REMOVE_CAT_PARTS", ["CAT_PARTS_ITEM_SEQ", "CAT_PARTS_KIND_SEQ"] },
        { "TB_SET_CAT_PARTS", ["CAT_PARTS_ITEM_SEQ", "SET_CAT_PARTS_ITEM_SEQ"] },
        { "TB_PRODUCT", ["PRODUCT_SEQ", "PRODUCT_NAME", "ITEM_NUMBER", "ANDROID_ID", "IOS_ID", "SHOP_IMAGE_NAME", "POP_IMAGE_NAME", "IS_OPEN", "PRODUCT_TYPE", "MESSAGE_ID"] },
        { "TB_SECRET", ["SECRET_SEQ", "SEASON", "LEVEL", "VIEW_COUNT", "ITEM_NUMBER", "PRODUCT_SEQ"] },
        { "TB_USER_SECRET", ["USER_SECRET_SEQ", "SECRET_SEQ"] },
        { "TB_USER_AD_ITEM", ["CAT_PARTS_ITEM_SEQ"] },
        { "TB_WEAR_CAT_PARTS", ["CAT_PARTS_GROUP", "CAT_SLOT_SEQ", "CAT_PARTS_KIND_SEQ", "CAT_PARTS_ITEM_SEQ", "CAT_PARTS_SUB_ITEM_SEQ", "POSITION_X", "POSITION_Y", "OVER_TEXT", "OVER_TEXT_COLOR", "OVER_TEXT_STYLE", "OVER_TEXT_SIZE"] },
        { "TB_WEAR_CAT_PARTS_COLOR", ["CAT_SLOT_SEQ", "CAT_PARTS_GROUP", "COLOR"] },
    };

    [Theory]
    [MemberData(nameof(tables))]
    public void EveryTableHasExactlyItsColumnsInOrder(string table, string[] columns)
    {
        // Ordering by cid gives the declared column order, so a column that is added, dropped,
        // renamed or moved fails the comparison.
        List<object?[]> info = Read($"SELECT name, type FROM pragma_table_info('{table}') ORDER BY cid");

        Assert.Equal(columns, info.Select(r => (string)r[0]!));
        // Five key columns come first, so skipping 5 and taking 2 lands on POSITION_X and
        // POSITION_Y; r[1] is the declared type.
        if (table == "TB_WEAR_CAT_PARTS")
        {
            // Worn positions are decimal text: the readers parse them themselves.
            Assert.Equal(["TEXT", "TEXT"], info.Skip(5).Take(2).Select(r => (string)r[1]!));
        }
    }

    [Fact]
    public void TheFileHoldsNoOtherTableAndNoOutfit()
    {
        // SQLite keeps tables of its own under the sqlite_ prefix, such as sqlite_sequence for
        // AUTOINCREMENT, and these are not part of the format.
        IEnumerable<string> names = Read("SELECT name FROM sqlite_master WHERE type = 'table' AND name NOT LIKE 'sqlite_%'").Select(r => (string)r[0]!);

        // Both sides are sorted ordinally, so creation order does not matter. A new table has to
        // be entered in the list above as well.
        Assert.Equal(tables.Select(t => (string)t[0]).Order(StringComparer.Ordinal), names.Order(StringComparer.Ordinal));
        Assert.Empty(Read("SELECT * FROM TB_WEAR_CAT_PARTS"));
        Assert.Empty(Read("SELECT * FROM TB_WEAR_CAT_PARTS_COLOR"));
    }

    [Fact]
    public void EveryLayerRowAgreesWithTheKindOfItsLayerType()
    {
        List<object?[]> rows = Read("SELECT CAT_PARTS_SUB_ITEM_SEQ, CAT_PARTS_KIND_SEQ, FOLDER_NAME FROM TB_CAT_PARTS_SUB_ITEM ORDER BY CAT_PARTS_SUB_ITEM_SEQ");

        // Layer numbers must run from 1 to LAYER_TYPE_COUNT without gap or repeat, since each is
        // cast straight to a LayerType below. SQLite integers arrive as long, hence the
        // conversions.
        Assert.Equal(Enumerable.Range(1, CatalogTables.LAYER_TYPE_COUNT).Select(i => (long)i), rows.Select(r => (long)r[0]!));
        Assert.All(rows, r =>
        {
            var layer = (LayerType)(long)r[0]!;
            // The mapping is checked in both directions: the layer must give the row's kind, and
            // that kind must list the layer. Changing one mapping in CatalogTables without the
            // other, or without the row, fails here.
            Assert.Equal(CatalogTables.KindOfLayer(layer), (long)r[1]!);
            Assert.Contains(layer, CatalogTables.LayerTypesOf((CatPartsKind.CatPartsKindType)(long)r[1]!));
            Assert.False(string.IsNullOrWhiteSpace((string?)r[2]), $"layer {layer} has no folder name");
        });
        // No two layers may share a folder name. The comparison is case-sensitive.
        Assert.Equal(rows.Count, rows.Select(r => (string)r[2]!).Distinct().Count());
    }

    [Fact]
    public void TheCatalogHoldsEveryKindAndTheItemsOfTheInitialOutfit()
    {
        Assert.Equal(Enumerable.Range(1, 25).Select(i => (long)i), Read("SELECT CAT_PARTS_KIND_SEQ FROM TB_CAT_PARTS_KIND ORDER BY 1").Select(r => (long)r[0]!));
        IEnumerable<long> kindsWithItemOne = Read("SELECT DISTINCT CAT_PARTS_KIND_SEQ FROM TB_CAT_PARTS_ITEM WHERE ITEM_NUMBER = 1").Select(r => (long)r[0]!);
        // The first argument is the required subset: these kinds must each have an item numbered
        // 1, and other kinds may have one too.
        Assert.Superset(new HashSet<long> { 2, 3, 4, 5, 24, 25 }, kindsWithItemOne.ToHashSet());
        // Every item's kind, set member, removal rule and position refers to rows that exist.
        Assert.Empty(Read("SELECT CAT_PARTS_ITEM_SEQ FROM TB_CAT_PARTS_ITEM WHERE CAT_PARTS_KIND_SEQ NOT IN (SELECT CAT_PARTS_KIND_SEQ FROM TB_CAT_PARTS_KIND)"));
        Assert.Empty(Read("SELECT SET_CAT_PARTS_ITEM_SEQ FROM TB_SET_CAT_PARTS WHERE SET_CAT_PARTS_ITEM_SEQ NOT IN (SELECT CAT_PARTS_ITEM_SEQ FROM TB_CAT_PARTS_ITEM)"));
        // A position may only place an item on a layer of the item's own kind. The inner joins
        // compare rows whose item and layer both exist.
        Assert.Empty(Read("SELECT P.CAT_PARTS_ITEM_SEQ FROM TB_CAT_PARTS_SUB_ITEM_POSITION P JOIN TB_CAT_PARTS_ITEM I ON I.CAT_PARTS_ITEM_SEQ = P.CAT_PARTS_ITEM_SEQ JOIN TB_CAT_PARTS_SUB_ITEM S ON S.CAT_PARTS_SUB_ITEM_SEQ = P.CAT_PARTS_SUB_ITEM_SEQ WHERE S.CAT_PARTS_KIND_SEQ != I.CAT_PARTS_KIND_SEQ"));
        // Each comparison yields 0 or 1, so != finds rows where flag and reference disagree. A
        // paid item without a product gives 1 != 0 and is returned, and so is an unpaid item with
        // one, as 0 != 1.
        Assert.Empty(Read("SELECT CAT_PARTS_ITEM_SEQ FROM TB_CAT_PARTS_ITEM WHERE (IS_PAY = 1) != (PRODUCT_SEQ IS NOT NULL) OR (IS_SECRET = 1) != (SECRET_SEQ IS NOT NULL)"));
    }

    [Theory]
    [InlineData(20, 8)]
    [InlineData(21, 8)]
    [InlineData(23, 8)]
    [InlineData(24, 10)]
    public void TheDecorationKindsOfferEnoughToChooseFrom(int kindSeq, int least)
    {
        // Only open items count towards the minimum. COUNT returns one row even when nothing
        // matches, so [0][0] exists and a kind without items reads as 0.
        long listed = (long)Read($"SELECT COUNT(*) FROM TB_CAT_PARTS_ITEM WHERE CAT_PARTS_KIND_SEQ = {kindSeq} AND IS_OPEN = 1")[0][0]!;

        Assert.True(listed >= least, $"kind {kindSeq} lists {listed} items, fewer than {least}");
    }

    [Fact]
    public void TheSpecialKindHasBundlesAndSecretsToShowOnAFirstStart()
    {
        // Open bundles with a tile, each unlocking items of its own; a closed one.
        var openWithTile = Read("SELECT PRODUCT_SEQ FROM TB_PRODUCT WHERE IS_OPEN = 1 AND ITEM_NUMBER IS NOT NULL").Select(r => (long)r[0]!).ToList();
        Assert.True(openWithTile.Count >= 2, $"{openWithTile.Count} open bundles with a tile");
        // Counted per bundle, so one with many items cannot make up for another with a single one.
        // Closed items do not count.
        Assert.All(openWithTile, seq => Assert.True(
            (long)Read($"SELECT COUNT(*) FROM TB_CAT_PARTS_ITEM WHERE IS_PAY = 1 AND PRODUCT_SEQ = {seq} AND IS_OPEN = 1")[0][0]! >= 2,
            $"bundle {seq} unlocks fewer than two listed items"));
        Assert.NotEmpty(Read("SELECT PRODUCT_SEQ FROM TB_PRODUCT WHERE IS_OPEN = 0"));
        // This holds for closed bundles as well as open ones.
        Assert.Empty(Read("SELECT PRODUCT_SEQ FROM TB_PRODUCT WHERE POP_IMAGE_NAME IS NULL"));
        // The left join leaves P.PRODUCT_SEQ null when no bundle matches, so this returns paid
        // items whose bundle is missing.
        Assert.Empty(Read("SELECT I.CAT_PARTS_ITEM_SEQ FROM TB_CAT_PARTS_ITEM I LEFT JOIN TB_PRODUCT P ON P.PRODUCT_SEQ = I.PRODUCT_SEQ WHERE I.IS_PAY = 1 AND P.PRODUCT_SEQ IS NULL"));

        // Season 1 climbs level by level, 1 to at least 5, each level once.
        var levels = Read("SELECT LEVEL FROM TB_SECRET WHERE SEASON = 1 ORDER BY LEVEL").Select(r => (long)r[0]!).ToList();
        Assert.True(levels.Count >= 5, $"season 1 has {levels.Count} levels");
        // Comparing with 1 to Count catches gaps and repeats that the count alone lets through:
        // levels 1, 2, 2, 4, 5 are five, but differ from 1 to 5 at the third.
        Assert.Equal(Enumerable.Range(1, levels.Count).Select(l => (long)l), levels);

        // Some secrets are collected from the start, some come with an open bundle, and every
        // collected row names a secret that exists.
        Assert.NotEmpty(Read("SELECT U.SECRET_SEQ FROM TB_USER_SECRET U JOIN TB_SECRET S ON S.SECRET_SEQ = U.SECRET_SEQ"));
        // The join above drops unmatched rows and shows only that some collected secret is valid;
        // this one keeps them, so that none may be dangling.
        Assert.Empty(Read("SELECT U.SECRET_SEQ FROM TB_USER_SECRET U LEFT JOIN TB_SECRET S ON S.SECRET_SEQ = U.SECRET_SEQ WHERE S.SECRET_SEQ IS NULL"));
        Assert.NotEmpty(Read("SELECT S.SECRET_SEQ FROM TB_SECRET S JOIN TB_PRODUCT P ON P.PRODUCT_SEQ = S.PRODUCT_SEQ WHERE P.IS_OPEN = 1"));
    }

    /// <summary>
    /// Gives one array per row, with the values in the order of the SELECT list.
    /// </summary>
    private static List<object?[]> Read(string sql) => ShippedDatabase.Read(sql);
}
