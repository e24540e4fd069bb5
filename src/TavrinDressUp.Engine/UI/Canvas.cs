using Microsoft.Xna.Framework;
using TavrinDressUp.Engine.Core;
using TavrinDressUp.Engine.Rendering;

namespace TavrinDressUp.Engine.UI;

/// <summary>
/// The root of an interface tree. A screen canvas fills the screen: its rectangle is the screen
/// in canvas units and its scale turns canvas units into pixels, chosen so that the reference
/// resolution (1080 × 1920) matches the screen's height (or width, or a blend, by
/// <see cref="MatchWidthOrHeight"/>). A world canvas is an ordinary object of the stage with a
/// rectangle of its own size, drawn by the camera among the sprites.
/// </summary>
public sealed class Canvas : Renderer
{
    public CanvasRenderMode RenderMode { get; set; } = CanvasRenderMode.ScreenSpaceOverlay;

    public Vector2 ReferenceResolution { get; set; } = new(1080, 1920);

    /// <summary>0 matches the width, 1 the height.</summary>
    public float MatchWidthOrHeight { get; set; } = 1f;

    /// <summary>Whether presses are looked for among its widgets.</summary>
    public bool IsRaycastTarget { get; set; } = true;

    /// <summary>The camera whose view a world canvas is touched through; the main camera when none.</summary>
    public Camera? WorldCamera { get; set; }

    /// <summary>Canvas units to pixels for a screen canvas.</summary>
    public float ScaleFactor { get; private set; } = 1f;

    public RectTransform RectTransform => GameObject.GetComponent<RectTransform>()!;

    internal override bool IsDrawnByCameras => RenderMode == CanvasRenderMode.WorldSpace;

    internal override void OnAttached()
    {
        RectTransform rect = GameObject.GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();
        rect.isCanvasRoot = true;
        Runtime.Ui.CanvasAdded(this);
    }

    internal override void OnDetached() => Runtime.Ui.CanvasRemoved(this);

    /// <summary>For a screen canvas: size, scale and place it over the screen as it is now.</summary>
    public void FitScreen()
    {
        if (RenderMode != CanvasRenderMode.ScreenSpaceOverlay)
        {
            return;
        }
        Point screen = Runtime.ScreenSize;
        float logWidth = MathF.Log2(Math.Max(1, screen.X) / ReferenceResolution.X);
        float logHeight = MathF.Log2(Math.Max(1, screen.Y) / ReferenceResolution.Y);
        ScaleFactor = MathF.Pow(2, MathHelper.Lerp(logWidth, logHeight, MatchWidthOrHeight));
        RectTransform rect = RectTransform;
        rect.SizeDeltaRaw = new Vector2(screen.X / ScaleFactor, screen.Y / ScaleFactor);
        GameObject.LocalScale = new Vector3(ScaleFactor, ScaleFactor, 1);
        GameObject.LocalRotation = 0;
        GameObject.LocalPosition = new Vector3(screen.X / 2f, screen.Y / 2f, 0);
    }

    public override void Draw(DrawContext context) => Runtime.Ui.DrawCanvas(this, context);
}
