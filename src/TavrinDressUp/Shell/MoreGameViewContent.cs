using TavrinDressUp.Engine.UI;

namespace TavrinDressUp.Shell;

/// <summary>
/// The more-games panel: it grows in like every popup, and its list only scrolls once it has
/// grown, so a drag during the opening cannot fling the list.
/// </summary>
public sealed class MoreGameViewContent : PopupContent
{
    public ScrollRect? contentScrollRect;

    protected override string? OnOpenedOperation => nameof(OnTweenComplete);

    protected override void Start()
    {
        if (contentScrollRect != null)
        {
            contentScrollRect.Vertical = false;
        }
        PlayOpening();
    }

    public void OnTweenComplete()
    {
        if (contentScrollRect != null)
        {
            contentScrollRect.Vertical = true;
        }
    }
}
