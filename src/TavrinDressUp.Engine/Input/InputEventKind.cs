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

    /// <summary>A sideways wheel (a touchpad's, or a tilted wheel); notches positive to the left, as the wheel's are away.</summary>
    HorizontalWheel,
}
