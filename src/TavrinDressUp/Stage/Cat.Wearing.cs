using TavrinDressUp.Catalog;
using TavrinDressUp.Engine.Core;
using TavrinDressUp.Engine.Diagnostics;
using TavrinDressUp.Engine.Localization;
using KindType = TavrinDressUp.Catalog.CatPartsKind.CatPartsKindType;

namespace TavrinDressUp.Stage;

// Wearing and taking off, with the catalog's rules: an item replaces the worn items of its kind
// unless the kind allows several; worn items block kinds and take them off; a cat body takes the
// face off and brings its set; the body, eyes and mouth are never missing after a wearing. Slot
// −2 is written in the same operation.
public sealed partial class Cat
{
    /// <summary>The refusal for a kind that a worn item blocks, in its own words; the table has it in every language.</summary>
    public const string BLOCKED_KIND_MESSAGE = "현재 사용할 수 없는 부위입니다.";

    public const string BLOCKED_KIND_KEY = "Texts.KindBlocked";

    /// <summary>The refusal in the player's language; in its own words when there is no table to ask.</summary>
    public static string BlockedKindMessage(LocalizationTable? texts) =>
        texts != null && texts.Get(BLOCKED_KIND_KEY) is { } text && text != BLOCKED_KIND_KEY ? text : BLOCKED_KIND_MESSAGE;

    /// <summary>The kinds a cat body takes off before its set items are worn, in this order.</summary>
    private static readonly KindType[] faceKinds = [KindType.Eye, KindType.Mouth, KindType.Eyebrow, KindType.Cheek];

    /// <summary>Wears an item on the cat; the store takes the whole change, set items and removal rules included, or none of it.</summary>
    public void AddCatParts(CatPartsItem catPartsItem)
    {
        ArgumentNullException.ThrowIfNull(catPartsItem);
        Db.RunAsOneStep(() => WearCatParts(catPartsItem));
    }

    private void WearCatParts(CatPartsItem catPartsItem)
    {
        int kindSeq = catPartsItem.catPartsKind.seq;
        if (CatInfo.hashtableRemoveCatPartsKindSeq.ContainsKey(kindSeq))
        {
            mainCanvas?.ShowAlertViewWithMessage(BlockedKindMessage(Runtime.Services.Get<LocalizationTable>()));
            return;
        }
        if (!hashtableCatPartsKindGroups.TryGetValue(kindSeq, out Dictionary<int, List<GameObject>>? groups))
        {
            // A kind the stage has no place for: the item is left out, so that the store never
            // holds what the stage does not show.
            Log.Info($"Cat AddCatParts: kind {kindSeq} has no place on the stage; item {catPartsItem.seq} left out");
            return;
        }
        if (catPartsItem.listCatPartsSubItemType.Count == 0)
        {
            return;
        }
        if (!catPartsItem.catPartsKind.isMultiple)
        {
            foreach (List<GameObject> worn in groups.Values.ToArray())
            {
                TakeOff(worn);
            }
            groups.Clear();
        }

        List<CatPartsSubItem> layers = Db.GetCatPartsSubItem(catPartsItem, CatInfo.MAIN_CAT_SLOT_SEQ);
        int group = layers.Count > 0 ? FreeGroup(layers[0].catPartsGroup) : FreeGroup(0);
        var records = new List<CatParts>();
        var list = new List<GameObject>();
        foreach (CatPartsSubItem layer in layers)
        {
            layer.catPartsGroup = group;
            records.Add(CreatePart(layer, list));
        }
        PlaceInView(catPartsItem.catPartsKind.catPartsKindType, records);
        if (list.Count > 0)
        {
            groups[group] = list;
        }

        AddSetCatParts(catPartsItem);
        CreateEmptyNotRemoveCatParts(records, FreeGroup(group + 1));
        // A set item's own rules may have taken some of these off again.
        Db.AddCatParts(records.Where(r => !r.GameObject.IsDestroyed).ToList());
        Db.UpdateListRemoveCatPartsKind();
        kindScrollContent?.RaiseRefreshContent();

        var takenOff = new List<int>();
        foreach (int blocked in CatInfo.hashtableRemoveCatPartsKindSeq.Keys)
        {
            if (!hashtableCatPartsKindGroups.TryGetValue(blocked, out Dictionary<int, List<GameObject>>? blockedGroups))
            {
                continue;
            }
            foreach ((int blockedGroup, List<GameObject> parts) in blockedGroups)
            {
                if (parts.Count > 0)
                {
                    takenOff.Add(blockedGroup);
                }
                foreach (GameObject part in parts)
                {
                    DestroyPart(part);
                }
                parts.Clear();
            }
            blockedGroups.Clear();
        }
        Db.DeleteCatParts(CatInfo.MAIN_CAT_SLOT_SEQ, takenOff);
    }

    /// <summary>For a cat body: takes the face off and wears the body's set items, each with every rule of wearing.</summary>
    public void AddSetCatParts(CatPartsItem catPartsItem)
    {
        ArgumentNullException.ThrowIfNull(catPartsItem);
        if (catPartsItem.catPartsKind.catPartsKindType != KindType.Cat)
        {
            return;
        }
        foreach (KindType kind in faceKinds)
        {
            RemoveCatParts((int)kind);
        }
        foreach (CatPartsItem setItem in Db.GetSetCatPartsItem(catPartsItem))
        {
            AddCatParts(setItem);
        }
    }

    /// <summary>
    /// Puts the initial outfit's body, eyes or mouth back for each of those kinds that has no
    /// worn item, each as a worn item of its own from the given group on; their records are
    /// appended for the caller to store.
    /// </summary>
    public void CreateEmptyNotRemoveCatParts(List<CatParts> listAddCatParts, int nextCatPartsGroup)
    {
        ArgumentNullException.ThrowIfNull(listAddCatParts);
        foreach (KindType kind in CatInfo.arrayNotDeleteCatPartsKindSeq)
        {
            if (!hashtableCatPartsKindGroups.TryGetValue((int)kind, out Dictionary<int, List<GameObject>>? groups) || groups.Count > 0)
            {
                continue;
            }
            var list = new List<GameObject>();
            foreach (CatPartsSubItem initial in CatInfo.listInitCatPartsSubItem.Where(l => l.catPartsItem.catPartsKind.catPartsKindType == kind))
            {
                listAddCatParts.Add(CreatePart(CopyForMainCat(initial, nextCatPartsGroup), list));
            }
            if (list.Count == 0)
            {
                continue;
            }
            groups[nextCatPartsGroup] = list;
            nextCatPartsGroup++;
        }
    }

    /// <summary>Takes off every worn item of a kind.</summary>
    public void RemoveCatParts(int catPartsKindSeq) => TakeOffKind(catPartsKindSeq);

    /// <summary>Takes off every worn item of a kind (the main screen's trash-kind button).</summary>
    public void TrashSelectedCatPartsKind(int catPartsKindSeq) => TakeOffKind(catPartsKindSeq);

    /// <summary>Takes off the worn item a part belongs to (a part dropped on the bin).</summary>
    public void TrashCat(CatParts catParts)
    {
        ArgumentNullException.ThrowIfNull(catParts);
        if (hashtableCatPartsKindGroups.TryGetValue(catParts.catPartsKindSeq, out Dictionary<int, List<GameObject>>? groups)
            && groups.TryGetValue(catParts.catPartsGroup, out List<GameObject>? list))
        {
            TakeOff(list);
            groups.Remove(catParts.catPartsGroup);
        }
    }

    private void TakeOffKind(int catPartsKindSeq)
    {
        if (!hashtableCatPartsKindGroups.TryGetValue(catPartsKindSeq, out Dictionary<int, List<GameObject>>? groups))
        {
            return;
        }
        Db.RunAsOneStep(() =>
        {
            foreach (List<GameObject> worn in groups.Values.ToArray())
            {
                TakeOff(worn);
            }
        });
        groups.Clear();
    }

    /// <summary>
    /// Takes one worn item off: its stored rows go (one delete for the group), then its parts.
    /// The rows go first, so that a failing store leaves the item on the stage as it is stored.
    /// </summary>
    private void TakeOff(List<GameObject> parts)
    {
        if (parts.Count == 0)
        {
            return;
        }
        if (parts[^1].GetComponent<CatParts>() is { } last)
        {
            Db.DeleteCatParts(last);
        }
        foreach (GameObject part in parts)
        {
            DestroyPart(part);
        }
        parts.Clear();
    }

    /// <summary>
    /// A group number no worn item has: the store's next number, or one above the highest group
    /// on the stage when that is higher. They differ only while a cat body's set items are worn:
    /// the body's group is taken but not stored yet, and a set item must not get it too, since
    /// the store deletes by group.
    /// </summary>
    private int FreeGroup(int fromStore)
    {
        int highest = int.MinValue;
        foreach (Dictionary<int, List<GameObject>> groups in hashtableCatPartsKindGroups.Values)
        {
            foreach (int group in groups.Keys)
            {
                highest = Math.Max(highest, group);
            }
        }
        return highest == int.MinValue ? fromStore : Math.Max(fromStore, highest + 1);
    }

    /// <summary>A fresh copy of an initial outfit layer, for slot −2 in the given group.</summary>
    private static CatPartsSubItem CopyForMainCat(CatPartsSubItem initial, int group)
    {
        CatPartsItem item = initial.catPartsItem;
        var kind = new CatPartsKind(item.catPartsKind.seq, item.catPartsKind.imgName);
        var itemCopy = new CatPartsItem(item.seq, kind, item.itemNumber, item.isAd, item.isPay, item.isSecret, item.isNew,
            item.productSeq, item.secretSeq, item.isGetAd, item.catPartsItemTheme);
        return new CatPartsSubItem(initial.seq, initial.folderName, CatInfo.MAIN_CAT_SLOT_SEQ, group, itemCopy,
            initial.initPositionX, initial.initPositionY, initial.overText, initial.overTextColor, initial.overTextStyle, initial.overTextSize);
    }
}
