using SkiaSharp;

namespace TavrinDressUp.ContactSheet;

/// <summary>
/// What is worn on or around the head, with the head at rest and swayed to either end of the
/// part animation (±5°): whatever sways with the head keeps its place on it, and what stays
/// still (necklaces, collars, the body) must stay clear of the chin as it rocks.
/// </summary>
public static class SwaySheet
{
    private const float SWAY = 5f;
    private static readonly SKRectI window = new(140, 380, 940, 1400);
    private static readonly (int Kind, string Name)[] kinds = [(10, "outer wear"), (11, "hats"), (14, "body accessories"), (15, "glasses"), (16, "left ear accessories"), (17, "right ear accessories"), (18, "necklaces")];
    private const int ITEMS_PER_ROW = 3;

    public static IEnumerable<string> Write(string output, Outfit defaultFace, Func<int, List<int>> builtNumbers, SKTypeface typeface, Action<SKCanvas, Outfit> draw,
        Func<string, bool> wanted)
    {
        foreach ((int kind, string name) in kinds)
        {
            string sheet = $"sway-{kind:00}";
            List<int> numbers = builtNumbers(kind);
            if (!wanted(sheet) || numbers.Count == 0)
            {
                continue;
            }
            var columns = new List<string>();
            for (int i = 0; i < ITEMS_PER_ROW; i++)
            {
                columns.AddRange([$"-{SWAY:0}°", "at rest", $"+{SWAY:0}°"]);
            }
            var rows = new List<(string, IReadOnlyList<Outfit?>)>();
            foreach (int[] chunk in numbers.Chunk(ITEMS_PER_ROW))
            {
                var tiles = new List<Outfit?>();
                foreach (int n in chunk)
                {
                    Outfit worn = defaultFace.With($"{name} {n}", kind, n);
                    tiles.AddRange([worn with { Sway = -SWAY }, worn, worn with { Sway = SWAY }]);
                }
                rows.Add(($"{name}\n{string.Join(", ", chunk)}", tiles));
            }
            string file = Path.Combine(output, sheet + ".png");
            new GridSheet(window, typeface).Write(file, $"The {name} on the default cat, the head swayed to either end and at rest", columns, rows, draw);
            yield return file;
        }
    }
}
