using TavrinDressUp.Catalog;
using TavrinDressUp.Engine.Core;
using TavrinDressUp.Engine.UI;
using TavrinDressUp.Shell;

namespace TavrinDressUp.Secrets;

/// <summary>The secret view: the picture of the player's secret level and a button on to the gallery.</summary>
public sealed class SecretViewController : Behaviour
{
    public const string TEMPLATE_PATH = "Prefabs/SecretView";

    private static readonly PopupTemplate viewTemplate = new(TEMPLATE_PATH);

    public Image? image;
    public Action? secretGalleryButtonDelegate;

    public static SecretViewController Show(GameObject parent, SecretViewOptions? options)
    {
        SecretViewController controller = viewTemplate.Show<SecretViewController>(parent);
        options ??= new SecretViewOptions();
        DBManager db = DBManager.Instance ?? throw new InvalidOperationException("The secret view has no catalog.");
        options.userLevel = db.GetUserSecretLevelWithSecretSeason(SecretPictures.SECRET_SEASON);
        controller.UpdateContent(options);
        return controller;
    }

    public void UpdateContent(SecretViewOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        SecretPictures.Show(image, SecretPictures.Info(options.userLevel));
        if (options.secretGalleryButtonDelegate != null)
        {
            secretGalleryButtonDelegate = options.secretGalleryButtonDelegate;
        }
    }

    /// <summary>Runs what the caller asked for (it may open a popup of its own), then closes.</summary>
    public void OnPressSecretGalleryButton()
    {
        secretGalleryButtonDelegate?.Invoke();
        Dismiss();
    }

    public void Dismiss() => GameObject.Destroy();
}
