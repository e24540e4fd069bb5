using System.Collections.Immutable;

namespace TavrinDressUp.Wearing;

/// <summary>How a kind behaves when its items are worn.</summary>
/// <param name="HasStagePlace">The stage has holders for its layers (gloves and tail accessories have none and are left out).</param>
/// <param name="Name">The kind's picture name ("kind_hat"): what an outfit file calls the kind, since it stays when the kinds are renumbered.</param>
public sealed record KindFacts(int Seq, bool IsMultiple, bool IsNotDelete, bool IsFixed, bool HasStagePlace, string Name = "");

/// <summary>One layer of an item as the catalog puts it on: its folder and its catalog place in stage units.</summary>
public sealed record LayerFacts(int LayerSeq, string FolderName, float X, float Y);

/// <summary>What the wearing rule needs of an item: its kind, its layers with their places, the kinds it takes off and blocks, and a cat body's set.</summary>
public sealed class ItemFacts
{
    public ItemFacts(int seq, int kindSeq, int itemNumber, IEnumerable<LayerFacts> layers, IEnumerable<int> removesKinds, IEnumerable<int> setItems)
    {
        Seq = seq;
        KindSeq = kindSeq;
        ItemNumber = itemNumber;
        Layers = layers.ToImmutableArray();
        RemovesKinds = removesKinds.ToImmutableArray();
        SetItems = setItems.ToImmutableArray();
    }

    public int Seq { get; }

    public int KindSeq { get; }

    public int ItemNumber { get; }

    public ImmutableArray<LayerFacts> Layers { get; }

    /// <summary>The kinds this item makes unusable while it is worn (its removal rules), in catalog order.</summary>
    public ImmutableArray<int> RemovesKinds { get; }

    /// <summary>For a cat body: the items put on with it, in catalog order.</summary>
    public ImmutableArray<int> SetItems { get; }
}

/// <summary>
/// The catalog as the wearing rule sees it: plain values read once from the catalog, and the
/// initial outfit. It knows no database and no engine; tests build small ones by hand.
/// </summary>
public sealed class CatalogFacts
{
    private readonly ImmutableDictionary<int, KindFacts> kinds;
    private readonly ImmutableDictionary<int, ItemFacts> items;

    public CatalogFacts(IEnumerable<KindFacts> kinds, IEnumerable<ItemFacts> items, Outfit initial)
    {
        ArgumentNullException.ThrowIfNull(initial);
        this.kinds = kinds.ToImmutableDictionary(k => k.Seq);
        this.items = items.ToImmutableDictionary(i => i.Seq);
        Initial = initial;
    }

    /// <summary>The initial outfit: what a reset, an empty slot and a first start put on, and where a missing body, eyes or mouth come back from.</summary>
    public Outfit Initial { get; }

    public IEnumerable<ItemFacts> Items => items.Values;

    public KindFacts? Kind(int seq) => kinds.GetValueOrDefault(seq);

    public ItemFacts? Item(int seq) => items.GetValueOrDefault(seq);

    public IEnumerable<KindFacts> Kinds => kinds.Values;

    /// <summary>The same catalog with another initial outfit.</summary>
    public CatalogFacts WithInitial(Outfit initial) => new(kinds.Values, items.Values, initial);
}
