using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;

namespace TavrinDressUp.Engine.Input;

/// <summary>
/// One thing the player did, in the order it happened. Positions are screen pixels with the
/// origin at the bottom left and y up.
/// </summary>
public readonly record struct InputEvent(InputEventKind Kind, Vector2 Position = default, float WheelDelta = 0, Keys Key = Keys.None, char Character = '\0')
{
    public static InputEvent Down(float x, float y) => new(InputEventKind.PointerDown, new Vector2(x, y));

    public static InputEvent Move(float x, float y) => new(InputEventKind.PointerMove, new Vector2(x, y));

    public static InputEvent Up(float x, float y) => new(InputEventKind.PointerUp, new Vector2(x, y));

    public static InputEvent Wheel(float delta, Vector2 at) => new(InputEventKind.Wheel, at, delta);

    public static InputEvent SidewaysWheel(float delta, Vector2 at) => new(InputEventKind.HorizontalWheel, at, delta);

    public static InputEvent KeyPress(Keys key) => new(InputEventKind.KeyDown, Key: key);

    public static InputEvent KeyRelease(Keys key) => new(InputEventKind.KeyUp, Key: key);

    public static InputEvent Typed(char c) => new(InputEventKind.Text, Character: c);

    public static InputEvent BackKey() => new(InputEventKind.Back);

    public static InputEvent SecondaryClick(float x, float y) => new(InputEventKind.SecondaryClick, new Vector2(x, y));
}
