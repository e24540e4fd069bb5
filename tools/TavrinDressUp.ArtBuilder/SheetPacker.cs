/*
 * Places the bitmaps in rows from left to right, draws them on one transparent sheet and writes
 * the PNG and its JSON index beside each other. A single list of places feeds both the drawing and
 * the index, so the two agree. The bitmaps stay the caller's to dispose.
 */
using System.Text.Json;
using SkiaSharp;

namespace TavrinDressUp.ArtBuilder;

/// <summary>
/// Packs named pictures into one sprite sheet: a PNG and its index, in rows of equal height,
/// with a transparent gap between neighbours so that smooth sampling never bleeds across.
/// </summary>
public static class SheetPacker
{
    public const int GAP = 2;

    public static void Write(IReadOnlyList<(string Name, SKBitmap Bitmap)> sprites, string pathWithoutExtension)
    {
        if (sprites.Count == 0)
        {
            throw new ArtBuildException(pathWithoutExtension, "a sheet with nothing in it");
        }
        long area = sprites.Sum(s => (long)(s.Bitmap.Width + GAP) * (s.Bitmap.Height + GAP));
        // Aims at a roughly square sheet, a little wider than the root of the area, and at least
        // as wide as the widest sprite. Four 98x98 sprites give an area of 40000 and a width of
        // 210: two fit in a row, and the third starts at y = 100.
        int width = Math.Max(sprites.Max(s => s.Bitmap.Width + GAP), (int)Math.Ceiling(Math.Sqrt(area) * 1.05));
        var places = new List<(string Name, SKBitmap Bitmap, int X, int Y)>();
        int x = 0, y = 0, rowHeight = 0;
        // Tallest first, so a row wastes little height; the ordinal name breaks ties and keeps the
        // layout repeatable.
        foreach ((string name, SKBitmap bitmap) in sprites.OrderByDescending(s => s.Bitmap.Height).ThenBy(s => s.Name, StringComparer.Ordinal))
        {
            if (x + bitmap.Width > width)
            {
                x = 0;
                y += rowHeight + GAP;
                rowHeight = 0;
            }
            places.Add((name, bitmap, x, y));
            x += bitmap.Width + GAP;
            rowHeight = Math.Max(rowHeight, bitmap.Height);
        }
        // Trims the trailing gap and unused width.
        int sheetWidth = places.Max(p => p.X + p.Bitmap.Width);
        int sheetHeight = places.Max(p => p.Y + p.Bitmap.Height);
        using SKBitmap sheet = Bitmaps.NewTransparent(sheetWidth, sheetHeight);
        using (var canvas = new SKCanvas(sheet))
        {
            foreach (var p in places)
            {
                using SKImage image = SKImage.FromBitmap(p.Bitmap);
                canvas.DrawImage(image, p.X, p.Y, new SKSamplingOptions(SKFilterMode.Nearest), null);
            }
        }
        Bitmaps.SavePng(sheet, pathWithoutExtension + ".png");
        var index = new
        {
            sprites = places.OrderBy(p => p.Name, StringComparer.Ordinal)
                .Select(p => new { name = p.Name, x = p.X, y = p.Y, w = p.Bitmap.Width, h = p.Bitmap.Height }),
        };
        File.WriteAllText(pathWithoutExtension + ".json", JsonSerializer.Serialize(index));
    }
}
