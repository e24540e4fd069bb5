using TavrinDressUp.Platform;

namespace TavrinDressUp.Tests;

public sealed class StillPictureTests
{
    // Around the four-pixel steps and their tail, and the design size.
    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(10)]
    [InlineData(1001)]
    [InlineData(1080 * 1920)]
    public void PixelsTurnedIntoRgbWhereTheyLieKeepEveryColourInOrder(int pixels)
    {
        var random = new Random(pixels);
        // Longer than the picture, as a pooled buffer is: what lies past it must not leak in.
        byte[] rgba = new byte[pixels * 4 + 64];
        random.NextBytes(rgba);
        byte[] expected = new byte[pixels * 3];
        for (int i = 0; i < pixels; i++)
        {
            expected[i * 3] = rgba[i * 4];
            expected[i * 3 + 1] = rgba[i * 4 + 1];
            expected[i * 3 + 2] = rgba[i * 4 + 2];
        }

        StillPicture.DropAlpha(rgba, pixels);

        Assert.Equal(expected, rgba[..(pixels * 3)]);
    }
}
