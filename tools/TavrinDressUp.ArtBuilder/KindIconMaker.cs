using SkiaSharp;

namespace TavrinDressUp.ArtBuilder;

/// <summary>
/// The three icons of a kind cell from one glyph: on the plain plate (normal), on the bright plate
/// (selected) and greyed on the dull plate (blocked by a worn item).
/// </summary>
public static class KindIconMaker
{
    public const int SIZE = 120;

    private static readonly string[] states = ["n", "p", "off"];

    // Grey by luminance, then lifted halfway to white, so a blocked kind reads as switched off.
    private static readonly float[] greyed =
    [
        0.15f, 0.29f, 0.06f, 0, 0.5f,
        0.15f, 0.29f, 0.06f, 0, 0.5f,
        0.15f, 0.29f, 0.06f, 0, 0.5f,
        0, 0, 0, 0.8f, 0,
    ];

    public static List<(string Name, SKBitmap Bitmap)> Make(string artFolder, string imgName, IReadOnlyDictionary<string, string> style)
    {
        string glyphFile = Path.Combine(artFolder, "kinds", imgName + ".svg");
        using SvgPicture glyph = SvgPicture.Parse(glyphFile, SvgTemplate.Expand(glyphFile, style), SIZE, SIZE);
        var icons = new List<(string, SKBitmap)>();
        foreach (string state in states)
        {
            string plateFile = Path.Combine(artFolder, "kinds", "plates", state + ".svg");
            using SvgPicture plate = SvgPicture.Parse(plateFile, SvgTemplate.Expand(plateFile, style), SIZE, SIZE);
            SKBitmap icon = Bitmaps.NewTransparent(SIZE, SIZE);
            using (var canvas = new SKCanvas(icon))
            {
                canvas.DrawPicture(plate.Picture);
                if (state == "off")
                {
                    using var paint = new SKPaint { ColorFilter = SKColorFilter.CreateColorMatrix(greyed) };
                    canvas.SaveLayer(paint);
                    canvas.DrawPicture(glyph.Picture);
                    canvas.Restore();
                }
                else
                {
                    canvas.DrawPicture(glyph.Picture);
                }
            }
            icons.Add((imgName + "_" + state, icon));
        }
        return icons;
    }
}
