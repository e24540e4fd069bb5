using SkiaSharp;
using TavrinDressUp.ArtBuilder;

namespace TavrinDressUp.ContactSheet;

/// <summary>
/// Places built pictures as the stage does: each PNG centred on its item's (or its layer's)
/// place of the design canvas, a higher layer type behind a lower one, all at one scale. A
/// swayed outfit turns the head and the layers that follow it about the neck, as the part
/// animation does.
/// </summary>
public sealed class StageComposer : IDisposable
{
    private readonly string assetsFolder;
    private readonly LayerTable layers;
    private readonly ItemTable items;
    private readonly Dictionary<string, SKBitmap?> loaded = new(StringComparer.Ordinal);

    /// <summary>
    /// The layers the stage sways with the head (the game's CatPartsView.headFollowers, by layer
    /// number), and the head itself: headwear, ears and their backs, glasses, the face and its
    /// marks, and what of outer wear lies round the head.
    /// </summary>
    public static readonly IReadOnlySet<int> swayingLayers = new HashSet<int> { 4, 5, 6, 8, 9, 10, 11, 12, 13, 14, 23, 27, 28, 29, 31 };

    /// <summary>The point the head sways about: the neck, 3 world units under the head's place.</summary>
    public static readonly SKPoint swayPivot = new(540, 1176);

    public StageComposer(string assetsFolder, LayerTable layers, ItemTable items)
    {
        this.assetsFolder = assetsFolder;
        this.layers = layers;
        this.items = items;
    }

    /// <summary>Pictures an outfit needs that are not built (a layer behind may be left empty).</summary>
    public List<string> Missing { get; } = [];

    /// <summary>Draws the outfit; the canvas is already set to design-canvas coordinates.</summary>
    public void Draw(SKCanvas canvas, Outfit outfit)
    {
        using var paint = new SKPaint { IsAntialias = true };
        foreach ((LayerType layer, int number) in outfit.Layers(layers).OrderByDescending(l => l.Layer.Seq))
        {
            string path = layer.PicturePath(number);
            SKBitmap? bitmap = Load(path, layer.Behind);
            if (bitmap == null)
            {
                continue;
            }
            SKPointI anchor = items.Anchor(layer, number);
            var target = SKRect.Create(anchor.X - bitmap.Width / 2f, anchor.Y - bitmap.Height / 2f, bitmap.Width, bitmap.Height);
            using SKImage image = SKImage.FromBitmap(bitmap);
            bool sways = outfit.Sway != 0 && swayingLayers.Contains(layer.Seq);
            if (sways)
            {
                canvas.Save();
                // The stage's angles turn counter-clockwise in a world whose y points up; the
                // design canvas's y points down.
                canvas.RotateDegrees(-outfit.Sway, swayPivot.X, swayPivot.Y);
            }
            canvas.DrawImage(image, target, new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear), paint);
            if (sways)
            {
                canvas.Restore();
            }
        }
    }

    private SKBitmap? Load(string path, bool mayBeMissing)
    {
        if (!loaded.TryGetValue(path, out SKBitmap? bitmap))
        {
            string file = Path.Combine(assetsFolder, path + ".png");
            // The PNGs hold straight alpha; Skia premultiplies when it decodes.
            bitmap = File.Exists(file) ? SKBitmap.Decode(file) : null;
            if (bitmap == null && !mayBeMissing)
            {
                Missing.Add(path);
            }
            loaded[path] = bitmap;
        }
        return bitmap;
    }

    public void Dispose()
    {
        foreach (SKBitmap? b in loaded.Values)
        {
            b?.Dispose();
        }
    }
}
