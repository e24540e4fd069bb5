/*
 * Sets the target graphic to the normal colour at start, to the pressed colour on pointer down and
 * back on pointer up; without a target all three do nothing.
 */
using Microsoft.Xna.Framework;
using TavrinDressUp.Engine.Core;
using TavrinDressUp.Engine.UI;

namespace TavrinDressUp.Shell;

/// <summary>Tints a graphic while a touch is down on its object.</summary>
public sealed class TransitionColorTint : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    public Graphic? targetGraphic;
    /// <summary>
    /// Start writes this over the colour the graphic already had, so a resting tint must be set
    /// here.
    /// </summary>
    public Color normalColor = Color.White;
    public Color pressedColor = Color.White;

    protected override void Start()
    {
        if (targetGraphic != null)
        {
            targetGraphic.Color = normalColor;
        }
    }

    public void OnPointerDown(PointerEventData data)
    {
        if (targetGraphic != null)
        {
            targetGraphic.Color = pressedColor;
        }
    }

    public void OnPointerUp(PointerEventData data)
    {
        if (targetGraphic != null)
        {
            targetGraphic.Color = normalColor;
        }
    }
}
