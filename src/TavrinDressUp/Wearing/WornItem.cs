using System.Collections.Immutable;

namespace TavrinDressUp.Wearing;

/// <summary>
/// One worn item of an outfit: its group number (shared by all its layers, unique in the outfit),
/// its kind and item, and its placed layers in the order they were put on. Two worn items are
/// equal when everything about them is, layer by layer (in whatever order the layers came).
/// </summary>
public sealed class WornItem : IEquatable<WornItem>
{
    public WornItem(int group, int kindSeq, int itemSeq, IEnumerable<WornLayer> layers)
    {
        ArgumentNullException.ThrowIfNull(layers);
        Group = group;
        KindSeq = kindSeq;
        ItemSeq = itemSeq;
        Layers = layers.ToImmutableArray();
    }

    public int Group { get; }

    public int KindSeq { get; }

    public int ItemSeq { get; }

    public ImmutableArray<WornLayer> Layers { get; }

    /// <summary>The same item under another group number.</summary>
    public WornItem InGroup(int group) => new(group, KindSeq, ItemSeq, Layers);

    /// <summary>The same item with one layer changed (moved, or its words edited).</summary>
    public WornItem WithLayer(int layerSeq, Func<WornLayer, WornLayer> change)
    {
        ArgumentNullException.ThrowIfNull(change);
        return new WornItem(Group, KindSeq, ItemSeq, Layers.Select(l => l.LayerSeq == layerSeq ? change(l) : l));
    }

    public bool Equals(WornItem? other) =>
        other is not null && Group == other.Group && KindSeq == other.KindSeq && ItemSeq == other.ItemSeq
        && Layers.OrderBy(l => l.LayerSeq).SequenceEqual(other.Layers.OrderBy(l => l.LayerSeq));

    public override bool Equals(object? obj) => Equals(obj as WornItem);

    public override int GetHashCode() => HashCode.Combine(Group, KindSeq, ItemSeq, Layers.Length);

    public override string ToString() => $"g{Group} k{KindSeq} i{ItemSeq} [{string.Join(", ", Layers.Select(l => l.LayerSeq))}]";
}
