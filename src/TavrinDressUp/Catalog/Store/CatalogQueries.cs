using Microsoft.Data.Sqlite;
using TavrinDressUp.Wearing;
using static System.FormattableString;
using KindType = TavrinDressUp.Catalog.CatPartsKind.CatPartsKindType;
using LayerType = TavrinDressUp.Catalog.CatPartsItem.CatPartsSubItemType;
using Theme = TavrinDressUp.Catalog.CatPartsItem.CatPartsItemTheme;

namespace TavrinDressUp.Catalog;

/// <summary>
/// The catalog queries: kinds, the items of a kind, the layers of an item, set members, bundles
/// and the initial outfit, and the whole catalog as plain values for the wearing rule. Records
/// are made fresh for every call.
/// </summary>
public sealed class CatalogQueries
{
    private readonly CatalogDatabase db;
    private readonly OutfitStore outfits;

    public CatalogQueries(CatalogDatabase db, OutfitStore outfits)
    {
        ArgumentNullException.ThrowIfNull(db);
        ArgumentNullException.ThrowIfNull(outfits);
        this.db = db;
        this.outfits = outfits;
    }

    // The kinds of the initial outfit, in the order of their group numbers 1, 2, 3 …
    private static readonly KindType[] initialOutfitKinds =
        [KindType.Cat, KindType.Eye, KindType.Mouth, KindType.Eyebrow, KindType.Bg, KindType.OverlayText];

    /// <summary>The kinds the kind browser lists, in the table's order; gloves, tail accessories and the overlay text never show.</summary>
    public List<CatPartsKind> GetListCatPartsKind() =>
        db.ReadRows(Invariant($"SELECT * FROM TB_CAT_PARTS_KIND WHERE CAT_PARTS_KIND_SEQ NOT IN ({13}, {19}, {25})"),
            r => new CatPartsKind(r.ReadInt(0), r.ReadText(1)));

    /// <summary>
    /// The cells of the item browser for a kind. For the Special kind: a tile per open bundle
    /// that has a tile picture, then a tile per secret that is collected or comes with an open
    /// bundle. For any other kind: the open items that are free or come with an open bundle and
    /// whose secret (if any) is available, each with its removal rules.
    /// </summary>
    public List<CatPartsItem> GetListCatPartsItem(CatPartsKind catPartsKind)
    {
        ArgumentNullException.ThrowIfNull(catPartsKind);
        string bundles = BundleList();
        var list = new List<CatPartsItem>();
        using DatabaseSession session = db.OpenSession();
        if (catPartsKind.catPartsKindType == KindType.Special)
        {
            using SqliteDataReader tiles = session.Run(
                "SELECT A.SECRET_SEQ AS SEQ, A.ITEM_NUMBER, 2 AS TYPE FROM TB_SECRET A LEFT JOIN TB_USER_SECRET B ON A.SECRET_SEQ = B.SECRET_SEQ WHERE A.PRODUCT_SEQ IN("
                + bundles + ") OR B.USER_SECRET_SEQ IS NOT NULL UNION ALL SELECT A.PRODUCT_SEQ AS SEQ, A.ITEM_NUMBER, 1 AS TYPE FROM TB_PRODUCT A WHERE PRODUCT_SEQ IN("
                + bundles + ") AND ITEM_NUMBER IS NOT NULL ORDER BY TYPE ASC, SEQ DESC");
            while (tiles.Read())
            {
                int seq = tiles.ReadInt(0);
                int itemNumber = tiles.ReadInt(1);
                switch (tiles.ReadInt(2))
                {
                    case 1:
                        list.Add(new CatPartsItem(0, catPartsKind, itemNumber, false, true, false, false, seq, 0, false, Theme.NONE));
                        break;
                    case 2:
                        list.Add(new CatPartsItem(0, catPartsKind, itemNumber, false, false, true, false, 0, seq, false, Theme.NONE));
                        break;
                }
            }
            return list;
        }

        using (SqliteDataReader items = session.Run(Invariant(
            $"SELECT A.*, (IS_AD = 1 AND C.CAT_PARTS_ITEM_SEQ IS NOT NULL) AS IS_GET_AD FROM TB_CAT_PARTS_ITEM A LEFT JOIN TB_USER_SECRET B ON A.SECRET_SEQ = B.SECRET_SEQ LEFT JOIN TB_USER_AD_ITEM C ON A.CAT_PARTS_ITEM_SEQ = C.CAT_PARTS_ITEM_SEQ LEFT JOIN TB_SECRET D ON A.SECRET_SEQ = D.SECRET_SEQ WHERE A.CAT_PARTS_KIND_SEQ = {catPartsKind.seq} AND (A.IS_PAY = 0 OR A.PRODUCT_SEQ IN({bundles})) AND (A.IS_SECRET = 0 OR B.USER_SECRET_SEQ IS NOT NULL OR D.PRODUCT_SEQ IN ({bundles})) AND A.IS_OPEN = 1 ORDER BY A.IS_PAY DESC, A.PRODUCT_SEQ DESC, A.IS_SECRET DESC, D.SECRET_SEQ DESC")))
        {
            while (items.Read())
            {
                // Every listed item can be used at once.
                list.Add(ReadItem(items, catPartsKind, isGetAd: true));
            }
        }
        Dictionary<int, List<int>> rules = ReadRemoveKindsOfKind(session, catPartsKind.seq);
        foreach (CatPartsItem item in list)
        {
            item.listRemoveCatPartsKindSeq = rules.TryGetValue(item.seq, out List<int>? kinds) ? new List<int>(kinds) : new List<int>();
        }
        return list;
    }

    /// <summary>
    /// The removal rules of every item of a kind by item, in one statement rather than one per
    /// item: a kind of two thousand items asked two thousand times. Each item's kinds come in the
    /// table's row order, as a statement for that item alone gives them.
    /// </summary>
    private static Dictionary<int, List<int>> ReadRemoveKindsOfKind(DatabaseSession session, int catPartsKindSeq)
    {
        var rules = new Dictionary<int, List<int>>();
        using SqliteDataReader reader = session.Run(Invariant(
            $"SELECT R.CAT_PARTS_ITEM_SEQ, R.CAT_PARTS_KIND_SEQ FROM TB_REMOVE_CAT_PARTS R INNER JOIN TB_CAT_PARTS_ITEM A ON R.CAT_PARTS_ITEM_SEQ = A.CAT_PARTS_ITEM_SEQ WHERE A.CAT_PARTS_KIND_SEQ = {catPartsKindSeq} ORDER BY R.ROWID"));
        while (reader.Read())
        {
            int item = reader.ReadInt(0);
            if (!rules.TryGetValue(item, out List<int>? kinds))
            {
                rules[item] = kinds = new List<int>();
            }
            kinds.Add(reader.ReadInt(1));
        }
        return rules;
    }

    /// <summary>One layer of an item, placed in the given slot and group; none when the item's kind has no such layer.</summary>
    public CatPartsSubItem? GetCatPartsSubItem(int catPartsSubItemSeq, int catSlotSeq, int catPartsGroup, CatPartsItem catPartsItem)
    {
        ArgumentNullException.ThrowIfNull(catPartsItem);
        CatPartsSubItem? layer = null;
        using DatabaseSession session = db.OpenSession();
        using SqliteDataReader reader = session.Run(Invariant(
            $"SELECT B.*, C.POSITION_X, C.POSITION_Y FROM TB_CAT_PARTS_ITEM A INNER JOIN TB_CAT_PARTS_SUB_ITEM B ON A.CAT_PARTS_KIND_SEQ = B.CAT_PARTS_KIND_SEQ LEFT JOIN TB_CAT_PARTS_SUB_ITEM_POSITION C ON A.CAT_PARTS_ITEM_SEQ = C.CAT_PARTS_ITEM_SEQ AND B.CAT_PARTS_SUB_ITEM_SEQ = C.CAT_PARTS_SUB_ITEM_SEQ WHERE A.CAT_PARTS_ITEM_SEQ = {catPartsItem.seq} AND B.CAT_PARTS_SUB_ITEM_SEQ = {catPartsSubItemSeq}"));
        while (reader.Read())
        {
            layer = new CatPartsSubItem(catPartsSubItemSeq, reader.ReadText(2), catSlotSeq, catPartsGroup, catPartsItem,
                !reader.IsDBNull(3), reader.ReadInt(3), reader.ReadInt(4));
        }
        return layer;
    }

    /// <summary>
    /// Every layer of an item for putting it on in an outfit. They share one new group number:
    /// one more than the outfit's highest, or 1 for an empty outfit. The caller stores the layers
    /// under it.
    /// </summary>
    public List<CatPartsSubItem> GetCatPartsSubItem(CatPartsItem catPartsItem, int catSlotSeq)
    {
        ArgumentNullException.ThrowIfNull(catPartsItem);
        string layers = SqlText.JoinNumbers(catPartsItem.listCatPartsSubItemType.Select(t => (int)t));
        var list = new List<CatPartsSubItem>();
        using DatabaseSession session = db.OpenSession();
        using SqliteDataReader reader = session.Run(Invariant(
            $"SELECT B.*, C.POSITION_X, C.POSITION_Y, D.* FROM TB_CAT_PARTS_ITEM A INNER JOIN TB_CAT_PARTS_SUB_ITEM B ON A.CAT_PARTS_KIND_SEQ = B.CAT_PARTS_KIND_SEQ LEFT JOIN TB_CAT_PARTS_SUB_ITEM_POSITION C ON A.CAT_PARTS_ITEM_SEQ = C.CAT_PARTS_ITEM_SEQ AND B.CAT_PARTS_SUB_ITEM_SEQ = C.CAT_PARTS_SUB_ITEM_SEQ INNER JOIN(SELECT IFNULL(MAX(CAT_PARTS_GROUP), 0) + 1 AS NEXT_CAT_PARTS_GROUP FROM TB_WEAR_CAT_PARTS WHERE CAT_SLOT_SEQ = {catSlotSeq}) D WHERE A.CAT_PARTS_ITEM_SEQ = {catPartsItem.seq} AND B.CAT_PARTS_SUB_ITEM_SEQ IN ({layers})"));
        while (reader.Read())
        {
            list.Add(new CatPartsSubItem(reader.ReadInt(0), reader.ReadText(2), catSlotSeq, reader.ReadInt(5), catPartsItem,
                !reader.IsDBNull(3), reader.ReadInt(3), reader.ReadInt(4)));
        }
        return list;
    }

    /// <summary>The members of a set item, whether or not they are listed, bought or collected; each with its own kind record.</summary>
    public List<CatPartsItem> GetSetCatPartsItem(CatPartsItem parentCatPartsItem)
    {
        ArgumentNullException.ThrowIfNull(parentCatPartsItem);
        return db.ReadRows(Invariant(
            $"SELECT A.*, C.IMG_NAME FROM TB_CAT_PARTS_ITEM A INNER JOIN TB_SET_CAT_PARTS B ON A.CAT_PARTS_ITEM_SEQ = B.SET_CAT_PARTS_ITEM_SEQ INNER JOIN TB_CAT_PARTS_KIND C ON A.CAT_PARTS_KIND_SEQ = C.CAT_PARTS_KIND_SEQ WHERE B.CAT_PARTS_ITEM_SEQ = {parentCatPartsItem.seq}"),
            r => ReadItem(r, new CatPartsKind(r.ReadInt(1), r.ReadText(11)), isGetAd: true));
    }

    /// <summary>
    /// Rebuilds the initial outfit from item number 1 of the cat, eyes, mouth, eyebrows and
    /// background into slot −1 (groups 1 to 5), and returns item 1 of the overlay text kind, so
    /// that a worker may run it (the caller keeps it as <see cref="CatInfo.catPartsItemOverlayText"/>).
    /// </summary>
    public CatPartsItem? WriteInitialSlot()
    {
        CatPartsItem? overlayText = null;
        var list = new List<CatPartsSubItem>();
        using (DatabaseSession session = db.OpenSession())
        {
            for (int i = 0; i < initialOutfitKinds.Length; i++)
            {
                int group = i + 1;
                using SqliteDataReader reader = session.Run(Invariant(
                    $"SELECT A.*, B.IMG_NAME, C.CAT_PARTS_SUB_ITEM_SEQ, C.FOLDER_NAME, D.POSITION_X, D.POSITION_Y FROM TB_CAT_PARTS_ITEM A INNER JOIN TB_CAT_PARTS_KIND B ON A.CAT_PARTS_KIND_SEQ = B.CAT_PARTS_KIND_SEQ INNER JOIN TB_CAT_PARTS_SUB_ITEM C ON A.CAT_PARTS_KIND_SEQ = C.CAT_PARTS_KIND_SEQ LEFT JOIN TB_CAT_PARTS_SUB_ITEM_POSITION D ON A.CAT_PARTS_ITEM_SEQ = D.CAT_PARTS_ITEM_SEQ AND C.CAT_PARTS_SUB_ITEM_SEQ = D.CAT_PARTS_SUB_ITEM_SEQ WHERE A.CAT_PARTS_KIND_SEQ = {(int)initialOutfitKinds[i]} AND A.ITEM_NUMBER = '0001'"));
                while (reader.Read())
                {
                    var kind = new CatPartsKind(reader.ReadInt(1), reader.ReadText(11));
                    CatPartsItem item = ReadItem(reader, kind, isGetAd: false);
                    var layer = new CatPartsSubItem(reader.ReadInt(12), reader.ReadText(13), CatInfo.MAIN_CAT_SLOT_SEQ, group, item,
                        !reader.IsDBNull(14), reader.ReadInt(14), reader.ReadInt(15));
                    if (kind.catPartsKindType == KindType.OverlayText)
                    {
                        overlayText = item;
                    }
                    else
                    {
                        list.Add(layer);
                    }
                }
            }
        }
        // One step: a start killed here keeps the slot as it was rather than an emptied one.
        using (StoreStep step = db.BeginStep())
        {
            outfits.DeleteCatPartsWithCatSlotSeq(CatInfo.INIT_CAT_SLOT_SEQ);
            outfits.SaveCatPartsWithList(list, CatInfo.INIT_CAT_SLOT_SEQ);
            step.Commit();
        }
        return overlayText;
    }

    /// <summary>The open bundles, highest seq first.</summary>
    public List<CatProduct> GetListCatProduct() =>
        db.ReadRows("SELECT * FROM TB_PRODUCT WHERE IS_OPEN = 1 ORDER BY PRODUCT_SEQ DESC", r =>
        {
            var product = new CatProduct { seq = r.ReadInt(0) };
            FillProduct(product, r);
            return product;
        });

    /// <summary>One bundle, open or not; with no such row only <see cref="CatProduct.seq"/> is set.</summary>
    public CatProduct GetCatProduct(int productSeq)
    {
        var product = new CatProduct { seq = productSeq };
        using DatabaseSession session = db.OpenSession();
        using SqliteDataReader reader = session.Run(Invariant($"SELECT * FROM TB_PRODUCT WHERE PRODUCT_SEQ = {productSeq}"));
        while (reader.Read())
        {
            FillProduct(product, reader);
        }
        return product;
    }

    /// <summary>The open bundles' seqs as they are written into IN lists; empty when none is open, so "IN()" matches nothing.</summary>
    internal string BundleList() => SqlText.JoinNumbers(GetListCatProduct().Select(p => p.seq));

    private static void FillProduct(CatProduct product, SqliteDataReader r)
    {
        product.productName = r.ReadText(1);
        product.itemNumber = r.ReadInt(2);
        product.androidId = r.ReadText(3);
        product.iosId = r.ReadText(4);
        product.shopImageName = r.ReadText(5);
        product.popImageName = r.ReadText(6);
        product.isOpen = r.ReadFlag(7);
        product.catProductType = r.ReadInt(8);
        product.messageId = r.ReadText(9);
    }

    /// <summary>An item from the first eleven columns of a TB_CAT_PARTS_ITEM row (read by position).</summary>
    private static CatPartsItem ReadItem(SqliteDataReader r, CatPartsKind kind, bool isGetAd) =>
        new(r.ReadInt(0), kind, r.ReadInt(2), r.ReadFlag(3), r.ReadFlag(4), r.ReadFlag(5), r.ReadFlag(6),
            r.ReadInt(7), r.ReadInt(8), isGetAd, (Theme)r.ReadInt(9));

    /// <summary>The kinds an item takes off and blocks, in row order, read on the caller's command.</summary>
    internal static List<int> ReadRemoveKinds(DatabaseSession session, int catPartsItemSeq)
    {
        var kinds = new List<int>();
        using SqliteDataReader reader = session.Run(Invariant($"SELECT CAT_PARTS_KIND_SEQ FROM TB_REMOVE_CAT_PARTS WHERE CAT_PARTS_ITEM_SEQ = {catPartsItemSeq}"));
        while (reader.Read())
        {
            kinds.Add(reader.ReadInt(0));
        }
        return kinds;
    }

    /// <summary>The picture folder of every layer type, by the layer's seq.</summary>
    public Dictionary<int, string> GetLayerFolders() =>
        db.ReadRows("SELECT CAT_PARTS_SUB_ITEM_SEQ, FOLDER_NAME FROM TB_CAT_PARTS_SUB_ITEM", r => (Layer: r.ReadInt(0), Folder: r.ReadText(1) ?? ""))
            .ToDictionary(l => l.Layer, l => l.Folder);

    /// <summary>
    /// Reads what the wearing rule needs of the whole catalog at once: every kind, every item
    /// with its layers at their catalog places, its removal rules and a body's set, and the
    /// initial outfit (slot −1).
    /// </summary>
    public CatalogFacts ReadCatalogFacts()
    {
        var listed = new HashSet<int>(GetListCatPartsKind().Select(k => k.seq).Concat(CatalogTables.unlistedWornKinds.Select(k => (int)k)));
        var kinds = db.ReadRows("SELECT CAT_PARTS_KIND_SEQ, IMG_NAME FROM TB_CAT_PARTS_KIND", r => (Seq: r.ReadInt(0), Name: r.ReadText(1) ?? ""))
            .Select(k => KindFactsOf(k.Seq, listed.Contains(k.Seq), k.Name))
            .ToList();
        var layersByKind = db.ReadRows("SELECT CAT_PARTS_SUB_ITEM_SEQ, CAT_PARTS_KIND_SEQ, FOLDER_NAME FROM TB_CAT_PARTS_SUB_ITEM ORDER BY CAT_PARTS_SUB_ITEM_SEQ",
                r => (Layer: r.ReadInt(0), Kind: r.ReadInt(1), Folder: r.ReadText(2) ?? ""))
            .ToLookup(l => l.Kind);
        var places = db.ReadRows("SELECT CAT_PARTS_ITEM_SEQ, CAT_PARTS_SUB_ITEM_SEQ, POSITION_X, POSITION_Y FROM TB_CAT_PARTS_SUB_ITEM_POSITION",
                r => (Item: r.ReadInt(0), Layer: r.ReadInt(1), X: r.ReadInt(2), Y: r.ReadInt(3)))
            .ToDictionary(p => (p.Item, p.Layer));
        var removes = db.ReadRows("SELECT CAT_PARTS_ITEM_SEQ, CAT_PARTS_KIND_SEQ FROM TB_REMOVE_CAT_PARTS", r => (Item: r.ReadInt(0), Kind: r.ReadInt(1)))
            .ToLookup(x => x.Item, x => x.Kind);
        var sets = db.ReadRows("SELECT CAT_PARTS_ITEM_SEQ, SET_CAT_PARTS_ITEM_SEQ FROM TB_SET_CAT_PARTS", r => (Item: r.ReadInt(0), Member: r.ReadInt(1)))
            .ToLookup(x => x.Item, x => x.Member);
        var items = db.ReadRows("SELECT CAT_PARTS_ITEM_SEQ, CAT_PARTS_KIND_SEQ, ITEM_NUMBER FROM TB_CAT_PARTS_ITEM", r => (Seq: r.ReadInt(0), Kind: r.ReadInt(1), Number: r.ReadInt(2)))
            .Select(i =>
            {
                var layerTypes = CatalogTables.LayerTypesOf((KindType)i.Kind).Select(t => (int)t).ToHashSet();
                IEnumerable<LayerFacts> layers = layersByKind[i.Kind].Where(l => layerTypes.Contains(l.Layer)).Select(l =>
                {
                    bool isOwn = places.TryGetValue((i.Seq, l.Layer), out var own);
                    (float x, float y) = CatPartsSubItem.CatalogPlace((LayerType)l.Layer, isOwn, own.X, own.Y);
                    return new LayerFacts(l.Layer, l.Folder, x, y);
                });
                return new ItemFacts(i.Seq, i.Kind, i.Number, layers.ToList(), removes[i.Seq], sets[i.Seq]);
            })
            .ToList();
        var facts = new CatalogFacts(kinds, items, Outfit.Empty);
        return facts.WithInitial(outfits.ReadOutfitValue(CatInfo.INIT_CAT_SLOT_SEQ, facts));
    }

    private static KindFacts KindFactsOf(int seq, bool hasStagePlace, string name)
    {
        var type = (KindType)seq;
        return new KindFacts(seq, CatalogTables.IsMultiple(type), CatalogTables.IsNotDelete(type), CatalogTables.IsFixed(type), hasStagePlace, name);
    }
}
