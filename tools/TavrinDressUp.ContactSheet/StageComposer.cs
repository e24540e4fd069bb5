using SkiaSharp;
using TavrinDressUp.ArtBuilder;

namespace TavrinDressUp.ContactSheet;

/// <summary>
/// Places built pictures as the stage does: each PNG centred on its item's (or its layer's)
/// place of the design canvas, a higher layer type behind a lower one, all at one scale.
/// </summary>
public sealed class StageComposer : IDisposable
{
    private readonly string assetsFolder;
    private readonly LayerTable layers;
    private readonly ItemTable items;
    private readonly Dictionary<string, SKBitmap?> loaded = new(StringComparer.Ordinal);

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
            canvas.DrawImage(image, target, new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear), paint);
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
