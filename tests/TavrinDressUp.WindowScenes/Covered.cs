using Microsoft.Xna.Framework;
using TavrinDressUp.Engine.Core;
using TavrinDressUp.Engine.Rendering;
using TavrinDressUp.Engine.UI;

namespace TavrinDressUp.WindowScenes;

/// <summary>
/// The main camera told that the lowest quarter of the window is covered (as the bottom panel
/// covers the stage), with a world canvas between two sprites: a red square behind, the
/// canvas's lime lower half, and a blue square in front that reaches across the covered edge.
/// Nothing of the three may be drawn in the covered strip, while the camera's own picture is
/// never cut.
/// </summary>
public static class Covered
{
    public static readonly Color sky = new(30, 40, 90);

    public const float COVERED = 0.25f;

    public static void Build(Runtime rt)
    {
        var cam = new GameObject("Main Camera") { Tag = Camera.MAIN_CAMERA_TAG, LocalPosition = new Vector3(0, 0, -10) };
        Camera camera = cam.AddComponent(new Camera { BackgroundColor = sky });
        camera.CoveredBelow = () => COVERED;
        var stage = new GameObject("Stage");
        // 50 pixels per world unit and 100 picture pixels per unit: the red square spans rows 380
        // to 980 (and the whole width), the blue one rows 620 to 820.
        var back = new GameObject("back", stage) { LocalPosition = new Vector3(0, -4, 0) };
        back.AddComponent(new SpriteRenderer { Sprite = Solid.Square(1200, Color.Red), SortingOrder = 2 });
        var front = new GameObject("front", stage) { LocalPosition = new Vector3(0, -4.8f, 0) };
        front.AddComponent(new SpriteRenderer { Sprite = Solid.Square(400, Color.Blue), SortingOrder = 5 });

        // One canvas unit is one pixel; its lower half is lime.
        var holder = new GameObject("canvas") { LocalScale = new Vector3(0.02f, 0.02f, 1) };
        Canvas canvas = holder.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        canvas.WorldCamera = camera;
        canvas.SortingOrder = 3;
        canvas.RectTransform.SizeDelta = new Vector2(540, 960);
        var lower = new GameObject("lower", holder);
        RectTransform rect = lower.AddComponent<RectTransform>();
        rect.Anchor(new Vector2(0, 0), new Vector2(1, 0.5f));
        rect.SizeDelta = Vector2.Zero;
        lower.AddComponent<Image>().Color = Color.Lime;
    }
}
