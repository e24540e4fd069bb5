using TavrinDressUp.Engine.Core;

namespace TavrinDressUp.Engine.UI;

/// <summary>Preferred sizes as a layout group sees them.</summary>
public static class LayoutUtility
{
    /// <summary>The element of the object that answers for its size, or none.</summary>
    public static ILayoutElement? ElementOf(GameObject o)
    {
        ILayoutElement? best = null;
        // An index loop: layout asks this for every child every frame, and the list interface's
        // enumerator would be an allocation each time.
        IReadOnlyList<Component> components = o.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is ILayoutElement e && (best == null || e.LayoutPriority > best.LayoutPriority))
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
