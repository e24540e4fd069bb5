using TavrinDressUp.Engine.Core;

namespace TavrinDressUp.Shell;

/// <summary>
/// Layout metrics of the screen and the shared state of the bottom panel's slide. The start
/// screen fills the canvas metrics, the main screen the travel distances; the stage, the panel,
/// the trash bin, the slots and the pager read them.
/// </summary>
public static class UIInfo
{
    /// <summary>Reference (design) size of the canvas.</summary>
    public static float resolutionX;
    public static float resolutionY;

    /// <summary>The start canvas's own scale: canvas units to the units of on-screen panel positions.</summary>
    public static float canvasResizeScaleX;
    public static float canvasResizeScaleY;

    /// <summary>Size of the start canvas's rectangle, canvas units.</summary>
    public static float canvasWidth;
    public static float canvasHeight;

    /// <summary>Vertical travel of the cat when the bottom panel opens or closes, world units.</summary>
    public static float catMoveY;

    /// <summary>Vertical travel of the bottom panel, in the units of its position.</summary>
    public static float bottomMoveY;

    /// <summary>Vertical travel of the trash bin, world units.</summary>
    public static float trashMoveY;

    /// <summary>World units per canvas unit.</summary>
    public static float worldSpaceCanvasScale;

    /// <summary>Speed factor of the up/down slide.</summary>
    public static float bottomOpenSpeed = 3f;

    /// <summary>True while the bottom panel (kind strip and item browser) is shown.</summary>
    public static bool isBottomOpen = true;

    public static bool isEndCatAnim = true;
    public static bool isEndBottomAnim = true;
    public static bool isEndTrashAnim = true;

    /// <summary>Height of the stage camera's view in world units.</summary>
    public const float WORLD_HEIGHT = 19.2f;

    /// <summary>
    /// How much relatively wider the screen is than the design: above 1 on a wider screen. The
    /// widened panels scale by it.
    /// </summary>
    public static float AspectFactor => canvasWidth / (resolutionX * (canvasHeight / resolutionY));

    /// <summary>The same factor for a screen of this size now (the canvas keeps the height, so its width follows the screen's shape).</summary>
    public static float AspectFactorOf(Microsoft.Xna.Framework.Point screen) =>
        screen.X / (float)screen.Y / (resolutionY > 0 ? resolutionX / resolutionY : 1080f / 1920f);

    /// <summary>The distance a sliding element covers in this frame.</summary>
    public static float GetCanvasSpeed(float speed) => speed * 1000f * canvasResizeScaleY * Time.DeltaTime;

    /// <summary>Fills the canvas metrics from the start screen's canvas, in the order they depend on each other.</summary>
    public static void SetCanvasMetrics(float referenceX, float referenceY, float width, float height, float scaleX)
    {
        resolutionX = referenceX;
        resolutionY = referenceY;
        canvasWidth = width;
        canvasHeight = height;
        canvasResizeScaleX = scaleX;
        canvasResizeScaleY = canvasResizeScaleX;
        worldSpaceCanvasScale = WORLD_HEIGHT / canvasHeight;
    }

    /// <summary>Puts every value back to its start value (a new run, or a test).</summary>
    public static void Reset()
    {
        resolutionX = resolutionY = 0;
        canvasResizeScaleX = canvasResizeScaleY = 0;
        canvasWidth = canvasHeight = 0;
        catMoveY = bottomMoveY = trashMoveY = 0;
        worldSpaceCanvasScale = 0;
        bottomOpenSpeed = 3f;
        isBottomOpen = true;
        isEndCatAnim = isEndBottomAnim = isEndTrashAnim = true;
    }
}
