using Microsoft.Xna.Framework;
using TavrinDressUp.Engine.Core;

namespace TavrinDressUp.Engine.UI.Layout;

/// <summary>
/// Overrides what an object tells the groups about itself: a preferred width or height of its
/// own, or that groups should leave it alone. It answers before the object's other elements (a
/// text, an image, a group); an axis left unset (-1) still answers with theirs.
/// </summary>
public sealed class LayoutElement : Component, ILayoutElement
{
    public const float UNSET = -1f;

    /// <summary>The width groups should give it, or <see cref="UNSET"/>.</summary>
    public float PreferredWidth { get; set; } = UNSET;

    /// <summary>The height groups should give it, or <see cref="UNSET"/>.</summary>
    public float PreferredHeight { get; set; } = UNSET;

    /// <summary>Groups neither place nor measure it (a badge floating over a cell).</summary>
    public bool IgnoreLayout { get; set; }

    public int LayoutPriority => 1;

    float ILayoutElement.PreferredWidth => PreferredWidth >= 0 ? PreferredWidth : Fallback()?.PreferredWidth ?? CurrentSize().X;

    float ILayoutElement.PreferredHeight => PreferredHeight >= 0 ? PreferredHeight : Fallback()?.PreferredHeight ?? CurrentSize().Y;

    /// <summary>The element that would answer for the object if this one were not there.</summary>
    private ILayoutElement? Fallback()
    {
        ILayoutElement? best = null;
        // An index loop, as in LayoutUtility.ElementOf: no boxed enumerator on every measure.
        IReadOnlyList<Component> components = GameObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is ILayoutElement e and not LayoutElement && (best == null || e.LayoutPriority > best.LayoutPriority))
            {
                best = e;
            }
        }
        return best;
    }

    private Vector2 CurrentSize() => GameObject.GetComponent<RectTransform>()?.Size ?? Vector2.Zero;
}
