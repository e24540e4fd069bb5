using Microsoft.Xna.Framework;

namespace TavrinDressUp.Engine.Hosting;

/// <summary>
/// The window's size as the desktop counts it (points on a scaled screen) beside the size of
/// its drawing surface in pixels. The game draws at the pixel size, so it stays sharp; the mouse
/// reports points, which are turned into the game's pixels, counted from the bottom.
/// </summary>
public readonly record struct DrawableScale(Point WindowSize, Point DrawableSize)
{
    /// <summary>Pixels per point across and down; 1 where the sizes are not known yet.</summary>
    public Vector2 Factor => new(Ratio(DrawableSize.X, WindowSize.X), Ratio(DrawableSize.Y, WindowSize.Y));

    /// <summary>The size the game draws at: the surface's pixels, or the window's when SDL does not tell.</summary>
    public Point ScreenSize => DrawableSize.X > 0 && DrawableSize.Y > 0 ? DrawableSize : WindowSize;

    /// <summary>A point of the window (from its top left, in the desktop's units) as the game's screen pixel, rows from the bottom.</summary>
    public Vector2 ToScreen(int x, int y)
    {
        Vector2 factor = Factor;
        return new Vector2(x * factor.X, ScreenSize.Y - y * factor.Y);
    }

    private static float Ratio(int pixels, int points) => pixels > 0 && points > 0 ? (float)pixels / points : 1f;
}
