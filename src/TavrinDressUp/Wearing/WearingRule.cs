using System.Collections.Immutable;
using KindType = TavrinDressUp.Catalog.CatPartsKind.CatPartsKindType;

namespace TavrinDressUp.Wearing;

/// <summary>
/// The rules of wearing, as one pure function per action: (outfit, action, catalog) → change.
/// An item replaces the worn items of its kind unless the kind allows several; a blocked kind
/// is refused; a cat body takes the face off and puts its set on, each set item with every rule
/// of its own; the body, eyes and mouth are put back from the initial outfit whenever one is
/// missing; the worn items' removal rules block kinds and take them off. Taking things off
/// leaves the blocked kinds as they were until the next wearing or loading works them out again.
/// </summary>
public static class WearingRule
{
    /// <summary>The kinds a cat body takes off before its set items are worn, in this order.</summary>
    public static ImmutableArray<int> FaceKinds { get; } = [(int)KindType.Eye, (int)KindType.Mouth, (int)KindType.Eyebrow, (int)KindType.Cheek];

    /// <summary>The kinds that are never missing after a wearing, in the order they are put back.</summary>
    public static ImmutableArray<int> AlwaysWornKinds { get; } = [(int)KindType.Cat, (int)KindType.Eye, (int)KindType.Mouth];

    /// <summary>Puts an item on the cat (anything but a background).</summary>
    public static OutfitChange Wear(Outfit outfit, int itemSeq, CatalogFacts catalog, TextLook look)
    {
        ArgumentNullException.ThrowIfNull(outfit);
        ArgumentNullException.ThrowIfNull(catalog);
        var work = new Work(outfit, catalog, look);
        work.Wear(itemSeq, ImmutableHashSet<int>.Empty);
        return new OutfitChange(outfit, work.ToOutfit(), work.Refusals);
    }

    /// <summary>Puts a background on: it replaces the worn one under the background's fixed group. Blocked kinds play no part.</summary>
    public static OutfitChange WearBackground(Outfit outfit, int itemSeq, CatalogFacts catalog, TextLook look, int backgroundGroup)
    {
        ArgumentNullException.ThrowIfNull(outfit);
        ArgumentNullException.ThrowIfNull(catalog);
        if (catalog.Item(itemSeq) is not { } item || catalog.Kind(item.KindSeq) is not { } kind)
        {
            return new OutfitChange(outfit, outfit);
        }
        Outfit after = kind.IsMultiple ? outfit : outfit.Without(outfit.OfKind(kind.Seq).Select(i => i.Group));
        if (!item.Layers.IsEmpty)
        {
            after = after.Without([backgroundGroup]).With(Put(item, backgroundGroup, look));
        }
        return new OutfitChange(outfit, after);
    }

    /// <summary>Takes every worn item of a kind off (the trash-kind tool, and a cat body taking the face off).</summary>
    public static OutfitChange TakeOffKind(Outfit outfit, int kindSeq)
    {
        ArgumentNullException.ThrowIfNull(outfit);
        return new OutfitChange(outfit, outfit.Without(outfit.OfKind(kindSeq).Select(i => i.Group)));
    }

    /// <summary>Takes one worn item off (a part dropped on the bin).</summary>
    public static OutfitChange TakeOff(Outfit outfit, int group)
    {
        ArgumentNullException.ThrowIfNull(outfit);
        return new OutfitChange(outfit, outfit.Without([group]));
    }

    /// <summary>
    /// Puts a whole outfit on in place of the worn one, groups and places as they are (a saved
    /// slot; an empty one puts on the initial outfit), and works the blocked kinds out anew.
    /// </summary>
    public static OutfitChange Load(Outfit outfit, Outfit loaded, CatalogFacts catalog)
    {
        ArgumentNullException.ThrowIfNull(outfit);
        ArgumentNullException.ThrowIfNull(loaded);
        ArgumentNullException.ThrowIfNull(catalog);
        Outfit put = loaded.Items.IsEmpty ? catalog.Initial : loaded;
        return new OutfitChange(outfit, new Outfit(put.Items, BlockedBy(put.Items, catalog)));
    }

    /// <summary>
    /// Puts an outfit read from a file on in place of the worn one, groups, places, words and
    /// colours as the file has them, settled as a wearing settles an outfit: an item of a kind
    /// that another item blocks is left off (a background stays), a missing body, eyes or mouth
    /// come back from the initial outfit, and the blocked kinds are worked out anew. A file
    /// someone edited by hand can hold anything the reader let through; what is worn is still an
    /// outfit the rules could have made.
    /// </summary>
    public static OutfitChange Import(Outfit outfit, Outfit imported, CatalogFacts catalog)
    {
        ArgumentNullException.ThrowIfNull(outfit);
        ArgumentNullException.ThrowIfNull(imported);
        ArgumentNullException.ThrowIfNull(catalog);
        var items = imported.Items.Where(i => catalog.Item(i.ItemSeq) is { } item && item.KindSeq == i.KindSeq && catalog.Kind(i.KindSeq) is { HasStagePlace: true }).ToList();
        ImmutableSortedSet<int> blocked = BlockedBy(items, catalog);
        items.RemoveAll(i => blocked.Contains(i.KindSeq) && i.KindSeq != (int)KindType.Bg);
        PutBackAlwaysWorn(items, catalog, items.Count == 0 ? 1 : Math.Max(1, items.Max(i => i.Group) + 1));
        return new OutfitChange(outfit, new Outfit(items, BlockedBy(items, catalog)));
    }

    /// <summary>Puts an outfit back exactly as it was, blocked kinds included (undo and redo).</summary>
    public static OutfitChange Restore(Outfit outfit, Outfit target)
    {
        ArgumentNullException.ThrowIfNull(outfit);
        ArgumentNullException.ThrowIfNull(target);
        return new OutfitChange(outfit, target);
    }

    /// <summary>Moves the layers of one worn item to new places (a drag), as they are dropped.</summary>
    public static OutfitChange Move(Outfit outfit, int group, IReadOnlyDictionary<int, (float X, float Y)> places)
    {
        ArgumentNullException.ThrowIfNull(outfit);
        ArgumentNullException.ThrowIfNull(places);
        if (outfit.ItemOfGroup(group) is not { } item)
        {
            return new OutfitChange(outfit, outfit);
        }
        var moved = new WornItem(item.Group, item.KindSeq, item.ItemSeq,
            item.Layers.Select(l => places.TryGetValue(l.LayerSeq, out (float X, float Y) p) ? l.MovedTo(p.X, p.Y) : l), item.Colour);
        return new OutfitChange(outfit, outfit.Replacing(moved));
    }

    /// <summary>Gives a layer new words (an overlay text edited), and the place it stands at then.</summary>
    public static OutfitChange EditText(Outfit outfit, int group, int layerSeq, string text, float x, float y)
    {
        ArgumentNullException.ThrowIfNull(outfit);
        if (outfit.ItemOfGroup(group) is not { } item)
        {
            return new OutfitChange(outfit, outfit);
        }
        return new OutfitChange(outfit, outfit.Replacing(item.WithLayer(layerSeq, l => l with { Text = text ?? "", X = x, Y = y })));
    }

    /// <summary>Wears worn items in another colour (none: their own colours); the kinds that cannot be recoloured are left as they are.</summary>
    public static OutfitChange Recolour(Outfit outfit, IEnumerable<int> groups, string? colour)
    {
        ArgumentNullException.ThrowIfNull(outfit);
        ArgumentNullException.ThrowIfNull(groups);
        string? normal = colour == null ? null : Colours.Normalise(colour);
        Outfit after = outfit;
        foreach (int group in groups)
        {
            if (after.ItemOfGroup(group) is { } item && Colours.IsRecolourable(item.KindSeq))
            {
                after = after.Replacing(item.InColour(normal));
            }
        }
        return new OutfitChange(outfit, after);
    }

    /// <summary>The kinds that the removal rules of these items block.</summary>
    public static ImmutableSortedSet<int> BlockedBy(IEnumerable<WornItem> items, CatalogFacts catalog)
    {
        ArgumentNullException.ThrowIfNull(items);
        ArgumentNullException.ThrowIfNull(catalog);
        return items.SelectMany(i => catalog.Item(i.ItemSeq)?.RemovesKinds ?? []).ToImmutableSortedSet();
    }

    /// <summary>An item as it is put on now: its layers at their catalog places, in the look chosen now, under a group.</summary>
    public static WornItem Put(ItemFacts item, int group, TextLook look)
    {
        ArgumentNullException.ThrowIfNull(item);
        return new WornItem(group, item.KindSeq, item.Seq,
            item.Layers.Select(l => new WornLayer(l.LayerSeq, l.X, l.Y, "", look.Color, look.Style, look.Size)));
    }

    // One wearing, with the set items it brings: the outfit as it grows, and what the store holds
    // meanwhile (an item's rows are written when its own wearing ends, after its set's), which is
    // what the blocked kinds are worked out from.
    private sealed class Work(Outfit start, CatalogFacts catalog, TextLook look)
    {
        private readonly List<WornItem> items = [.. start.Items];
        private ImmutableSortedSet<int> blocked = start.BlockedKinds;

        public int Refusals { get; private set; }

        public Outfit ToOutfit() => new(items, blocked);

        private int NextGroup => items.Count == 0 ? 1 : items.Max(i => i.Group) + 1;

        public void Wear(int itemSeq, ImmutableHashSet<int> unstored)
        {
            if (catalog.Item(itemSeq) is not { } item || catalog.Kind(item.KindSeq) is not { } kind)
            {
                return;
            }
            if (blocked.Contains(kind.Seq))
            {
                Refusals++;
                return;
            }
            if (!kind.HasStagePlace || item.Layers.IsEmpty)
            {
                return;
            }
            if (!kind.IsMultiple)
            {
                RemoveKind(kind.Seq);
            }
            int group = NextGroup;
            items.Add(Put(item, group, look));
            ImmutableHashSet<int> waiting = unstored.Add(group);
            if (kind.Seq == (int)KindType.Cat)
            {
                foreach (int face in FaceKinds)
                {
                    RemoveKind(face);
                }
                foreach (int setItem in item.SetItems)
                {
                    Wear(setItem, waiting);
                }
            }
            PutBackAlwaysWorn(Math.Max(group + 1, NextGroup));
            // This item and what came back with it are stored now; outer wearings are not yet.
            blocked = BlockedBy(items.Where(i => !unstored.Contains(i.Group)), catalog);
            foreach (int kindSeq in blocked)
            {
                if (catalog.Kind(kindSeq) is { HasStagePlace: true } && kindSeq != (int)KindType.Bg)
                {
                    RemoveKind(kindSeq);
                }
            }
        }

        private void RemoveKind(int kindSeq) => items.RemoveAll(i => i.KindSeq == kindSeq);

        private void PutBackAlwaysWorn(int next) => WearingRule.PutBackAlwaysWorn(items, catalog, next);
    }

    // The initial outfit's body, eyes or mouth for each of them that is missing, each under a group of its own.
    private static void PutBackAlwaysWorn(List<WornItem> items, CatalogFacts catalog, int next)
    {
        foreach (int kindSeq in AlwaysWornKinds)
        {
            if (items.Any(i => i.KindSeq == kindSeq))
            {
                continue;
            }
            List<WornItem> initial = catalog.Initial.OfKind(kindSeq).ToList();
            if (initial.Count == 0)
            {
                continue;
            }
            // Every initial item of the kind comes back in one group, its layers in the initial order.
            items.Add(new WornItem(next, kindSeq, initial[0].ItemSeq, initial.SelectMany(i => i.Layers)));
            next++;
        }
    }
}
