using System.Collections.Concurrent;
using System.Runtime.CompilerServices;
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
/// stay as drawn. A recoloured picture is made on a worker, once per picture and colour, and
/// kept while something shows it; of those nothing shows, only the last few are kept.
/// </summary>
public static class Recolouring
{
    public const string MASK_SUFFIX = "_mask";
    public const string COLOURS_FILE = "Dress/colours.txt";

    // The bytes of recoloured pictures that nothing shows kept to be worn again (what is shown
    // stays besides): a screen of the design canvas, a dozen of the largest recolourable pictures.
    public const long KEPT_BYTES = 1080L * 1920 * 4;

    // Per runtime: its pictures belong to its device and its budget.
    private static readonly ConditionalWeakTable<Runtime, Kept> kept = new();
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
        Kept made = kept.GetValue(runtime, _ => new Kept());
        if (made.Find(path, normal, runtime.Clock.FrameCount) is { } known)
        {
            return known;
        }
        // The pictures are read from their files, on a worker: the picture in use has given its
        // pixels to the graphics device, and the mask is needed only here.
        string picturePath = runtime.Resources.FullPath(path + ".png");
        string maskPath = runtime.Resources.FullPath(path + MASK_SUFFIX + ".png");
        if (!File.Exists(picturePath) || !File.Exists(maskPath))
        {
            return own;
        }
        (byte r, byte g, byte b) = Colours.Channels(normal);
        TextureData? pixels = TextureData.FromFiles(picturePath, maskPath, (picture, mask) => Recolour(picture, mask, r, g, b));
        if (pixels == null || pixels.Width != own.Texture.Width || pixels.Height != own.Texture.Height)
        {
            pixels?.Dispose();
            Log.Info($"The colour mask of {path} does not fit its picture; it is worn in its own colours");
            return own;
        }
        var sprite = new Sprite(own.Name + " " + normal, pixels, own.Region) { Border = own.Border };
        made.Add(path, normal, sprite, runtime.Clock.FrameCount);
        return sprite;
    }

    /// <summary>How many recoloured pictures a runtime keeps now: those shown, and a few that are not.</summary>
    public static int KeptCount(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return kept.TryGetValue(runtime, out Kept? made) ? made.Count : 0;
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
        Recolour(pixels, fabric, r, g, b);
        return new TextureData(picture.Width, picture.Height, pixels);
    }

    private static void Recolour(Span<byte> pixels, ReadOnlySpan<byte> fabric, byte r, byte g, byte b)
    {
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
    }

    // The recoloured pictures of one runtime, least recently asked for first. When those that
    // nothing shows take more than KEPT_BYTES, the oldest of them are let go for good (texture
    // and pixels disposed). Never let go: one that is shown, and one asked for in this frame or
    // the last (a part given it this frame holds it only when its renderer starts). Asked for
    // again, a colour let go is made anew.
    private sealed class Kept
    {
        private sealed class Entry((string Path, string Colour) key, Sprite sprite)
        {
            public (string Path, string Colour) Key { get; } = key;

            public Sprite Sprite { get; } = sprite;

            public long LastFrame { get; set; }
        }

        private readonly LinkedList<Entry> order = new();
        private readonly Dictionary<(string Path, string Colour), LinkedListNode<Entry>> byKey = new();

        public int Count => byKey.Count;

        public Sprite? Find(string path, string colour, long frame)
        {
            if (!byKey.TryGetValue((path, colour), out var node))
            {
                return null;
            }
            order.Remove(node);
            order.AddLast(node);
            node.Value.LastFrame = frame;
            return node.Value.Sprite;
        }

        public void Add(string path, string colour, Sprite sprite, long frame)
        {
            byKey[(path, colour)] = order.AddLast(new Entry((path, colour), sprite) { LastFrame = frame });
            long unshown = order.Where(entry => entry.Sprite.Texture.Holders == 0).Sum(entry => entry.Sprite.Texture.ByteCount);
            for (var node = order.First; node != null && unshown > KEPT_BYTES;)
            {
                var next = node.Next;
                TextureData picture = node.Value.Sprite.Texture;
                if (picture.Holders == 0 && node.Value.LastFrame < frame - 1)
                {
                    order.Remove(node);
                    byKey.Remove(node.Value.Key);
                    picture.Dispose();
                    unshown -= picture.ByteCount;
                }
                node = next;
            }
        }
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
