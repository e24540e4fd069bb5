namespace TavrinDressUp.ArtBuilder;

/// <summary>
/// One interface picture to render: its path as the game loads it ("UI/btn_ok_n"), the SVG
/// source it is drawn from and the values that fill that source.
/// </summary>
public sealed record InterfaceSource(string Path, string File, IReadOnlyDictionary<string, string> Values)
{
    public string Text() => SvgTemplate.Expand(File, Values);
}
