using System.Collections.Immutable;

namespace TavrinDressUp.Wearing;

/// <summary>
/// An outfit as a value: the worn items in the order they were put on (the background among
/// them) and the kinds the worn items block as of the last wearing or loading. It is never
/// changed in place; every action makes a new one. Two outfits are equal when they hold the same
/// worn items and block the same kinds, whatever order the items came in (the stage draws by
/// layer and group, and the store keeps no order).
/// </summary>
public sealed class Outfit : IEquatable<Outfit>
{
    public static Outfit Empty { get; } = new([], []);

    public Outfit(IEnumerable<WornItem> items, IEnumerable<int> blockedKinds)
    {
        ArgumentNullException.ThrowIfNull(items);
        ArgumentNullException.ThrowIfNull(blockedKinds);
        Items = items.ToImmutableArray();
        BlockedKinds = blockedKinds.ToImmutableSortedSet();
        if (Items.Select(i => i.Group).Distinct().Count() != Items.Length)
        {
            throw new ArgumentException("Two worn items of one outfit share a group number: " + string.Join(", ", Items), nameof(items));
        }
    }

    public ImmutableArray<WornItem> Items { get; }

    /// <summary>The kinds the worn items block, as last worked out (taking an item off does not work them out again).</summary>
    public ImmutableSortedSet<int> BlockedKinds { get; }

    /// <summary>The group number a newly worn item takes: one above the highest, or 1 for an empty outfit.</summary>
    public int NextGroup => Items.IsEmpty ? 1 : Items.Max(i => i.Group) + 1;

    public IEnumerable<WornItem> OfKind(int kindSeq) => Items.Where(i => i.KindSeq == kindSeq);

    public bool Wears(int kindSeq) => Items.Any(i => i.KindSeq == kindSeq);

    public WornItem? ItemOfGroup(int group) => Items.FirstOrDefault(i => i.Group == group);

    public Outfit With(WornItem item) => new(Items.Add(item), BlockedKinds);

    public Outfit Without(IEnumerable<int> groups)
    {
        var gone = groups.ToHashSet();
        return new Outfit(Items.Where(i => !gone.Contains(i.Group)), BlockedKinds);
    }

    public Outfit Replacing(WornItem item) => new(Items.Select(i => i.Group == item.Group ? item : i), BlockedKinds);

    public Outfit WithBlocked(IEnumerable<int> blockedKinds) => new(Items, blockedKinds);

    public bool Equals(Outfit? other) =>
        other is not null && Items.OrderBy(i => i.Group).SequenceEqual(other.Items.OrderBy(i => i.Group)) && BlockedKinds.SetEquals(other.BlockedKinds);

    public override bool Equals(object? obj) => Equals(obj as Outfit);

    public override int GetHashCode() => HashCode.Combine(Items.Length, BlockedKinds.Count);

    public override string ToString() => string.Join("; ", Items.OrderBy(i => i.Group)) + (BlockedKinds.IsEmpty ? "" : " blocked " + string.Join(",", BlockedKinds));
}
