using Microsoft.Xna.Framework;

namespace TavrinDressUp.Engine.Hosting;

/// <summary>
/// Where the window sits when it is not full screen (its inside, in desktop coordinates), and
/// whether it is full screen. The place is kept while the window is full screen, so that leaving
/// full screen, in this run or the next, puts it back where it was.
/// </summary>
public readonly record struct WindowPlacement(int X, int Y, int Width, int Height, bool IsFullScreen)
{
    // How much of the window's top edge must lie on one display for the player to reach it and
    // drag it: a strip the width of a title's grip and the height of a title bar.
    public const int GRIP_WIDTH = 96;
    public const int GRIP_HEIGHT = 32;

    public Rectangle Bounds => new(X, Y, Width, Height);

    /// <summary>
    /// This placement on the displays there are now. A window whose top edge can still be
    /// grabbed on some display stays where it is; one that lay on a display that has gone, or
    /// is out of reach, is moved into the nearest display whole. A window larger than the
    /// display it lands on is made to fit, though never smaller than the minimum size.
    /// </summary>
    public WindowPlacement FitInto(IReadOnlyList<Rectangle> displays, Point minimumSize)
    {
        ArgumentNullException.ThrowIfNull(displays);
        int width = Math.Max(Width, minimumSize.X);
        int height = Math.Max(Height, minimumSize.Y);
        if (displays.Count == 0)
        {
            return this with { Width = width, Height = height };
        }
        var grip = new Rectangle(X, Y, Math.Min(GRIP_WIDTH, width), Math.Min(GRIP_HEIGHT, height));
        Rectangle home = displays.FirstOrDefault(d => Covers(d, grip));
        if (home.Width > 0 && width <= home.Width && height <= home.Height)
        {
            return this with { Width = width, Height = height };
        }
        if (home.Width == 0)
        {
            home = Nearest(displays, new Rectangle(X, Y, width, height));
        }
        width = Math.Max(minimumSize.X, Math.Min(width, home.Width));
        height = Math.Max(minimumSize.Y, Math.Min(height, home.Height));
        int x = Math.Clamp(X, home.Left, Math.Max(home.Left, home.Right - width));
        int y = Math.Clamp(Y, home.Top, Math.Max(home.Top, home.Bottom - height));
        return new WindowPlacement(x, y, width, height, IsFullScreen);
    }

    // The grip must lie on the display whole: a sliver at its edge cannot be caught with the mouse.
    private static bool Covers(Rectangle display, Rectangle grip)
    {
        Rectangle shared = Rectangle.Intersect(display, grip);
        return shared.Width >= grip.Width && shared.Height >= grip.Height;
    }

    private static Rectangle Nearest(IReadOnlyList<Rectangle> displays, Rectangle window)
    {
        Rectangle best = displays[0];
        long bestDistance = long.MaxValue;
        foreach (Rectangle d in displays)
        {
            long dx = Gap(window.Left, window.Right, d.Left, d.Right);
            long dy = Gap(window.Top, window.Bottom, d.Top, d.Bottom);
            long distance = dx * dx + dy * dy;
            if (distance < bestDistance)
            {
                best = d;
                bestDistance = distance;
            }
        }
        return best;
    }

    private static long Gap(int start, int end, int otherStart, int otherEnd) =>
        end <= otherStart ? otherStart - end : otherEnd <= start ? start - otherEnd : 0;
}
