using SkiaSharp;

namespace TavrinDressUp.ContactSheet;

/// <summary>
/// The wardrobe's contact sheets on the default cat: every item of each clothing and accessory
/// kind, four to a row (the sheets of every body, row by row, are <see cref="BodySheets"/>).
/// </summary>
public static class WardrobeSheets
{
    private static readonly (int Kind, string Name)[] wardrobeKinds =
        [(8, "tops"), (9, "bottoms"), (10, "outer wear"), (11, "hats"), (12, "shoes"), (13, "gloves"), (14, "body accessories"),
         (15, "glasses"), (16, "left ear accessories"), (17, "right ear accessories"), (18, "necklaces"), (19, "tail accessories")];
    private static readonly SKRectI window = new(140, 300, 940, 1440);

    /// <summary>Writes one sheet per kind that has built pictures and returns their files.</summary>
    public static IEnumerable<string> Write(string output, Outfit defaultFace, Func<int, List<int>> builtNumbers, SKTypeface typeface,
        Action<SKCanvas, Outfit> draw, Func<string, bool> wanted)
    {
        foreach ((int kind, string name) in wardrobeKinds)
        {
            List<int> numbers = builtNumbers(kind);
            string sheet = $"wardrobe-{kind:00}";
            if (numbers.Count == 0 || !wanted(sheet))
            {
                continue;
            }
            var outfits = numbers.Select(n => defaultFace.With($"{name} {n}", kind, n)).ToList();
            string file = Path.Combine(output, sheet + ".png");
            new SheetLayout(window, 4, typeface).Write(file, $"Every one of the {name} on the default cat", outfits, draw);
            yield return file;
        }
    }
}
