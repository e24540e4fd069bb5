using TavrinDressUp.Catalog;
using TavrinDressUp.Engine.Core;
using TavrinDressUp.Engine.UI;
using TavrinDressUp.Shell;

namespace TavrinDressUp.Secrets;

/// <summary>The picture popup: one secret gift, one bundle's picture, or a message in their place.</summary>
public sealed class GetSecretViewController : Behaviour
{
    public const string TEMPLATE_PATH = "Prefabs/GetSecretView";

    private static readonly PopupTemplate viewTemplate = new(TEMPLATE_PATH);

    public GameObject? goImage;
    public Image? image;
    public GameObject? goText;
    public UIText? text;

    /// <summary>The gift picture of a secret; a seq the catalog lacks asks for the picture of season 0, level 0.</summary>
    public static GetSecretViewController Show(GameObject parent, int secretSeq)
    {
        GetSecretViewController controller = viewTemplate.Show<GetSecretViewController>(parent);
        controller.UpdateContent(Db.GetSecret(secretSeq));
        return controller;
    }

    /// <summary>The picture of a bundle.</summary>
    public static GetSecretViewController ShowCatProduct(GameObject parent, int productSeq)
    {
        GetSecretViewController controller = viewTemplate.Show<GetSecretViewController>(parent);
        controller.UpdateContent(Db.GetCatProduct(productSeq));
        return controller;
    }

    /// <summary>A message where the picture would be (the empty gallery says so this way).</summary>
    public static GetSecretViewController Show(GameObject parent, string message)
    {
        GetSecretViewController controller = viewTemplate.Show<GetSecretViewController>(parent);
        controller.UpdateContent(message);
        return controller;
    }

    public void UpdateContent(Secret secret) => ShowPicture(SecretPictures.Gift(secret));

    public void UpdateContent(CatProduct catProduct) => ShowPicture(SecretPictures.ProductPop(catProduct));

    public void UpdateContent(string message)
    {
        this.Required(goImage, nameof(goImage)).SetActive(false);
        this.Required(goText, nameof(goText)).SetActive(true);
        if (text != null)
        {
            text.Text = message;
        }
    }

    public void Dismiss() => GameObject.Destroy();

    private void ShowPicture(string path)
    {
        this.Required(goImage, nameof(goImage)).SetActive(true);
        this.Required(goText, nameof(goText)).SetActive(false);
        SecretPictures.Show(image, path);
        // The cards differ in height; shown at their own size they stay sharp and hang from the
        // same top edge, where the close button sits on their corner.
        if (image?.Sprite != null)
        {
            image.SetNativeSize();
        }
    }

    private static DBManager Db => DBManager.Instance ?? throw new InvalidOperationException("The picture popup has no catalog.");
}
