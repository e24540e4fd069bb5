using System.Collections.Concurrent;
using TavrinDressUp.Engine.Core;
using TavrinDressUp.Engine.Diagnostics;
using TavrinDressUp.Engine.Resources;
using TavrinDressUp.Wearing;

namespace TavrinDressUp.Catalog;

/// <summary>
/// The pictures of a worn item in the colour the player chose. The art build leaves a mask
/// beside every picture that can be recoloured: its alpha marks the fabric and its red the
/// fabric's shade against the picture's own colour (128 the same), so the new colour keeps the
/// artist's shading, and the ink outline, the white highlights and details in other colours
/// stay as drawn. A recoloured picture is made once per picture and colour and kept.
/// </summary>
public static class Recolouring
{
    public const string MASK_SUFFIX = "_mask";
    public const string COLOURS_FILE = "Dress/colours.txt";

    // Enough for every recolourable picture of a dressed cat and a few more; each is a texture.
    private const int KEPT = 24;

    // (picture, colour) → the recoloured sprite; the oldest go when more are made.
    private static readonly ConcurrentDictionary<(string Root, string Path, string Colour), Sprite> made = new();
    private static readonly ConcurrentQueue<(string Root, string Path, string Colour)> order = new();
    private static readonly ConcurrentDictionary<string, IReadOnlyDictionary<string, string>> ownColours = new();

    /// <summary>The picture at a path in a colour; its own picture when there is no colour or no mask, none when there is no picture.</summary>
    public static Sprite? Picture(Runtime runtime, string path, string? colour)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        Sprite? own = runtime.Resources.LoadSprite(path);
        if (own == null || colour == null || !Colours.TryParse(colour, out string normal))
        {
            return own;
        }
        string root = runtime.Resources.AssetsRoot;
        if (made.TryGetValue((root, path, normal), out Sprite? kept))
        {
            return kept;
        }
        // The pictures are read from their files: the picture in use has given its pixels to the
        // graphics device, and the mask is needed only here.
        string picturePath = runtime.Resources.FullPath(path + ".png");
        string maskPath = runtime.Resources.FullPath(path + MASK_SUFFIX + ".png");
        if (!File.Exists(picturePath) || !File.Exists(maskPath))
        {
            return own;
        }
        TextureData picture = TextureData.Decode(File.ReadAllBytes(picturePath));
        TextureData mask = TextureData.Decode(File.ReadAllBytes(maskPath));
        if (mask.Width != picture.Width || mask.Height != picture.Height || picture.Width != own.Texture.Width || picture.Height != own.Texture.Height)
        {
            Log.Info($"The colour mask of {path} does not fit its picture; it is worn in its own colours");
            return own;
        }
        var sprite = new Sprite(own.Name + " " + normal, Recolour(picture, mask, normal), own.Region) { Border = own.Border };
        made[(root, path, normal)] = sprite;
        order.Enqueue((root, path, normal));
        while (order.Count > KEPT && order.TryDequeue(out var oldest))
        {
            made.TryRemove(oldest, out _);
        }
        return sprite;
    }

    /// <summary>The colour a recolourable picture is drawn in (#RRGGBB), as the art build measured it; none for another picture.</summary>
    public static string? OwnColour(Runtime runtime, string path)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        IReadOnlyDictionary<string, string> colours = ownColours.GetOrAdd(runtime.Resources.AssetsRoot, ReadColours);
        return colours.GetValueOrDefault(path);
    }

    /// <summary>
    /// A picture's pixels with its fabric in a colour: each fabric pixel takes the colour times
    /// its shade, keeping its alpha; every other pixel stays. Both pictures are premultiplied RGBA.
    /// </summary>
    public static TextureData Recolour(TextureData picture, TextureData mask, string colour)
    {
        ArgumentNullException.ThrowIfNull(picture);
        ArgumentNullException.ThrowIfNull(mask);
        byte[] source = picture.Pixels ?? throw new InvalidOperationException("The picture has no pixels to recolour.");
        byte[] fabric = mask.Pixels ?? throw new InvalidOperationException("The mask has no pixels.");
        (byte r, byte g, byte b) = Colours.Channels(colour);
        var pixels = (byte[])source.Clone();
        for (int i = 0; i < pixels.Length; i += 4)
        {
            int coverage = fabric[i + 3];
            if (coverage == 0)
            {
                continue;
            }
            // The mask is premultiplied too: its red over its alpha is the shade, 128 for the colour itself.
            float shade = fabric[i] / (float)coverage * 255f / 128f;
            int alpha = pixels[i + 3];
            float scale = shade * alpha / 255f;
            pixels[i] = (byte)Math.Min(alpha, r * scale);
            pixels[i + 1] = (byte)Math.Min(alpha, g * scale);
            pixels[i + 2] = (byte)Math.Min(alpha, b * scale);
        }
        return new TextureData(picture.Width, picture.Height, pixels);
    }

    private static IReadOnlyDictionary<string, string> ReadColours(string assetsRoot)
    {
        string file = Path.Combine(assetsRoot, COLOURS_FILE);
        var colours = new Dictionary<string, string>(StringComparer.Ordinal);
        if (!File.Exists(file))
        {
            return colours;
        }
        foreach (string line in File.ReadLines(file))
        {
            string[] parts = line.Split('\t');
            if (parts.Length == 2 && Colours.TryParse(parts[1], out string colour))
            {
                colours[parts[0]] = colour;
            }
        }
        return colours;
    }
}
