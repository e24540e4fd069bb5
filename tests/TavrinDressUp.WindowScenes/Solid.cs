/*
 * Fills RGBA byte arrays, four bytes a pixel and row by row, and wraps them in sprites, so scenes
 * need no picture files.
 */
using Microsoft.Xna.Framework;
using TavrinDressUp.Engine.Resources;

namespace TavrinDressUp.WindowScenes;

/// <summary>Pictures made in code for the test scenes.</summary>
public static class Solid
{
    public static Sprite Square(int size, Color color)
    {
        var data = new byte[size * size * 4];
        for (int i = 0; i < data.Length; i += 4)
        {
            data[i] = color.R;
            data[i + 1] = color.G;
            data[i + 2] = color.B;
            data[i + 3] = color.A;
        }
        return new Sprite("square", new TextureData(size, size, data));
    }

    /// <summary>
    /// The corners are rounded by distance from an inner square set in by the radius. Colour is
    /// multiplied by coverage as alpha is, and the fill's own alpha is not used.
    /// </summary>
    public static Sprite RoundedPanel(int size, int radius, Color fill, Color edge)
    {
        var data = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                // Zero between the corners; with size 96 and radius 40, column 0 gives 39.5.
                float dx = Math.Max(0, Math.Max(radius - x - 0.5f, x + 0.5f - (size - radius)));
                float dy = Math.Max(0, Math.Max(radius - y - 0.5f, y + 0.5f - (size - radius)));
                float d = MathF.Sqrt(dx * dx + dy * dy);
                float coverage = Math.Clamp(radius - d + 0.5f, 0, 1);
                // The outer 6 pixels take the edge colour.
                Color c = d > radius - 6 ? edge : fill;
                int i = (y * size + x) * 4;
                data[i] = (byte)(c.R * coverage);
                data[i + 1] = (byte)(c.G * coverage);
                data[i + 2] = (byte)(c.B * coverage);
                data[i + 3] = (byte)(255 * coverage);
            }
        }
        // Borders as wide as the radius keep the corners whole when sliced.
        return new Sprite("panel", new TextureData(size, size, data)) { Border = new Vector4(radius, radius, radius, radius) };
    }
}
