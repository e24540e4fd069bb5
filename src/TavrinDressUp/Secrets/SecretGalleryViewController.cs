using TavrinDressUp.Engine.Core;
using TavrinDressUp.Shell;

namespace TavrinDressUp.Secrets;

/// <summary>The secret gallery: one page per collected secret, turned by its pager.</summary>
public sealed class SecretGalleryViewController : Behaviour
{
    public const string TEMPLATE_PATH = "Prefabs/SecretGalleryView";

    private static readonly PopupTemplate viewTemplate = new(TEMPLATE_PATH);

    /// <summary>Opens the gallery; its pager fills the pages on its first frame.</summary>
    public static SecretGalleryViewController Show(GameObject parent) => viewTemplate.Show<SecretGalleryViewController>(parent);

    public void Dismiss() => GameObject.Destroy();
}
