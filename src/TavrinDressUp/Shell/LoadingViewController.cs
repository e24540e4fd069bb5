using TavrinDressUp.Engine.Core;

namespace TavrinDressUp.Shell;

/// <summary>The loading view shown over the start screen while the catalog is prepared.</summary>
public sealed class LoadingViewController : Behaviour
{
    public const string TEMPLATE_PATH = "Prefabs/LoadingView";

    private static readonly PopupTemplate viewTemplate = new(TEMPLATE_PATH);

    /// <summary>The copy now shown, or none.</summary>
    public static GameObject? go;

    public static LoadingViewController Show(GameObject parent)
    {
        LoadingViewController controller = viewTemplate.Show<LoadingViewController>(parent);
        go = controller.GameObject;
        return controller;
    }

    public static void Dismiss()
    {
        go?.Destroy();
        go = null;
    }
}
