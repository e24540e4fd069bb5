namespace TavrinDressUp.Tests.Support;

/// <summary>A rectangle of window pixels: left, top, width, height (y down, as the window counts).</summary>
public readonly record struct PixelBox(int X, int Y, int Width, int Height)
{
    public int Right => X + Width;

    public int Bottom => Y + Height;

    public (int X, int Y) Center => (X + Width / 2, Y + Height / 2);

    public bool IsEmpty => Width <= 0 || Height <= 0;
}
