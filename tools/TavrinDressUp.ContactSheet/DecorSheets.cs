/*
 * Draws outfits into PNG contact sheets and yields each path once its file is written. Write goes
 * through decorKinds first, one sheet for each kind that has built numbers, then makes the two
 * background sheets and the popup sheet as one group. Its outfits are defaultFace with one
 * numbered item, painted by the draw callback on the canvas SheetLayout passes in.
 * WritePopupPictures uses no outfits: it places PNG files and sheet tiles itself.
 */
using System.Text.Json;
using SkiaSharp;

namespace TavrinDressUp.ContactSheet;

/// <summary>
/// The decoration sheets: every front and rear decoration, speech text and balloon on the
/// default cat; every background behind it, on the stage and as a wide window shows it (at its
/// own scale, its side pictures beside it); and the popups' pictures with the Special kind's tiles.
/// </summary>
public static class DecorSheets
{
    private const int BG_KIND = 24;
    private const int SPECIAL_TILE_COUNT_PER_ROW = 8;
    private static readonly (int Kind, string Name)[] decorKinds = [(20, "front decorations"), (21, "rear decorations"), (22, "speech texts"), (23, "balloons")];
    private static readonly SKRectI decorWindow = new(0, 260, 1080, 1620);
    private static readonly SKRectI stageWindow = new(0, 0, 1080, 1920);
    // A 1600 x 900 window shows 3413 design pixels across the 1920 of its height.
    private const int WIDE_WIDTH = 1600;
    private const int WIDE_HEIGHT = 900;

    /// <summary>
    /// Being an iterator, this draws nothing until the caller enumerates it, and a caller that
    /// stops early leaves the later sheets unwritten.
    /// </summary>
    public static IEnumerable<string> Write(string output, string assets, ArtBuilder.LayerTable layers, Outfit defaultFace, Func<int, List<int>> builtNumbers,
        SKTypeface typeface, Action<SKCanvas, Outfit> draw, Func<string, bool> wanted)
    {
        foreach ((int kind, string name) in decorKinds)
        {
            var outfits = builtNumbers(kind).Select(n => defaultFace.With($"{name} {n}", kind, n)).ToList();
            if (outfits.Count == 0 || !wanted($"decor-{kind:00}"))
            {
                continue;
            }
            string file = Path.Combine(output, $"decor-{kind:00}.png");
            new SheetLayout(decorWindow, 4, typeface).Write(file, $"Every one of the {name} on the default cat", outfits, draw);
            yield return file;
        }

        // The rest is one group: asking for either name writes decor-24, decor-24-wide and
        // popup-pictures together.
        if (!wanted("decor-24") && !wanted("popup-pictures"))
        {
            yield break;
        }
        var backgrounds = builtNumbers(BG_KIND).Select(n => defaultFace.With($"background {n}", BG_KIND, n)).ToList();
        string stage = Path.Combine(output, "decor-24.png");
        new SheetLayout(stageWindow, 5, typeface).Write(stage, "Every background behind the default cat, on the whole stage", backgrounds, draw);
        yield return stage;

        // Half the design width such a window shows: 1920 * 1600 / 900 / 2 is 1706.67, cut to
        // 1706. Around the stage's middle, 540, the window then runs from -1166 to 2246.
        int wideHalf = (int)(stageWindow.Height * (float)WIDE_WIDTH / WIDE_HEIGHT / 2);
        var wide = new SKRectI(stageWindow.MidX - wideHalf, 0, stageWindow.MidX + wideHalf, stageWindow.Height);
        // Single throws unless exactly one layer has the background kind.
        ArtBuilder.LayerType bgLayer = layers.OfKind(BG_KIND).Single();
        string wideFile = Path.Combine(output, "decor-24-wide.png");
        new SheetLayout(wide, 3, typeface).Write(wideFile, $"Every background in a {WIDE_WIDTH} x {WIDE_HEIGHT} window: at its own scale, its side pictures beside it",
            backgrounds, (canvas, outfit) =>
            {
                // The camera's colour, so that a side that fails to cover shows its edge.
                using (var camera = new SKPaint { Color = new SKColor(0x30, 0x30, 0x30) })
                {
                    canvas.DrawRect(wide, camera);
                }
                foreach ((int kind, int number) in outfit.Items.Where(i => i.Kind == BG_KIND))
                {
                    // The stage covers x from 0 to 1080, so the left picture starts one SIDE_WIDTH
                    // before 0 and the right one starts at 1080.
                    foreach ((string side, int left) in new[] { ("left", -ArtBuilder.ArtCanvas.SIDE_WIDTH), ("right", stageWindow.Width) })
                    {
                        string file = Path.Combine(assets, bgLayer.SidePicturePath(number, side) + ".png");
                        // A side without a file is skipped, which leaves the camera's colour
                        // showing there.
                        if (File.Exists(file))
                        {
                            using SKImage picture = SKImage.FromEncodedData(file);
                            // Drawn at one design pixel per picture pixel, so a picture of another
                            // width is not stretched to fit.
                            canvas.DrawImage(picture, SKRect.Create(left, 0, picture.Width, picture.Height), new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear));
                        }
                    }
                }
                // The outfit comes last, so the stage lies over any side picture that reaches into
                // it.
                draw(canvas, outfit);
            });
        yield return wideFile;

        yield return WritePopupPictures(Path.Combine(output, "popup-pictures.png"), assets, typeface);
    }

    /// <summary>The secret and bundle pictures at half size, then the Special kind's tiles at full size.</summary>
    private static string WritePopupPictures(string file, string assets, SKTypeface typeface)
    {
        // Missing folders are skipped, and the ordinal order keeps the sheet the same under every
        // culture. All the bitmaps stay open until the second loop below, because their heights
        // are needed to size the sheet before anything can be drawn.
        var pictures = new[] { "Secret", "Product/Pop" }
            .Where(f => Directory.Exists(Path.Combine(assets, f)))
            .SelectMany(f => Directory.GetFiles(Path.Combine(assets, f), "*.png").Order(StringComparer.Ordinal))
            .Select(f => (Name: Path.GetRelativePath(assets, f)[..^4].Replace('\\', '/'), Bitmap: SKBitmap.Decode(f)))
            .ToList();
        using SKBitmap sheet = SKBitmap.Decode(Path.Combine(assets, "Sheets/item.png"));
        using JsonDocument index = JsonDocument.Parse(File.ReadAllText(Path.Combine(assets, "Sheets/item.json")));
        // The index gives each tile's rectangle within item.png; only names beginning with
        // item_01_ are taken.
        var tiles = index.RootElement.GetProperty("sprites").EnumerateArray()
            .Where(s => s.GetProperty("name").GetString()!.StartsWith("item_01_", StringComparison.Ordinal))
            .Select(s => (Name: s.GetProperty("name").GetString()!, Rect: SKRectI.Create(s.GetProperty("x").GetInt32(), s.GetProperty("y").GetInt32(), s.GetProperty("w").GetInt32(), s.GetProperty("h").GetInt32())))
            .ToList();

        const int gap = 16, caption = 26, columns = 4;
        int cell = 450;
        int rowsHeight = 0;
        var places = new List<(float X, float Y)>();
        float y = 40, rowHeight = 0;
        // First pass: only places are worked out. A row is as tall as its tallest half-size
        // picture, so if that one is 800 high, the row takes 400 and the next starts at 40 + 400 +
        // 26 + 16 = 482.
        for (int i = 0; i < pictures.Count; i++)
        {
            if (i % columns == 0 && i > 0)
            {
                y += rowHeight + caption + gap;
                rowHeight = 0;
            }
            places.Add((gap + i % columns * (cell + gap), y));
            rowHeight = Math.Max(rowHeight, pictures[i].Bitmap.Height / 2f);
        }
        // The loop adds a row's height only when the next row begins, so the last row is added
        // here. With no pictures this gives 40 + 0 + 26 + 16 = 82.
        rowsHeight = (int)(y + rowHeight + caption + gap);
        // Four cells of 450 with their gaps make 16 + 4 * 466 = 1880.
        int width = gap + columns * (cell + gap);
        int height = rowsHeight + 40 + 128 + caption + gap;
        using var bitmap = new SKBitmap(width, height);
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(new SKColor(0x9E, 0x8E, 0x96));
        using var font = new SKFont(typeface, 20);
        using var ink = new SKPaint { Color = SKColors.White, IsAntialias = true };
        var sampling = new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear);
        canvas.DrawText("The popups' pictures at half size (shown 900 wide in a popup), then the Special kind's tiles", gap, 28, SKTextAlign.Left, font, ink);
        for (int i = 0; i < pictures.Count; i++)
        {
            (string name, SKBitmap picture) = pictures[i];
            using SKImage image = SKImage.FromBitmap(picture);
            // At half size a picture 900 wide fills the 450 of its cell exactly.
            canvas.DrawImage(image, SKRect.Create(places[i].X, places[i].Y, picture.Width / 2f, picture.Height / 2f), sampling);
            canvas.DrawText(name, places[i].X, places[i].Y + picture.Height / 2f + 20, SKTextAlign.Left, font, ink);
            // The pixels are no longer needed once drawn, so each bitmap is freed here rather than
            // at the end.
            picture.Dispose();
        }
        using SKImage tileImage = SKImage.FromBitmap(sheet);
        for (int i = 0; i < tiles.Count; i++)
        {
            // Tiles step by 128 + 32 + 20 = 180, which leaves room for names wider than a tile;
            // the eighth starts at 1276.
            float x = gap + i % SPECIAL_TILE_COUNT_PER_ROW * (128 + 2 * gap + 20);
            float top = rowsHeight + 20 + i / SPECIAL_TILE_COUNT_PER_ROW * (128 + caption + gap);
            // The source is the index rectangle, while the target is 128 square whatever size the
            // index gives.
            canvas.DrawImage(tileImage, tiles[i].Rect, SKRect.Create(x, top, 128, 128), sampling, null);
            canvas.DrawText(tiles[i].Name, x, top + 128 + 20, SKTextAlign.Left, font, ink);
        }
        SheetLayout.Save(bitmap, file);
        return file;
    }
}
