using TavrinDressUp.Catalog;
using TavrinDressUp.Engine.UI;
using TavrinDressUp.Shell;

namespace TavrinDressUp.Secrets;

/// <summary>One page of the gallery: the gift picture of the secret the pager gave it.</summary>
public sealed class SecretGalleryContent : BasicBehaviour
{
    public Image? image;
    public Secret? secret;

    protected override void Start()
    {
        Init();
        if (secret != null)
        {
            SecretPictures.Show(image, SecretPictures.Gift(secret));
        }
    }
}
