/*
 * Lays outfits out in a grid of equal tiles and saves it as a PNG. Write computes the sheet size
 * from the tile count, then lets the callback draw each outfit in design coordinates under a clip
 * and a transform. Save is static and also serves sheets with a layout of their own.
 */
using SkiaSharp;

namespace TavrinDressUp.ContactSheet;

/// <summary>
/// A contact sheet: tiles in rows, each a window on the design canvas drawn at half size (the
/// scale of the default 540 x 960 window), with a caption under it.
/// </summary>
public sealed class SheetLayout
{
    public const float SCALE = 0.5f;
    private const int CAPTION_HEIGHT = 26;
    private const int GAP = 10;

    private readonly SKRectI window;
    private readonly int columns;
    private readonly SKTypeface typeface;

    public SheetLayout(SKRectI window, int columns, SKTypeface typeface)
    {
        this.window = window;
        this.columns = columns;
        this.typeface = typeface;
    }

    public void Write(string file, string title, IReadOnlyList<Outfit> outfits, Action<SKCanvas, Outfit> drawOutfit)
    {
        int tileWidth = (int)(window.Width * SCALE);
        int tileHeight = (int)(window.Height * SCALE);
        // Rounds up, so a partly filled last row still gets its space: 7 outfits in 4 columns give
        // (7 + 3) / 4 = 2 rows.
        int rows = (outfits.Count + columns - 1) / columns;
        int width = GAP + columns * (tileWidth + GAP);
        int height = 40 + rows * (tileHeight + CAPTION_HEIGHT + GAP) + GAP;
        using var bitmap = new SKBitmap(width, height);
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(new SKColor(0xFF, 0xFF, 0xFF));
        using var font = new SKFont(typeface, 20);
        using var ink = new SKPaint { Color = new SKColor(0x4B, 0x19, 0x1E), IsAntialias = true };
        using var tileBack = new SKPaint { Color = new SKColor(0xFD, 0xF1, 0xE4) };
        canvas.DrawText(title, GAP, 28, SKTextAlign.Left, font, ink);
        for (int i = 0; i < outfits.Count; i++)
        {
            float x = GAP + i % columns * (tileWidth + GAP);
            // The 40 leaves room for the title and must match the 40 in the height above.
            float y = 40 + i / columns * (tileHeight + CAPTION_HEIGHT + GAP);
            canvas.DrawRect(x, y, tileWidth, tileHeight, tileBack);
            canvas.Save();
            canvas.ClipRect(SKRect.Create(x, y, tileWidth, tileHeight));
            canvas.Translate(x, y);
            canvas.Scale(SCALE);
            // Applied to points before the scaling, so the window's top left corner lands on the
            // tile's. With a window from (200, 520) to (880, 1410), the far corner lands 340 right
            // and 445 down.
            canvas.Translate(-window.Left, -window.Top);
            drawOutfit(canvas, outfits[i]);
            canvas.Restore();
            canvas.DrawText(outfits[i].Caption, x + 4, y + tileHeight + 20, SKTextAlign.Left, font, ink);
        }
        Save(bitmap, file);
    }

    /// <summary>
    /// GetFullPath gives even a bare file name a folder to create. An existing file is overwritten.
    /// </summary>
    public static void Save(SKBitmap bitmap, string file)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(file))!);
        using SKData data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        using FileStream stream = File.Create(file);
        data.SaveTo(stream);
    }
}
