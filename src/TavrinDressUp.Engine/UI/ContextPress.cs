using TavrinDressUp.Engine.Core;

namespace TavrinDressUp.Engine.UI;

/// <summary>
/// A widget's other press: the mouse's right button, or a press held still for
/// <see cref="LONG_PRESS_SECONDS"/> (a phone's long press, and a touchpad's). A long press takes
/// the place of the tap its release would have made; a press that becomes a drag is neither.
/// </summary>
public sealed class ContextPress : Behaviour, IPointerDownHandler, IPointerUpHandler, ISecondaryClickHandler
{
    public const float LONG_PRESS_SECONDS = 0.5f;

    // When the press under way began, on the runtime's clock; below zero while nothing is held.
    private double pressedAt = -1;

    public UiEvent OnContextPress { get; } = new();

    public void OnPointerDown(PointerEventData data) => pressedAt = Runtime.Clock.Time;

    // A drag that takes the press over lets go of it here too.
    public void OnPointerUp(PointerEventData data) => pressedAt = -1;

    public void OnSecondaryClick(PointerEventData data) => OnContextPress.Invoke();

    protected override void OnDisable() => pressedAt = -1;

    protected override void Update()
    {
        if (pressedAt < 0 || Runtime.Clock.Time - pressedAt < LONG_PRESS_SECONDS)
        {
            return;
        }
        pressedAt = -1;
        Runtime.Ui.CancelClick();
        OnContextPress.Invoke();
    }
}
