using TavrinDressUp.ArtBuilder;

namespace TavrinDressUp.ContactSheet;

/// <summary>
/// What one tile shows: items by kind and number, a caption, and how far the head is swayed
/// (degrees, as the part animation rocks it; 0 at rest).
/// </summary>
public sealed record Outfit(string Caption, IReadOnlyList<(int Kind, int Number)> Items)
{
    public float Sway { get; init; }

    /// <summary>The same outfit with the item of one kind swapped for another (or added).</summary>
    public Outfit With(string caption, int kind, int number) =>
        new(caption, Items.Where(i => i.Kind != kind).Append((kind, number)).ToList()) { Sway = Sway };

    /// <summary>Every layer picture of the outfit, as resource paths with their layer.</summary>
    public IEnumerable<(LayerType Layer, int Number)> Layers(LayerTable layers) =>
        Items.SelectMany(i => layers.OfKind(i.Kind).Select(l => (l, i.Number)));
}
