using System.Collections.Immutable;

namespace TavrinDressUp.Wearing;

/// <summary>
/// What an action does to an outfit: the outfit after it, the worn items it took off and those
/// it put on (an item that only moved or had its words edited is both: taken off as it was, put
/// on as it is), and how many wearings the blocked kinds refused. The stage applies a change and
/// the store writes it in one step: deleting the groups taken off, then inserting those put on.
/// </summary>
public sealed class OutfitChange
{
    public OutfitChange(Outfit before, Outfit after, int refusals = 0)
    {
        ArgumentNullException.ThrowIfNull(before);
        ArgumentNullException.ThrowIfNull(after);
        Before = before;
        After = after;
        Refusals = refusals;
        Removed = before.Items.Where(i => !after.Items.Contains(i)).ToImmutableArray();
        Added = after.Items.Where(i => !before.Items.Contains(i)).ToImmutableArray();
    }

    public Outfit Before { get; }

    public Outfit After { get; }

    public ImmutableArray<WornItem> Removed { get; }

    public ImmutableArray<WornItem> Added { get; }

    /// <summary>Wearings refused because a worn item blocks their kind (each says so to the player).</summary>
    public int Refusals { get; }

    public ImmutableSortedSet<int> BlockedKinds => After.BlockedKinds;

    public bool IsNothing => Removed.IsEmpty && Added.IsEmpty && Before.BlockedKinds.SetEquals(After.BlockedKinds);

    /// <summary>The same change with the items put on replaced (the stage moves a new sticker into view before it is stored).</summary>
    public OutfitChange WithAdded(Func<WornItem, WornItem> place)
    {
        ArgumentNullException.ThrowIfNull(place);
        Outfit after = After;
        foreach (WornItem item in Added)
        {
            after = after.Replacing(place(item));
        }
        return new OutfitChange(Before, after, Refusals);
    }
}
