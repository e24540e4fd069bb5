using Microsoft.Xna.Framework;

namespace TavrinDressUp.Engine.Tests;

/// <summary>Checks of read-back RGB pictures (rows from the top), with the tolerance software GL needs.</summary>
internal static class Pixels
{
    public static void AssertNear(byte[] rgb, int width, int x, int y, Color expected, int tolerance = 10)
    {
        int i = (y * width + x) * 3;
        var actual = new Color(rgb[i], rgb[i + 1], rgb[i + 2]);
        Assert.True(Math.Abs(actual.R - expected.R) <= tolerance && Math.Abs(actual.G - expected.G) <= tolerance && Math.Abs(actual.B - expected.B) <= tolerance,
            $"pixel ({x}, {y}) of the {width}-wide picture is {actual}, expected {expected}");
    }

    /// <summary>How many pixels of the area pass the test.</summary>
    public static int Count(byte[] rgb, int width, Rectangle area, Func<byte, byte, byte, bool> test)
    {
        int count = 0;
        for (int y = area.Top; y < area.Bottom; y++)
        {
            for (int x = area.Left; x < area.Right; x++)
            {
                int i = (y * width + x) * 3;
                if (test(rgb[i], rgb[i + 1], rgb[i + 2]))
                {
                    count++;
                }
            }
        }
        return count;
    }
}
