using Microsoft.Xna.Framework.Input;
using TavrinDressUp.Engine.Core;
using TavrinDressUp.Engine.Input;

namespace TavrinDressUp.MainScreen;

/// <summary>
/// The keyboard's outfit tools, as a desktop player expects them: Ctrl+Z undoes, Ctrl+Y and
/// Ctrl+Shift+Z redo, R dresses the cat at random. Keys are read as they come, with the
/// modifiers held at that moment (a quick chord is pressed and let go within one frame), and
/// none of them acts while a text field takes the typing.
/// </summary>
public sealed class OutfitKeys : Behaviour
{
    public MainCanvas? mainCanvas;

    protected override void OnEnable() => Runtime.Input.EventRaised += OnInputEvent;

    protected override void OnDisable() => Runtime.Input.EventRaised -= OnInputEvent;

    private void OnInputEvent(InputEvent e)
    {
        if (e.Kind != InputEventKind.KeyDown || mainCanvas == null || Runtime.Ui.Selected != null)
        {
            return;
        }
        InputState input = Runtime.Input;
        bool isAlt = input.IsKeyHeld(Keys.LeftAlt) || input.IsKeyHeld(Keys.RightAlt);
        if (isAlt)
        {
            return;
        }
        switch (e.Key)
        {
            case Keys.Z when input.IsControlHeld && input.IsShiftHeld:
            case Keys.Y when input.IsControlHeld:
                mainCanvas.Redo();
                break;
            case Keys.Z when input.IsControlHeld:
                mainCanvas.Undo();
                break;
            case Keys.R when !input.IsControlHeld:
                mainCanvas.RandomOutfit();
                break;
        }
    }
}
