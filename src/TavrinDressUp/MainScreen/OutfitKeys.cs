using Microsoft.Xna.Framework.Input;
using TavrinDressUp.Engine.Core;
using TavrinDressUp.Engine.Hosting;
using TavrinDressUp.Engine.Input;
using TavrinDressUp.Layout;
using TavrinDressUp.Shell;

namespace TavrinDressUp.MainScreen;

/// <summary>
/// The main screen's keys, as a desktop player expects them: Ctrl+Z undoes, Ctrl+Y and
/// Ctrl+Shift+Z redo, R dresses the cat at random; Delete takes the selected kind off, Ctrl+S
/// saves the picture, Ctrl+G records a GIF, Ctrl+C copies the picture, Ctrl+, opens the
/// settings, F11 or Alt+Enter toggles full screen. Keys are read as they come, with the
/// modifiers held at that moment (a quick chord is pressed and let go within one frame), and
/// none of them acts while a text field takes the typing. The tools that open something of
/// their own wait while a popup is open or a GIF is under way, as their buttons can't be reached then.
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
        if (e.Key == Keys.F11 || (isAlt && e.Key == Keys.Enter))
        {
            ToggleFullScreen();
            return;
        }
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
            case Keys.Delete when !input.IsControlHeld && IsToolFree():
                mainCanvas.TrashSelectedKind();
                break;
            case Keys.S when input.IsControlHeld && !input.IsShiftHeld && IsToolFree():
                mainCanvas.TakeScreenshotWithGallery();
                break;
            case Keys.G when input.IsControlHeld && !input.IsShiftHeld && IsToolFree():
                mainCanvas.TakeGIF();
                break;
            case Keys.C when input.IsControlHeld && !input.IsShiftHeld && IsToolFree():
                mainCanvas.CopyPicture();
                break;
            case Keys.OemComma when input.IsControlHeld && IsToolFree():
                mainCanvas.ShowSettingView();
                break;
        }
    }

    // The main screen itself is up: no popup over it, no GIF being recorded, the slots not in its place.
    private bool IsToolFree() =>
        Runtime.FindObjectsWithTag(PopupLayouts.CAT_POPUP_TAG).Count == 0
        && Runtime.FindBehaviours<OverlayViewController>().Count == 0
        && mainCanvas is { goMainLayer.ActiveInHierarchy: true };

    private void ToggleFullScreen()
    {
        if (Runtime.Services.Get<IFullScreenWindow>() is { } window)
        {
            window.IsFullScreen = !window.IsFullScreen;
        }
    }
}
