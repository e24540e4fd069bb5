using SkiaSharp;
using TavrinDressUp.ArtBuilder;

namespace TavrinDressUp.ContactSheet;

/// <summary>
/// The wardrobe's contact sheets: every item of each clothing and accessory kind worn by the
/// default cat, and the same items on every other cat body.
/// </summary>
public static class WardrobeSheets
{
    private static readonly (int Kind, string Name)[] wardrobeKinds =
        [(8, "tops"), (9, "bottoms"), (10, "outer wear"), (11, "hats"), (12, "shoes"), (14, "body accessories"),
         (15, "glasses"), (16, "left ear accessories"), (17, "right ear accessories"), (18, "necklaces")];
    private static readonly SKRectI window = new(140, 300, 940, 1440);

    /// <summary>Writes one sheet per kind that has built pictures and returns their files.</summary>
    public static IEnumerable<string> Write(string output, Outfit defaultFace, Func<int, List<int>> builtNumbers, IReadOnlyList<int> cats,
        SKTypeface typeface, Action<SKCanvas, Outfit> draw)
    {
        foreach ((int kind, string name) in wardrobeKinds)
        {
            List<int> numbers = builtNumbers(kind);
            if (numbers.Count == 0)
            {
                continue;
            }
            var outfits = numbers.Select(n => defaultFace.With($"{name} {n}", kind, n)).ToList();
            string file = Path.Combine(output, $"wardrobe-{kind:00}.png");
            new SheetLayout(window, 4, typeface).Write(file, $"Every one of the {name} on the default cat", outfits, draw);
            yield return file;
            var others = cats.Where(c => c != 1).SelectMany(c => numbers.Select(n => defaultFace.With($"cat {c}", 2, c).With($"cat {c}, {name} {n}", kind, n))).ToList();
            string bodies = Path.Combine(output, $"wardrobe-{kind:00}-bodies.png");
            new SheetLayout(window, 7, typeface).Write(bodies, $"The {name} on the other cat bodies", others, draw);
            yield return bodies;
        }
    }
}
