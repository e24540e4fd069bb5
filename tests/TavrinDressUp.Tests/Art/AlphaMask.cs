using TavrinDressUp.Engine.Resources;

namespace TavrinDressUp.Tests.Art;

/// <summary>
/// Which pixels of the design canvas are covered once pictures are placed as the stage places
/// them (each centred on its place): enough to check that parts meet where they should.
/// </summary>
public sealed class AlphaMask
{
    private readonly byte[] alpha = new byte[ShippedArt.DESIGN_WIDTH * ShippedArt.DESIGN_HEIGHT];

    public void Add(TextureData picture, (int X, int Y) centre)
    {
        byte[] pixels = picture.Pixels ?? throw new InvalidOperationException("the picture's pixels are gone");
        int left = centre.X - picture.Width / 2, top = centre.Y - picture.Height / 2;
        for (int y = 0; y < picture.Height; y++)
        {
            for (int x = 0; x < picture.Width; x++)
            {
                int cx = left + x, cy = top + y;
                if (cx >= 0 && cy >= 0 && cx < ShippedArt.DESIGN_WIDTH && cy < ShippedArt.DESIGN_HEIGHT)
                {
                    int i = cy * ShippedArt.DESIGN_WIDTH + cx;
                    alpha[i] = Math.Max(alpha[i], pixels[(y * picture.Width + x) * 4 + 3]);
                }
            }
        }
    }

    public bool IsCovered(int x, int y) => alpha[y * ShippedArt.DESIGN_WIDTH + x] >= 128;

    /// <summary>The solid pixels of a picture at its place that this mask does not cover.</summary>
    public int Uncovered(TextureData picture, (int X, int Y) centre)
    {
        byte[] pixels = picture.Pixels ?? throw new InvalidOperationException("the picture's pixels are gone");
        int left = centre.X - picture.Width / 2, top = centre.Y - picture.Height / 2;
        int count = 0;
        for (int y = 0; y < picture.Height; y++)
        {
            for (int x = 0; x < picture.Width; x++)
            {
                if (pixels[(y * picture.Width + x) * 4 + 3] >= 128 && !IsCovered(left + x, top + y))
                {
                    count++;
                }
            }
        }
        return count;
    }
}
