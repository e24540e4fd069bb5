using TavrinDressUp.Catalog;
using TavrinDressUp.MainScreen;

namespace TavrinDressUp.Benchmarks;

/// <summary>Dressing the cat through the item browser's own handler, as a tap on an item cell does.</summary>
public static class Outfits
{
    /// <summary>
    /// Wears an item of every listed kind that has items, preferring items that take nothing
    /// else off; returns how many kinds are worn afterwards, of how many were tried.
    /// </summary>
    public static (int Worn, int Tried) WearFullOutfit(MainCanvas main, DBManager db)
    {
        ItemScrollContent items = main.itemScrollContent ?? throw new InvalidOperationException("The main screen has no item browser.");
        List<CatPartsKind> kinds = db.GetListCatPartsKind()
            .Where(k => k.catPartsKindType != CatPartsKind.CatPartsKindType.Special)
            .Where(k => db.GetListCatPartsItem(k).Count > 0)
            .ToList();
        foreach (CatPartsKind kind in kinds)
        {
            int before = WornKinds(db).Count;
            foreach (CatPartsItem item in db.GetListCatPartsItem(kind).Take(6))
            {
                items.ClickItem(item);
                HashSet<int> worn = WornKinds(db);
                if (worn.Contains(kind.seq) && worn.Count >= before)
                {
                    break;
                }
            }
        }
        HashSet<int> final = WornKinds(db);
        return (kinds.Count(k => final.Contains(k.seq)), kinds.Count);
    }

    public static HashSet<int> WornItems(DBManager db) =>
        db.GetListWearCatPartsWithCatSlotSeq(CatInfo.MAIN_CAT_SLOT_SEQ).Select(s => s.catPartsItem.seq).ToHashSet();

    public static HashSet<int> WornKinds(DBManager db) =>
        db.GetListWearCatPartsWithCatSlotSeq(CatInfo.MAIN_CAT_SLOT_SEQ).Select(s => s.catPartsItem.catPartsKind.seq).ToHashSet();
}
