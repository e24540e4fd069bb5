using TavrinDressUp.Secrets;

namespace TavrinDressUp.MainScreen;

// The secret tools of the main screen: the secret view its widget opens, and the gallery.
public sealed partial class MainCanvas
{
    public const string EMPTY_MY_BOX_KEY = "Texts.EmptyMyBox";

    /// <summary>Opens the secret view over the main screen; its gallery button leads on to the gallery.</summary>
    public void ShowSecretView(SecretWidget? widget) =>
        SecretViewController.Show(GameObject, new SecretViewOptions { secretGalleryButtonDelegate = ShowSecretGalleryView });

    /// <summary>Opens the gallery of collected secrets, or says that there is none yet.</summary>
    public void ShowSecretGalleryView()
    {
        if (Db.GetListUserSecret().Count == 0)
        {
            GetSecretViewController.Show(GameObject, Texts.Get(EMPTY_MY_BOX_KEY));
            return;
        }
        SecretGalleryViewController.Show(GameObject);
    }
}
