namespace TavrinDressUp.Engine.Input;

public enum InputEventKind
{
    PointerDown,
    PointerMove,
    PointerUp,
    Wheel,
    KeyDown,
    KeyUp,
    Text,
    Back,

    /// <summary>The mouse's other button let go (the right one): what a long press is on a phone.</summary>
    SecondaryClick,
}
