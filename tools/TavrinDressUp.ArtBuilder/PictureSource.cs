namespace TavrinDressUp.ArtBuilder;

/// <summary>One picture to render: an item's picture on one layer, from its SVG source file.</summary>
public sealed record PictureSource(LayerType Layer, int Number, string File, IReadOnlyDictionary<string, string> Values)
{
    public string Text() => SvgTemplate.Expand(File, Values);
}
