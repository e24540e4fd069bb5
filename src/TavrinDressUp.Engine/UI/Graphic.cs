using Microsoft.Xna.Framework;
using TavrinDressUp.Engine.Core;

namespace TavrinDressUp.Engine.UI;

/// <summary>
/// Something drawn in an interface tree inside its rectangle: an image or a text. Graphics draw in
/// the order of the tree (a later sibling over an earlier one, a child over its parent), and a
/// press goes to the topmost graphic under the pointer that is a raycast target.
/// </summary>
public abstract class Graphic : Component
{
    public bool Enabled { get; set; } = true;

    /// <summary>Straight (not premultiplied) colour and opacity.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether presses stop on it.</summary>
    public bool RaycastTarget { get; set; } = true;

    public RectTransform RectTransform => GameObject.GetComponent<RectTransform>()
        ?? throw new InvalidOperationException($"{Name} has a {GetType().Name} but no rectangle.");

    internal abstract void DrawUi(UiDrawContext context, float alpha);

    /// <summary>Whether a world point lies on it; a graphic covers its rectangle.</summary>
    public virtual bool HitTest(Vector2 world) => RectTransform.ContainsWorldPoint(world);

    internal override void OnAttached()
    {
        if (GameObject.GetComponent<RectTransform>() == null)
        {
            GameObject.AddComponent<RectTransform>();
        }
    }
}
