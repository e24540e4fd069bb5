using System.Collections.Immutable;

namespace TavrinDressUp.Wearing;

/// <summary>
/// One worn item of an outfit: its group number (shared by all its layers, unique in the outfit),
/// its kind and item, and its placed layers in the order they were put on. Two worn items are
/// equal when everything about them is, layer by layer (in whatever order the layers came).
/// </summary>
public sealed class WornItem : IEquatable<WornItem>
{
    public WornItem(int group, int kindSeq, int itemSeq, IEnumerable<WornLayer> layers, string? colour = null)
    {
        ArgumentNullException.ThrowIfNull(layers);
        Group = group;
        KindSeq = kindSeq;
        ItemSeq = itemSeq;
        Layers = layers.ToImmutableArray();
        Colour = colour;
    }

    public int Group { get; }

    public int KindSeq { get; }

    public int ItemSeq { get; }

    public ImmutableArray<WornLayer> Layers { get; }

    /// <summary>The colour the player chose for the item (#RRGGBB), or none: the item's own colours.</summary>
    public string? Colour { get; }

    /// <summary>The same item in another colour (none: its own colours).</summary>
    public WornItem InColour(string? colour) => new(Group, KindSeq, ItemSeq, Layers, colour);

    /// <summary>The same item under another group number.</summary>
    public WornItem InGroup(int group) => new(group, KindSeq, ItemSeq, Layers, Colour);

    /// <summary>The same item with one layer changed (moved, or its words edited).</summary>
    public WornItem WithLayer(int layerSeq, Func<WornLayer, WornLayer> change)
    {
        ArgumentNullException.ThrowIfNull(change);
        return new WornItem(Group, KindSeq, ItemSeq, Layers.Select(l => l.LayerSeq == layerSeq ? change(l) : l), Colour);
    }

    public bool Equals(WornItem? other) =>
        other is not null && Group == other.Group && KindSeq == other.KindSeq && ItemSeq == other.ItemSeq
        && string.Equals(Colour, other.Colour, StringComparison.OrdinalIgnoreCase)
        && Layers.OrderBy(l => l.LayerSeq).SequenceEqual(other.Layers.OrderBy(l => l.LayerSeq));

    public override bool Equals(object? obj) => Equals(obj as WornItem);

    public override int GetHashCode() => HashCode.Combine(Group, KindSeq, ItemSeq, Layers.Length);

    public override string ToString() => $"g{Group} k{KindSeq} i{ItemSeq} [{string.Join(", ", Layers.Select(l => l.LayerSeq))}]" + (Colour == null ? "" : " " + Colour);
}
