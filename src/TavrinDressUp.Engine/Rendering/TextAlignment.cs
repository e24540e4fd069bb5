/*
 * Selects which point across a text's width TextRenderer pins to its object's position.
 */
namespace TavrinDressUp.Engine.Rendering;

public enum TextAlignment
{
    Left,
    Center,
    Right,
}
