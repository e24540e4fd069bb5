using Microsoft.Xna.Framework;

namespace TavrinDressUp.Engine.UI;

/// <summary>What a widget learns of the pointer: screen pixels, y up.</summary>
public sealed class PointerEventData
{
    public Vector2 Position { get; internal set; }

    public Vector2 PressPosition { get; internal set; }

    /// <summary>Movement since the last event, screen pixels.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Wheel notches, positive away from the player.</summary>
    public float ScrollDelta { get; internal set; }

    /// <summary>Whether the wheel scrolls across (a sideways wheel, or the wheel with Shift held): a row, not a column.</summary>
    public bool IsScrollAcross { get; internal set; }

    public bool IsDragging { get; internal set; }
}

public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData data);
}

public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData data);
}

/// <summary>A press and release on the same widget, without a drag in between.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData data);
}

/// <summary>The mouse's other button let go on the widget: a desktop player's long press.</summary>
public interface ISecondaryClickHandler
{
    void OnSecondaryClick(PointerEventData data);
}

public interface IPointerEnterHandler
{
    void OnPointerEnter(PointerEventData data);
}

public interface IPointerExitHandler
{
    void OnPointerExit(PointerEventData data);
}

public interface IBeginDragHandler
{
    void OnBeginDrag(PointerEventData data);
}

public interface IDragHandler
{
    void OnDrag(PointerEventData data);
}

public interface IEndDragHandler
{
    void OnEndDrag(PointerEventData data);
}

public interface IScrollHandler
{
    void OnScroll(PointerEventData data);
}

/// <summary>Told when a press lands anywhere but on itself while it was the selected widget.</summary>
public interface IDeselectHandler
{
    void OnDeselect();
}
