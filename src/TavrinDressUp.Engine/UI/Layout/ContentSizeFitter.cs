using TavrinDressUp.Engine.Core;

namespace TavrinDressUp.Engine.UI.Layout;

/// <summary>
/// Gives its own rectangle the size its object would like to be: a scroll list's content grows
/// to hold its cells, a label fits its text. It keeps the anchors and pivot, so a content pinned
/// at its top grows downwards. It runs before the object's layout group, so the group then lays
/// its children out in the fitted size.
/// </summary>
public sealed class ContentSizeFitter : Component, ILayoutController
{
    public bool Enabled { get; set; } = true;

    public FitMode HorizontalFit { get; set; } = FitMode.Unconstrained;

    public FitMode VerticalFit { get; set; } = FitMode.Unconstrained;

    public int LayoutOrder => 0;

    public void ApplyLayout()
    {
        RectTransform? rect = GameObject.GetComponent<RectTransform>();
        ILayoutElement? element = LayoutUtility.ElementOf(GameObject);
        if (!Enabled || rect == null || element == null)
        {
            return;
        }
        if (HorizontalFit == FitMode.PreferredSize)
        {
            rect.SetWidth(element.PreferredWidth);
        }
        if (VerticalFit == FitMode.PreferredSize)
        {
            // Wrapped texts inside a group know their height only once the group has given them
            // their widths; do that now rather than a frame late.
            GameObject.GetComponent<LayoutGroup>()?.LayoutHorizontal();
            rect.SetHeight(element.PreferredHeight);
        }
    }
}
