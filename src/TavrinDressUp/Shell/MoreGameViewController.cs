using TavrinDressUp.Engine.Core;
using TavrinDressUp.Engine.Resources;

namespace TavrinDressUp.Shell;

/// <summary>The list of our other games: newest on top; a tap asks, then opens the game's page.</summary>
public sealed class MoreGameViewController : Behaviour
{
    public const string TEMPLATE_PATH = "Prefabs/MoreGameView";

    private static readonly PopupTemplate viewTemplate = new(TEMPLATE_PATH);

    /// <summary>Holds the cells.</summary>
    public GameObject? content;

    public Template? contentTemplate;

    /// <summary>The games' pictures, oldest first; a missing picture is none.</summary>
    public Sprite?[] androidImages = [];

    /// <summary>The games' page addresses, in the order of the pictures.</summary>
    public string[] androidLinks = [];

    public static MoreGameViewController Show(GameObject parent)
    {
        MoreGameViewController controller = viewTemplate.Show<MoreGameViewController>(parent);
        controller.UpdateContent();
        return controller;
    }

    public void UpdateContent()
    {
        if (content == null || contentTemplate == null)
        {
            return;
        }
        // An entry needs a picture and an address; a shorter list of addresses ends the list there.
        int count = Math.Min(androidImages.Length, androidLinks.Length);
        for (int i = count - 1; i >= 0; i--)
        {
            MoreGameContent cell = contentTemplate.Instantiate(content).GetComponent<MoreGameContent>()
                ?? throw new InvalidOperationException($"The template \"{contentTemplate.Path}\" has no {nameof(MoreGameContent)}.");
            cell.SetContent(GameObject, androidImages[i], androidLinks[i]);
        }
    }

    public void ClickPlay() => Dismiss();

    public void Dismiss() => GameObject.Destroy();
}
