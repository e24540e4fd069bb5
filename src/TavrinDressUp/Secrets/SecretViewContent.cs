using Microsoft.Xna.Framework;
using TavrinDressUp.Engine.UI;
using TavrinDressUp.Shell;

namespace TavrinDressUp.Secrets;

/// <summary>The secret view's panel: it settles a little below the middle, then pops in.</summary>
public sealed class SecretViewContent : PopupContent
{
    public static readonly Vector2 panelPosition = new(0, -160);

    protected override void Start()
    {
        if (GameObject.GetComponent<RectTransform>() is { } rect)
        {
            rect.AnchoredPosition = panelPosition;
        }
        PlayOpening();
    }
}
