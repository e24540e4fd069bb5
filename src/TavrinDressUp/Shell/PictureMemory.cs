using TavrinDressUp.Engine.Core;

namespace TavrinDressUp.Shell;

/// <summary>
/// How many bytes of pictures the game keeps before it lets the least recently used go. What is
/// on the stage, in the slot miniatures and in the open popups is held and always stays; the
/// budget only says how much else may stay around for a quick return. It is counted in screens
/// of the 1080×1920 design canvas: the largest background is one screen, and a whole outfit at
/// its largest (every layer's biggest picture) is under three more. So four screens hold the
/// outfit on the stage at its largest and leave the room of a screen for the items just tried.
/// The pictures used last stay only inside those bytes, never besides them: four backgrounds
/// tried in a row are four screens, and once the stage fills the budget a quick return needs no
/// picture kept, as a press on an item's cell reads its pictures again before the tap ends.
/// </summary>
public static class PictureMemory
{
    public const long SCREEN_BYTES = 1080L * 1920 * 4;

    public const long BUDGET_BYTES = 4 * SCREEN_BYTES;

    public const int KEPT_RECENT = 0;

    public static void Apply(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        runtime.Resources.Pictures.Bytes = BUDGET_BYTES;
        runtime.Resources.Pictures.KeptRecent = KEPT_RECENT;
    }
}
