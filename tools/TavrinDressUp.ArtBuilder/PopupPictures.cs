namespace TavrinDressUp.ArtBuilder;

/// <summary>
/// The pictures the popups show at full width: a secret's gift and the level card under
/// secret/, a bundle's picture under product_pop/. They render like the interface pictures, at
/// their own size and untrimmed, to Secret/&lt;name&gt; and Product/Pop/&lt;name&gt;, the paths
/// the popups ask for; each is drawn 900 pixels wide, the width a popup gives its picture.
/// </summary>
public static class PopupPictures
{
    public const int WIDTH = 900;

    public static readonly (string Folder, string Output)[] roots = [("secret", "Secret"), ("product_pop", "Product/Pop")];

    public static bool IsPopupPicture(string path) =>
        roots.Any(r => path.StartsWith(r.Output + "/", StringComparison.Ordinal));
}
