namespace TavrinDressUp.Engine.Tests;

/// <summary>Pixels for the picture coding tests.</summary>
internal static class TestPictures
{
    /// <summary>
    /// Smooth gradients (which the predicting filters handle) mixed with hard noise (which they
    /// wrap around 0 and 255), so every filter's arithmetic is exercised.
    /// </summary>
    public static byte[] GradientsAndNoise(int width, int height, int bytesPerPixel)
    {
        var random = new Random(width * 1000 + height * 10 + bytesPerPixel);
        byte[] pixels = new byte[width * height * bytesPerPixel];
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                int at = (y * width + x) * bytesPerPixel;
                bool isNoise = (x + y) % 3 == 0;
                for (int c = 0; c < bytesPerPixel; c++)
                {
                    pixels[at + c] = isNoise ? (byte)random.Next(256) : (byte)(x * 37 + y * 11 + c * 80);
                }
            }
        }
        return pixels;
    }
}
