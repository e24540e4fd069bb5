using System.Collections.Concurrent;
using SkiaSharp;

namespace TavrinDressUp.ArtBuilder;

/// <summary>
/// What lets the game wear an item in another colour without losing its drawing: for every
/// picture of a kind that can be recoloured, a mask beside it (<c>…_mask.png</c>) marks the
/// fabric (alpha) and its shade (red: the pixel's lightness against the fabric's own colour,
/// 128 being the same), so a new colour keeps the artist's shading, while the ink outline, the
/// white highlights and details in other colours keep theirs. Each picture's own colour goes to
/// <c>Dress/colours.txt</c> (its path, a tab, #RRGGBB).
/// </summary>
public static class Recolouring
{
    public const string COLOURS_FILE = "Dress/colours.txt";

    /// <summary>Top, bottom, outer wear, hat, shoes, body accessory, glasses, both ears, necklace; and eyes (the iris).</summary>
    public static readonly IReadOnlySet<int> recolourableKinds = new HashSet<int> { 3, 8, 9, 10, 11, 12, 14, 15, 16, 17, 18 };

    // A pixel's hue within this many degrees of the fabric's is fabric.
    private const float HUE_REACH = 38f;

    // Below this chroma a colour has no hue to speak of: grey, white or black fabric.
    private const float GREY = 0.08f;

    // Less of what is drawn than this in the fabric's colour: a picture of many colours.
    private const float MANY_COLOURS = 0.3f;

    private static readonly ConcurrentDictionary<string, string> ownColours = new();

    // Eyes: their white is the gleam and the eyeball, never the part that takes a colour.
    private const int EYE_KIND = 3;

    public static bool IsRecolourable(LayerType layer) => recolourableKinds.Contains(layer.Kind);

    /// <summary>
    /// Works out the fabric of a trimmed picture and writes its mask beside it. A picture of many
    /// colours (beads of a rainbow, say), where the commonest colour is only a small part of what
    /// is drawn, gets no mask: it keeps its colours.
    /// </summary>
    public static void WriteMask(SKBitmap picture, string picturePath, string outputFolder, SKColor ink, int kind)
    {
        int width = picture.Width, height = picture.Height;
        SKColor[] pixels = picture.Pixels;
        bool isEye = kind == EYE_KIND;
        if (MainColour(pixels, ink, skipWhite: isEye) is not { } main)
        {
            return;
        }
        var fabric = new Fabric(main);
        var shades = new SKColor[pixels.Length];
        int marked = 0, drawn = 0;
        for (int i = 0; i < pixels.Length; i++)
        {
            SKColor p = pixels[i];
            if (p.Alpha == 0 || IsInk(p, ink) || fabric.IsHighlight(p) || (isEye && IsWhite(p)))
            {
                continue;
            }
            drawn++;
            if (!fabric.Contains(p))
            {
                continue;
            }
            marked++;
            float shade = Math.Clamp(Luminance(p) / Math.Max(0.02f, fabric.Luminance), 0f, 1.99f);
            shades[i] = new SKColor((byte)Math.Round(shade * 128f), 0, 0, 255);
        }
        // Too little of the picture in the fabric's colour: a colour would hardly show.
        int opaque = pixels.Count(p => p.Alpha == 255);
        if (marked < drawn * MANY_COLOURS || marked < opaque / 8)
        {
            return;
        }
        using var mask = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        mask.Pixels = shades;
        Bitmaps.SavePng(mask, Path.Combine(outputFolder, picturePath + "_mask.png"));
        ownColours[picturePath] = $"#{main.Red:X2}{main.Green:X2}{main.Blue:X2}";
    }

    /// <summary>Writes the own colour of every picture that has a mask, in path order (a stable file for a stable tree).</summary>
    public static void WriteColours(string outputFolder)
    {
        string path = Path.Combine(outputFolder, COLOURS_FILE);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllLines(path, ownColours.OrderBy(c => c.Key, StringComparer.Ordinal).Select(c => c.Key + "\t" + c.Value));
        ownColours.Clear();
    }

    /// <summary>The fabric's own colour: the commonest colour among the opaque pixels that are not ink.</summary>
    public static SKColor? MainColour(SKColor[] pixels, SKColor ink, bool skipWhite = false)
    {
        var counts = new Dictionary<int, (int Count, long R, long G, long B)>();
        foreach (SKColor p in pixels)
        {
            if (p.Alpha < 250 || IsInk(p, ink) || (skipWhite && IsWhite(p)))
            {
                continue;
            }
            int key = ((p.Red >> 4) << 8) | ((p.Green >> 4) << 4) | (p.Blue >> 4);
            counts.TryGetValue(key, out var c);
            counts[key] = (c.Count + 1, c.R + p.Red, c.G + p.Green, c.B + p.Blue);
        }
        if (counts.Count == 0)
        {
            return null;
        }
        var best = counts.Values.MaxBy(c => c.Count);
        return new SKColor((byte)(best.R / best.Count), (byte)(best.G / best.Count), (byte)(best.B / best.Count));
    }

    /// <summary>
    /// What counts as the fabric of one picture, measured against its own colour: a pixel of a
    /// hue near it (or, for white, grey or black cloth, of little colour and a lightness not far
    /// from it), and not a highlight, a pale nearly colourless gleam lighter than the cloth.
    /// Colourfulness is chroma (the spread of the channels), which a pale tint keeps small,
    /// unlike the saturation of HSL.
    /// </summary>
    private readonly struct Fabric
    {
        private readonly float hue;
        private readonly float chroma;
        private readonly float lightness;

        public Fabric(SKColor main)
        {
            main.ToHsl(out hue, out _, out float light);
            lightness = light / 100f;
            chroma = Chroma(main);
            Luminance = Recolouring.Luminance(main);
        }

        public float Luminance { get; }

        public bool IsHighlight(SKColor p) =>
            Math.Min(p.Red, Math.Min(p.Green, p.Blue)) >= 225 && Recolouring.Luminance(p) > Luminance + 0.06f
            && Chroma(p) < Math.Max(0.16f, chroma * 0.6f);

        public bool Contains(SKColor p)
        {
            p.ToHsl(out float pHue, out _, out float light);
            float pChroma = Chroma(p);
            if (chroma < GREY)
            {
                return pChroma < GREY * 1.6f && Math.Abs(light / 100f - lightness) < 0.5f;
            }
            if (pChroma < GREY * 0.4f)
            {
                return false;
            }
            float away = Math.Abs(pHue - hue) % 360f;
            return Math.Min(away, 360f - away) <= HUE_REACH;
        }
    }

    // Near white with little colour: a gleam, or the white of an eye.
    private static bool IsWhite(SKColor p) => Math.Min(p.Red, Math.Min(p.Green, p.Blue)) >= 200 && Chroma(p) < 0.16f;

    private static float Chroma(SKColor c) => (Math.Max(c.Red, Math.Max(c.Green, c.Blue)) - Math.Min(c.Red, Math.Min(c.Green, c.Blue))) / 255f;

    private static bool IsInk(SKColor p, SKColor ink)
    {
        int dr = p.Red - ink.Red, dg = p.Green - ink.Green, db = p.Blue - ink.Blue;
        return dr * dr + dg * dg + db * db < 40 * 40 || Luminance(p) < 0.008f;
    }

    // Relative luminance of the sRGB colour, linearised.
    internal static float Luminance(SKColor c) =>
        0.2126f * Linear(c.Red) + 0.7152f * Linear(c.Green) + 0.0722f * Linear(c.Blue);

    private static float Linear(byte channel)
    {
        float v = channel / 255f;
        return v <= 0.04045f ? v / 12.92f : MathF.Pow((v + 0.055f) / 1.055f, 2.4f);
    }
}
