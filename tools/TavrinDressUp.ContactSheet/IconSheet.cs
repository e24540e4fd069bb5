/*
 * Puts the built icon sheets side by side in one picture, each at full size with a half-size copy
 * to its right. Write decodes them all first, since the canvas size depends on their sizes, then
 * draws from left to right with one running x.
 */
using SkiaSharp;

namespace TavrinDressUp.ContactSheet;

/// <summary>The built icon sheets laid on the browser's cream, at full size and at window size.</summary>
public static class IconSheet
{
    private static readonly string[] sheets = ["Sheets/kind", "Sheets/item", "Sheets/item_theme"];

    public static string Write(string file, string assets, SKTypeface typeface)
    {
        var bitmaps = sheets.Select(s => (Name: s, Bitmap: SKBitmap.Decode(Path.Combine(assets, s + ".png")))).Where(s => s.Bitmap != null).ToList();
        // Each sheet takes its width, half of it and two gaps of 20: one 512 wide takes 512 + 256
        // + 40 = 808.
        int width = 20 + bitmaps.Sum(b => b.Bitmap.Width + b.Bitmap.Width / 2 + 40);
        // Max throws on an empty list, so at least one sheet must have decoded.
        int height = 60 + bitmaps.Max(b => b.Bitmap.Height);
        using var sheet = new SKBitmap(width, height);
        using var canvas = new SKCanvas(sheet);
        canvas.Clear(new SKColor(0xFD, 0xF1, 0xE4));
        using var font = new SKFont(typeface, 20);
        using var ink = new SKPaint { Color = new SKColor(0x4B, 0x19, 0x1E), IsAntialias = true };
        var sampling = new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.None);
        float x = 20;
        foreach ((string name, SKBitmap bitmap) in bitmaps)
        {
            using SKImage image = SKImage.FromBitmap(bitmap);
            canvas.DrawText(name + " (full, then half size)", x, 28, SKTextAlign.Left, font, ink);
            canvas.DrawImage(image, SKRect.Create(x, 40, bitmap.Width, bitmap.Height), sampling);
            x += bitmap.Width + 20;
            canvas.DrawImage(image, SKRect.Create(x, 40, bitmap.Width / 2f, bitmap.Height / 2f), sampling);
            x += bitmap.Width / 2f + 20;
            bitmap.Dispose();
        }
        SheetLayout.Save(sheet, file);
        return file;
    }
}
