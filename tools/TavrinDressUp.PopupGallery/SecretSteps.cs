using TavrinDressUp.Catalog;
using TavrinDressUp.Engine.Core;
using TavrinDressUp.Engine.Localization;
using TavrinDressUp.MainScreen;
using TavrinDressUp.Secrets;

namespace TavrinDressUp.PopupGallery;

/// <summary>
/// The secret popups for the gallery: the secret view, the gift box with its pages, a secret
/// gift, a bundle's picture and the empty box message. They read the catalog, so the first of
/// them makes sure the data folder has its copy of it.
/// </summary>
internal static class SecretSteps
{
    /// <summary>A secret and a bundle that the shipped catalog has.</summary>
    private const int GIFT_SECRET_SEQ = 2;
    private const int BUNDLE_PRODUCT_SEQ = 1;

    public static IEnumerable<(string Name, Action<GameObject, LocalizationTable> Open)> All() =>
    [
        ("secretview", (screen, _) => { EnsureCatalog(); SecretViewController.Show(screen, new SecretViewOptions()); }),
        ("secretgallery", (screen, _) => { EnsureCatalog(); SecretGalleryViewController.Show(screen); }),
        ("secretgift", (screen, _) => { EnsureCatalog(); GetSecretViewController.Show(screen, GIFT_SECRET_SEQ); }),
        ("secretbundle", (screen, _) => { EnsureCatalog(); GetSecretViewController.ShowCatProduct(screen, BUNDLE_PRODUCT_SEQ); }),
        ("secretempty", (screen, texts) => GetSecretViewController.Show(screen, texts.Get(MainCanvas.EMPTY_MY_BOX_KEY))),
    ];

    // Only the copy of the file: the start screen stays where it is.
    private static void EnsureCatalog()
    {
        DBManager db = DBManager.Instance ?? throw new InvalidOperationException("The gallery has no database service.");
        if (!File.Exists(db.WritableCopyPath))
        {
            db.CopyDB(_ => { });
        }
    }
}
