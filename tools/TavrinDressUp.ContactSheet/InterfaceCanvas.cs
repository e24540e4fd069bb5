using System.Text.Json;
using SkiaSharp;

namespace TavrinDressUp.ContactSheet;

/// <summary>
/// Draws built interface pictures the way the game's images do, in design pixels: plain
/// (stretched to a rectangle, or fitted in it keeping its shape), stretched by its middle for a
/// picture with a border, or revealed from the left like a progress fill. Also the game's labels
/// in its own font, and sprites from the built sheets.
/// </summary>
public sealed class InterfaceCanvas : IDisposable
{
    private static readonly SKSamplingOptions smooth = new(SKFilterMode.Linear, SKMipmapMode.Linear);

    private readonly string assets;
    private readonly Dictionary<string, InterfacePicture?> pictures = new(StringComparer.Ordinal);
    private readonly Dictionary<string, (SKImage Image, Dictionary<string, SKRectI> Regions)?> sheets = new(StringComparer.Ordinal);
    private readonly SKTypeface bold;

    public InterfaceCanvas(string assets)
    {
        this.assets = assets;
        bold = SKTypeface.FromFile(System.IO.Path.Combine(assets, "fonts", "NotoSansKR_700Bold.ttf")) ?? SKTypeface.Default;
    }

    /// <summary>Pictures asked for that the build did not make.</summary>
    public SortedSet<string> Missing { get; } = new(StringComparer.Ordinal);

    public SKCanvas? Canvas { get; set; }

    private SKCanvas Target => Canvas ?? throw new InvalidOperationException("no canvas to draw on");

    public InterfacePicture? Picture(string path)
    {
        if (!pictures.TryGetValue(path, out InterfacePicture? picture))
        {
            pictures[path] = picture = InterfacePicture.Load(assets, path);
            if (picture == null)
            {
                Missing.Add(path);
            }
        }
        return picture;
    }

    /// <summary>
    /// The picture stretched over the rectangle centred on (x, y): by its middle when it has a
    /// border, unless it is only to be scaled.
    /// </summary>
    public void Draw(string path, float x, float y, float width, float height, SKColor? tint = null, bool scaleOnly = false)
    {
        InterfacePicture? picture = Picture(path);
        if (picture == null)
        {
            return;
        }
        SKRect target = SKRect.Create(x - width / 2, y - height / 2, width, height);
        using var paint = Paint(tint);
        if (picture.Border is { } b && !scaleOnly)
        {
            // As the game does: the edges keep their size, shrunk together only when the rectangle is smaller than they are.
            float scale = Math.Min(1f, Math.Min(width / Math.Max(1, b[0] + b[2]), height / Math.Max(1, b[1] + b[3])));
            float[] xs = [target.Left, target.Left + b[0] * scale, target.Right - b[2] * scale, target.Right];
            float[] ys = [target.Top, target.Top + b[3] * scale, target.Bottom - b[1] * scale, target.Bottom];
            int[] sx = [0, b[0], picture.Width - b[2], picture.Width];
            int[] sy = [0, b[3], picture.Height - b[1], picture.Height];
            for (int row = 0; row < 3; row++)
            {
                for (int col = 0; col < 3; col++)
                {
                    var source = new SKRect(sx[col], sy[row], sx[col + 1], sy[row + 1]);
                    var dest = new SKRect(xs[col], ys[row], xs[col + 1], ys[row + 1]);
                    if (source.Width > 0 && source.Height > 0 && dest.Width > 0 && dest.Height > 0)
                    {
                        Target.DrawImage(picture.Image, source, dest, smooth, paint);
                    }
                }
            }
            return;
        }
        Target.DrawImage(picture.Image, target, smooth, paint);
    }

    /// <summary>The picture at its own size (or fitted into a size, keeping its shape), centred on (x, y).</summary>
    public void Fit(string path, float x, float y, float? width = null, float? height = null)
    {
        InterfacePicture? picture = Picture(path);
        if (picture == null)
        {
            return;
        }
        float scale = Math.Min((width ?? picture.Width) / picture.Width, (height ?? picture.Height) / picture.Height);
        using var paint = Paint(null);
        Target.DrawImage(picture.Image, SKRect.Create(x - picture.Width * scale / 2, y - picture.Height * scale / 2, picture.Width * scale, picture.Height * scale), smooth, paint);
    }

    /// <summary>A fill picture shown over a rectangle and revealed from the left up to a fraction.</summary>
    public void Filled(string path, SKRect rect, float fraction)
    {
        Target.Save();
        Target.ClipRect(SKRect.Create(rect.Left, rect.Top, rect.Width * fraction, rect.Height));
        Draw(path, rect.MidX, rect.MidY, rect.Width, rect.Height);
        Target.Restore();
    }

    /// <summary>A sprite of a built sheet (Sheets/kind, Sheets/item) fitted into a square centred on (x, y).</summary>
    public void Sprite(string sheet, string name, float x, float y, float size)
    {
        var loaded = Sheet(sheet);
        if (loaded is not { } s || !s.Regions.TryGetValue(name, out SKRectI region))
        {
            Missing.Add($"{sheet}:{name}");
            return;
        }
        float scale = Math.Min(size / region.Width, size / region.Height);
        using var paint = Paint(null);
        Target.DrawImage(s.Image, region, SKRect.Create(x - region.Width * scale / 2, y - region.Height * scale / 2, region.Width * scale, region.Height * scale), smooth, paint);
    }

    public void Label(string text, float x, float y, float size, SKColor colour, SKTextAlign align = SKTextAlign.Center)
    {
        using var font = new SKFont(bold, size);
        using var paint = new SKPaint { Color = colour, IsAntialias = true };
        font.MeasureText(text, out SKRect bounds);
        Target.DrawText(text, x, y - bounds.MidY, align, font, paint);
    }

    public void Fill(SKRect rect, SKColor colour)
    {
        using var paint = new SKPaint { Color = colour };
        Target.DrawRect(rect, paint);
    }

    private (SKImage Image, Dictionary<string, SKRectI> Regions)? Sheet(string path)
    {
        if (!sheets.TryGetValue(path, out var sheet))
        {
            string png = System.IO.Path.Combine(assets, path + ".png");
            string index = System.IO.Path.Combine(assets, path + ".json");
            if (File.Exists(png) && File.Exists(index))
            {
                using SKBitmap bitmap = SKBitmap.Decode(png);
                using JsonDocument doc = JsonDocument.Parse(File.ReadAllText(index));
                var regions = doc.RootElement.GetProperty("sprites").EnumerateArray().ToDictionary(
                    e => e.GetProperty("name").GetString()!,
                    e => SKRectI.Create(e.GetProperty("x").GetInt32(), e.GetProperty("y").GetInt32(), e.GetProperty("w").GetInt32(), e.GetProperty("h").GetInt32()),
                    StringComparer.Ordinal);
                sheet = (SKImage.FromBitmap(bitmap), regions);
            }
            sheets[path] = sheet;
        }
        return sheet;
    }

    private static SKPaint Paint(SKColor? tint) => tint is { } t
        ? new SKPaint { IsAntialias = true, ColorFilter = SKColorFilter.CreateBlendMode(t, SKBlendMode.Modulate) }
        : new SKPaint { IsAntialias = true };

    public void Dispose()
    {
        foreach (InterfacePicture? p in pictures.Values)
        {
            p?.Dispose();
        }
        foreach (var s in sheets.Values)
        {
            s?.Image.Dispose();
        }
        bold.Dispose();
    }
}
