using Microsoft.Xna.Framework;
using TavrinDressUp.Engine.Core;
using TavrinDressUp.Engine.Rendering;
using TavrinDressUp.Engine.UI;

namespace TavrinDressUp.MainScreen;

// What the interface leaves of the stage: the stage is seen between the two tool columns, below
// the secret corner and the outfit tools and above the bottom panel (while it shows).
public sealed partial class MainCanvas
{
    /// <summary>The name of the secret corner on the main layer.</summary>
    public const string SECRET_CORNER_NAME = "SecretWidget";

    // An element of the secret corner that ends within this share of the width from the left stands in the left column.
    private const float SIDE_FRACTION = 0.25f;

    /// <inheritdoc/>
    public RectF? FreeStageArea()
    {
        Camera? camera = mainCamera ?? Runtime.MainCamera;
        Point screen = Runtime.ScreenSize;
        if (camera == null || screen.X <= 0 || screen.Y <= 0)
        {
            return null;
        }
        Runtime.Ui.LayoutAll();
        // Screen pixels, y up from the bottom edge, as the screen canvas lays itself out.
        float left = 0, right = screen.X, top = screen.Y;
        float bottomEdge = (bottom?.CoveredFraction() ?? 0) * screen.Y;
        foreach (GameObject? menu in new[] { goRightOpenMenu, goRightCloseMenu })
        {
            if (menu is not { ActiveInHierarchy: true })
            {
                continue;
            }
            foreach (GameObject column in menu.Children)
            {
                foreach (GameObject tool in column.Children)
                {
                    if (Extent(tool) is { } r)
                    {
                        if (r.Center.X < screen.X / 2f)
                        {
                            left = Math.Max(left, r.XMax);
                        }
                        else
                        {
                            right = Math.Min(right, r.X);
                        }
                    }
                }
            }
        }
        if (goMainLayer?.FindChild(SECRET_CORNER_NAME) is { ActiveInHierarchy: true } corner)
        {
            // The corner's buttons stand at the top of the left column; its label and bar reach
            // across the top of the stage.
            foreach (GameObject part in corner.Children)
            {
                if (Extent(part) is not { } r)
                {
                    continue;
                }
                if (r.XMax <= screen.X * SIDE_FRACTION)
                {
                    left = Math.Max(left, r.XMax);
                }
                else
                {
                    top = Math.Min(top, r.Y);
                }
            }
        }
        // The outfit tools' row runs along the top, above the right-hand column.
        if (goOutfitTools != null && Extent(goOutfitTools) is { } row)
        {
            top = Math.Min(top, row.Y);
        }
        if (right <= left || top <= bottomEdge)
        {
            return null;
        }
        Vector3 min = camera.ScreenToWorld(new Vector2(left, bottomEdge));
        Vector3 max = camera.ScreenToWorld(new Vector2(right, top));
        return new RectF(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    // Where a shown interface element is on the screen; nothing for a hidden one or one without a rectangle.
    private static RectF? Extent(GameObject element)
    {
        if (!element.ActiveInHierarchy || element.GetComponent<RectTransform>() is not { } rect)
        {
            return null;
        }
        Vector3[] c = rect.GetWorldCorners();
        float x0 = Math.Min(c[0].X, c[1].X), x1 = Math.Max(c[2].X, c[3].X);
        float y0 = Math.Min(c[0].Y, c[3].Y), y1 = Math.Max(c[1].Y, c[2].Y);
        return new RectF(x0, y0, x1 - x0, y1 - y0);
    }
}
