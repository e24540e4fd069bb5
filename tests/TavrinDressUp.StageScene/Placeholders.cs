/*
 * Paints simple boxes, ellipses and triangles into pixel buffers and registers them as sprites
 * under the resource paths whose lookup gave null. Both public methods look a path up first and
 * add a shape only on null, so they must run once the runtime's resources can be queried. For cat
 * parts the layer alone picks size, colour and outline, so two items on one layer look alike. All
 * the pixels come from one routine that asks, for each point, how deep inside the shape it lies.
 */
using Microsoft.Xna.Framework;
using TavrinDressUp.Catalog;
using TavrinDressUp.Engine.Core;
using TavrinDressUp.Engine.Resources;
using LayerType = TavrinDressUp.Catalog.CatPartsItem.CatPartsSubItemType;

namespace TavrinDressUp.StageScene;

/// <summary>
/// Flat stand-ins, drawn in code, for the pictures of the parts this scene wears and for the
/// bin, used only where the real picture is not in the assets yet: the scene then still shows
/// where every part is. A real picture always wins.
/// </summary>
public static class Placeholders
{
    /// <summary>
    /// Fills the eyes and eyebrows, and also draws the outline of the other shapes.
    /// </summary>
    public static readonly Color ink = new(0x4B, 0x19, 0x1E);
    private static readonly Color fur = new(250, 200, 150);

    /// <summary>Adds a stand-in under every missing picture of these layers of these items; answers how many were missing.</summary>
    public static int AddMissing(Runtime runtime, IEnumerable<(int Layer, string Folder, int ItemNumber)> pictures)
    {
        int missing = 0;
        foreach ((int layer, string folder, int number) in pictures)
        {
            string path = CatParts.SpritePath(layer, folder, number);
            if (runtime.Resources.LoadSprite(path) == null)
            {
                // The cast accepts any number; a layer with no case of its own gets the grey box.
                runtime.Resources.Add(path, For((LayerType)layer, path));
                missing++;
            }
        }
        return missing;
    }

    /// <summary>
    /// The two states are checked separately, so one real picture can stand beside one flat box.
    /// Nothing is counted here, unlike for the parts.
    /// </summary>
    public static void AddMissingBin(Runtime runtime, string normal, string selected)
    {
        if (runtime.Resources.LoadSprite(normal) == null)
        {
            runtime.Resources.Add(normal, Shape(normal, 200, 220, new Color(150, 160, 170), Kind.Box));
        }
        if (runtime.Resources.LoadSprite(selected) == null)
        {
            runtime.Resources.Add(selected, Shape(selected, 200, 220, new Color(235, 90, 90), Kind.Box));
        }
    }

    private enum Kind
    {
        Box,
        Ellipse,
        /// <summary>
        /// Its tip is at the middle of the first row and it widens to the full width at the last.
        /// </summary>
        Triangle,
    }

    /// <summary>
    /// Sizes are in pixels. The background passes an outline of 0, which leaves it one plain
    /// colour.
    /// </summary>
    private static Sprite For(LayerType layer, string name) => layer switch
    {
        LayerType.CatHead => Shape(name, 520, 440, fur, Kind.Ellipse),
        LayerType.CatUpper => Shape(name, 320, 300, fur, Kind.Ellipse),
        LayerType.CatLower => Shape(name, 300, 200, fur, Kind.Ellipse),
        LayerType.Foot => Shape(name, 340, 110, fur, Kind.Ellipse),
        LayerType.CatTail => Shape(name, 90, 300, fur, Kind.Ellipse),
        LayerType.Eye => Shape(name, 260, 70, ink, Kind.Box),
        LayerType.Mouth => Shape(name, 90, 40, new Color(200, 80, 100), Kind.Ellipse),
        LayerType.Eyebrow => Shape(name, 260, 24, ink, Kind.Box),
        LayerType.Top1 or LayerType.Top2 => Shape(name, 340, 240, new Color(90, 150, 230), Kind.Box),
        LayerType.Bottom => Shape(name, 300, 120, new Color(60, 90, 160), Kind.Box),
        LayerType.Shoes => Shape(name, 360, 90, new Color(120, 70, 40), Kind.Ellipse),
        LayerType.Hat1 => Shape(name, 300, 260, new Color(130, 60, 170), Kind.Triangle),
        LayerType.Hat2 => Shape(name, 440, 70, new Color(100, 40, 140), Kind.Ellipse),
        LayerType.Glasses => Shape(name, 320, 90, new Color(40, 190, 200), Kind.Box),
        LayerType.Front => Shape(name, 700, 160, new Color(120, 200, 120), Kind.Ellipse),
        LayerType.Bg => Shape(name, 1080, 1920, new Color(255, 236, 214), Kind.Box, outline: 0),
        _ => Shape(name, 120, 120, new Color(200, 200, 200), Kind.Box),
    };

    private static Sprite Shape(string name, int width, int height, Color fill, Kind kind, int outline = 6)
    {
        var data = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                // Sampled at the pixel's centre, in coordinates from 0 to 1 whatever the picture's
                // size.
                float inside = Inside(kind, (x + 0.5f) / width, (y + 0.5f) / height);
                if (inside <= 0)
                {
                    // The new array is all zeros, so skipped pixels stay fully transparent.
                    continue;
                }
                // The outline is a share of the shorter side, so it is thicker across the longer
                // one: 6 on a 300×120 box gives 0.05, which is 6 rows but 15 columns.
                float edge = outline / (float)Math.Min(width, height);
                Color c = inside < edge ? ink : fill;
                int i = (y * width + x) * 4;
                data[i] = c.R;
                data[i + 1] = c.G;
                data[i + 2] = c.B;
                data[i + 3] = 255;
            }
        }
        return new Sprite(name, new TextureData(width, height, data));
    }

    /// <summary>How far inside the shape a point of the unit square is (0 on the edge, below 0 outside).</summary>
    private static float Inside(Kind kind, float u, float v) => kind switch
    {
        Kind.Ellipse => 0.5f * (1 - MathF.Sqrt((2 * u - 1) * (2 * u - 1) + (2 * v - 1) * (2 * v - 1))),
        Kind.Triangle => Math.Min(1 - v, 0.5f * v - Math.Abs(u - 0.5f)),
        _ => Math.Min(Math.Min(u, 1 - u), Math.Min(v, 1 - v)),
    };
}
