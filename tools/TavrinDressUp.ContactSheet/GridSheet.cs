using SkiaSharp;

namespace TavrinDressUp.ContactSheet;

/// <summary>
/// A contact sheet laid out as a table: one labelled row per subject (a cat body, an item),
/// one labelled column per variant, every tile a window on the design canvas at half size (the
/// scale of the default 540 x 960 window) unless the run asks for another scale (to look
/// closely). Rows never wrap, so a row reads from left to right.
/// </summary>
public sealed class GridSheet
{
    private const int GAP = 10;
    private const int TITLE_HEIGHT = 44;
    private const int HEADER_HEIGHT = 30;
    private const int LABEL_WIDTH = 150;

    private readonly SKRectI window;
    private readonly SKTypeface typeface;

    public GridSheet(SKRectI window, SKTypeface typeface)
    {
        this.window = window;
        this.typeface = typeface;
    }

    /// <summary>The scale of the tiles; half size, the default window's, unless a run says otherwise.</summary>
    public static float Scale { get; set; } = SheetLayout.SCALE;

    public void Write(string file, string title, IReadOnlyList<string> columns, IReadOnlyList<(string Label, IReadOnlyList<Outfit?> Tiles)> rows,
        Action<SKCanvas, Outfit> drawOutfit)
    {
        int tileWidth = (int)(window.Width * Scale);
        int tileHeight = (int)(window.Height * Scale);
        int width = LABEL_WIDTH + GAP + columns.Count * (tileWidth + GAP);
        int height = TITLE_HEIGHT + HEADER_HEIGHT + rows.Count * (tileHeight + GAP) + GAP;
        using var bitmap = new SKBitmap(width, height);
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(new SKColor(0xFF, 0xFF, 0xFF));
        using var titleFont = new SKFont(typeface, 24);
        using var font = new SKFont(typeface, 20);
        using var ink = new SKPaint { Color = new SKColor(0x4B, 0x19, 0x1E), IsAntialias = true };
        using var tileBack = new SKPaint { Color = new SKColor(0xFD, 0xF1, 0xE4) };
        canvas.DrawText(title, GAP, 30, SKTextAlign.Left, titleFont, ink);
        for (int c = 0; c < columns.Count; c++)
        {
            canvas.DrawText(columns[c], LABEL_WIDTH + GAP + c * (tileWidth + GAP) + tileWidth / 2f, TITLE_HEIGHT + 20, SKTextAlign.Center, font, ink);
        }
        for (int r = 0; r < rows.Count; r++)
        {
            float y = TITLE_HEIGHT + HEADER_HEIGHT + r * (tileHeight + GAP);
            float lineY = y + tileHeight / 2f;
            foreach (string line in Wrap(rows[r].Label, font))
            {
                canvas.DrawText(line, GAP, lineY, SKTextAlign.Left, font, ink);
                lineY += 24;
            }
            for (int c = 0; c < rows[r].Tiles.Count && c < columns.Count; c++)
            {
                float x = LABEL_WIDTH + GAP + c * (tileWidth + GAP);
                canvas.DrawRect(x, y, tileWidth, tileHeight, tileBack);
                if (rows[r].Tiles[c] is not { } outfit)
                {
                    continue;
                }
                canvas.Save();
                canvas.ClipRect(SKRect.Create(x, y, tileWidth, tileHeight));
                canvas.Translate(x, y);
                canvas.Scale(Scale);
                canvas.Translate(-window.Left, -window.Top);
                drawOutfit(canvas, outfit);
                canvas.Restore();
            }
        }
        SheetLayout.Save(bitmap, file);
    }

    // A label's lines, each broken between words to fit the label column.
    private static IEnumerable<string> Wrap(string label, SKFont font)
    {
        foreach (string given in label.Split('\n'))
        {
            string line = "";
            foreach (string word in given.Split(' '))
            {
                string longer = line.Length == 0 ? word : line + " " + word;
                if (line.Length > 0 && font.MeasureText(longer) > LABEL_WIDTH - GAP)
                {
                    yield return line;
                    line = word;
                }
                else
                {
                    line = longer;
                }
            }
            yield return line;
        }
    }
}
