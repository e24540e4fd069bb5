/*
 * Turns database rows into plain values that the wearing rule can use without further queries.
 * ReadCatalogFacts loads each table once, joins the rows in memory by item and kind, and finishes
 * by reading slot −1 through ReadOutfitValue. That method needs a catalog to work out blocked
 * kinds, so the facts are built before the initial outfit is added.
 */
using Microsoft.Data.Sqlite;
using TavrinDressUp.Wearing;
using KindType = TavrinDressUp.Catalog.CatPartsKind.CatPartsKindType;
using LayerType = TavrinDressUp.Catalog.CatPartsItem.CatPartsSubItemType;

namespace TavrinDressUp.Catalog;

// The catalog and the stored outfits as plain values for the wearing rule.
public sealed partial class DBManager
{
    /// <summary>
    /// Reads what the wearing rule needs of the whole catalog at once: every kind, every item
    /// with its layers at their catalog places, its removal rules and a body's set, and the
    /// initial outfit (slot −1).
    /// </summary>
    public CatalogFacts ReadCatalogFacts()
    {
        // Kinds missing from this set get hasStagePlace false. Overlay text is added by hand so
        // that it counts whether or not the kind list returns it.
        var listed = new HashSet<int>(GetListCatPartsKind().Select(k => k.seq)) { (int)KindType.OverlayText };
        var kinds = ReadRows("SELECT CAT_PARTS_KIND_SEQ FROM TB_CAT_PARTS_KIND", r => r.ReadInt(0))
            .Select(seq => KindFactsOf(seq, listed.Contains(seq)))
            .ToList();
        // The lookup keeps the query's order, so an item's layers come out by ascending layer
        // number, not in the order of CatalogTables.
        var layersByKind = ReadRows("SELECT CAT_PARTS_SUB_ITEM_SEQ, CAT_PARTS_KIND_SEQ, FOLDER_NAME FROM TB_CAT_PARTS_SUB_ITEM ORDER BY CAT_PARTS_SUB_ITEM_SEQ",
                r => (Layer: r.ReadInt(0), Kind: r.ReadInt(1), Folder: r.ReadText(2) ?? ""))
            .ToLookup(l => l.Kind);
        // ToDictionary throws on a repeated key, so an item may have at most one position row per
        // layer.
        var places = ReadRows("SELECT CAT_PARTS_ITEM_SEQ, CAT_PARTS_SUB_ITEM_SEQ, POSITION_X, POSITION_Y FROM TB_CAT_PARTS_SUB_ITEM_POSITION",
                r => (Item: r.ReadInt(0), Layer: r.ReadInt(1), X: r.ReadInt(2), Y: r.ReadInt(3)))
            .ToDictionary(p => (p.Item, p.Layer));
        // A lookup gives an empty sequence for an unknown key, so items without removal rules or a
        // set need no special case.
        var removes = ReadRows("SELECT CAT_PARTS_ITEM_SEQ, CAT_PARTS_KIND_SEQ FROM TB_REMOVE_CAT_PARTS", r => (Item: r.ReadInt(0), Kind: r.ReadInt(1)))
            .ToLookup(x => x.Item, x => x.Kind);
        var sets = ReadRows("SELECT CAT_PARTS_ITEM_SEQ, SET_CAT_PARTS_ITEM_SEQ FROM TB_SET_CAT_PARTS", r => (Item: r.ReadInt(0), Member: r.ReadInt(1)))
            .ToLookup(x => x.Item, x => x.Member);
        var items = ReadRows("SELECT CAT_PARTS_ITEM_SEQ, CAT_PARTS_KIND_SEQ, ITEM_NUMBER FROM TB_CAT_PARTS_ITEM", r => (Seq: r.ReadInt(0), Kind: r.ReadInt(1), Number: r.ReadInt(2)))
            .Select(i =>
            {
                // Rows whose layer CatalogTables does not list for the kind are dropped; Special
                // and unknown kinds therefore end up with no layers.
                var layerTypes = CatalogTables.LayerTypesOf((KindType)i.Kind).Select(t => (int)t).ToHashSet();
                IEnumerable<LayerFacts> layers = layersByKind[i.Kind].Where(l => layerTypes.Contains(l.Layer)).Select(l =>
                {
                    // Without a row, own is all zeros and ignored in favour of the default place.
                    // With a row of (600, 900), the place is ((600 − 540) / 100, 900 / −100) =
                    // (0.6, −9).
                    bool isOwn = places.TryGetValue((i.Seq, l.Layer), out var own);
                    (float x, float y) = CatPartsSubItem.CatalogPlace((LayerType)l.Layer, isOwn, own.X, own.Y);
                    return new LayerFacts(l.Layer, l.Folder, x, y);
                });
                return new ItemFacts(i.Seq, i.Kind, i.Number, layers.ToList(), removes[i.Seq], sets[i.Seq]);
            })
            .ToList();
        // The empty outfit only fills the gap until slot −1 is read, which itself needs these
        // kinds and items.
        var facts = new CatalogFacts(kinds, items, Outfit.Empty);
        return facts.WithInitial(ReadOutfitValue(CatInfo.INIT_CAT_SLOT_SEQ, facts));
    }

    /// <summary>A stored outfit as a value; the blocked kinds are those its items' removal rules name.</summary>
    public Outfit ReadOutfitValue(int catSlotSeq, CatalogFacts catalog)
    {
        ArgumentNullException.ThrowIfNull(catalog);
        // Kind and item are taken from a group's first layer, which relies on all layers of a
        // group belonging to one item.
        var items = GetListWearCatPartsWithCatSlotSeq(catSlotSeq)
            .GroupBy(l => l.catPartsGroup)
            .Select(g => new WornItem(g.Key, g.First().catPartsItem.catPartsKind.seq, g.First().catPartsItem.seq,
                g.Select(l => new WornLayer(l.seq, l.initPositionX, l.initPositionY, l.overText ?? "", l.overTextColor, l.overTextStyle, l.overTextSize))))
            .ToList();
        return new Outfit(items, WearingRule.BlockedBy(items, catalog));
    }

    private static KindFacts KindFactsOf(int seq, bool hasStagePlace)
    {
        // The cast accepts any number; a seq outside the enum simply gets false from all three
        // rules.
        var type = (KindType)seq;
        return new KindFacts(seq, CatalogTables.IsMultiple(type), CatalogTables.IsNotDelete(type), CatalogTables.IsFixed(type), hasStagePlace);
    }
}
