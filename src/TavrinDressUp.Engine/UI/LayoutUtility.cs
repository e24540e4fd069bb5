using TavrinDressUp.Engine.Core;

namespace TavrinDressUp.Engine.UI;

/// <summary>Preferred sizes as a layout group sees them.</summary>
public static class LayoutUtility
{
    /// <summary>The element of the object that answers for its size, or none.</summary>
    public static ILayoutElement? ElementOf(GameObject o)
    {
        ILayoutElement? best = null;
        foreach (Component c in o.Components)
        {
            if (c is ILayoutElement e && (best == null || e.LayoutPriority > best.LayoutPriority))
            {
                best = e;
            }
        }
        return best;
    }

    /// <summary>Preferred width; an object with no element wants its present width.</summary>
    public static float GetPreferredWidth(RectTransform rect) => ElementOf(rect.GameObject)?.PreferredWidth ?? rect.Size.X;

    public static float GetPreferredHeight(RectTransform rect) => ElementOf(rect.GameObject)?.PreferredHeight ?? rect.Size.Y;
}
