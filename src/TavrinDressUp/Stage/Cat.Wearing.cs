using Microsoft.Xna.Framework;
using TavrinDressUp.Catalog;
using TavrinDressUp.Engine.Core;
using TavrinDressUp.Engine.Localization;
using TavrinDressUp.Engine.Storage;
using TavrinDressUp.Shell;
using TavrinDressUp.Wearing;
using KindType = TavrinDressUp.Catalog.CatPartsKind.CatPartsKindType;

namespace TavrinDressUp.Stage;

// Wearing and taking off. The rules live in the wearing rule: an action of the player asks it
// for a change, the wardrobe stores the change in one step and makes it the worn outfit, and
// the stage then applies it: the parts of the worn items it took off go, those of the items it
// put on are made (and pop on when the player wore them).
public sealed partial class Cat
{
    /// <summary>The refusal for a kind that a worn item blocks, in its own words; the table has it in every language.</summary>
    public const string BLOCKED_KIND_MESSAGE = "현재 사용할 수 없는 부위입니다.";

    public const string BLOCKED_KIND_KEY = "Texts.KindBlocked";

    /// <summary>The refusal in the player's language; in its own words when there is no table to ask.</summary>
    public static string BlockedKindMessage(LocalizationTable? texts) =>
        texts != null && texts.Get(BLOCKED_KIND_KEY) is { } text && text != BLOCKED_KIND_KEY ? text : BLOCKED_KIND_MESSAGE;

    private Wardrobe? wardrobe;

    /// <summary>The worn outfit and the one way it changes; the background stage shares it.</summary>
    public Wardrobe Wardrobe
    {
        get
        {
            if (wardrobe == null)
            {
                wardrobe = new Wardrobe(Db, () => IsAttached ? Runtime.Services.Get<Preferences>() : null);
                wardrobe.Changed += ApplyToStage;
            }
            return wardrobe;
        }
    }

    /// <summary>Wears an item on the cat: a refusal when its kind is blocked, otherwise one stored step with its set and its removal rules.</summary>
    public void AddCatParts(CatPartsItem catPartsItem)
    {
        ArgumentNullException.ThrowIfNull(catPartsItem);
        OutfitChange change = WearingRule.Wear(Wardrobe.Outfit, catPartsItem.seq, Wardrobe.Catalog, Wardrobe.Look);
        for (int i = 0; i < change.Refusals; i++)
        {
            mainCanvas?.ShowAlertViewWithMessage(BlockedKindMessage(Runtime.Services.Get<LocalizationTable>()));
        }
        if (change.IsNothing)
        {
            return;
        }
        Wardrobe.Apply(change.WithAdded(PlaceInView), ChangeKind.Wear);
        kindScrollContent?.RaiseRefreshContent();
    }

    /// <summary>
    /// Dresses the cat at random in one stored step, a step to undo: <paramref name="listed"/>
    /// gives each kind's items the player may wear, <paramref name="locked"/> the kinds left as
    /// they are. What comes on pops on, each item about its own middle, as a tapped item does.
    /// </summary>
    public OutfitChange WearRandomOutfit(RandomDresser dresser, IReadOnlyDictionary<int, IReadOnlyList<int>> listed, IReadOnlySet<int> locked)
    {
        ArgumentNullException.ThrowIfNull(dresser);
        return WearRandomOutfit(dresser.Dress(Wardrobe.Outfit, Wardrobe.Catalog, listed, locked, Wardrobe.Look, CatInfo.BG_WEAR_CAT_PARTS_SEQ, AreEarsApart));
    }

    /// <summary>Puts on a random outfit dressed from the outfit worn now (ahead of the tap, say), as the dressing above does.</summary>
    public OutfitChange WearRandomOutfit(OutfitChange dressed)
    {
        ArgumentNullException.ThrowIfNull(dressed);
        if (dressed.IsNothing)
        {
            return dressed;
        }
        if (!ReferenceEquals(dressed.Before, Wardrobe.Outfit))
        {
            throw new InvalidOperationException("A random outfit dressed from another outfit than the one worn.");
        }
        OutfitChange change = Wardrobe.Apply(dressed.WithAdded(PlaceInView), ChangeKind.Wear);
        kindScrollContent?.RaiseRefreshContent();
        return change;
    }

    /// <summary>Whether the player holds a worn item in a drag now (a whole outfit must not be put on under it).</summary>
    public bool IsHoldingPart =>
        hashtableCatPartsKindGroups.Values.Any(groups => groups.Values.Any(list => list.Exists(p => !p.IsDestroyed && p.GetComponent<Drag>() is { isMoving: true })));

    /// <summary>Takes off every worn item of a kind.</summary>
    public void RemoveCatParts(int catPartsKindSeq) => Wardrobe.Apply(WearingRule.TakeOffKind(Wardrobe.Outfit, catPartsKindSeq));

    /// <summary>Takes off every worn item of a kind (the main screen's trash-kind button).</summary>
    public void TrashSelectedCatPartsKind(int catPartsKindSeq) => RemoveCatParts(catPartsKindSeq);

    /// <summary>Takes off every worn item of several kinds in one stored step, one step to undo (the texts with the overlay texts).</summary>
    public void TrashSelectedCatPartsKinds(IEnumerable<int> catPartsKindSeqs)
    {
        ArgumentNullException.ThrowIfNull(catPartsKindSeqs);
        Outfit before = Wardrobe.Outfit;
        Outfit after = catPartsKindSeqs.Aggregate(before, (outfit, kindSeq) => WearingRule.TakeOffKind(outfit, kindSeq).After);
        Wardrobe.Apply(new OutfitChange(before, after));
    }

    /// <summary>Takes off the worn item a part belongs to (a part dropped on the bin).</summary>
    public void TrashCat(CatParts catParts)
    {
        ArgumentNullException.ThrowIfNull(catParts);
        if (Wardrobe.Outfit.ItemOfGroup(catParts.catPartsGroup) is null)
        {
            return;
        }
        Wardrobe.Apply(WearingRule.TakeOff(Wardrobe.Outfit, catParts.catPartsGroup));
        // Heard once it is gone: a store that refused the take-off leaves the item and stays silent.
        SoundManager.Instance?.StartTrashEffect();
    }

    /// <summary>
    /// Makes the stage show what a change did: the parts of the worn items it took off go, those
    /// of the items it put on are made. An item the player only moved or whose words they edited
    /// is already where the stage shows it and is left as it is; a whole outfit put on (a slot,
    /// undo, redo) was seen nowhere yet, so an item it moves or words anew is made again. The
    /// background is the background stage's.
    /// </summary>
    private void ApplyToStage(OutfitChange change, ChangeKind kind)
    {
        HashSet<int> kept = kind == ChangeKind.Whole
            ? []
            : change.Added.Where(a => change.Removed.Any(r => r.Group == a.Group && r.ItemSeq == a.ItemSeq)).Select(a => a.Group).ToHashSet();
        if (kind == ChangeKind.Whole)
        {
            // Places kept from another window size are looked at once the parts stand on them.
            reachCheckedScreen = default;
        }
        foreach (WornItem gone in change.Removed)
        {
            if (kept.Contains(gone.Group) || gone.KindSeq == (int)KindType.Bg)
            {
                continue;
            }
            if (hashtableCatPartsKindGroups.TryGetValue(gone.KindSeq, out Dictionary<int, List<GameObject>>? groups)
                && groups.Remove(gone.Group, out List<GameObject>? parts))
            {
                foreach (GameObject part in parts)
                {
                    DestroyPart(part);
                }
            }
        }
        var made = new List<CatParts>();
        foreach (WornItem item in change.Added)
        {
            if (item.KindSeq == (int)KindType.Bg)
            {
                continue;
            }
            if (kept.Contains(item.Group))
            {
                ShowInColour(item);
                continue;
            }
            var records = CreateItem(item);
            if (kind == ChangeKind.Wear)
            {
                made.AddRange(records);
            }
        }
        PopOn(made);
    }

    // A kept item whose colour changed takes its pictures in the new colour; its parts stay.
    private void ShowInColour(WornItem item)
    {
        if (!hashtableCatPartsKindGroups.TryGetValue(item.KindSeq, out Dictionary<int, List<GameObject>>? groups)
            || !groups.TryGetValue(item.Group, out List<GameObject>? parts))
        {
            return;
        }
        foreach (GameObject part in parts)
        {
            if (part.GetComponent<CatParts>() is { } record && !string.Equals(record.colour, item.Colour, StringComparison.OrdinalIgnoreCase))
            {
                record.Recolour(item.Colour);
                part.GetComponent<CatPartsView>()?.ShowPicture();
            }
        }
    }

    /// <summary>Makes the part objects of one worn item, entered in its kind's group table; none for a kind the stage has no place for.</summary>
    private List<CatParts> CreateItem(WornItem item)
    {
        var records = new List<CatParts>();
        if (!hashtableCatPartsKindGroups.TryGetValue(item.KindSeq, out Dictionary<int, List<GameObject>>? groups))
        {
            Engine.Diagnostics.Log.Info($"Cat: kind {item.KindSeq} has no place on the stage; item {item.ItemSeq} (group {item.Group}) left out");
            return records;
        }
        var list = new List<GameObject>();
        foreach (CatPartsSubItem layer in LayersOf(item, Wardrobe.Catalog))
        {
            if (hashtableCatPartsSubHolder.ContainsKey(layer.seq))
            {
                records.Add(CreatePart(layer, list));
            }
        }
        if (list.Count > 0)
        {
            groups[item.Group] = list;
        }
        return records;
    }

    /// <summary>The layers of a worn item as the part records take them: its places, words and look as worn, its folders from the catalog.</summary>
    internal static IEnumerable<CatPartsSubItem> LayersOf(WornItem item, CatalogFacts catalog)
    {
        ItemFacts? facts = catalog.Item(item.ItemSeq);
        var kind = new CatPartsKind(item.KindSeq, null);
        var record = new CatPartsItem(item.ItemSeq, kind, facts?.ItemNumber ?? 0, false, false, false, false, 0, 0, false, CatPartsItem.CatPartsItemTheme.NONE);
        foreach (WornLayer layer in item.Layers)
        {
            string? folder = facts?.Layers.FirstOrDefault(l => l.LayerSeq == layer.LayerSeq)?.FolderName;
            yield return new CatPartsSubItem(layer.LayerSeq, folder, CatInfo.MAIN_CAT_SLOT_SEQ, item.Group, record,
                layer.X, layer.Y, layer.Text, layer.TextColor, layer.TextStyle, layer.TextSize)
            {
                colour = item.Colour,
            };
        }
    }

    /// <summary>The parts just worn pop on once placed, each worn item about the middle of its own layers.</summary>
    private static void PopOn(List<CatParts> records)
    {
        foreach (IGrouping<int, CatParts> item in records.GroupBy(r => r.catPartsGroup))
        {
            var centre = new Vector2(item.Average(r => r.positionX), item.Average(r => r.positionY));
            foreach (CatParts record in item)
            {
                if (record.GameObject.GetComponent<CatPartsView>() is { } view)
                {
                    view.isPopOnPlace = true;
                    view.popCentre = centre;
                }
            }
        }
    }
}
